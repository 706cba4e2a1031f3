using System.Collections;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Sequences;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The monster chase: the gate opens, the bosses walk out and scream, and once the player presses start they hunt.
/// The player wins by being alive when the clock runs out. Bots roam the arena's zone and flee a boss that comes
/// near; <see cref="listCharAlive"/> holds who is still alive (a revived character is not put back, so a boss never
/// turns to it by proximity).
/// </summary>
public sealed class _GhostChaser_Manager : Minigame_Manager, IGhostChaser_BotMap, IMinigame_CharDeath
{
    /// <summary>Bots run at this share of <see cref="Minigame_Manager.speedChar"/>.</summary>
    public const float botSpeed = 0.95f;

    private static _GhostChaser_Manager? _ins;
    /// <summary>The current controller (the newest one).</summary>
    public static _GhostChaser_Manager? ins
    {
        get => Live(_ins);
        private set => _ins = value;
    }

    /// <summary>Every character's knock-back speed.</summary>
    public float speedDamagedChar = 30f;
    /// <summary>The living: the player first, then the bots in spawn order; the dead leave and are not put back.</summary>
    public readonly List<Character> listCharAlive = new();
    public GhostChaser_BossManager[] boss = Array.Empty<GhostChaser_BossManager>();
    public _GhostChaser_Map? map;
    /// <summary>With two or more bosses: the intro point and the start-of-match point of boss i.</summary>
    public Vector3[] nodeStartBoss = Array.Empty<Vector3>();
    public Vector3[] nodeGoto2Side = Array.Empty<Vector3>();
    /// <summary>With exactly one boss: its intro point.</summary>
    public Vector3 nodeStartOneBoss;
    /// <summary>The camera rig's win pose here.</summary>
    public Vector3 pos_CameraWin = new(0f, 40f, -24f);
    public Vector3 angle_CameraWin = new(58f, 0f, 0f);
    /// <summary>The camera rig's poses for this arena; applied to the rig at set-up.</summary>
    public GhostChaserCameraData? cameraPoses;
    /// <summary>The map id this controller was built from.</summary>
    public string idMap = "";

    private bool _isInit;
    private Coroutine? _intro;

    protected override float botSpeedFactor => botSpeed;

    protected override void Awake()
    {
        minigame = Minigame.GhostChaser;
        base.Awake();
        // An earlier arena of this world goes; another world's match is left alone.
        var old = _ins;
        if (old != null && old != this && old.IsAlive && old.World == World) Destroy(old.GameObject);
        ins = this;
    }

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
    }

    protected override void Start() => InitGame();

    protected override void FixedUpdate()
    {
        DriveMatch();
        KeepOnFloor();
    }

    private Vector3[] _lastPositions = Array.Empty<Vector3>();

    /// <summary>
    /// Keeps the characters that steer themselves (the player, a bot off its agent) on the arena's walkable floor:
    /// a run moves the body in steps larger than the walls can push back, so a step into a wall, a prop or the
    /// barrier slides along it instead. Characters on an agent already keep to the floor.
    /// </summary>
    private void KeepOnFloor()
    {
        var mesh = NavigationSystem.Of(World).Mesh;
        var list = listChars;
        if (_lastPositions.Length < list.Count) Array.Resize(ref _lastPositions, list.Count);
        bool check = !mesh.IsEmpty && isGameplay_Start;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            var p = c.Transform.Position;
            var last = _lastPositions[i];
            _lastPositions[i] = p;
            if (!check || !c.isAlive || (c is AIBot b && b.agent != null && b.agent.Enabled)) continue;
            if (Open(mesh, p) || !Open(mesh, last)) continue;
            var to = Open(mesh, new Vector3(p.X, p.Y, last.Z)) ? new Vector3(p.X, p.Y, last.Z)
                : Open(mesh, new Vector3(last.X, p.Y, p.Z)) ? new Vector3(last.X, p.Y, p.Z)
                : new Vector3(last.X, p.Y, last.Z);
            c.Transform.Position = to;
            _lastPositions[i] = to;
        }
    }

    private static bool Open(NavMesh mesh, Vector3 p) => mesh.TryGetCell(p, out int x, out int z) && mesh.IsWalkable(x, z);

    public override void InitGame()
    {
        if (_isInit) return;
        _isInit = true;
        var cam = camFollower.ins;
        if (cam != null) ApplyCameraPoses(cam);
        base.InitGame();

        Timer.Schedule(this, 0.5f, () => map?.OpenDoor(null));

        if (boss.Length >= 2)
        {
            for (int i = 0; i < boss.Length; i++)
            {
                var b = boss[i];
                if (b == null) continue;
                if (i < nodeStartBoss.Length) b.targetIntro = nodeStartBoss[i];
                if (i < nodeGoto2Side.Length) b.targetIntro2 = nodeGoto2Side[i];
                b.SwitchState(b.IntroState);
            }
        }
        else if (boss.Length == 1 && boss[0] != null)
        {
            boss[0].targetIntro = nodeStartOneBoss;
            boss[0].SwitchState(boss[0].IntroState);
        }
        _intro = StartCoroutine(I_Intro_WaitBossGoOutsideDone());
    }

    private void ApplyCameraPoses(camFollower cam)
    {
        var p = cameraPoses ?? new GhostChaserCameraData();
        cam.SetMatchPoses(p.posIntro, p.angleIntro, p.posStart, p.angleStart, p.speedStart,
            p.posPlay, p.anglePlay, p.speedPlay, pos_CameraWin, angle_CameraWin);
    }

    protected override void OnBeforeSeatBots()
    {
        var me = player;
        if (me == null) return;
        me.speedBack = speedDamagedChar;
        if (nodes_Start.Count > 0)
        {
            me.Transform.Position = nodes_Start[0];
            if (me.myRigidbody != null && !me.myRigidbody.IsKinematic) me.myRigidbody.Velocity = Vector3.Zero;
        }
        if (!listCharAlive.Contains(me)) listCharAlive.Insert(0, me);
    }

    protected override void SetFirstTarget(AIBot bot, int idChar)
    {
        // Turned toward its current target first, then its first target is where it stands (its first step picks one).
        var p = bot.Transform.Position;
        var look = new Vector3(bot.pos_TargetMove.X - p.X, 0f, bot.pos_TargetMove.Z - p.Z);
        if (look.LengthSquared() > 1e-6f) bot.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(look));
        bot.pos_TargetMove = p;
    }

    protected override void SetBotExtras(AIBot bot, int idChar)
    {
        bot.speedBack = speedDamagedChar;
        if (bot.agent != null)
        {
            // Tuned to the characters: ten units tall, running at their full speed at once.
            bot.agent.BaseOffset = CharacterFactory.PivotHeight;
            bot.agent.Radius = CharacterFactory.BodyRadius;
            bot.agent.Acceleration = 600f;
            bot.agent.AngularSpeed = 900f;
            bot.agent.AutoBraking = false;
        }
        if (!listCharAlive.Contains(bot)) listCharAlive.Add(bot);
    }

    /// <summary>The intro camera waits for the bosses: only placed here, it glides once they are out.</summary>
    protected override void StartCameraIntro()
    {
        var cam = camFollower.ins;
        if (cam == null) return;
        cam.Transform.LocalPosition = cam.localPositionIntroGame;
        cam.Transform.EulerAngles = cam.angleIntroGame;
    }

    /// <summary>Waits for every boss to finish its scream, then closes the gate and moves the camera to the start view.</summary>
    public IEnumerator I_Intro_WaitBossGoOutsideDone()
    {
        for (int i = 0; i < boss.Length; i++)
        {
            var b = boss[i];
            while (b != null && b.IsAlive && !b.isIntroDone) yield return null;
        }
        map?.borderUp?.SetActive(true);
        map?.CloseDoor(null);
        _intro = null;
        GlideToStart();
    }

    public override void StartGame()
    {
        if (isGameplay_Start) return;
        base.StartGame();
        var arrow = player?.modelChar?.sprite_ArrowForward;
        if (arrow != null) arrow.Visible = true;
        for (int i = 0; i < boss.Length; i++)
            if (boss[i] != null) boss[i].SwitchState(boss[i].GoSideState);
    }

    /// <summary>Takes a character out of the living.</summary>
    public void RemoveCharFromListAlive(Character character) => listCharAlive.Remove(character);

    void IMinigame_CharDeath.OnCharDie(Character character) => RemoveCharFromListAlive(character);

    // ---- what the bots read -------------------------------------------------------------------

    public Vector3 ZoneCenter => map?.ZoneCenter ?? Vector3.Zero;
    public Vector3 ZoneSize => map?.ZoneSize ?? Vector3.Zero;
    public int BossCount => boss.Length;
    public Vector3 GetBossPosition(int index) => boss[index] != null ? boss[index].Transform.Position : new Vector3(float.MaxValue);
    public float GetBossRangeDetectAI(int index) => boss[index] != null ? boss[index].rangeDetectAI : 0f;
}
