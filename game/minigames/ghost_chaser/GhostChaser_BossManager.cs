using System.Collections;
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>A skin model a boss can wear.</summary>
public sealed class BossSkin_Info
{
    public GhostChaser_BossManager.BossSkin idSkin;
    public Template? model;
}

/// <summary>
/// A monster of the chase: a navigation agent wearing a swappable skin model, driven by six states. It walks out
/// of the gate and screams (Intro), waits (Idle), walks to its side when the match starts (GoSide), hunts (Chase)
/// and attacks whoever comes within <see cref="rangeAttack"/>: a smash (Hit) or a grab that carries and eats
/// (Taken). The timing of every attack comes from its skin's animation events.
/// </summary>
public sealed class GhostChaser_BossManager : Component
{
    public enum BossSkin { Plush = 0, PlushPink = 1, Rabbit = 2, Bear = 3, Bird = 4, BirdOther = 5 }

    public enum State { Idle = 0, Chase = 1, Hit = 2, Intro = 3, GoSide = 4, Taken = 5 }

    /// <summary>The intro's fixed trigger names.</summary>
    public const string TriggerIntroChase = "IsChase", TriggerIntroScream = "IsScream";
    /// <summary>Within this distance (flat) of an intro point the boss has arrived.</summary>
    public const float ArriveDistance = 3f;
    /// <summary>Stopping distance once the boss hunts.</summary>
    public const float StoppingDistanceChase = 30f;
    /// <summary>Tag of the hand strike's smoke in the shared pool.</summary>
    public const string SmokeTag = "SmokeEffect";

    public BossSkin bossSkin;
    public BossSkin_Info[] RefBossSkins = Array.Empty<BossSkin_Info>();
    /// <summary>Where the smoke of a hand strike rises.</summary>
    public Transform? effectPos;
    public State state = State.Idle;
    public GhostChaser_BossStateBase? currentState;

    public readonly GhostChaser_BossStateIdle IdleState = new();
    public readonly GhostChaser_BossStateHit HitState = new();
    public readonly GhostChaser_BossStateChase ChaseState = new();
    public readonly GhostChaser_BossStateIntro IntroState = new();
    public readonly GhostChaser_bossStateGoTo2Side GoSideState = new();
    public readonly GhostChaser_BossStateTaken TakenState = new();

    public NavAgent? agent;
    public Animator? anim;
    public Character? target;
    public Collider? colHandAttack;
    public Collider? colHandTaken;
    public float rangeAttack = 34f;
    public float timeLookAtTarget = 0.2f;
    public float spdAttack = 1.5f;
    public bool isIntroDone;
    public Vector3 targetIntro;
    public Vector3 targetIntro2;
    public GhostChaser_BossAnimEvent? bossAnimEvent;
    /// <summary>Radius within which bots treat this boss as a threat.</summary>
    public float rangeDetectAI = 80f;
    /// <summary>The match this boss hunts in (the current controller when not set).</summary>
    public _GhostChaser_Manager? manager;

    private Coroutine? _waitTaken;
    private GameObject? _skinModel;
    private BossSkin _skinModelOf;
    private Transform? _heldParent;
    private Action? _onHit, _onEndHit, _onEndAnimHit, _onEndScream, _onTaken, _onEndTaken, _onEaten, _onEndEaten;

    /// <summary>The skin model worn now, or null.</summary>
    public GameObject? skinModel => _skinModel;

    /// <summary>The kill volume of the grabbing hand.</summary>
    public Collider_KillChar? handTaken => colHandTaken?.GameObject.GetComponent<Collider_KillChar>();

    /// <summary>The character in the grabbing hand, or null.</summary>
    public Character? heldChar => handTaken?.charCollided;

    private _GhostChaser_Manager? Match => manager != null && manager.IsAlive ? manager : _GhostChaser_Manager.ins;

    protected override void Awake()
    {
        agent ??= GetComponent<NavAgent>();
        UpdateBossSkin();
        FillAnimEvents();
    }

    protected override void Start()
    {
        // The gameplay screen's player is the default prey.
        if (target == null) target = Match?.player;
    }

    protected override void FixedUpdate()
    {
        // A catch revived before the meal ended (a slow clip) is let go where it stands up, not carried on.
        if (_carrying != null && _carrying.isAlive) LetGo(_carrying);
        currentState?.UpdateState(this);
    }

    private Character? _carrying;

    private void LetGo(Character c)
    {
        _carrying = null;
        if (!c.GameObject.IsDestroyed && c.Transform.Parent != _heldParent) c.Transform.SetParent(_heldParent, true);
        var hand = handTaken;
        if (hand != null && hand.charCollided == c) hand.charCollided = null;
        _heldParent = null;
    }

    /// <summary>Makes <paramref name="next"/> the current state and enters it.</summary>
    public void SwitchState(GhostChaser_BossStateBase next)
    {
        if (next == null) return;
        currentState = next;
        try { next.EnterState(this); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi SwitchState: " + e.Message); }
    }

    /// <summary>Targets the player (alive or not).</summary>
    public void ChangeTargetToPlayer()
    {
        var m = Match;
        target = m != null && m.listChars.Count > 0 ? m.listChars[0] : null;
    }

    /// <summary>Puts on the model of <see cref="bossSkin"/> from <see cref="RefBossSkins"/>; without a matching entry the boss keeps what it has.</summary>
    public void UpdateBossSkin()
    {
        foreach (var info in RefBossSkins)
        {
            if (info == null || info.idSkin != bossSkin) continue;
            if (_skinModel != null && !_skinModel.IsDestroyed)
            {
                if (_skinModelOf == bossSkin)
                {
                    Log.Warning("Ok");
                    return;
                }
                Destroy(_skinModel);
                _skinModel = null;
            }
            if (info.model == null) return;
            GameObject copy;
            try { copy = World.Instantiate(info.model, Transform); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"Lỗi UpdateBossSkin {bossSkin}: {e.Message}");
                return;
            }
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.Identity;
            _skinModel = copy;
            _skinModelOf = bossSkin;
            anim = copy.GetComponent<Animator>();
            bossAnimEvent = copy.GetComponent<GhostChaser_BossAnimEvent>();
            colHandAttack = bossAnimEvent?.colHandAttack;
            colHandTaken = bossAnimEvent?.colHandTaken;
            FillAnimEvents();
            return;
        }
    }

    private void FillAnimEvents()
    {
        var ev = bossAnimEvent;
        if (ev == null) return;
        ev.OnHit_AnimEvent = _onHit ??= AniOnHit;
        ev.OnEndHit_AnimEvent = _onEndHit ??= AniOnEndHit;
        ev.OnEndAnimHit_AnimEvent = _onEndAnimHit ??= AniOnEndAnimHit;
        ev.OnEndScream_AnimEvent = _onEndScream ??= AniOnEndScream;
        ev.OnTaken_AnimEvent = _onTaken ??= AniOnTaken;
        ev.OnEndTaken_AnimEvent = _onEndTaken ??= AniOnEndTaken;
        ev.OnEaten_AnimEvent = _onEaten ??= AniOnEaten;
        ev.OnEndEaten_AnimEvent = _onEndEaten ??= AniOnEndEaten;
    }

    // ---- what the states use ------------------------------------------------------------------

    private static readonly string[] NoTriggers = Array.Empty<string>();

    /// <summary>Sets one trigger of the skin's animator after clearing the others, so a stale one cannot fire later.</summary>
    public void SetAnimTrigger(string? name)
    {
        if (anim == null || string.IsNullOrEmpty(name)) return;
        var ev = bossAnimEvent;
        Reset(TriggerIntroChase);
        Reset(TriggerIntroScream);
        if (ev != null)
        {
            Reset(ev.idle);
            Reset(ev.chase);
            Reset(ev.hit);
            Reset(ev.taken);
        }
        if (anim.HasParameter(name)) anim.SetTrigger(name);
    }

    private void Reset(string name)
    {
        if (!string.IsNullOrEmpty(name) && anim!.HasParameter(name)) anim.ResetTrigger(name);
    }

    /// <summary>Sends the agent toward <paramref name="to"/> with a stopping distance.</summary>
    public void SendAgent(Vector3 to, float stoppingDistance)
    {
        if (agent == null) return;
        agent.StoppingDistance = stoppingDistance;
        agent.IsStopped = false;
        agent.SetDestination(to);
    }

    /// <summary>Holds the agent where it is and drops its path.</summary>
    public void StopAgent()
    {
        if (agent == null) return;
        agent.IsStopped = true;
        agent.ResetPath();
    }

    /// <summary>Horizontal distance from the boss to a point.</summary>
    public float FlatDistance(Vector3 p)
    {
        var d = Transform.Position - p;
        d.Y = 0f;
        return d.Length();
    }

    /// <summary>One physics step of the hunt.</summary>
    public void ChaseStep()
    {
        var m = Match;
        if (m != null && m.Host.timeCur <= 0)
        {
            SwitchState(IdleState);
            return;
        }
        if (target != null && target.IsAlive)
        {
            var at = target.Transform.Position;
            if (MathUtil.IsFinite(at)) agent?.SetDestination(at);
            if (Vector3.Distance(Transform.Position, at) <= rangeAttack)
            {
                Attack(target);
                return;
            }
        }
        if (m == null) return;
        var alive = m.listCharAlive;
        var own = Transform.Position;
        for (int i = 0; i < alive.Count; i++)
        {
            var c = alive[i];
            if (c == null || !c.IsAlive) continue;
            if (Vector3.Distance(own, c.Transform.Position) <= rangeAttack)
            {
                target = c;
                Attack(c);
                return;
            }
        }
    }

    private void Attack(Character on)
    {
        target = on;
        float draw = World.Random.Range(0f, 100f);
        SwitchState(draw <= 50f ? HitState : TakenState);
    }

    /// <summary>Entry of an attack: sets the attack speed, turns to the target, then fires the attack trigger.</summary>
    public void BeginAttack(string? trigger)
    {
        var ev = bossAnimEvent;
        if (anim != null && ev != null && anim.HasParameter(ev.spdAttack)) anim.SetFloat(ev.spdAttack, spdAttack);
        if (target == null || !target.IsAlive)
        {
            SetAnimTrigger(trigger);
            return;
        }
        float turn = float.IsFinite(timeLookAtTarget) && timeLookAtTarget > 0f ? timeLookAtTarget : 0f;
        Transform.DoKill();
        if (turn <= 0f)
        {
            Transform.LookAt(target.Transform.Position);
            SetAnimTrigger(trigger);
            return;
        }
        var attack = currentState;
        // The attack fires when the turn ends, unless the boss has left that attack meanwhile.
        Transform.DoLookAt(target.Transform.Position, turn).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (currentState == attack) SetAnimTrigger(trigger);
        });
    }

    // ---- animation events ---------------------------------------------------------------------

    private void AniOnHit()
    {
        if (colHandAttack != null) colHandAttack.Enabled = true;
        var pool = ObjectPooler.Of(World) ?? ObjectPooler.ins;
        var at = effectPos != null ? effectPos.Position : Transform.Position;
        pool?.SpawnFromPool(SmokeTag, at, MathUtil.Euler(-90f, 0f, 0f), new Vector3(10f));
        bossAnimEvent?.OnSlam();
        CameraShake.ins?.ShakeCustom(0.2f, 0.6f);
    }

    private void AniOnEndHit()
    {
        if (colHandAttack != null) colHandAttack.Enabled = false;
    }

    private void AniOnEndAnimHit()
    {
        SwitchState(ChaseState);
        ChangeTargetToPlayer();
    }

    private void AniOnEndScream()
    {
        SwitchState(IdleState);
        isIntroDone = true;
    }

    private void AniOnTaken()
    {
        if (colHandTaken != null) colHandTaken.Enabled = true;
        if (_waitTaken != null) StopCoroutine(_waitTaken);
        _waitTaken = StartCoroutine(I_WaitTakenEnemy(Carry));
    }

    private void AniOnEndTaken()
    {
        if (heldChar == null)
        {
            if (colHandTaken != null) colHandTaken.Enabled = false;
            if (_waitTaken != null) StopCoroutine(_waitTaken);
            _waitTaken = null;
            SwitchState(ChaseState);
            ChangeTargetToPlayer();
        }
        if (colHandTaken != null) colHandTaken.Enabled = false;
    }

    private void AniOnEaten()
    {
        var held = heldChar;
        if (held == null) return;
        try { held.ActionEated?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi ActionEated: " + e.Message); }
    }

    private void AniOnEndEaten()
    {
        var hand = handTaken;
        var held = hand?.charCollided;
        if (held == null) return;
        if (held.IsAlive && held.Transform.Parent != _heldParent && !held.GameObject.IsDestroyed)
        {
            held.Transform.SetParent(_heldParent, true);
            if (held.idChar == 0)
            {
                held.Transform.Position = Vector3.Zero;
                held.Transform.Rotation = Quaternion.Identity;
            }
            else
            {
                // A bot's remains drop to the floor under the hand.
                var p = held.Transform.Position;
                held.Transform.SetPositionAndRotation(new Vector3(p.X, CharacterFactory.PivotHeight, p.Z), Quaternion.Identity);
            }
        }
        hand!.charCollided = null;
        _heldParent = null;
        _carrying = null;
        SwitchState(ChaseState);
        ChangeTargetToPlayer();
    }

    /// <summary>Waits until the grabbing hand holds a character, then runs <paramref name="OnTaken"/>.</summary>
    public IEnumerator I_WaitTakenEnemy(Action OnTaken)
    {
        while (heldChar == null) yield return null;
        _waitTaken = null;
        OnTaken?.Invoke();
    }

    /// <summary>The carry: the held character hangs at the bird's joint or in the smashing hand.</summary>
    private void Carry()
    {
        var held = heldChar;
        if (held == null || held.GameObject.IsDestroyed) return;
        if (held is Player p && p.cameraPlayer != null) p.cameraPlayer.Transform.SetParent(null, true);
        var ev = bossAnimEvent;
        Transform? at = bossSkin is BossSkin.Bird or BossSkin.BirdOther ? ev?.joint : colHandAttack?.Transform;
        at ??= Transform;
        _heldParent = held.Transform.Parent;
        held.Transform.SetParent(at, false);
        held.Transform.LocalPosition = ev?.posTaken ?? Vector3.Zero;
        held.Transform.LocalRotation = MathUtil.Euler(ev?.rotTaken ?? Vector3.Zero);
        _carrying = held;
    }
}
