using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>A flat quad at the object's position that always faces the camera: textured or a solid colour.</summary>
public sealed class Billboard : Component
{
    /// <summary>Picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turn only about the world's up axis (trees, signs) instead of facing the camera fully.</summary>
    public bool KeepUpright { get; set; }

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; }

    internal int slot = -1;

    protected internal override void OnEnable() => Renderer.Of(World).Register(this);
    protected internal override void OnDisable() => Renderer.Of(World).Unregister(this);
}
