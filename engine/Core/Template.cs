namespace PocketParty.Engine.Core;

/// <summary>
/// A recipe that builds a fresh object tree. Copies are made by running the recipe again, never by cloning.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree. Use World.Instantiate so lifecycle calls run once the tree is complete.</summary>
    internal GameObject Build() => _build();

    public override string ToString() => Name;
}
