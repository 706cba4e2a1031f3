using System.Numerics;

namespace PocketParty.Engine.Tweens;

/// <summary>The uniform Catmull-Rom spline: a smooth curve that passes through every control point.</summary>
public static class CatmullRom
{
    /// <summary>Point at <paramref name="u"/> (0 … 1) on the segment from <paramref name="p1"/> to <paramref name="p2"/>.</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1
            + (p2 - p0) * u
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2
            + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
