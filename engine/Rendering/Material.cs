using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (read and written freely, e.g. tweened every frame for a warning blink),
/// an optional texture, and shading options. One material may be shared by many renderers; use
/// <see cref="MeshRenderer.Material"/> for a per-object copy.
/// </summary>
public sealed class Material
{
    private static int _nextId;

    public Material(string name = "Material") : this(name, Color.White) { }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        Id = System.Threading.Interlocked.Increment(ref _nextId);
    }

    /// <summary>A plain white lit material shared by renderers that were given none.</summary>
    public static Material Default { get; } = new("Default");

    /// <summary>Stable number used to group draws.</summary>
    public int Id { get; }

    public string Name { get; set; }

    /// <summary>Base colour, multiplied with the texture and the vertex colours. Alpha counts when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; }

    /// <summary>Optional picture; null draws the plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Alpha-blended, drawn after the opaque geometry from back to front, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the light: shows the colour as it is (still fogged unless <see cref="Fogged"/> is off).</summary>
    public bool Unlit { get; set; }

    /// <summary>Whether scene fog applies.</summary>
    public bool Fogged { get; set; } = true;

    /// <summary>Light added regardless of shading, e.g. a glowing pickup.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Scales the scene's rim light on this surface (0 none, 1 normal).</summary>
    public float Rim { get; set; } = 1f;

    /// <summary>Draws both sides (thin leaves, flags).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A copy with the same settings and its own identity.</summary>
    public Material Clone(string? name = null) => new(name ?? Name + " (Instance)", Color)
    {
        Texture = Texture,
        Transparent = Transparent,
        Unlit = Unlit,
        Fogged = Fogged,
        Emission = Emission,
        Rim = Rim,
        DoubleSided = DoubleSided,
    };

    /// <summary>True when draws of this and <paramref name="other"/> need no shader-state change beyond the colour.</summary>
    public bool SharesStateWith(Material other) =>
        Texture == other.Texture && Transparent == other.Transparent && Unlit == other.Unlit && Fogged == other.Fogged
        && Emission == other.Emission && Rim == other.Rim && DoubleSided == other.DoubleSided;

    public override string ToString() => $"{Name} {Color.ToHex()}";
}
