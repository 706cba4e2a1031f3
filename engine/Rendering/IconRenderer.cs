using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Renders an object tree into a square picture with a transparent background, for skin icons and
/// minigame thumbnails made at start-up. The result is a plain CPU texture (uploaded when first drawn),
/// so it outlives the model it was made from. Headless the picture is left transparent.
/// </summary>
public static class IconRenderer
{
    /// <summary>Renders <paramref name="root"/> (and its children) seen from <paramref name="pose"/>.</summary>
    public static Texture Render(GameObject root, int size, CameraView pose, RenderSettings? settings = null, string? name = null)
    {
        size = Math.Clamp(size, 1, 2048);
        using var target = new RenderTarget(size, size, name ?? $"Icon {root.Name}");
        var renderer = Renderer.Of(root.World);
        if (!renderer.RenderTo(target, pose, root, settings, transparentBackground: true)) return target.ReadPixels();
        return target.ReadPixels();
    }

    /// <summary>
    /// Frames the whole tree: the camera looks at its bounds' centre from in front of the root (yaw 0 faces
    /// the model's front, positive yaw moves the camera to the model's right), raised by <paramref name="pitch"/>
    /// degrees, far enough for the model to fill about <paramref name="fill"/> of the picture.
    /// </summary>
    public static Texture RenderFitted(GameObject root, int size, float yaw = 20f, float pitch = 12f, float fieldOfView = 30f, float fill = 0.85f, RenderSettings? settings = null)
    {
        var pose = FitView(root, size, yaw, pitch, fieldOfView, fill);
        return Render(root, size, pose, settings);
    }

    /// <summary>The framing <see cref="RenderFitted"/> uses.</summary>
    public static CameraView FitView(GameObject root, int size, float yaw, float pitch, float fieldOfView, float fill)
    {
        var b = TreeBounds(root);
        float radius = MathF.Max(b.Extents.Length(), 0.05f);
        float fov = Math.Clamp(fieldOfView, 5f, 120f);
        float dist = radius / MathF.Sin(fov * MathUtil.Deg2Rad * 0.5f * Math.Clamp(fill, 0.1f, 1f));
        var rot = root.Transform.Rotation * MathUtil.Euler(pitch, 180f + yaw, 0);
        var dir = MathUtil.Rotate(rot, Vector3.UnitZ);
        var eye = b.Center - dir * dist;
        return new CameraView(eye, rot, fov, MathF.Max(0.01f, dist - radius * 2f), dist + radius * 2f, size, size);
    }

    /// <summary>World box around every mesh in the tree; the root's position when it has none.</summary>
    public static Bounds TreeBounds(GameObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list, includeInactive: true);
        bool any = false;
        Bounds b = new(root.Transform.Position, Vector3.Zero);
        foreach (var r in list)
        {
            if (r.MeshOrOnDemand() == null || !ActiveUnder(r.Transform, root.Transform) || !MeshCombiner.IsUsable(r.Transform.LocalToWorld)) continue;
            var wb = r.WorldBounds;
            b = any ? b.Encapsulate(wb) : wb;
            any = true;
        }
        return b;
    }

    // Drawn parts only: an inactive branch (a hidden death model, say) must not widen the fit.
    private static bool ActiveUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (!p.GameObject.ActiveSelf && p != root) return false;
            if (p == root) return true;
        }
        return true;
    }
}
