using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Marks an object tree whose renderers an <see cref="OcclusionFader"/> never fades (characters).
/// </summary>
public sealed class KeepOpaque : Component
{
}

/// <summary>
/// Keeps a target in sight: meshes whose box cuts the capsule from this camera to the target fade to
/// <see cref="MinOpacity"/> over <see cref="FadeTime"/> and come back the same way once clear. Put it on the
/// object with the <see cref="Camera"/>. Left alone: what the target stands on, renderers with <see cref="MeshRenderer.CanFade"/> off and trees marked <see cref="KeepOpaque"/>.
/// The renderer runs it before drawing the main camera's view; headless nothing is drawn, so nothing runs.
/// </summary>
public sealed class OcclusionFader : Component
{
    private readonly List<MeshRenderer> _faded = new();
    private long _pass;

    /// <summary>What must stay visible (e.g. the player's root).</summary>
    public Transform? Target { get; set; }

    /// <summary>The point aimed at, from the target's position (its chest rather than its feet).</summary>
    public Vector3 TargetOffset { get; set; }

    /// <summary>Where the target's feet are, from its position: a mesh holding the point just below is its floor.</summary>
    public Vector3 FeetOffset { get; set; }

    /// <summary>Radius of the capsule kept clear, in world units.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Opacity of a blocking mesh (0 hides it).</summary>
    public float MinOpacity { get; set; } = 0.3f;

    /// <summary>Seconds a fade out or back in takes.</summary>
    public float FadeTime { get; set; } = 0.15f;

    /// <summary>Renderers currently faded or coming back.</summary>
    public int FadedCount => _faded.Count;

    protected internal override void OnEnable() => Renderer.Of(World).AddFader(this);

    protected internal override void OnDisable()
    {
        Renderer.Of(World).RemoveFader(this);
        for (int i = 0; i < _faded.Count; i++) _faded[i].Opacity = 1f;
        _faded.Clear();
    }

    /// <summary>
    /// Finds this frame's blockers and moves every fade <paramref name="dt"/> seconds on. Allocates nothing
    /// once the list of faded renderers has grown.
    /// </summary>
    public void Refresh(float dt)
    {
        _pass++;
        var target = Target;
        if (target != null && !target.GameObject.IsDestroyed && target.GameObject.ActiveInHierarchy)
            MarkBlockers(target);
        float rate = FadeTime > 1e-4f && float.IsFinite(FadeTime) ? dt / FadeTime : 1f;
        if (!float.IsFinite(rate) || rate < 0f) rate = 0f;
        float low = float.IsFinite(MinOpacity) ? Math.Clamp(MinOpacity, 0f, 1f) : 0.3f;
        float step = rate * (1f - low);
        for (int i = _faded.Count - 1; i >= 0; i--)
        {
            var r = _faded[i];
            bool blocking = r.fadePass == _pass && r.IsAlive;
            float goal = blocking ? low : 1f;
            r.Opacity = MoveTowards(r.Opacity, goal, MathF.Max(step, 1e-6f));
            if (!blocking && r.Opacity >= 1f)
            {
                r.Opacity = 1f;
                r.fader = null;
                _faded[i] = _faded[^1];
                _faded.RemoveAt(_faded.Count - 1);
            }
        }
    }

    private void MarkBlockers(Transform target)
    {
        var eye = Transform.Position;
        var aim = target.Position + TargetOffset;
        var feet = target.Position + FeetOffset - new Vector3(0f, 0.25f, 0f);
        float radius = float.IsFinite(Radius) ? MathF.Max(0f, Radius) : 0f;
        var d = aim - eye;
        float len = d.Length();
        // Nothing lies between a camera and a target it is (nearly) inside of.
        if (!(len > radius + 1e-3f) || !float.IsFinite(len)) return;
        // Stop short of the target so what stands just behind it stays.
        var end = eye + d * ((len - radius) / len);
        var list = Renderer.Of(World).Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CanFade || !r.Visible) continue;
            var mesh = r.MeshOrOnDemand();
            if (mesh == null || mesh.IsDisposed) continue;
            var m = r.Transform.LocalToWorld;
            var wb = mesh.Bounds.Transform(m);
            if (!SegmentHitsBox(eye, end, wb.Center, wb.Extents + new Vector3(radius))) continue;
            if (!Blocks(mesh.Bounds, m, eye, end, feet, radius)) continue;
            if (r.GameObject.GetComponentInParent<KeepOpaque>() != null) continue;
            r.fadePass = _pass;
            if (r.fader != this)
            {
                if (r.fader != null) continue; // another camera's fader owns it
                r.fader = this;
                _faded.Add(r);
            }
        }
    }

    /// <summary>The exact test in the mesh's own space: its box swept by the radius, and the floor rule.</summary>
    private static bool Blocks(in Bounds local, in Matrix4x4 m, Vector3 eye, Vector3 end, Vector3 feet, float radius)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        // The box the target's feet rest in is its floor.
        if (local.Contains(Vector3.Transform(feet, inv))) return false;
        var e = Vector3.Transform(eye, inv);
        // The radius in local units along each axis (the rows of a row-vector matrix carry the scale).
        var scale = new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
        var grow = new Vector3(
            scale.X > 1e-6f ? radius / scale.X : 0f,
            scale.Y > 1e-6f ? radius / scale.Y : 0f,
            scale.Z > 1e-6f ? radius / scale.Z : 0f);
        return SegmentHitsBox(e, Vector3.Transform(end, inv), local.Center, local.Extents + grow);
    }

    /// <summary>Whether the segment a → b meets the box (slab test).</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 center, Vector3 extents)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        return Slab(a.X - center.X, d.X, extents.X, ref t0, ref t1)
            && Slab(a.Y - center.Y, d.Y, extents.Y, ref t0, ref t1)
            && Slab(a.Z - center.Z, d.Z, extents.Z, ref t0, ref t1);
    }

    private static bool Slab(float start, float dir, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(dir) < 1e-9f) return start >= -half && start <= half;
        float inv = 1f / dir;
        float near = (-half - start) * inv, far = (half - start) * inv;
        if (near > far) (near, far) = (far, near);
        if (near > t0) t0 = near;
        if (far < t1) t1 = far;
        return t0 <= t1;
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
