using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The rock thrower. From its first frame it throws a rock every <see cref="periodThrow"/> seconds from 50 units
/// above the second-to-last waypoint, down its lane, with a sideways speed that steps through a cycle
/// (50, −25, 25, −25, 25, … with the defaults). Every physics step it forces each rolling rock down the slope
/// at <see cref="velocityZMin"/>, shrinks it near the bottom and puts it away below
/// <see cref="minPositionZ_Disable"/>. Rocks are pooled in <see cref="listRocks"/> and never destroyed.
/// </summary>
public sealed class SidestepSlope_Map : Component
{
    /// <summary>Height above the waypoint rocks are thrown from.</summary>
    public const float heightThrow = 50f;
    /// <summary>Step of the sideways cycle per throw.</summary>
    public const float stepSpeedX = 50f;

    /// <summary>Sideways velocity of the next rock (advanced before each throw).</summary>
    public float speedXThrow;
    public int minPositionZ_Shrink = 95;
    public int minPositionZ_Disable = 75;
    public int velocityZMin = -80;
    public float periodThrow = 0.5f;
    /// <summary>Lower and upper bound of the sideways cycle.</summary>
    public Vector2 speedX = new(-25f, 50f);
    public Vector2 speedY = new(-50f, 50f);
    public Vector2 speedZ = new(50f, 100f);
    /// <summary>Index of the rock template copied next.</summary>
    public int idRockTemplate;
    /// <summary>Rock templates, used in turn.</summary>
    public readonly List<Template> listRockTemplates = new();
    /// <summary>Every rock made this match, rolling or waiting for reuse.</summary>
    public readonly List<SidestepSlope_Rock> listRocks = new();
    /// <summary>World x of the lane it throws down.</summary>
    public float laneX;
    /// <summary>Seconds before its first throw.</summary>
    public float delayFirstThrow;
    /// <summary>The controller whose waypoints it throws from (the live one when not set).</summary>
    public SidestepSlope_Manager? manager;
    /// <summary>Rocks thrown so far.</summary>
    public int amountThrown;

    private Action? _throw;
    private bool _warned;

    private SidestepSlope_Manager? Manager => manager != null && manager.IsAlive ? manager : SidestepSlope_Manager.ins;

    protected override void Start()
    {
        _throw ??= ThrowRock;
        if (delayFirstThrow > 0f) Timer.Schedule(this, delayFirstThrow, _throw);
        else ThrowRock();
    }

    /// <summary>One throw, then the next one <see cref="periodThrow"/> seconds later unless the match has ended.</summary>
    public void ThrowRock()
    {
        var mm = Manager;
        if (mm != null && mm.isGameplay_End) return;
        if (TryThrowPoint(mm, out var from))
        {
            NextSpeedX();
            var rock = GetRockNotUsed();
            if (rock != null) Throw(rock, from);
        }
        if (mm != null && mm.isGameplay_End) return;
        _throw ??= ThrowRock;
        // A period that is not positive would throw every frame for ever: the data check refuses it, this keeps it sane.
        Timer.Schedule(this, periodThrow > 0.05f ? periodThrow : 0.05f, _throw);
    }

    /// <summary>Advances the sideways cycle: +50, back to the lower bound past the upper one.</summary>
    public float NextSpeedX()
    {
        speedXThrow += stepSpeedX;
        if (speedXThrow > speedX.Y) speedXThrow = speedX.X;
        return speedXThrow;
    }

    private bool TryThrowPoint(SidestepSlope_Manager? mm, out Vector3 from)
    {
        from = default;
        var list = mm?.listTargetMove;
        if (list == null || list.Count < 2)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Error($"Lỗi ThrowRock: {GameObject.Name} has no waypoints to throw from");
            }
            return false;
        }
        var w = list[^2];
        from = new Vector3(laneX, w.Y + heightThrow, w.Z);
        return true;
    }

    private void Throw(SidestepSlope_Rock rock, Vector3 from)
    {
        rock.ResetForThrow(from);
        amountThrown++;
        var rnd = World.Random;
        var push = new Vector3(speedXThrow, rnd.Range(speedY.X, speedY.Y), rnd.Range(speedZ.X, speedZ.Y));
        // Applied off the rock's centre, the push also sets it spinning.
        var at = new Vector3(rnd.Range(-40, 40), rnd.Range(-9, 11), rnd.Range(-20, 20));
        rock.rigid?.AddForceAtPosition(push, at, ForceMode.VelocityChange);
    }

    /// <summary>The first rock put away, in list order, or a new copy of the next template.</summary>
    public SidestepSlope_Rock? GetRockNotUsed()
    {
        for (int i = 0; i < listRocks.Count; i++)
        {
            var r = listRocks[i];
            if (r != null && r.IsAlive && !r.GameObject.ActiveSelf) return r;
        }
        if (listRockTemplates.Count == 0) return null;
        if (idRockTemplate < 0 || idRockTemplate >= listRockTemplates.Count) idRockTemplate = 0;
        SidestepSlope_Rock? made = null;
        try { made = World.Instantiate<SidestepSlope_Rock>(listRockTemplates[idRockTemplate], Transform); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi GetRockNotUsed: " + e.Message); }
        idRockTemplate = (idRockTemplate + 1) % listRockTemplates.Count;
        if (made == null) return null;
        // Put away until thrown, so it never rolls from where it was made.
        made.GameObject.SetActive(false);
        listRocks.Add(made);
        return made;
    }

    protected override void FixedUpdate()
    {
        var list = listRocks;
        var chars = Manager?.listChars;
        for (int i = 0; i < list.Count; i++)
        {
            var rock = list[i];
            if (rock == null || !rock.GameObject.ActiveSelf) continue;
            var t = rock.Transform;
            float z = t.Position.Z;
            if (z < minPositionZ_Shrink && t.LocalScale.X == 1f) rock.Shrink();
            if (z < minPositionZ_Disable)
            {
                rock.GameObject.SetActive(false);
                continue;
            }
            var rb = rock.rigid;
            if (rb == null) continue;
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X, v.Y, velocityZMin);
            if (chars != null) Crush(rock, z, chars);
        }
    }

    private static void Crush(SidestepSlope_Rock rock, float z, List<Character> chars)
    {
        float near = rock.radius * SidestepSlope_Rock.reachKill + CharacterFactory.BodyRadius;
        for (int k = 0; k < chars.Count; k++)
        {
            var c = chars[k];
            if (c == null || MathF.Abs(c.Transform.Position.Z - z) > near) continue;
            rock.TryCrush(c);
        }
    }
}
