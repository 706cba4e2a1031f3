using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>
/// The moving-block race: islands in the water joined by crawling snakes of blocks. Everyone races to the finish
/// island over the snakes; a fall drowns and brings the character back at its last checkpoint. Bots walk the
/// navigation mesh toward the next checkpoint; the obstacles of <see cref="ArraySnakesBlock"/> keep them on the
/// cells where a block lies right now. The player wins by crossing the finish and completing the run-out in time.
/// </summary>
public sealed class SnakeBlock_Manager : Minigame_Manager
{
    /// <summary>Bots run at this share of <see cref="Minigame_Manager.speedChar"/> (faster than the player).</summary>
    public const float botSpeed = 1.1f;

    private static SnakeBlock_Manager? _ins;
    /// <summary>The current controller (the newest one).</summary>
    public static SnakeBlock_Manager? ins
    {
        get => Live(_ins);
        private set => _ins = value;
    }

    /// <summary>Knock-back speed of every character.</summary>
    public float speedDamagedChar = 30f;
    /// <summary>Local position of the camera rig during the intro.</summary>
    public Vector3 pos_CameraIntro;
    /// <summary>The course's checkpoints in course order; the last lies behind the finish line.</summary>
    public readonly List<Collider_Checkpoint> listCheckpoint = new();
    /// <summary>The snakes and their obstacle cells.</summary>
    public ArraySnakesBlock? arraySnakesBlock;
    /// <summary>The camera rig's poses for this course; applied at set-up.</summary>
    public SnakeBlockCameraData? cameraPoses;
    /// <summary>Downward pull while this course is played (restored when it goes).</summary>
    public float gravity = -60f;
    /// <summary>The map id this controller was built from.</summary>
    public string idMap = "";
    /// <summary>The course as the autopilot reads it (islands, cells, checkpoints).</summary>
    public SnakeBlockMapData? mapData;
    /// <summary>World position of local cell (0, 0) of the snakes' grid, and the size of a cell.</summary>
    public Vector3 originGrid;
    public float sizeCell = SnakeBlockMapData.CellSize;
    /// <summary>Walkable surface the bots' mesh is baked from: triangles over the islands and every loop cell.</summary>
    public readonly List<Vector3> listNavTriangles = new();

    private NavMesh? _mesh;

    public override MatchFamily family => MatchFamily.Race;
    protected override float botSpeedFactor => botSpeed;
    public override IReadOnlyList<Collider_Checkpoint>? Checkpoints => listCheckpoint;

    protected override void Awake()
    {
        minigame = Minigame.SnakeBlock;
        base.Awake();
        ins = this;
        UseGravity(gravity);
        BakeNavigation();
    }

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
        var nav = NavigationSystem.Of(World);
        if (_mesh != null && ReferenceEquals(nav.Mesh, _mesh)) nav.SetMesh(null);
        RestorePhysics();
    }

    /// <summary>
    /// Settings of the bots' mesh: agents as wide as a character; cells a fifth of a block, so a block's obstacle
    /// closes exactly its own 5 × 5 cells and a search over the course stays small.
    /// </summary>
    public static NavMeshBakeSettings NavSettings => new()
    {
        AgentRadius = CharacterFactory.BodyRadius,
        AgentHeight = CharacterFactory.BodyHeight,
        StepHeight = 2f,
        CellSize = SnakeBlockMapData.CellSize / 5f,
    };

    private void BakeNavigation()
    {
        if (listNavTriangles.Count < 3) return;
        _mesh = NavMesh.BakeTriangles(listNavTriangles, NavSettings);
        var nav = NavigationSystem.Of(World);
        nav.SetMesh(_mesh);
    }

    protected override void Start() => InitGame();

    public override void InitGame()
    {
        var cam = camFollower.ins;
        if (cam != null && cameraPoses != null) cameraPoses.ApplyTo(cam);
        base.InitGame();
        // The forward arrow shows where the player heads, from the intro on.
        var arrow = player?.modelChar?.sprite_ArrowForward;
        arrow?.GameObject.SetActive(true);
    }

    protected override void OnBeforeSeatBots()
    {
        for (int i = 0; i < listCheckpoint.Count; i++)
            if (listCheckpoint[i] != null) listCheckpoint[i].idCheckpoint = i;
        var me = player;
        if (me == null) return;
        me.speedBack = speedDamagedChar;
        if (nodes_Start.Count > 0)
        {
            me.Transform.Position = nodes_Start[0];
            if (me.myRigidbody != null && !me.myRigidbody.IsKinematic) me.myRigidbody.Velocity = Vector3.Zero;
        }
    }

    protected override void SetFirstTarget(AIBot bot, int idChar)
    {
        bot.idCheckpoint = -1;
        if (listCheckpoint.Count > 0 && listCheckpoint[0] != null) bot.pos_TargetMove = listCheckpoint[0].Transform.Position;
    }

    protected override void SetBotExtras(AIBot bot, int idChar)
    {
        bot.speedBack = speedDamagedChar;
        bot.timeRunToWin = World.Random.Range(0.8f, 1.2f);
        if (bot.agent is { } a)
        {
            // Stands on its feet, as wide as its body, and turns and starts like a runner.
            a.BaseOffset = CharacterFactory.PivotHeight;
            a.Radius = CharacterFactory.BodyRadius;
            a.Acceleration = 400f;
            a.AngularSpeed = 900f;
            a.AutoBraking = false;
        }
    }

    protected override Vector3 CameraIntroPosition(camFollower cam) => pos_CameraIntro;

    protected override void FixedUpdate() => DriveMatch();

    /// <summary>Tangent of the half-angle across the view that keeps the snakes beside the player on screen.</summary>
    public const float viewHalfWidthTan = 0.44f;

    // A tall phone sees little across: widen the view so the snakes along the islands' edges stay in sight.
    protected override void LateUpdate()
    {
        var cam = player?.cameraPlayer;
        if (cam == null) return;
        float aspect = cam.Aspect;
        if (!(aspect > 0f) || !float.IsFinite(aspect)) return;
        float fov = 2f * MathF.Atan(viewHalfWidthTan / aspect) * (180f / MathF.PI);
        cam.FieldOfView = Math.Clamp(fov, baseFieldOfView, 82f);
    }

    /// <summary>The player camera's own vertical view angle (wide screens keep it).</summary>
    public const float baseFieldOfView = 55f;

    // ---- the grid, for the autopilot and the tests -------------------------------------------

    /// <summary>World centre of a grid cell at the course's floor.</summary>
    public Vector3 CellCenter(int x, int z) => originGrid + new Vector3(x * sizeCell, 0f, z * sizeCell);

    /// <summary>The grid cell holding a world position (rounded to the nearest cell).</summary>
    public (int x, int z) CellOf(Vector3 world)
    {
        var l = (world - originGrid) / sizeCell;
        return ((int)MathF.Round(l.X), (int)MathF.Round(l.Z));
    }
}
