using System.Numerics;

namespace PocketParty.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance to the horizontal plane y = <paramref name="height"/>, or false when parallel or behind.</summary>
    public bool IntersectHorizontalPlane(float height, out float distance)
    {
        distance = 0f;
        if (MathF.Abs(Direction.Y) < 1e-8f) return false;
        distance = (height - Origin.Y) / Direction.Y;
        return distance >= 0f;
    }
}
