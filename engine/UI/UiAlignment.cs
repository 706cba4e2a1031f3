using System.Numerics;

namespace PocketParty.Engine.UI;

/// <summary>Nine ways to place something inside a rectangle.</summary>
public enum UiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Helpers for <see cref="UiAlignment"/>.</summary>
public static class UiAlignmentExtensions
{
    /// <summary>The alignment as fractions of the free space: x 0 left … 1 right, y 0 top … 1 bottom.</summary>
    public static Vector2 Fraction(this UiAlignment a)
    {
        int i = Math.Clamp((int)a, 0, 8);
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }
}
