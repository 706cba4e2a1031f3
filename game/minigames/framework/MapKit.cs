using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>Small pieces every map builder uses.</summary>
public static class MapKit
{
    /// <summary>A new object under <paramref name="parent"/> at a local position.</summary>
    public static GameObject Child(World world, Transform parent, string name, Vector3 local = default)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary><paramref name="c"/> darkened (k below 1) or brightened, each channel kept within 0–1.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
}
