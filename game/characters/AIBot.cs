/*
 * Drives a bot in two halves per physics step: one routine chosen by minigame writes state_New,
 * then ReloadAnimation moves the bot, applies the state and adds knock-back. The deciding routines
 * count timers down in fixed steps, and OnEnterState refills the idle and run timers when a state
 * is entered, so most choices wait until state_Apply has caught up with state_New. Movement reads
 * pos_TargetMove, which Retarget renews from inside Move while the bot runs. Death takes the same
 * path: the entry action schedules either a final lock of the model or a revive.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Time;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// A computer-controlled character. Each step it decides the state it wants (a stop-and-go cycle, or the
/// skill-driven choices of the skewer gauntlet and hit-and-run), then walks toward <see cref="pos_TargetMove"/>:
/// on the navigation mesh while grounded, drifting straight at it while in the air. The minigame picks the next
/// target when the bot gets close (see <see cref="Retarget"/>).
/// </summary>
public sealed class AIBot : Character
{
    /// <summary>Seconds of a bot's hit reaction.</summary>
    public const float timeDamagedBot = 0.8f;

    /// <summary>Skill 0–100.</summary>
    public int pointIntelligence = 50;
    /// <summary>
    /// Index into the slope's target list; -1 means no target has been taken yet, so the first
    /// advance lands on 0.
    /// </summary>
    public int idBlockTarget = -1;
    /// <summary>
    /// Revives left. AfterDeath reads it on death, and Reborn lowers it through OnReviveUsed.
    /// </summary>
    public int amountRevive;
    /// <summary>
    /// Seconds left before the bot leaves Idle; in hit-and-run it is also the delay before a
    /// balloon is attacked.
    /// </summary>
    public float timeIdle;
    public float timeRun;
    /// <summary>
    /// Latch of hit-and-run: set once the bot has reacted to what is showing, so it makes one roll
    /// per showing instead of one per step.
    /// </summary>
    public bool isState_CanAttack;
    public bool isState_WaitingAttack;
    /// <summary>The block of the skewer gauntlet nearest to the bot.</summary>
    public ISkewerScurry_BotBlock? blockOn;
    /// <summary>
    /// Seconds until the skewer gauntlet bot may punch again; counted down in MainSkewerScurry but
    /// tested in SkewerScurryTargetNextBlock.
    /// </summary>
    public float timeAttack = 3f;
    /// <summary>
    /// Chooses how the next skewer target is picked: the nearest clear block when true, a random
    /// clear block when false.
    /// </summary>
    public bool isRunSmart;
    public float idleTime = 2f;
    /// <summary>
    /// True while rand holds the roll for the current idle wait.
    /// </summary>
    public bool isOneTime;
    public int rand;
    /// <summary>Index of the boss that came within detection range, or -1.</summary>
    public int bossNearest = -1;
    /// <summary>
    /// True once the bot has turned away from a boss; cleared when it comes within 10 units of its
    /// target.
    /// </summary>
    public bool isCheck_GhostChaser;
    /// <summary>Snake arena: the food piece aimed at.</summary>
    public Slither_Food? foodTarget;
    public Vector3 pos_TargetMove;
    public NavAgent? agent;

    protected override float timeReactionDamaged => timeDamagedBot;

    /// <summary>
    /// The timers count in seconds only if Main runs once per fixed step.
    /// </summary>
    private static float Step => GameTime.FixedStep;

    public override void Main()
    {
        var mm = Manager;
        if (!IsPlaying(mm)) return;
        switch (mm!.minigame)
        {
            case Minigame.SkewerScurry: MainSkewerScurry(mm); break;
            case Minigame.HitAndRun: MainHitAndRun(mm); break;
            default: MainCycle(mm); break;
        }
    }

    private void MainSkewerScurry(Minigame_Manager mm)
    {
        if (timeAttack > 0f) timeAttack -= Step;
        if (state_New is Char_State.Win or Char_State.Lose) { ReloadAnimation(); return; }
        if (!isAlive)
        {
            if (state_New != Char_State.Death) state_New = Char_State.Death;
            ReloadAnimation();
            return;
        }
        // Both halves of the state pair must be Idle, so a request that has not been applied yet
        // is left alone.
        if (state_New == Char_State.Idle && state_Apply == Char_State.Idle)
        {
            var map = mm as ISkewerScurry_BotMap;
            blockOn = map != null ? NearestBlock(map) : null;
            if (map == null || !map.isActive)
            {
                state_New = Char_State.Run;
            }
            else if (blockOn != null && blockOn.isDanger)
            {
                int r = World.Random.Range(0, 100);
                state_New = Char_State.Run;
                // A bot on a dangerous block always runs; skill decides only how well. With skill
                // 50 and rolls of 0 to 99, rolls 0 to 50 give a smart run, 51 chances in 100.
                isRunSmart = pointIntelligence >= r;
            }
            else
            {
                // The roll is kept for the whole wait. Drawn afresh each step, it would soon let
                // even a low-skill bot through. With skill 30, a roll of 70 makes it wait out
                // idleTime, while a roll of 20 sends it off at once.
                if (!isOneTime)
                {
                    rand = World.Random.Range(0, 100);
                    isOneTime = true;
                }
                if (pointIntelligence < rand)
                {
                    if (idleTime > 0f) idleTime -= Step;
                }
                else
                {
                    state_New = Char_State.Run;
                    isRunSmart = true;
                    isOneTime = false;
                }
                if (idleTime <= 0f)
                {
                    isOneTime = false;
                    state_New = Char_State.Run;
                    isRunSmart = true;
                    idleTime = 2f;
                    timeAttack = World.Random.Range(1f, 4f);
                }
            }
        }
        ReloadAnimation();
    }

    private ISkewerScurry_BotBlock? NearestBlock(ISkewerScurry_BotMap map)
    {
        ISkewerScurry_BotBlock? best = null;
        float bestD = float.MaxValue;
        var pos = Transform.Position;
        for (int r = 0; r < map.RowCount; r++)
        {
            var row = map.GetRow(r);
            if (row == null) continue;
            for (int i = 0; i < row.Count; i++)
            {
                var b = row[i];
                if (b == null) continue;
                float d = Vector3.DistanceSquared(pos, b.Position);
                // Squared distances order the same as real ones and save a root; on a tie the
                // later block wins.
                if (d <= bestD) { bestD = d; best = b; }
            }
        }
        return best;
    }

    private void MainHitAndRun(Minigame_Manager mm)
    {
        if (timeIdle > 0f) timeIdle -= Step;
        if (state_New is not (Char_State.Win or Char_State.Lose))
        {
            var map = mm as IHitAndRun_CharMap;
            bool balloon = map != null && map.IsShowingBalloon(idChar);
            bool bomb = map != null && map.IsShowingBomb(idChar);
            if (isAlive && balloon)
            {
                if (!isState_CanAttack)
                {
                    isState_CanAttack = true;
                    isState_WaitingAttack = true;
                    int r = World.Random.Range(-10, 10);
                    // The delay is a share of timeBallStanding that shrinks with skill. With skill
                    // 50 and r = 0 it is half; with skill 100 and r = -10 it is negative, so the
                    // check below attacks in this same step.
                    timeIdle = (r - pointIntelligence + 100) / 100f * map!.timeBallStanding;
                }
            }
            else if (isAlive)
            {
                if (!bomb) isState_CanAttack = false;
                else if (!isState_CanAttack)
                {
                    isState_CanAttack = true;
                    int r = World.Random.Range(0, 100);
                    // Here a higher skill makes an attack less likely: skill 50 gives 15 >= r, 16
                    // chances in 100, while skill 100 leaves only r = 0.
                    if ((100 - pointIntelligence) * 0.3f >= r) state_New = Char_State.Attack;
                }
            }
            if (isAlive && timeIdle <= 0f && isState_WaitingAttack)
            {
                state_New = Char_State.Attack;
                isState_WaitingAttack = false;
            }
            if (!isAlive && state_Apply != Char_State.Death) state_New = Char_State.Death;
        }
        ReloadAnimation();
    }

    /// <summary>
    /// Cycles Idle, Run, Attack and back. Attack and Damaged are not left from here:
    /// AniEvent_EndAttack and EndDamaged in the base class request Idle when those are over.
    /// </summary>
    private void MainCycle(Minigame_Manager mm)
    {
        if (timeIdle > 0f) timeIdle -= Step;
        if (timeRun > 0f) timeRun -= Step;
        if (state_New is Char_State.Win or Char_State.Lose) { ReloadAnimation(); return; }
        if (!isAlive)
        {
            if (state_New != Char_State.Death) state_New = Char_State.Death;
        }
        else if (state_New is not (Char_State.Attack or Char_State.Damaged))
        {
            if (mm.minigame == Minigame.Slither) state_New = Char_State.Run;
            else if (state_New == Char_State.Idle)
            {
                // timeIdle is refilled on entering Idle. Without the state_Apply test, a bot just
                // back from a punch would see the old, expired timer and skip its pause.
                if (state_Apply == Char_State.Idle && timeIdle <= 0f) state_New = Char_State.Run;
            }
            else if (state_New == Char_State.Run)
            {
                if (state_Apply == Char_State.Run && timeRun <= 0f) state_New = Char_State.Attack;
            }
        }
        ReloadAnimation();
    }

    // ---- movement -----------------------------------------------------------------------------

    public override void ReloadAnimation()
    {
        try { Move(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ReloadAnimation() AIBot: " + e.Message); }
        // Runs after Move because Move can itself request Attack through Retarget, which is then
        // applied in the same step. Knock-back comes last since it needs the applied Damaged state
        // and the flag that entry sets.
        ApplyState();
        ApplyKnockBack();
    }

    private void Move()
    {
        if (state_New != Char_State.Run)
        {
            // The agent is switched off in every state but Run, so it is off while ApplyKnockBack
            // sets the body's velocity.
            SetAgent(false);
            return;
        }
        var mm = Manager;
        var minigame = mm?.minigame ?? Minigame.None;
        if (minigame == Minigame.HitAndRun) return;
        // Without a manager the minigame is None, so mm is not null in here. The branch returns
        // before Retarget, leaving pos_TargetMove as it was.
        if (minigame == Minigame.WackyRun)
        {
            // Locked to its lane: x stays on its own start node.
            var node = mm!.GetNodeStart(idChar);
            var p = Transform.Position;
            Transform.Position = new Vector3(node.X, p.Y, p.Z);
            SetAgent(false);
            MoveStraight(false);
            return;
        }

        // Comes before the ground check so that a bot in the air also gets new targets, and before
        // SetDestination so that a new one is used at once.
        Retarget(mm);

        if (IsGrounded())
        {
            // IsGrounded is always true in this minigame, so a finished bot is handled here: it
            // leaves the agent and goes straight.
            if (minigame == Minigame.SidestepSlope && isFinish)
            {
                SetAgent(false);
                MoveStraight(false);
                return;
            }
            if (agent == null) { MoveStraight(false); return; }
            SetAgent(true);
            agent.Speed = speed;
            if (MathUtil.IsFinite(pos_TargetMove)) agent.SetDestination(pos_TargetMove);
            return;
        }

        SetAgent(false);
        if (minigame == Minigame.PlatformPush)
        {
            var rot = tran_Rotate ?? Transform;
            // The look point is at the model's own height, so the bot turns without tilting. The
            // test below skips the turn when the target is straight above or below and gives no
            // direction.
            var at = new Vector3(pos_TargetMove.X, rot.Position.Y, pos_TargetMove.Z);
            if (Vector3.DistanceSquared(at, rot.Position) > 1e-8f) rot.LookAt(at);
        }
        MoveStraight(true);
    }

    /// <summary>Moves straight at the target in world space; in the air it also sinks a little.</summary>
    private void MoveStraight(bool falling)
    {
        var p = Transform.Position;
        var flat = new Vector3(pos_TargetMove.X - p.X, 0f, pos_TargetMove.Z - p.Z);
        var dir = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
        // Subtracted after normalising, so the sink rate does not depend on the distance to the
        // target: at speed 10 it is 2 units per second.
        if (falling) dir -= 0.2f * Transform.Up;
        var delta = dir * Step * speed;
        // An infinite target normalises to NaN, and once written to the position that would spoil
        // every later step.
        if (!MathUtil.IsFinite(delta)) return;
        Transform.Position = p + delta;
    }

    private void SetAgent(bool on)
    {
        if (agent != null && agent.Enabled != on) agent.Enabled = on;
    }

    // ---- retargeting --------------------------------------------------------------------------

    /// <summary>
    /// Picks the next move target when the bot's minigame says it is due. A minigame with its own rule implements
    /// <see cref="IMinigame_BotRetarget"/>; the rules below read the map through the minigame's bot view.
    /// </summary>
    public void Retarget(Minigame_Manager? mm)
    {
        if (mm == null) return;
        if (mm is IMinigame_BotRetarget own) { own.RetargetBot(this); return; }
        // Measured in three dimensions, so a height difference between bot and target counts
        // toward the limits below.
        float dist = Vector3.Distance(Transform.Position, pos_TargetMove);
        switch (mm.minigame)
        {
            case Minigame.SidestepSlope:
                if (dist <= 15f && mm is ISidestepSlope_BotMap slope) SidestepSlopeTargetNext(mm, slope);
                break;
            case Minigame.SkewerScurry:
                if (dist <= 3f) SkewerScurryTargetNextBlock();
                break;
            case Minigame.Slither:
                // Also due when the piece aimed at has joined a tail, since it is no longer free
                // to eat.
                if (dist <= 3f || foodTarget == null || foodTarget.myChar != null) TargetFoodNext();
                break;
            case Minigame.OnTheCuttingBoard:
                if (dist <= 10f) OnTheCuttingBoardTargetNextPosMove();
                break;
            case Minigame.GhostChaser:
                if (dist <= 10f)
                {
                    GhostChaserTargetNextPos();
                    isCheck_GhostChaser = false;
                }
                else if (!isCheck_GhostChaser && GhostChaserCheckDistanceALlBoss())
                {
                    // Uses the index the check just stored. The flag set next stops the bot from
                    // drawing a new escape point on each step it stays in range.
                    GhostChaserTargetNextPosFarFormBoss(bossNearest);
                    isCheck_GhostChaser = true;
                }
                break;
        }
    }

    private void SidestepSlopeTargetNext(Minigame_Manager mm, ISidestepSlope_BotMap slope)
    {
        var list = slope.listTargetMove;
        if (list == null || list.Count == 0) return;
        // Advances one target per call and stays on the last: with 5 entries the index goes from
        // -1 to 0, up to 4, then remains 4.
        idBlockTarget = Math.Clamp(idBlockTarget + 1, 0, list.Count - 1);
        var t = list[idBlockTarget];
        // Height and depth come from the list, but x comes from the bot's own start node, so bots
        // keep to separate columns: a node at x = 10 aims at x = 15.
        pos_TargetMove = new Vector3(mm.GetNodeStart(idChar).X * 1.5f, t.Y, t.Z);
    }

    public void SkewerScurryTargetNextBlock()
    {
        if (timeAttack <= 0f)
        {
            state_New = Char_State.Attack;
            timeAttack = World.Random.Range(1f, 4f);
        }
        if (Manager is not ISkewerScurry_BotMap map) return;
        var clear = map.blocksClear;
        if (clear == null || clear.Count == 0) return;
        if (isRunSmart)
        {
            // MainSkewerScurry refreshes blockOn only while idle, so a running bot measures from
            // the block where it last idled, or from itself if there is none.
            var from = blockOn?.Position ?? Transform.Position;
            ISkewerScurry_BotBlock? best = null;
            float bestD = float.MaxValue;
            for (int i = 0; i < clear.Count; i++)
            {
                var b = clear[i];
                if (b == null) continue;
                float d = Vector3.DistanceSquared(from, b.Position);
                if (d <= bestD) { bestD = d; best = b; }
            }
            if (best == null) return;
            var c = best.Position;
            float hw = map.widthBlock / 2f, hh = map.heightBlock / 2f;
            // A random point within the block rather than its centre, so bots choosing the same
            // block spread out.
            pos_TargetMove = new Vector3(c.X + World.Random.Range(-hw, hw), c.Y, c.Z + World.Random.Range(-hh, hh));
        }
        else
        {
            var b = clear[World.Random.Range(0, clear.Count)];
            if (b != null) pos_TargetMove = b.Position;
        }
    }

    /// <summary>
    /// Snake arena: aims at the nearest free piece lying in the arena (squared distance; the earlier of equals).
    /// With none, the current target stays. Pieces waiting inactive in the pool are not aimed at: they cannot be eaten.
    /// </summary>
    public void TargetFoodNext()
    {
        var list = Slither_Manager.ins?.slither_Map?.listFood_NotUsed;
        if (list == null) return;
        var p = Transform.Position;
        Slither_Food? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f == null || !f.GameObject.ActiveInHierarchy) continue;
            var fp = f.Transform.Position;
            // Adds the pivot height so the distance is measured to the same point that becomes the
            // target below.
            float dx = fp.X - p.X, dy = fp.Y + CharacterFactory.PivotHeight - p.Y, dz = fp.Z - p.Z;
            float d = dx * dx + dy * dy + dz * dz;
            if (d < bestD) { bestD = d; best = f; }
        }
        if (best == null) return;
        foodTarget = best;
        // The piece lies on the floor; the bot's position is its body's pivot, that much higher.
        pos_TargetMove = best.Transform.Position + new Vector3(0f, CharacterFactory.PivotHeight, 0f);
    }

    public void OnTheCuttingBoardTargetNextPosMove()
    {
        if (Manager is not IOnTheCuttingBoard_BotMap board) return;
        var c = board.BoardCenter;
        var h = board.BoardSize / 2f;
        // The height is the top face of the board: centre plus half the size.
        pos_TargetMove = new Vector3(c.X + World.Random.Range(-h.X, h.X), c.Y + h.Y, c.Z + World.Random.Range(-h.Z, h.Z));
    }

    public void GhostChaserTargetNextPos()
    {
        if (Manager is not IGhostChaser_BotMap map) return;
        var c = map.ZoneCenter;
        var h = map.ZoneSize / 2f;
        // Keeps the bot's current height, so the distance tested in Retarget starts out purely
        // horizontal.
        pos_TargetMove = new Vector3(c.X + World.Random.Range(-h.X, h.X), Transform.Position.Y, c.Z + World.Random.Range(-h.Z, h.Z));
    }

    /// <summary>
    /// Stops at the first boss by index whose range holds the bot, which need not be the closest.
    /// bossNearest keeps its old value when the result is false, so read it only after true.
    /// </summary>
    public bool GhostChaserCheckDistanceALlBoss()
    {
        if (Manager is not IGhostChaser_BotMap map) return false;
        var p = Transform.Position;
        for (int i = 0; i < map.BossCount; i++)
        {
            if (Vector3.Distance(map.GetBossPosition(i), p) <= map.GetBossRangeDetectAI(i))
            {
                bossNearest = i;
                return true;
            }
        }
        return false;
    }

    public void GhostChaserTargetNextPosFarFormBoss(int boss)
    {
        if (Manager is not IGhostChaser_BotMap map || boss < 0 || boss >= map.BossCount) return;
        var dir = new Vector3(World.Random.Range(-1f, 1f), 0f, World.Random.Range(-1f, 1f));
        // Two draws close to zero give no usable direction, so +Z stands in.
        dir = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : new Vector3(0f, 0f, 1f);
        float distance = World.Random.Range(150f, 500f);
        var b = map.GetBossPosition(boss);
        var t = b + dir * distance;
        var c = map.ZoneCenter;
        var h = map.ZoneSize / 2f;
        // The distance is taken from the boss, then cut to the zone, so the point can end up
        // nearer than 150. With the zone edge at x = 200, a boss at 100 and a draw of 300 along
        // +X, 400 becomes 200. Math.Clamp throws if a zone size is negative.
        pos_TargetMove = new Vector3(Math.Clamp(t.X, c.X - h.X, c.X + h.X), b.Y, Math.Clamp(t.Z, c.Z - h.Z, c.Z + h.Z));
    }

    // ---- state entries ------------------------------------------------------------------------

    protected override void OnEnterState(Char_State state)
    {
        var mm = Manager;
        switch (state)
        {
            case Char_State.Idle:
                // Without a manager the timer is 0, so the state can be left as soon as its entry
                // has been applied.
                timeIdle = mm != null ? World.Random.Range(mm.timeAI_Idle.X, mm.timeAI_Idle.Y) : 0f;
                break;
            case Char_State.Run:
                timeRun = mm != null ? World.Random.Range(mm.timeAI_Run.X, mm.timeAI_Run.Y) : 0f;
                break;
        }
        base.OnEnterState(state);
        if (state == Char_State.Death) AfterDeath();
    }

    protected override void OnDeathBeforeLook()
    {
        // Left set, it would make OnTriggerEnter_Finish ignore the revived bot and keep it off the
        // agent on the slope.
        isFinish = false;
        SetBool(AniParam.B_Win, false);
    }

    protected override void OnDamagedEnded() => timeIdle = World.Random.Range(0.1f, 0.65f);

    private void AfterDeath()
    {
        // With amountRevive at 1, the first death leads to Reborn, which lowers it to 0, and the
        // next death leads to LockDeath.
        if (amountRevive < 1)
        {
            Timer.Schedule(this, 2.5f, _lockDeath ??= LockDeath);
        }
        else Timer.Schedule(this, 3.5f, _reborn ??= Reborn);
    }

    // Made once per bot: bots die and revive many times a match.
    private Action? _lockDeath, _reborn;

    private void LockDeath()
    {
        // Entering Death set this flag; it is cleared here for a final death and in Reborn for a
        // revive.
        isAnimationDyning = false;
        modelChar?.LockModelDeath(colliderKillChar);
    }

    protected override void OnReviveUsed() => amountRevive--;
}
