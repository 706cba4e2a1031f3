using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The falling-floor arena: everyone stands on a floor of tiles; once play starts one tile at a time warns and
/// drops; punches knock rivals back. Whoever still stands when the clock runs out wins. Bots hop from tile to a
/// standing neighbour tile in stop-and-go bursts and leave a tile they aim at as soon as it warns.
/// </summary>
public sealed class PlatformPush_Manager : Minigame_Manager, IMinigame_GroundCheck, IMinigame_RespawnPoint, IMinigame_BotRetarget
{
    /// <summary>The player's knock-back is this many times <see cref="speedDamagedChar"/>.</summary>
    public const float factorPlayerDamaged = 1.05f;
    /// <summary>A bot picks its next tile within this distance of its target.</summary>
    public const float distanceRetarget = 3f;

    private static PlatformPush_Manager? _ins;
    /// <summary>The current controller (the newest one).</summary>
    public static PlatformPush_Manager? ins
    {
        get => Live(_ins);
        private set => _ins = value;
    }

    /// <summary>Knock-back speed of the bots; the player gets <see cref="factorPlayerDamaged"/> times it.</summary>
    public float speedDamagedChar = 30f;
    /// <summary>The floor of this map.</summary>
    public PlatformPush_Map? platformPush_Map;
    /// <summary>The camera rig's poses for this map; applied to the rig at set-up.</summary>
    public PlatformPushCameraData? cameraPoses;
    /// <summary>Downward pull while this map is played (restored when it goes).</summary>
    public float gravity = -90f;
    /// <summary>The map id this controller was built from.</summary>
    public string idMap = "";

    private readonly List<int> _neighbours = new(4);

    public override MatchFamily family => MatchFamily.Survival;

    protected override void Awake()
    {
        minigame = Minigame.PlatformPush;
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
        var cam = camFollower.ins;
        // Tall screens are handled by the match camera itself, which widens to keep the neighbours in sight.
        if (cam != null && cameraPoses != null) ApplyCameraPoses(cam, cameraPoses);
        base.InitGame();
    }

    private static void ApplyCameraPoses(camFollower cam, PlatformPushCameraData p)
    {
        cam.SetMatchPoses(p.pos_CameraIntro, p.angleIntro, p.posStart, p.angleStart, p.speedStart,
            p.posPlay, p.anglePlay, p.speedPlay, p.posWin, p.angleWin);
    }

    protected override void OnBeforeSeatBots()
    {
        var me = player;
        if (me == null) return;
        if (nodes_Start.Count > 0)
        {
            me.Transform.Position = nodes_Start[0];
            if (me.myRigidbody != null && !me.myRigidbody.IsKinematic) me.myRigidbody.Velocity = Vector3.Zero;
        }
        me.speedBack = speedDamagedChar * factorPlayerDamaged;
        if (me.tran_Rotate != null) me.tran_Rotate.LocalEulerAngles = new Vector3(0f, 180f, 0f);
    }

    protected override void SetFirstTarget(AIBot bot, int idChar)
    {
        TargetBlockNext(bot);
        var rot = bot.tran_Rotate ?? bot.Transform;
        var at = new Vector3(bot.pos_TargetMove.X, rot.Position.Y, bot.pos_TargetMove.Z);
        if (Vector3.DistanceSquared(at, rot.Position) > 1e-8f) rot.LookAt(at);
    }

    protected override void SetBotExtras(AIBot bot, int idChar) => bot.speedBack = speedDamagedChar;

    protected override void OnStartGame()
    {
        var arrow = player?.modelChar?.sprite_ArrowForward;
        if (arrow != null)
        {
            arrow.GameObject.SetActive(true);
            arrow.Visible = true;
        }
        platformPush_Map?.StartFallBlock();
    }

    protected override void FixedUpdate() => DriveMatch();

    // ---- what the characters read -------------------------------------------------------------

    /// <summary>A bot over a dropped tile has lost its ground, whatever a ray still finds.</summary>
    public bool IsGroundStanding(AIBot bot)
    {
        var map = platformPush_Map;
        if (map == null || map.list_BlocksAll.Count == 0) return true;
        int id = map.FindIDBlockByPosition(bot.Transform.Position);
        return !map.list_BlocksAll[id].isFell;
    }

    /// <summary>The revived come back over the first tile in list order that neither warns nor has dropped (tile 0 when none).</summary>
    public bool TryGetRespawnPoint(Character character, out Vector3 position)
    {
        position = Vector3.Zero;
        var map = platformPush_Map;
        if (map == null || map.list_BlocksAll.Count == 0) return false;
        int at = 0;
        for (int i = 0; i < map.list_BlocksAll.Count; i++)
            if (map.IsBlockStanding(i)) { at = i; break; }
        position = map.list_BlocksAll[at].Transform.Position;
        return true;
    }

    /// <summary>A running bot re-aims near its target, or as soon as the tile it aims at warns.</summary>
    public void RetargetBot(AIBot bot)
    {
        var map = platformPush_Map;
        if (map == null) return;
        bool close = Vector3.Distance(bot.Transform.Position, bot.pos_TargetMove) <= distanceRetarget;
        int t = bot.idBlockTarget;
        bool warned = t >= 0 && t < map.list_BlocksAll.Count && map.list_BlocksAll[t].isFlicker;
        if (close || warned) TargetBlockNext(bot);
    }

    /// <summary>
    /// The bot's next target: a random point of a standing neighbour of the tile under it. With no standing
    /// neighbour it keeps heading for its target, and re-aims at its own tile once there.
    /// </summary>
    public void TargetBlockNext(AIBot bot)
    {
        var map = platformPush_Map;
        if (map == null) return;
        int b = map.list_BlocksAll.Count > 0 ? map.FindIDBlockByPosition(bot.Transform.Position) : -1;
        map.FindIDBlocksNeighborNoFall(b, _neighbours);
        if (_neighbours.Count > 0) b = _neighbours[World.Random.Range(0, _neighbours.Count)];
        else if (Vector3.Distance(bot.Transform.Position, bot.pos_TargetMove) > distanceRetarget) return;
        if (b < 0)
        {
            Log.Error("orderList = -1");
            return;
        }
        var block = map.list_BlocksAll[b];
        bot.idBlockTarget = block.id;
        float half = map.widthBlock / 2f;
        var p = block.Transform.Position;
        bot.pos_TargetMove = new Vector3(p.X + World.Random.Range(-half, half), p.Y, p.Z + World.Random.Range(-half, half));
    }
}
