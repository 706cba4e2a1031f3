using System.Numerics;

namespace PocketParty.Engine.Navigation;

/// <summary>An axis-aligned box in world space, used to limit what a bake covers.</summary>
public readonly record struct NavBounds(Vector3 Min, Vector3 Max)
{
    /// <summary>A box from its centre and full size.</summary>
    public static NavBounds FromCenterSize(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return new NavBounds(center - half, center + half);
    }

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    /// <summary>True when every corner is a finite number and the box is not inside out.</summary>
    public bool IsValid =>
        float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Min.Z) &&
        float.IsFinite(Max.X) && float.IsFinite(Max.Y) && float.IsFinite(Max.Z) &&
        Max.X > Min.X && Max.Z > Min.Z && Max.Y >= Min.Y;
}
