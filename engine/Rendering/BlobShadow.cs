using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>Finds the ground height under a world point; null when there is no ground there.</summary>
public delegate float? GroundHeightProvider(Vector3 point);

/// <summary>
/// A soft dark disc on the ground straight under the object; it shrinks and fades as the object rises.
/// The ground comes from <see cref="Ground"/> on the component, else <see cref="DefaultGround"/> (the game
/// may plug in a physics ray cast there), else <see cref="FloorHeight"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Ground finder used by every shadow without its own; null falls back to <see cref="FloorHeight"/>.</summary>
    public static GroundHeightProvider? DefaultGround { get; set; }

    /// <summary>Disc radius in world units at zero height.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness 0 … 1 at zero height.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 6f;

    /// <summary>Offset of the disc's centre from the object's position (x and z).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>This shadow's own ground finder.</summary>
    public GroundHeightProvider? Ground { get; set; }

    /// <summary>Ground height used when no finder answers.</summary>
    public float FloorHeight { get; set; }

    /// <summary>
    /// Measures <see cref="Radius"/>, <see cref="FadeHeight"/> and <see cref="Offset"/> in the object's own units
    /// (its largest world scale), so a shadow keeps its size under a scaled model.
    /// </summary>
    public bool ScaleWithObject { get; set; }

    /// <summary>Where the disc sits and how strong it is now; false when nothing should be drawn.</summary>
    public bool TryGetDisc(out Vector3 center, out float radius, out float alpha)
    {
        float k = 1f;
        if (ScaleWithObject)
        {
            var ls = Transform.LossyScale;
            k = MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
            if (!float.IsFinite(k) || k <= 0f) return Fail(out center, out radius, out alpha);
        }
        var p = Transform.Position + Offset * k;
        center = p;
        radius = 0f;
        alpha = 0f;
        if (!MathUtil.IsFinite(p) || !float.IsFinite(Radius) || Radius <= 0f) return false;
        float? g = null;
        var finder = Ground ?? DefaultGround;
        if (finder != null)
        {
            try { g = finder(p); }
            catch (Exception) { g = null; }
        }
        float ground = g is { } v && float.IsFinite(v) ? v : FloorHeight;
        float h = p.Y - ground;
        if (h < -0.25f * k) return false; // below the ground: nothing to shade
        float fade = FadeHeight > 1e-3f ? 1f - MathUtil.Clamp01(MathF.Max(h, 0f) / (FadeHeight * k)) : 1f;
        alpha = MathUtil.Clamp01(Opacity) * fade;
        // Shrinks about as fast as it fades: a light far above casts a small, faint spot.
        radius = Radius * k * (0.45f + 0.55f * fade);
        center = new Vector3(p.X, ground, p.Z);
        return alpha > 0.003f;
    }

    private bool Fail(out Vector3 center, out float radius, out float alpha)
    {
        center = Transform.Position;
        radius = alpha = 0f;
        return false;
    }

    internal int slot = -1;

    protected internal override void OnEnable() => Renderer.Of(World).Register(this);
    protected internal override void OnDisable() => Renderer.Of(World).Unregister(this);
}
