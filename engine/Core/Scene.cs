namespace PocketParty.Engine.Core;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>The root objects of this scene in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    public override string ToString() => Name;
}
