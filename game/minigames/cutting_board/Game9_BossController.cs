/*
 * Drives the giant's attacks as coroutines. Awake puts on the skin model and wires its animation
 * events and the sweep's waypoint actions, Start hooks the tiles' touch events, and StartAttack
 * begins a loop that runs one attack at a time and waits for its completion callback. The attacks
 * in turn wait on flags that animation events, tile events and tween callbacks set. The chosen
 * tile (targetArea, target) and lane (attackArea) are fields because those callbacks read them
 * too. Stop winds up a sweep once the coroutines have been stopped.
 */
using System.Collections;
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.IK;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Tweens;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The cutting-board giant. It never walks: once started it attacks in an endless loop, resting
/// <see cref="TIME_WAIT"/> between attacks: a slam (<see cref="AttackHit"/>) of one hand onto a warned tile near a
/// chosen character, whose kill volume is live for <see cref="TIME_OFF_TRIGGER"/> at impact; or a sweep
/// (<see cref="AttackScan"/>) of the left hand along a warned lane, deadly from the path's waypoint 3 on.
/// </summary>
public sealed class Game9_BossController : Component
{
    /// <summary>
    /// Matched against SkinBoss.skinId and the model's bossId; it is not an index into
    /// bossSkinDatas.
    /// </summary>
    public enum BossSkin
    {
        LongArms = 0,
        Faceless = 1,
    }

    /// <summary>An available skin: its model template and, for Faceless, the hand poses it slams with.</summary>
    public sealed class SkinBoss
    {
        public BossSkin skinId;
        public Template? refBoss;
        /// <summary>
        /// ChangeSkin reads these for Faceless only; a null pose leaves that side's tile targets as
        /// they are.
        /// </summary>
        public OnTheCuttingBoardHandPoseData? leftHand, rightHand;
    }

    /// <summary>A point of a sweep path: world position and the hand's rotation there.</summary>
    public sealed class PointMoveIK
    {
        public Vector3 pos;
        public Quaternion quater = Quaternion.Identity;
    }

    /// <summary>A sweep lane: its name for the log, its path and its zone.</summary>
    public sealed class PatternAttackScan
    {
        public string id = "";
        /// <summary>
        /// Read by index for the hand's rotation; where a lane has too few points, the hand keeps
        /// the rotation it has.
        /// </summary>
        public readonly List<PointMoveIK> pointMoveIKs = new();
        public OnTheCuttingBoard_ScanZone? zone;
        internal Vector3[] path = Array.Empty<Vector3>();
    }

    /// <summary>Where and how a freshly created skin model sits under the boss.</summary>
    public static readonly Vector3 SkinLocalPosition = new(5.4f, -2.8f, -23.5f);
    /// <summary>
    /// Used when there is no living model yet; a model that replaces another skin gets zero angles
    /// instead.
    /// </summary>
    public static readonly Vector3 SkinLocalEulerFirst = new(0f, 331.962f, 0f);
    /// <summary>
    /// A model about 1.2 units tall becomes about 144 units tall in the boss's local space.
    /// </summary>
    public const float SkinScale = 120f;

    public BossSkin skin;
    public SkinBoss[] bossSkinDatas = Array.Empty<SkinBoss>();
    public BossState state = BossState.Idle;
    public LimbIKSolver? fullBodyIK;
    public InteractionSystem? interactionSystem;
    /// <summary>Element 0: the hand used on left-hand tiles; element 1: on right-hand tiles.</summary>
    public IKEffectorKind[] effectors = { IKEffectorKind.LeftHand, IKEffectorKind.RightHand };
    public Animator? anim;
    /// <summary>
    /// Must match the trigger names registered in OnTheCuttingBoardBossSkins.Controller; AttackHit
    /// picks the left or right name by the tile's side.
    /// </summary>
    public string HandUpLeft = "HandUpLeft", HandUpRight = "HandUpRight", EndHandUpLeft = "EndHandUpLeft", EndHandUpRight = "EndHandUpRight";
    public OnTheCuttingBoard_BossAnimEvent? BossAnimEvent;
    /// <summary>
    /// The highest draw that still gives a slam: with 50, draws 0–50 slam (51 in 100) and 51–99
    /// sweep (49 in 100).
    /// </summary>
    public int tile_Hit = 50;
    public Collider? leftHand;
    public bool isDoneHandUp;
    public bool isTouchGround;
    public float spdSmash = 1.5f;
    /// <summary>
    /// Seconds between the tile's warning and the raise trigger; the hand is not yet up during this
    /// time.
    /// </summary>
    public float TIME_HOLD_UP = 0.75f;
    public float TIME_HOLD_DOWN = 0.3f;
    public float TIME_OFF_TRIGGER = 0.2f;
    public float TIME_WAIT = 1f;
    /// <summary>
    /// The highest draw out of 0–99 that makes the slam aim at element 0 of the character list.
    /// </summary>
    public float ChanceTargetPlayer = 50f;
    public InteractionObject? target;
    public OnTheCuttingBoard_AttackArea? targetArea;
    /// <summary>
    /// With isToolInteraction set, the slam ignores the characters and takes the first tile of the
    /// right or left list, as isRightTest says.
    /// </summary>
    public bool isToolInteraction, isRightTest;
    public Transform? leftHandIK;
    public Transform? leftHandBend;
    public readonly List<PatternAttackScan> patternAttackScans = new();
    public float spdScan = 2f;
    /// <summary>
    /// Units per second: the return lasts distance divided by this, so 25 units at 10 take 2.5 s.
    /// </summary>
    public float spdBackHand = 10f;
    public float strengShake = 0.012f;
    public float TIME_HIDE = 1f;
    public int pathPoint;
    /// <summary>
    /// Run by CallBackPath at the waypoint of the same number. Awake assigns 1 to 4; eventPoint0
    /// stays null unless other code sets it.
    /// </summary>
    public Action? eventPoint0, eventPoint1, eventPoint2, eventPoint3, eventPoint4;
    public Vector3 leftHandIdle;
    public PatternAttackScan? attackArea;
    /// <summary>Speed of the raise and lower animations.</summary>
    public float speedAnim = 1f;

    /// <summary>The board whose tiles it slams (the match's, when not set).</summary>
    public OnTheCuttingBoard_Map? map;

    /// <summary>The skin model in use.</summary>
    public OnTheCuttingBoard_RefBoss? refBoss;

    /// <summary>Attacks started, by kind (for the log and the tests).</summary>
    public int countHit, countScan;

    /// <summary>
    /// Nothing in this class clears it, so a second StartAttack does nothing, even after the
    /// coroutine has been stopped from outside.
    /// </summary>
    private Coroutine? _loop;
    private bool _attackDone;
    private Action? _onAttackDone, _onEndAction, _onTouch, _shake, _endHandUp;
    private Action<int>? _callBackPath;
    private Action? _updateHitBox, _sweepMoved, _sweepBack, _stopBack;
    private bool _sweepMoveDone, _sweepBackDone, _sweepMoving;
    private Vector3 _sweepStart;
    /// <summary>
    /// Reused for each attack, with Seconds assigned just before the yield. The loop and the
    /// give-up branches can share _wait because the loop reaches its own rest only after the attack
    /// has reported completion.
    /// </summary>
    private readonly WaitForSeconds _wait = new(0f), _waitHoldUp = new(0f), _waitHoldDown = new(0f), _waitHide = new(0f);
    private readonly WaitUntil _untilHandUp, _untilTouch, _untilAttackDone, _untilMoved, _untilBack;

    public Game9_BossController()
    {
        // The lambdas read the flags at each poll, so one wait object per flag is enough, provided
        // the flag is cleared before the wait is used again.
        _untilHandUp = new WaitUntil(() => isDoneHandUp);
        _untilTouch = new WaitUntil(() => isTouchGround);
        _untilAttackDone = new WaitUntil(() => _attackDone);
        _untilMoved = new WaitUntil(() => _sweepMoveDone);
        _untilBack = new WaitUntil(() => _sweepBackDone);
    }

    /// <summary>
    /// A map set on the boss wins over the manager's; the result is null when neither exists, so
    /// callers check it.
    /// </summary>
    private OnTheCuttingBoard_Map? Map => map ?? OnTheCuttingBoard_Manager.ins?.mapManager;

    private List<Character>? Chars => OnTheCuttingBoard_Manager.ins?.listChars;

    // ---- creation --------------------------------------------------------------------------------

    protected override void Awake()
    {
        // Comes first because it fills BossAnimEvent, interactionSystem and anim, which the steps
        // below use.
        ChangeSkin();
        if (BossAnimEvent != null)
        {
            BossAnimEvent.OnHitIntro = _shake ??= ShakeCamera;
            BossAnimEvent.OnEndHandUp = _endHandUp ??= () => isDoneHandUp = true;
        }
        if (interactionSystem != null)
        {
            interactionSystem.Speed = spdSmash;
            interactionSystem.ResetToDefaultsSpeed = spdSmash;
        }
        anim?.SetFloat("F_SpeedAnim", speedAnim);
        // Waypoint n applies the rotation of point n − 1: waypoint 1 uses point 0 and waypoint 4
        // uses point 3.
        eventPoint1 = () => SetHandRotation(0);
        eventPoint2 = () =>
        {
            SetHandRotation(1);
            // After snapping to point 1 the hand turns evenly toward point 2 for half a second;
            // eventPoint3 then sets that same rotation outright.
            var q = PointRotation(2);
            if (q is { } r && leftHandIK != null) leftHandIK.DoRotateQuaternion(r, 0.5f).SetEase(Ease.Linear);
        };
        eventPoint3 = () =>
        {
            SetHandRotation(2);
            CameraShake.ins?.ShakeCustom(0.5f, strengShake);
            // Looked up when the waypoint is reached, so attackArea must stay on the swept lane
            // until the sweep is over.
            var hb = attackArea?.zone?.hitBox;
            if (hb != null) hb.Enabled = true;
        };
        eventPoint4 = () => SetHandRotation(3);
    }

    protected override void Start()
    {
        // Both delegates must exist before Hook runs, since it hands their current values to the
        // tiles.
        _onTouch ??= OnTouchTile;
        _onEndAction ??= OnEndAction;
        var m = Map;
        if (m == null) return;
        Hook(m.areasAttackLeft);
        Hook(m.areasAttackRight);
    }

    /// <summary>
    /// Ties both touch handlers to the first event of each tile's interaction object, skipping
    /// tiles that are null or have none.
    /// </summary>
    private void Hook(List<OnTheCuttingBoard_AttackArea> tiles)
    {
        for (int i = 0; i < tiles.Count; i++)
        {
            var io = tiles[i]?.interactObj;
            if (io == null) continue;
            var first = io.FirstEvent;
            // This adds a handler on each call, so hooking a tile twice would run OnTouchTile
            // twice per touch; message slot 0 below is overwritten instead.
            first.Fired += _onTouch;
            if (first.Messages.Count == 0) first.Messages.Add(_onEndAction);
            else first.Messages[0] = _onEndAction;
        }
    }

    /// <summary>Puts on the model of <see cref="skin"/>, replacing a model of another skin.</summary>
    public void ChangeSkin()
    {
        OnTheCuttingBoard_RefBoss? created = null;
        var entry = Entry(skin);
        // A living model that already has the wanted skin falls through both branches; created
        // stays null and the wiring below is skipped.
        if (refBoss == null || !refBoss.IsAlive)
        {
            created = CreateModel(entry, SkinLocalEulerFirst);
        }
        else if (refBoss.bossId != skin)
        {
            // Removed at once, so the old model is gone before its replacement is created.
            World.DestroyImmediate(refBoss.GameObject);
            refBoss = null;
            created = CreateModel(entry, Vector3.Zero);
        }
        if (created != null)
        {
            created.Transform.LocalScale = new Vector3(SkinScale);
            refBoss = created;
            fullBodyIK = created.fullBodyIK;
            interactionSystem = created.interactionSys;
            anim = created.anim;
            BossAnimEvent = created.animEvent;
            leftHand = created.leftHand;
            // The bend goal belongs to the boss and not to the model, so each new model's left arm
            // has to be given it again.
            var arm = fullBodyIK?.GetLimb(IKEffectorKind.LeftHand);
            if (arm != null) arm.BendGoal = leftHandBend;
            if (fullBodyIK != null) fullBodyIK.Solved += _updateHitBox ??= UpdateHitBox;
        }
        // Runs even when the model was kept, so a repeated call rebuilds the tiles' hand targets
        // from the poses.
        if (skin == BossSkin.Faceless && entry != null)
        {
            if (entry.leftHand != null) ChangeInteractTransformLeft(entry.leftHand);
            if (entry.rightHand != null) ChangeInteractTransformRight(entry.rightHand);
        }
    }

    /// <summary>
    /// Returns the first entry with this skin, passing over null entries, or null when there is
    /// none.
    /// </summary>
    private SkinBoss? Entry(BossSkin id)
    {
        for (int i = 0; i < bossSkinDatas.Length; i++)
            if (bossSkinDatas[i] != null && bossSkinDatas[i].skinId == id) return bossSkinDatas[i];
        return null;
    }

    /// <summary>
    /// Returns null after logging when the entry or its template is missing; ChangeSkin then skips
    /// the wiring.
    /// </summary>
    private OnTheCuttingBoard_RefBoss? CreateModel(SkinBoss? entry, Vector3 euler)
    {
        if (entry?.refBoss == null)
        {
            Log.Error($"Lỗi ChangeSkin: the boss has no model for skin {skin}");
            return null;
        }
        var go = World.Instantiate(entry.refBoss, Transform);
        go.Transform.LocalPosition = SkinLocalPosition;
        go.Transform.LocalRotation = MathUtil.Euler(euler);
        return go.GetComponent<OnTheCuttingBoard_RefBoss>();
    }

    /// <summary>Every left-hand tile slams with a copy of <paramref name="pose"/> under its touch point.</summary>
    public void ChangeInteractTransformLeft(OnTheCuttingBoardHandPoseData pose)
    {
        var m = Map;
        if (m == null) return;
        foreach (var tile in m.areasAttackLeft)
            if (tile != null) tile.interactTarget_Left = ReplaceTarget(tile, tile.interactTarget_Left, pose, IKEffectorKind.LeftHand);
    }

    /// <summary>Every right-hand tile slams with a copy of <paramref name="pose"/> under its touch point.</summary>
    public void ChangeInteractTransformRight(OnTheCuttingBoardHandPoseData pose)
    {
        var m = Map;
        if (m == null) return;
        foreach (var tile in m.areasAttackRight)
            if (tile != null) tile.interactTarget_Right = ReplaceTarget(tile, tile.interactTarget_Right, pose, IKEffectorKind.RightHand);
    }

    /// <summary>
    /// Builds a new hand target under the tile's interaction object and returns it for the caller
    /// to store. A tile without an interaction object keeps its old target.
    /// </summary>
    private Transform? ReplaceTarget(OnTheCuttingBoard_AttackArea tile, Transform? old, OnTheCuttingBoardHandPoseData pose, IKEffectorKind kind)
    {
        if (tile.interactObj == null) return old;
        // The old target goes first, so the tile does not hold two targets for the same hand.
        if (old != null) World.DestroyImmediate(old.GameObject);
        var go = new GameObject(World, kind == IKEffectorKind.LeftHand ? "interactTarget_Left" : "interactTarget_Right");
        go.Transform.SetParent(tile.interactObj.Transform, false);
        go.Transform.LocalPosition = pose.pos;
        go.Transform.LocalRotation = MathUtil.Euler(pose.euler);
        go.AddComponent(new InteractionTarget { Effector = kind });
        return go.Transform;
    }

    // ---- the loop --------------------------------------------------------------------------------

    /// <summary>Starts the attack loop (once).</summary>
    public void StartAttack()
    {
        if (_loop != null) return;
        _loop = StartCoroutine(I_WaitDoneAction());
    }

    /// <summary>Whether a draw of the attack choice (0–99) gives a sweep.</summary>
    public bool IsScanDraw(int draw) => tile_Hit < draw;

    /// <summary>
    /// Each attack runs as its own coroutine and must invoke the callback on every way out, or the
    /// loop stays at its wait and no further attack starts.
    /// </summary>
    private IEnumerator I_WaitDoneAction()
    {
        _onAttackDone ??= () => _attackDone = true;
        while (true)
        {
            // Cleared before the attack starts; clearing it afterwards could wipe out the result
            // of an attack that ended at once.
            _attackDone = false;
            int r = World.Random.Range(0, 100);
            if (IsScanDraw(r)) { countScan++; StartCoroutine(AttackScan(_onAttackDone)); }
            else { countHit++; StartCoroutine(AttackHit(_onAttackDone)); }
            yield return _untilAttackDone;
            _wait.Seconds = TIME_WAIT;
            yield return _wait;
        }
    }

    // ---- the slam --------------------------------------------------------------------------------

    /// <summary>The hand slam; <paramref name="OnComplete"/> runs when the hand has gone back up.</summary>
    public IEnumerator AttackHit(Action? OnComplete)
    {
        // A finished slam leaves both flags true; uncleared, the next hand would strike without
        // waiting for its raise or its touch.
        isDoneHandUp = false;
        isTouchGround = false;
        var m = Map;
        if (isToolInteraction && m != null)
        {
            var list = isRightTest ? m.areasAttackRight : m.areasAttackLeft;
            targetArea = list.Count > 0 ? list[0] : null;
            target = targetArea?.interactObj;
        }
        else CalculateTarget();
        // The coroutine keeps its own reference for the later steps, while the touch handlers read
        // the field.
        var area = targetArea;
        if (area == null || target == null)
        {
            // Rests before reporting completion, and the loop rests again after it, so a failed
            // slam takes twice TIME_WAIT (2 s by default) and does not repeat every frame.
            Log.Error("Lỗi AttackHit: the board has no tile to slam");
            _wait.Seconds = TIME_WAIT;
            yield return _wait;
            OnComplete?.Invoke();
            yield break;
        }
        area.Danger(true);
        _waitHoldUp.Seconds = TIME_HOLD_UP;
        yield return _waitHoldUp;

        anim?.SetTrigger(area.isLeft ? HandUpLeft : HandUpRight);
        yield return _untilHandUp;

        interactionSystem?.StartInteraction(area.isLeft ? effectors[0] : effectors[1], target, true);
        // The tile's event, hooked in Start, sets this flag; the same event opens the kill volume
        // through OnEndAction, so this coroutine does not handle the volume.
        yield return _untilTouch;

        _waitHoldDown.Seconds = TIME_HOLD_DOWN;
        yield return _waitHoldDown;

        anim?.SetTrigger(area.isLeft ? EndHandUpLeft : EndHandUpRight);
        interactionSystem?.ResumeAll();
        area.Danger(false);
        // Reported as the lowering is triggered, with no wait for its end, so the loop's rest
        // overlaps the hand going up.
        OnComplete?.Invoke();
    }

    /// <summary>The touch of the slamming hand: the hit sound, the dust, and the flag the slam waits on.</summary>
    private void OnTouchTile()
    {
        // Index 1 is the slam in the sound list that OnTheCuttingBoardBossSkins.Build fills; index
        // 0 is the scream.
        BossAnimEvent?.soundScream?.PlaySound(1, -1f);
        targetArea?.Effect();
        isTouchGround = true;
    }

    /// <summary>The slamming hand touches its tile: a shake, and the tile's kill volume for a moment.</summary>
    public void OnEndAction()
    {
        // Stands before the checks, so the camera shakes even when the tile has no kill volume or
        // the match is over.
        ShakeCamera();
        var area = targetArea;
        var kill = area?.colliderTriggerKill;
        if (area == null || kill == null) return;
        // A hand that lands after the match has ended kills nobody.
        if (OnTheCuttingBoard_Manager.ins is { isGameplay_End: true }) return;
        // The closure below holds this tile's volume, so the right one is switched off even if
        // targetArea has changed by then.
        kill.SetActive(true);
        // Timed on the tile, so stopping the boss at the end of the match cannot leave the volume live.
        Timer.Schedule(area, TIME_OFF_TRIGGER, () => kill.SetActive(false));
    }

    private void ShakeCamera() => CameraShake.ins?.Shake();

    /// <summary>Picks the slam's tile: the one nearest to a chosen character (the later one on a tie).</summary>
    public void CalculateTarget()
    {
        var chars = Chars;
        var m = Map;
        if (chars == null || chars.Count == 0 || m == null) return;
        int r = World.Random.Range(0, 100);
        Character reference;
        // Element 0 is also taken when nobody is alive or it is the sole character. With four
        // characters and a chance of 50 it gets 51 draws in 100, and the other three share 49,
        // about 16 each.
        if (ChanceTargetPlayer >= r || !AnyAlive(chars) || chars.Count < 2) reference = chars[0];
        else reference = chars[World.Random.Range(1, chars.Count)];
        if (reference == null) reference = chars[0];
        var at = reference.Transform.Position;
        // Carried by reference through both lists, so the right-hand tiles must match or beat the
        // best left-hand one. Tiles farther away than 9999 are ignored.
        float best = 9999f;
        Nearest(m.areasAttackLeft, at, ref best);
        Nearest(m.areasAttackRight, at, ref best);
    }

    /// <summary>
    /// Stores each tile at least as near as the best so far: distances 5, 3, 3 end on the third.
    /// </summary>
    private void Nearest(List<OnTheCuttingBoard_AttackArea> tiles, Vector3 at, ref float best)
    {
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (t == null) continue;
            float d = Vector3.Distance(t.Transform.Position, at);
            if (d > best) continue;
            best = d;
            targetArea = t;
            target = t.interactObj;
        }
    }

    private static bool AnyAlive(List<Character> chars)
    {
        for (int i = 0; i < chars.Count; i++)
            if (chars[i] != null && chars[i].isAlive) return true;
        return false;
    }

    // ---- the sweep -------------------------------------------------------------------------------

    /// <summary>The sweep; <paramref name="Oncomplete"/> runs when the hand is back at rest.</summary>
    public IEnumerator AttackScan(Action? Oncomplete)
    {
        choosePattern();
        // The coroutine works on this copy, while the waypoint actions and UpdateHitBox read
        // attackArea.
        var lane = attackArea;
        var zone = lane?.zone;
        if (lane == null || zone == null || lane.path.Length == 0 || leftHandIK == null)
        {
            Log.Error("Lỗi AttackScan: the board has no lane to sweep");
            _wait.Seconds = TIME_WAIT;
            yield return _wait;
            Oncomplete?.Invoke();
            yield break;
        }
        // The warning stays on until the hand is back at rest; if the coroutine is cut short, Stop
        // has to see that it goes off.
        zone.noti?.SetActive(true);
        _waitHide.Seconds = TIME_HIDE;
        yield return _waitHide;

        var arm = fullBodyIK?.GetLimb(IKEffectorKind.LeftHand);
        if (arm != null)
        {
            arm.BendGoal = leftHandBend;
            arm.BendWeight = 1f;
            arm.Effector.Target = leftHandIK;
        }
        // The IK target is moved onto the hand as it stands now, before the weights go to 1, so
        // the arm does not jump when the solver takes over.
        var hand = leftHand != null ? leftHand.Transform : leftHandIK;
        _sweepStart = hand.Position;
        // Public copy of the rest position, which Stop uses to send the hand home.
        leftHandIdle = _sweepStart;
        leftHandIK.Position = _sweepStart;
        leftHandIK.Rotation = hand.Rotation;
        if (arm != null)
        {
            arm.Effector.PositionWeight = 1f;
            arm.Effector.RotationWeight = 1f;
        }
        anim?.SetBool(OnTheCuttingBoardBossSkins.BoolSweep, true);

        // Set before the tween exists, so that no callback of the new tween can be overwritten.
        _sweepMoveDone = false;
        _sweepMoving = true;
        // Completion and kill share one callback, so the coroutine also resumes when the tween is
        // killed. OnKill can read the field because the OnComplete argument has filled it by then.
        leftHandIK.DoPath(lane.path, spdScan, 10)
            .SetEase(Ease.Linear)
            .OnWaypointChange(_callBackPath ??= CallBackPath)
            .OnComplete(_sweepMoved ??= () => _sweepMoveDone = true)
            .OnKill(_sweepMoved);
        yield return _untilMoved;
        // Must come before the volume is put back, or the next solve would move it to the hand
        // again.
        _sweepMoving = false;

        if (zone.hitBox != null)
        {
            zone.hitBox.Enabled = false;
            zone.hitBox.Transform.LocalPosition = Vector3.Zero;
        }
        anim?.SetBool(OnTheCuttingBoardBossSkins.BoolSweep, false);
        _sweepBackDone = false;
        // The floor of 0.001 on the speed avoids dividing by zero; a hand already at rest gives a
        // duration of 0.
        float dist = Vector3.Distance(leftHandIK.Position, _sweepStart);
        leftHandIK.DoMove(_sweepStart, dist / MathF.Max(1e-3f, spdBackHand)).SetEase(Ease.Linear)
            .OnComplete(_sweepBack ??= () => _sweepBackDone = true).OnKill(_sweepBack);
        yield return _untilBack;

        // Released only now, since the arm follows leftHandIK all the way home.
        ReleaseLeftArm();
        zone.noti?.SetActive(false);
        Oncomplete?.Invoke();
    }

    /// <summary>
    /// Zero weights and no target hand the arm back to its animation. BendGoal is left set;
    /// AttackScan assigns it again anyway.
    /// </summary>
    private void ReleaseLeftArm()
    {
        var arm = fullBodyIK?.GetLimb(IKEffectorKind.LeftHand);
        if (arm == null) return;
        arm.Effector.PositionWeight = 0f;
        arm.Effector.RotationWeight = 0f;
        arm.Effector.Target = null;
        arm.BendWeight = 0f;
    }

    // Runs after the arm is solved each frame, so the volume follows the hand where it is drawn.
    private void UpdateHitBox()
    {
        // pathPoint is the last waypoint reached, so the volume follows the hand only from
        // waypoint 3 on, once eventPoint3 has enabled it.
        if (!_sweepMoving || pathPoint <= 2) return;
        var hb = attackArea?.zone?.hitBox;
        if (hb == null || leftHand == null) return;
        var p = hb.Transform.Position;
        // Only X follows, 2 units below the hand's: a hand at X 10 puts the volume at X 8.
        hb.Transform.Position = new Vector3(leftHand.Transform.Position.X - 2f, p.Y, p.Z);
    }

    /// <summary>A waypoint of the sweep was reached: runs its action and remembers it.</summary>
    public void CallBackPath(int waypointIndex)
    {
        Log.Info("Waypoint index changed to " + waypointIndex);
        Action? a = waypointIndex switch
        {
            0 => eventPoint0,
            1 => eventPoint1,
            2 => eventPoint2,
            3 => eventPoint3,
            4 => eventPoint4,
            _ => null,
        };
        // Later waypoints leave pathPoint at its last value, so on a longer path it stays at 4 and
        // the volume keeps following.
        if (waypointIndex < 0 || waypointIndex > 4) return;
        a?.Invoke();
        pathPoint = waypointIndex;
    }

    /// <summary>
    /// Null when no lane is chosen or it has too few points. The index must not be negative;
    /// callers pass 0 to 3.
    /// </summary>
    private Quaternion? PointRotation(int i)
    {
        var pts = attackArea?.pointMoveIKs;
        return pts != null && i < pts.Count ? pts[i].quater : null;
    }

    private void SetHandRotation(int i)
    {
        if (leftHandIK != null && PointRotation(i) is { } q) leftHandIK.Rotation = q;
    }

    /// <summary>Picks the sweep's lane: the one nearest to the player or to the first living bot.</summary>
    public void choosePattern()
    {
        // An even draw: 1 looks for a living bot, 0 goes straight to element 0.
        int r = World.Random.Range(0, 2);
        Log.Info(r.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var chars = Chars;
        Character? reference = null;
        bool bot = false;
        if (chars != null && chars.Count > 0)
        {
            if (r == 1)
            {
                for (int i = 0; i < chars.Count; i++)
                {
                    var c = chars[i];
                    // The character with idChar 0 is not counted as a bot; among the rest, list
                    // order decides.
                    if (c == null || c.idChar == 0 || !c.isAlive) continue;
                    reference = c;
                    bot = true;
                    break;
                }
            }
            // Also the fallback when the draw was 1 but no living bot was found.
            reference ??= chars[0];
        }
        // Without characters the lane nearest the world origin is taken.
        var at = reference?.Transform.Position ?? Vector3.Zero;
        float best = bot ? 9999f : 99999f;
        for (int i = 0; i < patternAttackScans.Count; i++)
        {
            var lane = patternAttackScans[i];
            if (lane?.zone == null) continue;
            float d = Vector3.Distance(lane.zone.Transform.Position, at);
            // An equal distance is not skipped, so the later lane wins a tie.
            if (d > best) continue;
            best = d;
            attackArea = lane;
        }
        if (attackArea != null) Log.Info("p = " + attackArea.id);
    }

    // ---- the end ---------------------------------------------------------------------------------

    /// <summary>Gives the left hand back after a sweep (the match stopped the boss's sequences first).</summary>
    public void Stop()
    {
        // No lane chosen means no sweep has anything to undo.
        var lane = attackArea;
        if (lane == null) return;
        if (lane.zone?.hitBox is { } hb)
        {
            hb.Enabled = false;
            hb.Transform.LocalPosition = Vector3.Zero;
        }
        anim?.SetBool(OnTheCuttingBoardBossSkins.BoolSweep, false);
        _sweepMoving = false;
        if (leftHandIK == null) return;
        // The old tween must go first, or two tweens would move the same transform. Killing it
        // also sets the sweep's done flags, which would wake an AttackScan still running, so the
        // coroutines have to be stopped before this call.
        leftHandIK.DoKill();
        float dist = Vector3.Distance(leftHandIK.Position, leftHandIdle);
        // The arm is released and the warning hidden only when the hand has arrived.
        leftHandIK.DoMove(leftHandIdle, dist / MathF.Max(1e-3f, spdBackHand)).SetEase(Ease.Linear)
            .OnComplete(_stopBack ??= () =>
            {
                ReleaseLeftArm();
                attackArea?.zone?.noti?.SetActive(false);
            });
    }
}
