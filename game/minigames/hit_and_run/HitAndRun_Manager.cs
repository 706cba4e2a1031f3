using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Tweens;
using PocketParty.Game.Content.Sounds;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The balloon boat race: everyone rides a boat of their own towards the finish (along −z). Waves put a balloon
/// or a bomb on every boat; bursting the balloon first surges a boat furthest, punching a bomb blows the puncher
/// into the water. A character whose boat crosses the line wins at once; the player wins on crossing, and loses
/// when the clock runs out first.
/// </summary>
public sealed class HitAndRun_Manager : Minigame_Manager, IHitAndRun_CharMap
{
    /// <summary>A finished boat is driven this far past the line.</summary>
    public const float distanceBeyondFinish = 10f;
    /// <summary>Seconds of the drive past the line.</summary>
    public const float timeMoveFinish = 1f;
    /// <summary>Seconds from crossing to the win popup.</summary>
    public const float timeDelayPopupWin = 3f;
    /// <summary>Lead under which a never-ranked leader does not get the crowns yet.</summary>
    public const float leadForCrown = 5f;
    /// <summary>How far the tag anchor is raised so the tag clears the boat's balloon.</summary>
    public const float raiseIndicator = 0.3f;

    private static HitAndRun_Manager? _ins;
    /// <summary>The current controller (the newest one).</summary>
    public static HitAndRun_Manager? ins
    {
        get => Live(_ins);
        private set => _ins = value;
    }

    public Vector3 pos_CameraWin;
    public Vector3 angle_CameraWin;
    public HitAndRun_Map? hitAndRun_Map;
    /// <summary>The finish line.</summary>
    public Transform? tran_Finish;
    /// <summary>The camera rig's poses for this course; applied at set-up.</summary>
    public HitAndRunCameraData? cameraPoses;
    /// <summary>The map id this controller was built from.</summary>
    public string idMap = "";
    /// <summary>Height of the boats' decks (the riders' shadows fall on them).</summary>
    public float heightDeck;

    private bool[] _wasAlive = Array.Empty<bool>();

    public override MatchFamily family => MatchFamily.Race;
    public override string touchHint => "TAP TO PUNCH";
    protected override bool usesBotSkill => true;

    protected override void Awake()
    {
        minigame = Minigame.HitAndRun;
        base.Awake();
        ins = this;
    }

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
    }

    protected override void Start() => InitGame();

    // ---- set-up ----------------------------------------------------------------------------------

    public override void InitGame()
    {
        if (isGameplay_Intro || isGameplay_Start) return;
        var cam = camFollower.ins;
        if (cam != null && cameraPoses != null)
        {
            cam.localPositionIntroGame = cameraPoses.pos_CameraIntro;
            cam.angleIntroGame = cameraPoses.angleIntro;
            cam.localPositionStartGame = cameraPoses.posStart;
            cam.angleStartGame = cameraPoses.angleStart;
            cam.speedStartGame = cameraPoses.speedStart;
        }
        bool first = _wasAlive.Length == 0;
        base.InitGame();
        if (first) SeatInBoats();
        if (cam != null)
        {
            // The player turned to face the finish when it boarded: put the rig back on its intro pose in that frame.
            if (first && !isGameplay_Intro) cam.SetIntroPose();
            cam.localPositionWinGame = pos_CameraWin;
            cam.angleWinGame = angle_CameraWin;
        }
    }

    protected override void OnBeforeSeatBots()
    {
        var me = player;
        if (me != null && nodes_Start.Count > 0) me.Transform.Position = nodes_Start[0];
    }

    protected override void SetFirstTarget(AIBot bot, int idChar)
    {
        var node = GetNodeStart(idChar);
        bot.pos_TargetMove = new Vector3(node.X, Transform.Position.Y, node.Z - 999f);
    }

    /// <summary>One boat per character, in character order; each rider stands on its deck facing the finish.</summary>
    private void SeatInBoats()
    {
        var map = hitAndRun_Map;
        _wasAlive = new bool[listChars.Count];
        if (map == null) return;
        var boats = new List<HitAndRun_Boat>(listChars.Count);
        var holder = Transform.Parent;
        for (int i = 0; i < listChars.Count; i++)
        {
            var c = listChars[i];
            _wasAlive[i] = true;
            if (c == null) { boats.Add(null!); continue; }
            if (c.tran_IndicatorTarget != null) c.tran_IndicatorTarget.LocalPosition += new Vector3(0f, raiseIndicator, 0f);

            var at = c.Transform.Position;
            var boat = i < map.listBoats.Count ? map.listBoats[i] : null;
            if (boat == null && map.prefab_Boat != null) boat = World.Instantiate<HitAndRun_Boat>(map.prefab_Boat, holder);
            if (boat == null) { boats.Add(null!); continue; }
            boat.map = map;
            boat.Transform.SetParent(holder, true);
            boat.Transform.SetPositionAndRotation(at, MathUtil.Euler(0f, 180f, 0f));
            boat.GameObject.SetActive(true);
            if (boat.collider_KillChar_Bomb != null) boat.collider_KillChar_Bomb.action = boat.BombExplosionAction;

            c.Transform.SetParent(boat.Transform, false);
            c.Transform.LocalPosition = Vector3.Zero;
            c.Transform.LocalRotation = Quaternion.Identity;
            RideBoat(c);
            if (c.modelChar != null) boat.SetPaint(ModelChar.PaletteColor(c.modelChar.idColor));
            boats.Add(boat);
        }
        // Boats the map held beyond the riders stay out of the race.
        for (int i = listChars.Count; i < map.listBoats.Count; i++) map.listBoats[i]?.GameObject.SetActive(false);
        map.listBoats.Clear();
        map.listBoats.AddRange(boats);
        map.manager = this;
    }

    /// <summary>A rider is carried by its boat: its body follows the boat instead of falling, its shadow lies on the deck.</summary>
    private void RideBoat(Character c)
    {
        if (c.myRigidbody != null)
        {
            c.myRigidbody.IsKinematic = true;
            c.myRigidbody.UseGravity = false;
        }
        if (c.obj_Shadow?.GetComponent<BlobShadow>() is BlobShadow shadow) shadow.FloorHeight = heightDeck + 0.15f;
        if (c.sound_DieWater == null)
            c.sound_DieWater = c.GameObject.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.Splash) } });
    }

    // ---- play ------------------------------------------------------------------------------------

    protected override void OnStartGame()
    {
        var me = player;
        var arrow = me?.modelChar?.sprite_ArrowForward;
        if (arrow != null) arrow.Visible = false;
        var map = hitAndRun_Map;
        if (map == null) return;
        map.DropBalloonOrBomb();
        for (int i = 0; i < map.listBoats.Count; i++) map.listBoats[i]?.twnScale_Balloon?.Restart();
    }

    protected override void FixedUpdate()
    {
        DriveMatch();
        WatchFalls();
    }

    /// <summary>A finished racer wins at once; during play its boat is driven past the line.</summary>
    protected override void OnFinishedRacer(Character c, int index)
    {
        // Lose is final: a boat still surging when the clock ran out does not win by crossing afterwards.
        if (c.state_New == Char_State.Lose)
        {
            c.ReloadAnimation();
            return;
        }
        if (index == 0) Host.ShowConfetti();
        c.state_New = Char_State.Win;
        var map = hitAndRun_Map;
        if (!isGameplay_End && map != null && index < map.listBoats.Count && map.listBoats[index] is HitAndRun_Boat boat)
        {
            float z = (tran_Finish?.Position.Z ?? boat.Transform.Position.Z) - distanceBeyondFinish;
            boat.MoveToZ(z, timeMoveFinish);
        }
        if (index == 0)
        {
            var cam = camFollower.ins;
            if (cam != null) cam.state = 4;
            if (!HasPopupEndGame) Host.ShowPopup_EndGame(true, timeDelayPopupWin);
        }
        c.ReloadAnimation();
    }

    // The race runs along −z: the smallest z leads.
    protected override float RankKey(Character c) => -c.Transform.Position.Z;

    protected override int RankFirstPosition(Character leader, float lead) =>
        leader.top == 100 && lead < leadForCrown ? 1 : 0;

    // ---- what the characters read ----------------------------------------------------------------

    private HitAndRun_Boat? BoatOf(int idChar)
    {
        var map = hitAndRun_Map;
        return map != null && idChar >= 0 && idChar < map.listBoats.Count ? map.listBoats[idChar] : null;
    }

    /// <summary>The boat of a character (null before set-up).</summary>
    public HitAndRun_Boat? GetBoat(int idChar) => BoatOf(idChar);

    public bool IsShowingBalloon(int idChar) => BoatOf(idChar)?.isShowingBalloon ?? false;
    public bool IsShowingBomb(int idChar) => BoatOf(idChar)?.isShowingBomb ?? false;
    public float timeBallStanding => hitAndRun_Map?.timeBallStanding ?? 1.5f;

    public void BalloonBurst_MoveBoat(int idChar, bool isPlayer) => BoatOf(idChar)?.BalloonBurst_MoveBoat(isPlayer);

    // ---- looks: a blown-up rider lands in the water beside its stern and climbs back when revived ----

    /// <summary>Where a rider blown off its boat lands, in its own frame (behind the stern, feet in the water).</summary>
    public static readonly Vector3 posOverboard = new(0f, -3.2f, -12f);
    private static readonly Vector3 posOnDeck = new(0f, -CharacterFactory.PivotHeight, 0f);

    private void WatchFalls()
    {
        var list = listChars;
        for (int i = 0; i < list.Count && i < _wasAlive.Length; i++)
        {
            var c = list[i];
            if (c == null) continue;
            bool alive = c.isAlive;
            if (alive == _wasAlive[i]) continue;
            _wasAlive[i] = alive;
            var rot = c.tran_Rotate;
            if (rot == null || ReferenceEquals(rot, c.Transform)) continue;
            rot.DoKill();
            if (!alive)
            {
                rot.DoLocalMove(posOverboard, 0.45f).SetEase(Ease.OutQuad);
                BoatOf(i)?.SplashAtStern(0.4f);
            }
            else
            {
                rot.DoLocalMove(posOnDeck, 0.35f).SetEase(Ease.OutBack);
                // A revive after any other death makes the body fall again; riders stay carried by their boats.
                RideBoat(c);
            }
        }
    }
}
