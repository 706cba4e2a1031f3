using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Game;

namespace PocketParty.App.Showcases;

/// <summary>The gallery's row of characters: skins, faces, animations and a repeating death burst.</summary>
public static class CharacterRow
{
    /// <summary>Lines the characters up along X at <paramref name="origin"/>, facing −Z (a camera looking along +Z sees their faces).</summary>
    public static GameObject Build(World world, Vector3 origin) => ModelCharShowcase.BuildRow(world, origin);

    /// <summary>
    /// One of the game's own characters in body skin <paramref name="body"/> at <paramref name="position"/>, scaled
    /// to <paramref name="height"/>; returns its animator. Falls back to the toy character when the skins cannot
    /// be built.
    /// </summary>
    public static PocketParty.Engine.Animation.Animator Single(World world, string name, int body, Color fallback, Vector3 position, float yaw, float height = 1f)
    {
        try
        {
            var m = ModelCharBuilder.Create(world, null, name);
            m.Transform.Position = position;
            m.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
            m.Transform.LocalScale = new Vector3(height);
            m.idSkin_Body = body;
            m.WearSkinByIDCur(false);
            m.sprite_ArrowForward?.GameObject.SetActive(false);
            if (m.animator != null) return m.animator;
            world.DestroyImmediate(m.GameObject);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            PocketParty.Engine.Logging.Log.Warning($"Gallery: a skinned character could not be built ({e.Message}); showing a plain one");
        }
        return ToyCharacter.Build(world, name, fallback, position, yaw, height);
    }
}
