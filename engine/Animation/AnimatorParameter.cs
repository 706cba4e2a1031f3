namespace PocketParty.Engine.Animation;

/// <summary>A named parameter of an <see cref="AnimatorController"/>.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterKind kind, float defaultValue)
    {
        Name = name;
        Kind = kind;
        Id = AnimatorHash.StringToHash(name);
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterKind Kind { get; }

    /// <summary><see cref="AnimatorHash.StringToHash"/> of the name.</summary>
    public int Id { get; }

    /// <summary>Starting value (bools and triggers: 0 or 1).</summary>
    public float DefaultValue { get; }

    public override string ToString() => $"{Name} ({Kind})";
}
