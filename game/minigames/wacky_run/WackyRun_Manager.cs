using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Time;

namespace PocketParty.Game;

/// <summary>
/// The lane race: everyone runs down their own lane through moving hazards; the killed come back at their last
/// checkpoint; the player wins by crossing the line and finishing the run-out before the clock ends.
/// Bots are locked to their lane and run straight at the end of the track in stop-and-go bursts.
/// </summary>
public sealed class WackyRun_Manager : Minigame_Manager
{
    /// <summary>Bots run at this share of <see cref="Minigame_Manager.speedChar"/>.</summary>
    public const float botSpeed = 0.95f;

    private static WackyRun_Manager? _ins;
    /// <summary>The current controller (the newest one).</summary>
    public static WackyRun_Manager? ins
    {
        get => Live(_ins);
        private set => _ins = value;
    }

    /// <summary>Local position of the camera rig during the intro.</summary>
    public Vector3 pos_CameraIntro;
    /// <summary>The checkpoints in track order; the last one lies at the end of the track.</summary>
    public readonly List<Collider_Checkpoint> listCheckpoint = new();
    public readonly List<Collider_ChangeCamera> listChangeCameras = new();
    /// <summary>The moving hazards, set to the hazard clock every physics step of play.</summary>
    public readonly List<WackyRun_Hazard> listHazards = new();
    /// <summary>The camera rig's poses for this track; applied to the rig at set-up.</summary>
    public WackyRunCameraData? cameraPoses;
    /// <summary>Downward pull while this track is played (restored when it goes).</summary>
    public float gravity = -60f;
    /// <summary>Seconds the hazards have run.</summary>
    public float timeHazard;
    /// <summary>The map id this controller was built from.</summary>
    public string idMap = "";


    public override MatchFamily family => MatchFamily.Race;

    // Lanes are locked: holding runs, letting go stops; there is nothing to drag.
    public override string touchHint => "HOLD TO RUN";
    protected override float botSpeedFactor => botSpeed;
    public override IReadOnlyList<Collider_Checkpoint>? Checkpoints => listCheckpoint;

    protected override void Awake()
    {
        minigame = Minigame.WackyRun;
        base.Awake();
        ins = this;
        UseGravity(gravity);
    }

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
        RestorePhysics();
    }

    protected override void Start() => InitGame();

    public override void InitGame()
    {
        ApplyHazards(0f);
        var cam = camFollower.ins;
        if (cam != null && cameraPoses != null) ApplyCameraPoses(cam, cameraPoses);
        base.InitGame();
    }

    private static void ApplyCameraPoses(camFollower cam, WackyRunCameraData p)
    {
        cam.SetMatchPoses(p.pos_CameraIntro, p.angleIntro, p.posStart, p.angleStart, p.speedStart,
            p.posPlay, p.anglePlay, p.speedPlay, p.posWin, p.angleWin, p.posInGame, p.angleInGame);
    }

    protected override void OnBeforeSeatBots()
    {
        for (int i = 0; i < listCheckpoint.Count; i++)
            if (listCheckpoint[i] != null) listCheckpoint[i].idCheckpoint = i;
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
        var node = GetNodeStart(idChar);
        var end = listCheckpoint.Count > 0 && listCheckpoint[^1] != null
            ? listCheckpoint[^1].Transform.Position
            : node + new Vector3(0f, 0f, 1000f);
        bot.pos_TargetMove = new Vector3(node.X, end.Y, end.Z);
    }

    protected override void SetBotExtras(AIBot bot, int idChar) => bot.timeRunToWin = World.Random.Range(0.8f, 1.2f);

    protected override Vector3 CameraIntroPosition(camFollower cam) => pos_CameraIntro;

    protected override void FixedUpdate()
    {
        if (isGameplay_Start && !isGameplay_End && Host.timeCur > 0 && !Host.isChangingForm)
        {
            timeHazard += GameTime.FixedStep;
            ApplyHazards(timeHazard);
        }
        DriveMatch();
    }

    private void ApplyHazards(float t)
    {
        var list = listHazards;
        for (int i = 0; i < list.Count; i++) list[i]?.Apply(t);
    }
}
