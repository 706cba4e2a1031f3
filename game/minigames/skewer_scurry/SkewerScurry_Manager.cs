using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The skewer gauntlet: everyone stands on a grid of blocks while groups of skewer traps wind up, warn their
/// lines and strike across them; the player wins by being alive when the clock runs out. Bots read the grid
/// through <see cref="ISkewerScurry_BotMap"/> and walk the baked navigation mesh around the obstacles.
/// </summary>
public sealed class SkewerScurry_Manager : Minigame_Manager, ISkewerScurry_BotMap, IMinigame_BotRetarget
{
    private static SkewerScurry_Manager? _ins;
    /// <summary>The current controller (the newest one).</summary>
    public static SkewerScurry_Manager? ins
    {
        get => Live(_ins);
        private set => _ins = value;
    }

    /// <summary>Knock-back speed of every character.</summary>
    public float speedDamagedChar = 30f;
    public Vector3 pos_CameraWin;
    public Vector3 angle_CameraWin;
    public SkewerScurry_map? mapManager;
    /// <summary>What <see cref="TimeScale1"/> sets the time scale to.</summary>
    public float TimeScale = 1f;
    /// <summary>The camera rig's poses for this map; applied to the rig at set-up.</summary>
    public SkewerScurryCameraData? cameraPoses;
    /// <summary>The map id this controller was built from.</summary>
    public string idMap = "";
    /// <summary>Acceleration of a bot's walk on the mesh (units per second²).</summary>
    public const float botAcceleration = 900f;

    /// <summary>Downward pull while this map is played (restored when it goes).</summary>
    public float gravity = -80f;
    /// <summary>Share of a character's sliding speed kept each physics step once a knock-back push is over.</summary>
    public const float slideKeep = 0.8f;

    private NavMesh? _navMesh;

    protected override bool usesBotSkill => true;

    protected override void Awake()
    {
        minigame = Minigame.SkewerScurry;
        base.Awake();
        ins = this;
        UseGravity(gravity);
        BakeNavigation();
    }

    /// <summary>Bakes the walkable grid (floor minus obstacles and the edge walls) for the bots.</summary>
    private void BakeNavigation()
    {
        var m = mapManager;
        if (m == null || m.Rows.Count == 0) return;
        int cols = m.Rows[0].Blocks.Count;
        var size = new Vector3(cols * m.widthBlock + 8f, 40f, m.Rows.Count * m.heightBlock + 8f);
        var centre = Transform.Position + new Vector3(0f, 10f, 0f);
        _navMesh = NavigationSystem.Of(World).Bake(GameObject, new NavMeshBakeSettings
        {
            // Paths keep a body's width off the walls and crates, so the body never scrapes along them.
            AgentRadius = CharacterFactory.BodyRadius + 0.3f,
            AgentHeight = 9f,
            StepHeight = 1f,
            CellSize = 1f,
            Bounds = NavBounds.FromCenterSize(centre, size),
        });
    }

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
        var nav = NavigationSystem.Of(World);
        if (_navMesh != null && ReferenceEquals(nav.Mesh, _navMesh)) nav.SetMesh(null);
        RestorePhysics();
    }

    protected override void Start() => InitGame();

    public override void InitGame()
    {
        var cam = camFollower.ins;
        if (cam != null && cameraPoses != null) ApplyCameraPoses(cam, cameraPoses);
        base.InitGame();
        var me = player;
        if (me != null)
        {
            me.speedBack = speedDamagedChar;
            if (me.tran_Rotate != null) me.tran_Rotate.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        }
        if (cam != null)
        {
            cam.localPositionWinGame = pos_CameraWin;
            cam.angleWinGame = angle_CameraWin;
        }
    }

    private static void ApplyCameraPoses(camFollower cam, SkewerScurryCameraData p)
    {
        cam.localPositionIntroGame = p.posIntro;
        cam.angleIntroGame = p.angleIntro;
        cam.localPositionStartGame = p.posStart;
        cam.angleStartGame = p.angleStart;
        cam.speedStartGame = p.speedStart;
        cam.localPositionPlayGame = p.posPlay;
        cam.anglePlayGame = p.anglePlay;
        cam.speedPlayGame = p.speedPlay;
        cam.localPositionInGame_0 = p.posPlay;
        cam.angleInGame_0 = p.anglePlay;
        cam.speedInGame_0 = p.speedPlay;
        cam.speedWinGame = p.speedPlay;
    }

    protected override void OnBeforeSeatBots()
    {
        // The player stands on its own start block like everyone else.
        var me = player;
        if (me != null && nodes_Start.Count > 0)
        {
            me.Transform.Position = nodes_Start[0];
            if (me.myRigidbody != null && !me.myRigidbody.IsKinematic) me.myRigidbody.Velocity = Vector3.Zero;
        }
    }

    protected override void SetFirstTarget(AIBot bot, int idChar)
    {
        // Face the current target, then stand: the bot's own rule picks real targets once play starts.
        var rot = bot.tran_Rotate ?? bot.Transform;
        var p = bot.Transform.Position;
        var at = new Vector3(bot.pos_TargetMove.X, rot.Position.Y, bot.pos_TargetMove.Z);
        if (Vector3.DistanceSquared(at, rot.Position) > 1e-6f) rot.LookAt(at);
        bot.pos_TargetMove = p;
    }

    protected override void SetBotExtras(AIBot bot, int idChar)
    {
        bot.speedBack = speedDamagedChar;
        var agent = bot.agent;
        if (agent == null) return;
        agent.Speed = bot.speed;
        agent.Acceleration = botAcceleration;
        agent.AngularSpeed = 1440f;
        agent.Radius = CharacterFactory.BodyRadius;
        agent.BaseOffset = CharacterFactory.PivotHeight;
        // The root keeps still; the bot's turning part faces where the agent walks (see FaceWalk).
        agent.UpdateRotation = false;
    }

    protected override void OnStartGame()
    {
        var arrow = player?.modelChar?.sprite_ArrowForward;
        if (arrow != null)
        {
            arrow.GameObject.SetActive(true);
            arrow.Visible = true;
        }
        mapManager?.StartActiveTraps();
    }

    public override void EndGame()
    {
        if (!isGameplay_End && !HasPopupEndGame && player is { isAlive: true } me)
        {
            // The rig starts its win glide from where the camera is; the camera then copies the rig.
            var cam = camFollower.ins;
            var main = me.cameraPlayer ?? Camera.Main;
            if (cam != null && main != null && !ReferenceEquals(cam.Transform, main.Transform))
                cam.Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        }
        base.EndGame();
    }

    /// <summary>Sets the engine's time scale to <see cref="TimeScale"/> (for an authored event).</summary>
    public void TimeScale1()
    {
        if (float.IsFinite(TimeScale) && TimeScale >= 0f) World.Time.TimeScale = TimeScale;
    }

    protected override void FixedUpdate()
    {
        DriveMatch();
        if (isGameplay_Start) DampSlides();
        if (isGameplay_Start && !isGameplay_End) FaceWalk();
    }

    /// <summary>A bot walking the mesh looks where it goes.</summary>
    private void FaceWalk()
    {
        var list = listChars;
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i] is not AIBot { isAlive: true } bot || bot.agent is not { Enabled: true } agent || bot.tran_Rotate == null) continue;
            var v = agent.Velocity;
            v.Y = 0f;
            if (v.LengthSquared() < 4f) continue;
            bot.tran_Rotate.Rotation = MathUtil.LookRotation(Vector3.Normalize(v));
        }
    }

    /// <summary>The tiles are not ice: once a punch's push is over, a character's slide dies out within a few units.</summary>
    private void DampSlides()
    {
        var list = listChars;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var rb = c?.myRigidbody;
            if (c == null || rb == null || rb.IsKinematic || c.isVelocityDamaged) continue;
            var v = rb.Velocity;
            if (v.X * v.X + v.Z * v.Z < 1e-4f) continue;
            rb.Velocity = new Vector3(v.X * slideKeep, v.Y, v.Z * slideKeep);
        }
    }

    // ---- the grid as the bots see it ------------------------------------------------------------

    /// <summary>
    /// A bot picks its next block within 3 units of its target, or once it stands as near as it can get: a point
    /// at the edge of a block beside a wall or a crate lies closer to it than a body can reach.
    /// </summary>
    public void RetargetBot(AIBot bot)
    {
        float dist = Vector3.Distance(bot.Transform.Position, bot.pos_TargetMove);
        // (The agent's plan must be for this target: a fresh target is planned on the next frame.)
        bool nearest = bot.agent is { Enabled: true, HasPath: true } a && a.RemainingDistance <= 1f &&
            MathF.Abs(a.Destination.X - bot.pos_TargetMove.X) + MathF.Abs(a.Destination.Z - bot.pos_TargetMove.Z) <= 14f;
        if (dist <= 3f || nearest) bot.SkewerScurryTargetNextBlock();
    }

    bool ISkewerScurry_BotMap.isActive => mapManager?.isActive ?? false;
    float ISkewerScurry_BotMap.widthBlock => mapManager?.widthBlock ?? 0f;
    float ISkewerScurry_BotMap.heightBlock => mapManager?.heightBlock ?? 0f;
    int ISkewerScurry_BotMap.RowCount => mapManager?.Rows.Count ?? 0;
    IReadOnlyList<ISkewerScurry_BotBlock> ISkewerScurry_BotMap.GetRow(int index) => mapManager!.Rows[index].Blocks;
    IReadOnlyList<ISkewerScurry_BotBlock> ISkewerScurry_BotMap.blocksClear =>
        (IReadOnlyList<ISkewerScurry_BotBlock>?)mapManager?.blocksClear ?? Array.Empty<ISkewerScurry_BotBlock>();
}
