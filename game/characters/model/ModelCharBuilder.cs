using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>Builds the character model from primitives: rig, body, face lists, skin points, death models.</summary>
public static class ModelCharBuilder
{
    /// <summary>A complete model under <paramref name="parent"/> (or at the root), feet at its origin, about one unit tall.</summary>
    public static ModelChar Create(World world, Transform? parent = null, string name = "ModelChar")
    {
        var go = new GameObject(world, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go.AddComponent<ModelChar>();
    }
}
