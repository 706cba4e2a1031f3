using System.Numerics;
using PocketParty.Engine.Core;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>Conversions between engine values and Raylib's at the renderer's edge.</summary>
internal static class RlConvert
{
    public static Rl.Color ToRl(Color c) => new(Color.Byte(c.R), Color.Byte(c.G), Color.Byte(c.B), Color.Byte(c.A));

    /// <summary>Row-vector System.Numerics matrix to the layout Raylib's Matrix expects.</summary>
    public static Matrix4x4 ToRl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Mirrors Z: our left-handed world into Raylib's right-handed one.</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);
}
