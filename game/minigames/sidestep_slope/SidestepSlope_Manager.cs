using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The rolling-rock race: everyone climbs a slope toward the finish while the throwers roll rocks down at them
/// from the top (from the map's first frame, intro included). A squashed character comes back where it fell,
/// 15 units up. The player wins by crossing the line and finishing the run-out before the clock ends. Bots
/// walk the waypoints up the slope (each in its own column, its start x × 1.5) in stop-and-go bursts.
/// </summary>
public sealed class SidestepSlope_Manager : Minigame_Manager, ISidestepSlope_BotMap
{
    /// <summary>Bots spread over the slope by this factor of their start x.</summary>
    public const float botSpreadX = 1.5f;
    /// <summary>Seconds before the camera glides to the start view.</summary>
    public const float timeDelayIntroSlope = 1.25f;

    private static SidestepSlope_Manager? _ins;
    /// <summary>The current controller (the newest one).</summary>
    public static SidestepSlope_Manager? ins
    {
        get => Live(_ins);
        private set => _ins = value;
    }

    /// <summary>Knock-back speed of every character.</summary>
    public float speedDamagedChar = 30f;
    /// <summary>Local position of the camera rig during the intro.</summary>
    public Vector3 pos_CameraIntro;
    /// <summary>Waypoints up the slope in order; rocks are thrown from above the second-to-last one.</summary>
    public readonly List<Vector3> listTargetMove = new();
    /// <summary>The rock thrower of this map (the first when it has several).</summary>
    public SidestepSlope_Map? sidestepSlope_Map;
    /// <summary>Every rock thrower of this map.</summary>
    public readonly List<SidestepSlope_Map> listSidestepSlope_Maps = new();
    /// <summary>The running surface (heights for shadows and the autopilot).</summary>
    public SidestepSlopeGround ground;
    /// <summary>z of the finish line.</summary>
    public float finishZ;
    /// <summary>The camera rig's poses for this map; applied to the rig at set-up.</summary>
    public SidestepSlopeCameraData? cameraPoses;
    /// <summary>Downward pull while this map is played (restored when it goes).</summary>
    public float gravity = -80f;
    /// <summary>The map id this controller was built from.</summary>
    public string idMap = "";


    /// <summary>Solver passes while this map is played (restored when it goes).</summary>
    public const int solverIterations = 4, relaxationIterations = 2;
    private GroundHeightProvider? _groundHeight;

    public override MatchFamily family => MatchFamily.Race;
    public override string touchHint => "HOLD & DRAG";
    protected override float introDelay => timeDelayIntroSlope;

    IReadOnlyList<Vector3> ISidestepSlope_BotMap.listTargetMove => listTargetMove;

    protected override void Awake()
    {
        minigame = Minigame.SidestepSlope;
        base.Awake();
        ins = this;
        UseGravity(gravity);
        // Balls rolling on boxes and walkers on a ramp settle in few passes; the many rocks make each pass count.
        // Every moving body here is a ball or an upright capsule, touching a face at one point: the search for
        // extra points of flat contact found none worth having and was half the cost of a step.
        UsePhysics(s =>
        {
            s.SolverIterations = Math.Min(s.SolverIterations, solverIterations);
            s.RelaxationIterations = Math.Min(s.RelaxationIterations, relaxationIterations);
            s.AuxiliaryContactPoints = false;
        });
    }

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
        RestorePhysics();
    }

    protected override void Start() => InitGame();

    public override void InitGame()
    {
        var cam = camFollower.ins;
        if (cam != null && cameraPoses != null) ApplyCameraPoses(cam, cameraPoses);
        base.InitGame();
        var me = player;
        if (me != null) me.speedBack = speedDamagedChar;
        // Shadows lie on the slope, not on the plane under it.
        _groundHeight ??= GroundUnder;
        for (int i = 0; i < listChars.Count; i++)
        {
            var shadow = listChars[i]?.obj_Shadow?.GetComponent<BlobShadow>();
            if (shadow != null) shadow.Ground = _groundHeight;
        }
    }

    /// <summary>Floor height under a point (for shadows).</summary>
    public float? GroundUnder(Vector3 p) => ground.HeightAt(p.Z);

    private static void ApplyCameraPoses(camFollower cam, SidestepSlopeCameraData p)
    {
        cam.SetMatchPoses(p.pos_CameraIntro, p.angleIntro, p.posStart, p.angleStart, p.speedStart,
            p.posPlay, p.anglePlay, p.speedPlay, p.posWin, p.angleWin);
    }

    protected override void OnBeforeSeatBots()
    {
        // The player stands on its own start node like everyone else.
        var me = player;
        if (me != null && nodes_Start.Count > 0)
        {
            me.Transform.Position = nodes_Start[0];
            if (me.myRigidbody != null && !me.myRigidbody.IsKinematic) me.myRigidbody.Velocity = Vector3.Zero;
        }
    }

    protected override void SetFirstTarget(AIBot bot, int idChar)
    {
        bot.idCheckpoint = -1;
        bot.idBlockTarget = 0;
        var node = GetNodeStart(idChar);
        var first = listTargetMove.Count > 0 ? listTargetMove[0] : node + new Vector3(0f, 0f, 100f);
        bot.pos_TargetMove = new Vector3(node.X * botSpreadX, first.Y, first.Z);
    }

    protected override void SetBotExtras(AIBot bot, int idChar)
    {
        bot.speedBack = speedDamagedChar;
        bot.timeRunToWin = World.Random.Range(0.8f, 1.2f);
    }

    protected override Vector3 CameraIntroPosition(camFollower cam) => pos_CameraIntro;

    protected override void FixedUpdate()
    {
        DriveMatch();
        if (!isGameplay_Start && !isGameplay_End) return;
        var list = listChars;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            KeepOnCourse(c);
            // A racer whose run-out is over stands still for good: nothing may push it off its spot.
            if (!c.isFinish || c.state_Apply != Char_State.Win) continue;
            var rb = c.myRigidbody;
            if (rb != null && !rb.IsKinematic) rb.IsKinematic = true;
        }
    }

    /// <summary>
    /// Holds a character between the walls and above the floor. Characters are walked by moving their body, and a
    /// body walked into a wall step after step sinks into it and can come out on the far side.
    /// </summary>
    private void KeepOnCourse(Character c)
    {
        var t = c.Transform;
        var p = t.Position;
        if (!MathUtil.IsFinite(p)) return;
        float half = ground.width / 2f - CharacterFactory.BodyRadius;
        float floor = ground.HeightAt(p.Z) + CharacterFactory.PivotHeight;
        bool outside = half > 0f && MathF.Abs(p.X) > half;
        bool under = p.Y < floor - fallLimit;
        if (!outside && !under) return;
        if (outside) p.X = Math.Clamp(p.X, -half, half);
        if (under) p.Y = floor + 1f;
        t.Position = p;
        if (under && c.myRigidbody is { IsKinematic: false } rb) rb.Velocity = Vector3.Zero;
    }

    /// <summary>How far under the floor a body may get pushed before it is put back on top.</summary>
    public const float fallLimit = 6f;
}
