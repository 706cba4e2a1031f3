using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Time;

namespace PocketParty.Game;

/// <summary>
/// The snake arena: everyone runs without stopping, eats free food that then trails behind as a tail, and dies on
/// touching someone else's tail, dropping its own tail as free food. The player wins by being alive when the clock
/// runs out; the longest living tail wears the crown.
/// Every physics step of play each character moves, then its trail and tail follow, before the next one moves.
/// </summary>
public sealed class Slither_Manager : Minigame_Manager, IMinigame_CharDeath
{
    /// <summary>Bots run this much faster than the player.</summary>
    public const float botSpeed = 1.05f;
    /// <summary>A bot's trail takes points this much closer together than the player's.</summary>
    public const float botTrailFactor = 0.39f;
    /// <summary>Fastest glide of a taken piece towards its slot, in units per second.</summary>
    public const float speedGlide = 200f;
    /// <summary>How fast a bot's body turns to face where it runs, in degrees per second.</summary>
    public const float botTurnSpeed = 720f;

    private static Slither_Manager? _ins;
    /// <summary>The current controller (the newest one).</summary>
    public static Slither_Manager? ins
    {
        get => Live(_ins);
        private set => _ins = value;
    }

    /// <summary>Knock-back speed of every character.</summary>
    public float speedDamagedChar = 30f;
    /// <summary>The arena of this map.</summary>
    public Slither_Map? slither_Map;
    /// <summary>The camera rig's poses for this map; applied to the rig at set-up.</summary>
    public SlitherCameraData? cameraPoses;
    /// <summary>Downward pull while this map is played (restored when it goes).</summary>
    public float gravity = -60f;
    /// <summary>The map id this controller was built from.</summary>
    public string idMap = "";

    private int[] _rankOrder = Array.Empty<int>();

    public override string touchHint => "DRAG TO STEER";
    protected override float botSpeedFactor => botSpeed;

    /// <summary>Where a character stands: its feet (the body's pivot is higher).</summary>
    public static Vector3 FeetOf(Character c) => c.Transform.Position - new Vector3(0f, CharacterFactory.PivotHeight, 0f);

    protected override void Awake()
    {
        minigame = Minigame.Slither;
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
        if (cam != null && cameraPoses != null) ApplyCameraPoses(cam, cameraPoses);
        base.InitGame();
        var me = player;
        if (me != null)
        {
            me.speedBack = speedDamagedChar;
            if (me.tran_Rotate != null) me.tran_Rotate.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        }
        for (int i = 0; i < listChars.Count; i++)
        {
            var c = listChars[i];
            if (c == null) continue;
            c.listFoods.Clear();
            c.listPosTail.Clear();
            // Trails hold at most s × (pieces + 5) points: room for long tails up front, none made during play.
            if (c.listPosTail.Capacity < 256) c.listPosTail.Capacity = 256;
            if (c.listFoods.Capacity < 64) c.listFoods.Capacity = 64;
        }
        var map = slither_Map;
        if (map != null)
            for (int i = 0; i < map.listFoodsAll.Count; i++)
                if (map.listFoodsAll[i] != null) map.listFoodsAll[i].mesh.Color = map.colorFoodBase;
    }

    private static void ApplyCameraPoses(camFollower cam, SlitherCameraData p)
    {
        cam.SetMatchPoses(p.posIntro, p.angleIntro, p.posStart, p.angleStart, p.speedStart,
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
        bot.foodTarget = null;
        bot.pos_TargetMove = bot.Transform.Position;
        bot.TargetFoodNext();
        var rot = bot.tran_Rotate ?? bot.Transform;
        var at = new Vector3(bot.pos_TargetMove.X, rot.Position.Y, bot.pos_TargetMove.Z);
        if (Vector3.DistanceSquared(at, rot.Position) > 1e-6f) rot.LookAt(at);
    }

    protected override void SetBotExtras(AIBot bot, int idChar) => bot.speedBack = speedDamagedChar;

    protected override void OnStartGame()
    {
        player?.modelChar?.sprite_ArrowForward?.GameObject.SetActive(true);
        var arrow = player?.modelChar?.sprite_ArrowForward;
        if (arrow != null) arrow.Visible = true;
        slither_Map?.StartSpawn();
    }

    // ---- the step -----------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (Host.isChangingForm) return;
        if (!isGameplay_Start || isGameplay_End)
        {
            DriveMatch();
            return;
        }
        var list = listChars;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            c.Main();
            if (c.AIBot != null) TurnBot(c.AIBot);
            UpdateTail(c, i);
        }
        slither_Map?.CheckTouches(list);
        Rank();
    }

    /// <summary>The trail takes the character's position when it has moved far enough; the tail pieces follow it.</summary>
    public void UpdateTail(Character c, int index)
    {
        var map = slither_Map;
        if (map == null) return;
        var trail = c.listPosTail;
        var feet = FeetOf(c);
        float threshold = index == 0 ? map.distanceSmoothMove : map.distanceSmoothMove * botTrailFactor;
        int s = Math.Max(1, map.distanceFoodsTail_ByAmountSmoothMove);
        var foods = c.listFoods;
        if (trail.Count == 0 || Vector3.DistanceSquared(feet, trail[0]) >= threshold)
        {
            trail.Insert(0, feet);
            if (trail.Count > s * (foods.Count + 5)) trail.RemoveAt(trail.Count - 1);
        }
        if (foods.Count == 0 || trail.Count == 0) return;
        int step = c.isBooster ? Math.Max(1, s - 2) : s;
        int last = trail.Count - 1;
        float glide = speedGlide * GameTime.FixedStep;
        for (int f = 0; f < foods.Count; f++)
        {
            var piece = foods[f];
            if (piece == null) continue;
            int k = Math.Clamp(step * (f + 1), 0, last);
            var slot = trail[k];
            var t = piece.Transform;
            var pos = piece.isMoveFollowChar ? slot : MathUtil.MoveTowards(t.Position, slot, glide);
            var look = trail[Math.Clamp(k - 1, 0, last)];
            var dir = look - pos;
            if (dir.LengthSquared() > 1e-8f) t.SetPositionAndRotation(pos, MathUtil.LookRotation(Vector3.Normalize(dir)));
            else t.Position = pos;
        }
    }

    /// <summary>Bots walk straight at their food; their body turns to face the way they go.</summary>
    private static void TurnBot(AIBot bot)
    {
        if (!bot.isAlive || bot.state_Apply != Char_State.Run) return;
        var rot = bot.tran_Rotate ?? bot.Transform;
        var p = bot.Transform.Position;
        var flat = new Vector3(bot.pos_TargetMove.X - p.X, 0f, bot.pos_TargetMove.Z - p.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        var want = MathUtil.LookRotation(Vector3.Normalize(flat));
        rot.Rotation = MathUtil.RotateTowards(rot.Rotation, want, botTurnSpeed * GameTime.FixedStep);
    }

    /// <summary>
    /// Longest tails first (list order among equals): each living character with at least one piece gets its place
    /// (0 wears the crown); everyone else gets <see cref="Minigame_Manager.topDead"/>.
    /// </summary>
    private void Rank()
    {
        var list = listChars;
        int n = list.Count;
        if (_rankOrder.Length < n) _rankOrder = new int[n];
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            int k = c.listFoods.Count;
            int at = count;
            while (at > 0 && list[_rankOrder[at - 1]].listFoods.Count < k)
            {
                _rankOrder[at] = _rankOrder[at - 1];
                at--;
            }
            _rankOrder[at] = i;
            count++;
        }
        int place = 0;
        for (int r = 0; r < count; r++)
        {
            var c = list[_rankOrder[r]];
            c.top = c.isAlive && c.listFoods.Count > 0 ? place++ : topDead;
        }
    }

    /// <summary>A dying character drops its whole tail where it lies; the pieces are free at once.</summary>
    public void OnCharDie(Character character)
    {
        var foods = character.listFoods;
        for (int i = 0; i < foods.Count; i++) foods[i]?.DisconnectToChar();
        foods.Clear();
    }
}
