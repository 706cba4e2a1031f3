using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// A perspective view: pose, vertical field of view, clip distances and the pixel size of the picture.
/// Does the world/screen conversions without any window, so it works headless and in tests.
/// Screen pixels have their origin at the top-left; a screen point's z is the depth along the view direction.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, float width, float height)
    {
        Position = position;
        Rotation = float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) && rotation.LengthSquared() > 1e-12f
            ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        FieldOfView = float.IsFinite(fieldOfView) ? Math.Clamp(fieldOfView, 1f, 179f) : 60f;
        Near = float.IsFinite(near) && near > 1e-4f ? near : 0.01f;
        Far = float.IsFinite(far) && far > Near ? far : Near + 1000f;
        Width = float.IsFinite(width) && width >= 1f ? width : 1f;
        Height = float.IsFinite(height) && height >= 1f ? height : 1f;
    }

    /// <summary>A view from <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static CameraView LookAt(Vector3 position, Vector3 target, float fieldOfView, float width, float height, float near = 0.1f, float far = 500f) =>
        new(position, MathUtil.LookRotation(target - position, Vector3.UnitY), fieldOfView, near, far, width, height);

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; }
    public float Near { get; }
    public float Far { get; }
    public float Width { get; }
    public float Height { get; }
    public float Aspect => Width / Height;

    public Vector3 Forward => MathUtil.Rotate(Rotation, Vector3.UnitZ);
    public Vector3 Right => MathUtil.Rotate(Rotation, Vector3.UnitX);
    public Vector3 Up => MathUtil.Rotate(Rotation, Vector3.UnitY);

    private float TanHalf => MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);

    /// <summary>World to view space (x right, y up, z forward), row-vector.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
            Matrix4x4.Invert(world, out var v);
            return v;
        }
    }

    /// <summary>Point in view space (x right, y up, z forward).</summary>
    public Vector3 ToViewSpace(Vector3 world) => MathUtil.Rotate(Quaternion.Conjugate(Rotation), world - Position);

    /// <summary>
    /// Screen pixel position of a world point; z is its depth in front of the camera. A negative z means the
    /// point is behind the camera and x, y are not meaningful for placing anything.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = ToViewSpace(world);
        float depth = v.Z;
        float z = MathF.Abs(depth) < 1e-6f ? (depth < 0 ? -1e-6f : 1e-6f) : depth;
        float th = TanHalf;
        float nx = v.X / (z * th * Aspect);
        float ny = v.Y / (z * th);
        return new Vector3((nx * 0.5f + 0.5f) * Width, (0.5f - ny * 0.5f) * Height, depth);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/>; false when the point is behind the camera or nearer than the near plane.</summary>
    public bool TryWorldToScreenPoint(Vector3 world, out Vector3 screen)
    {
        screen = WorldToScreenPoint(world);
        return screen.Z >= Near;
    }

    /// <summary>World point under a screen pixel at depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float th = TanHalf;
        float nx = screen.X / Width * 2f - 1f;
        float ny = 1f - screen.Y / Height * 2f;
        var v = new Vector3(nx * th * Aspect * screen.Z, ny * th * screen.Z, screen.Z);
        return Position + MathUtil.Rotate(Rotation, v);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(Position, Vector3.Normalize(far - Position));
    }

    /// <summary>Pixels per world unit at a depth (for sizing labels drawn over the 3D view).</summary>
    public float PixelsPerUnit(float depth) => depth <= 1e-6f ? 0f : Height / (2f * depth * TanHalf);

    /// <summary>True when a sphere may be seen (conservative: false only when surely outside).</summary>
    public bool SphereVisible(Vector3 center, float radius)
    {
        var v = ToViewSpace(center);
        if (v.Z + radius < Near || v.Z - radius > Far) return false;
        float th = TanHalf;
        // Side planes through the eye; distance of the centre to each plane in view space.
        float ty = th, tx = th * Aspect;
        float iy = 1f / MathF.Sqrt(1f + ty * ty), ix = 1f / MathF.Sqrt(1f + tx * tx);
        if ((v.Y - v.Z * ty) * iy > radius) return false;
        if ((-v.Y - v.Z * ty) * iy > radius) return false;
        if ((v.X - v.Z * tx) * ix > radius) return false;
        if ((-v.X - v.Z * tx) * ix > radius) return false;
        return true;
    }

    /// <summary>GL view matrix for Raylib (right-handed, looking down -Z), row-vector.</summary>
    internal Matrix4x4 GlView => ViewMatrix * RlConvert.FlipZ;

    /// <summary>GL perspective projection (depth -1..1), row-vector.</summary>
    internal Matrix4x4 GlProjection
    {
        get
        {
            float f = 1f / TanHalf;
            float n = Near, fa = Far;
            // Column-vector form has [f/a, f, (f+n)/(n-f), 2fn/(n-f)], -1 in row 4; transposed for row vectors.
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2f * fa * n / (n - fa), 0);
        }
    }
}
