using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>The kinds of moving hazard on a lane track.</summary>
public enum WackyRun_HazardKind
{
    /// <summary>A low bar spinning about a post that stands between two lanes.</summary>
    SpinBar,
    /// <summary>A low arm hinged at the track's edge, sweeping to and fro across the lanes.</summary>
    SweepArm,
    /// <summary>A blade on a pendulum swinging sideways across the lanes.</summary>
    SwingAxe,
    /// <summary>A block that rises and stamps down on the lanes under it.</summary>
    Stamp,
    /// <summary>A block that shoots out of a side wall across the lanes and back.</summary>
    Pusher,
    /// <summary>A wall gliding from side to side across the whole track.</summary>
    SlideWall,
    /// <summary>A floor section that drops open over water now and then.</summary>
    Trapdoor,
}

/// <summary>
/// One moving hazard. Its pose is a pure function of the hazard clock, so the same time always gives the
/// same pose: the controller sets the clock every physics step and the moving part follows on its
/// kinematic body; planners ask <see cref="Pose"/> and <see cref="IsDeadly"/> for any time.
/// </summary>
public sealed class WackyRun_Hazard : Component
{
    public WackyRun_HazardKind kind;
    /// <summary>Where the hazard stands: the post, hinge, pivot or centre of its area (floor level).</summary>
    public Vector3 origin;
    /// <summary>Length of a bar or arm, width of a block or wall, reach of a pusher.</summary>
    public float size;
    /// <summary>Depth along the track of a block, wall or trapdoor.</summary>
    public float depth;
    /// <summary>Degrees per second of a spinning bar (its sign is the direction).</summary>
    public float speed;
    /// <summary>Seconds of one full cycle of a to-and-fro hazard.</summary>
    public float period = 2f;
    /// <summary>Where in its cycle the hazard starts, 0–1.</summary>
    public float phase;
    /// <summary>Swing or sweep half-angle in degrees; for a wall, how far it travels either side.</summary>
    public float amplitude;
    /// <summary>Share of the cycle a trapdoor stands open or a stamp stays down, 0–1.</summary>
    public float duty = 0.35f;
    /// <summary>Side of the track a hinge or pusher sits on (-1 left, +1 right).</summary>
    public float side = 1f;
    /// <summary>Height of a pendulum's pivot above the floor.</summary>
    public float height = 30f;

    /// <summary>The part that moves (carries the kill volumes), on a kinematic body.</summary>
    public Transform? tran_Moving;
    public Rigidbody? body;
    /// <summary>The kill volumes; switched off while the hazard is harmless.</summary>
    public readonly List<Collider> listKillColliders = new();
    /// <summary>Floor that carries characters while a trapdoor is shut.</summary>
    public Collider? colliderFloor;
    /// <summary>The trapdoor's two leaves (they swing down when it opens).</summary>
    public Transform? tran_LeafA, tran_LeafB;
    /// <summary>Kill boxes in the moving part's frame (centre, half size), for planners.</summary>
    public readonly List<(Vector3 center, Vector3 half)> listKillBoxes = new();

    private bool _deadly = true;

    /// <summary>Full height the stamp lifts to.</summary>
    public const float StampLift = 22f;

    /// <summary>The cycle position 0–1 at a time.</summary>
    public float Cycle(float time)
    {
        float p = period > 1e-3f ? time / period + phase : phase;
        return p - MathF.Floor(p);
    }

    /// <summary>World position and rotation of the moving part at a hazard time.</summary>
    public void Pose(float time, out Vector3 position, out Quaternion rotation)
    {
        position = origin;
        rotation = Quaternion.Identity;
        float c = Cycle(time);
        float wave = MathF.Sin(c * MathF.Tau);
        switch (kind)
        {
            case WackyRun_HazardKind.SpinBar:
                rotation = MathUtil.Euler(0f, phase * 360f + speed * time, 0f);
                break;
            case WackyRun_HazardKind.SweepArm:
                // Angle 0 points across the track from the hinge's side.
                rotation = MathUtil.Euler(0f, (side > 0f ? 180f : 0f) + amplitude * wave, 0f);
                break;
            case WackyRun_HazardKind.SwingAxe:
                position = origin + new Vector3(0f, height, 0f);
                rotation = MathUtil.Euler(0f, 0f, amplitude * wave);
                break;
            case WackyRun_HazardKind.Stamp:
                position = origin + new Vector3(0f, StampLift * StampOpen(c), 0f);
                break;
            case WackyRun_HazardKind.Pusher:
                position = origin + new Vector3(-side * size * PusherOut(c), 0f, 0f);
                break;
            case WackyRun_HazardKind.SlideWall:
                position = origin + new Vector3(amplitude * wave, 0f, 0f);
                break;
        }
    }

    /// <summary>Whether the kill volumes are live at a hazard time.</summary>
    public bool IsDeadly(float time)
    {
        float c = Cycle(time);
        return kind switch
        {
            WackyRun_HazardKind.Trapdoor => c < duty,
            WackyRun_HazardKind.Stamp => StampOpen(c) < 0.45f,
            WackyRun_HazardKind.Pusher => PusherOut(c) > 0.02f,
            _ => true,
        };
    }

    /// <summary>0 down on the floor … 1 fully lifted. Down for <see cref="duty"/>, then rises, waits, and slams.</summary>
    private float StampOpen(float c)
    {
        float down = Math.Clamp(duty, 0.05f, 0.8f);
        if (c < down) return 0f;
        float rest = 1f - down;
        float u = (c - down) / rest;
        if (u < 0.3f) return u / 0.3f;            // rise
        if (u < 0.85f) return 1f;                  // wait up
        float s = (u - 0.85f) / 0.15f;             // slam
        return 1f - s * s;
    }

    /// <summary>0 home in the wall … 1 fully out. Out for <see cref="duty"/> of the cycle, shooting out and easing back.</summary>
    private float PusherOut(float c)
    {
        float active = Math.Clamp(duty, 0.1f, 0.9f);
        if (c >= active) return 0f;
        float u = c / active;
        if (u < 0.15f) return u / 0.15f;
        if (u < 0.55f) return 1f;
        float s = (u - 0.55f) / 0.45f;
        return 1f - s;
    }

    /// <summary>Moves the hazard to its pose at a hazard time and arms or disarms it.</summary>
    public void Apply(float time)
    {
        if (tran_Moving != null && kind != WackyRun_HazardKind.Trapdoor)
        {
            Pose(time, out var pos, out var rot);
            if (body != null)
            {
                body.MovePosition(pos);
                body.MoveRotation(rot);
            }
            else tran_Moving.SetPositionAndRotation(pos, rot);
        }
        bool deadly = IsDeadly(time);
        if (kind == WackyRun_HazardKind.Trapdoor) ApplyTrapdoor(time, deadly);
        if (deadly == _deadly) return;
        _deadly = deadly;
        for (int i = 0; i < listKillColliders.Count; i++)
        {
            var k = listKillColliders[i];
            if (k != null) k.Enabled = deadly;
        }
    }

    private void ApplyTrapdoor(float time, bool open)
    {
        if (colliderFloor != null && colliderFloor.Enabled == open) colliderFloor.Enabled = !open;
        // The leaves swing down over a short time on each side of the open span.
        float c = Cycle(time);
        float d = Math.Clamp(duty, 0.05f, 0.95f);
        float edge = 0.06f;
        float k = c < d ? Math.Min(1f, Math.Min(c, d - c) / edge + 0.5f) : 0f;
        float angle = 80f * Math.Clamp(k, 0f, 1f);
        if (tran_LeafA != null) tran_LeafA.LocalRotation = MathUtil.Euler(0f, 0f, -angle);
        if (tran_LeafB != null) tran_LeafB.LocalRotation = MathUtil.Euler(0f, 0f, angle);
    }
}
