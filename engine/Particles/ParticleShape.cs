using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Particles;

/// <summary>Where particles are born and which way they start.</summary>
public enum ParticleShapeKind
{
    /// <summary>At the origin, in every direction.</summary>
    Point,

    /// <summary>Inside a ball of <see cref="ParticleShape.Radius"/>, moving outward.</summary>
    Sphere,

    /// <summary>On a disc of <see cref="ParticleShape.Radius"/>, within <see cref="ParticleShape.Angle"/> of the shape's +Z.</summary>
    Cone,

    /// <summary>Inside a box of <see cref="ParticleShape.BoxSize"/>, moving along the shape's +Z.</summary>
    Box,
}

/// <summary>
/// The emission volume, in the emitter's local space turned by <see cref="Rotation"/> and moved by
/// <see cref="Offset"/>. Cones and boxes aim along +Z like the usual effect convention, so an emitter turned
/// −90° about X sprays upward.
/// </summary>
public struct ParticleShape
{
    public ParticleShapeKind Kind;
    public float Radius;

    /// <summary>Half-angle of a cone in degrees.</summary>
    public float Angle;

    public Vector3 BoxSize;
    public Vector3 Offset;

    /// <summary>Turn of the shape within the emitter, Euler degrees.</summary>
    public Vector3 Rotation;

    public static ParticleShape Point => new() { Kind = ParticleShapeKind.Point };
    public static ParticleShape Sphere(float radius) => new() { Kind = ParticleShapeKind.Sphere, Radius = radius };
    public static ParticleShape Cone(float angle, float radius = 0f) => new() { Kind = ParticleShapeKind.Cone, Angle = angle, Radius = radius };
    public static ParticleShape Box(Vector3 size) => new() { Kind = ParticleShapeKind.Box, BoxSize = size };

    /// <summary>The same shape turned so that its +Z points up (world +Y with an unturned emitter).</summary>
    public ParticleShape PointingUp() => this with { Rotation = new Vector3(-90f, 0f, 0f) };

    /// <summary>The same shape turned so that its +Z points down.</summary>
    public ParticleShape PointingDown() => this with { Rotation = new Vector3(90f, 0f, 0f) };

    /// <summary>Draws a start position and unit direction in the emitter's local space.</summary>
    internal readonly void Sample(GameRandom r, out Vector3 position, out Vector3 direction)
    {
        float radius = float.IsFinite(Radius) ? MathF.Max(0f, Radius) : 0f;
        switch (Kind)
        {
            case ParticleShapeKind.Sphere:
            {
                var d = RandomDirection(r);
                // Cube root keeps the ball evenly filled.
                position = d * radius * MathF.Cbrt(r.Value);
                direction = d;
                break;
            }
            case ParticleShapeKind.Cone:
            {
                float angle = float.IsFinite(Angle) ? Math.Clamp(Angle, 0f, 180f) : 0f;
                float cosA = MathF.Cos(angle * MathUtil.Deg2Rad);
                float z = r.Range(cosA, 1f);
                float phi = r.Range(0f, MathF.Tau);
                float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                direction = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
                float rr = radius * MathF.Sqrt(r.Value);
                float a = r.Range(0f, MathF.Tau);
                position = new Vector3(rr * MathF.Cos(a), rr * MathF.Sin(a), 0f);
                break;
            }
            case ParticleShapeKind.Box:
            {
                var size = MathUtil.IsFinite(BoxSize) ? Vector3.Abs(BoxSize) : Vector3.Zero;
                position = new Vector3(r.Range(-0.5f, 0.5f) * size.X, r.Range(-0.5f, 0.5f) * size.Y, r.Range(-0.5f, 0.5f) * size.Z);
                direction = Vector3.UnitZ;
                break;
            }
            default:
                position = Vector3.Zero;
                direction = RandomDirection(r);
                break;
        }
        if (Rotation != Vector3.Zero && MathUtil.IsFinite(Rotation))
        {
            var q = MathUtil.Euler(Rotation);
            position = MathUtil.Rotate(q, position);
            direction = MathUtil.Rotate(q, direction);
        }
        if (MathUtil.IsFinite(Offset)) position += Offset;
    }

    private static Vector3 RandomDirection(GameRandom r)
    {
        float z = r.Range(-1f, 1f);
        float phi = r.Range(0f, MathF.Tau);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }
}
