using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// The cutting board: everyone stands on a big board before a giant who slams tiles and sweeps lanes without
/// pause once the match starts; the player wins by being alive when the clock runs out. The giant's entrance
/// plays during a long intro before the camera glides to the start view.
/// </summary>
public sealed class OnTheCuttingBoard_Manager : Minigame_Manager, IOnTheCuttingBoard_BotMap
{
    /// <summary>Seconds of the giant's entrance before the camera moves to the start view.</summary>
    public const float timeIntroBoss = 8f;

    private static OnTheCuttingBoard_Manager? _ins;
    /// <summary>The live match; the boss and the bots reach it through this.</summary>
    public static OnTheCuttingBoard_Manager? ins
    {
        get => Live(_ins);
        private set => _ins = value;
    }

    /// <summary>Copied into every character's knock-back speed.</summary>
    public float speedDamagedChar = 30f;
    public Game9_BossController? bossController;
    public OnTheCuttingBoard_Map? mapManager;
    /// <summary>The camera rig's win pose in this minigame.</summary>
    public Vector3 pos_CameraWin = new(0f, 24f, -44f);
    public Vector3 angle_CameraWin = new(16f, 0f, 0f);
    /// <summary>The rig's other poses for this map.</summary>
    public OnTheCuttingBoardCameraData? cameraPoses;
    /// <summary>The map id this controller was built from.</summary>
    public string idMap = "";

    protected override float introDelay => timeIntroBoss;

    public Vector3 BoardCenter => mapManager?.Board?.Position ?? Vector3.Zero;
    public Vector3 BoardSize => mapManager?.Board?.LocalScale ?? Vector3.Zero;

    protected override void Awake()
    {
        minigame = Minigame.OnTheCuttingBoard;
        base.Awake();
        var old = _ins;
        if (old != null && old != this && old.IsAlive) Destroy(old.GameObject);
        ins = this;
    }

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
    }

    protected override void Start() => InitGame();

    public override void InitGame()
    {
        if (isGameplay_Intro || isGameplay_Start) return;
        var cam = camFollower.ins;
        if (cam != null && cameraPoses != null) ApplyCameraPoses(cam, cameraPoses);
        base.InitGame();
        var me = player;
        if (me != null) me.speedBack = speedDamagedChar;
        if (cam != null)
        {
            cam.localPositionWinGame = pos_CameraWin;
            cam.angleWinGame = angle_CameraWin;
        }
        var anim = bossController?.anim;
        if (anim != null)
            for (int layer = 0; layer < 3; layer++) anim.Play("Spawn", layer, 0f);
    }

    private static void ApplyCameraPoses(camFollower cam, OnTheCuttingBoardCameraData p)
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
        var me = player;
        if (me == null || nodes_Start.Count == 0) return;
        me.Transform.Position = nodes_Start[0];
        if (me.myRigidbody != null && !me.myRigidbody.IsKinematic) me.myRigidbody.Velocity = Vector3.Zero;
    }

    protected override void SetFirstTarget(AIBot bot, int idChar) => bot.pos_TargetMove = GetNodeStart(idChar);

    protected override void SetBotExtras(AIBot bot, int idChar) => bot.speedBack = speedDamagedChar;

    protected override Vector3 CameraIntroPosition(camFollower cam) => cameraPoses?.posIntro ?? cam.localPositionIntroGame;

    protected override void OnStartGame()
    {
        var arrow = player?.modelChar?.sprite_ArrowForward;
        if (arrow != null) arrow.Visible = true;
        bossController?.StartAttack();
    }

    public override void EndGame()
    {
        if (isGameplay_End) return;
        var boss = bossController;
        if (boss != null)
        {
            boss.StopAllCoroutines();
            boss.Stop();
        }
        isGameplay_End = true;
        if (HasPopupEndGame) return;
        var me = player;
        bool alive = me != null && me.isAlive;
        if (alive)
        {
            var rot = me!.tran_Rotate ?? me.Transform;
            rot.EulerAngles = new Vector3(0f, 180f, 0f);
            var cam = camFollower.ins;
            if (cam != null) cam.state = 4;
            Host.ShowConfetti();
        }
        // The giant has the last laugh either way.
        boss?.anim?.SetTrigger(OnTheCuttingBoardBossSkins.TriggerTaunt);
        Host.ShowPopup_EndGame(alive, timeDelayPopupEnd);
    }

    protected override void FixedUpdate() => DriveMatch();
}
