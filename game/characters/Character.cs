using System.Collections;
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Sequences;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// What the player's character and every bot share: identity, the requested/applied state pair, the flags the
/// minigames read, the entry points the trigger volumes call, and the revive with its blinking protection.
/// The look is never changed directly: code writes <see cref="state_New"/> and <see cref="ReloadAnimation"/>
/// applies it once when it differs from <see cref="state_Apply"/>.
/// </summary>
public abstract class Character : Component, ICharacterLink
{
    /// <summary>Blink half-cycle of the revive protection.</summary>
    public const float timeBlinkHalf = 0.12f;
    /// <summary>Seconds the knock-back push lasts.</summary>
    public const float timeVelocityDamaged = 0.1f;

    public int idChar;
    public float scale = 1f;
    public int level;
    public string username = "";
    public bool isAlive = true;
    public bool isVelocityDamaged;
    public bool isDamaged;
    public bool isFinish;
    public bool isAnimationDyning;
    public bool isBooster;
    /// <summary>Seconds of revive protection left; negative means none.</summary>
    public float timeUndying = -1f;
    public float timeRunToWin = 1f;
    public int idCheckpoint = -1;
    public int top = 100;
    public Char_State state_New = Char_State.Idle;
    public Char_State state_Apply = Char_State.None;
    public ColliderKillChar colliderKillChar = ColliderKillChar.None;
    public float speed;
    public float speedBack;

    public Transform? tran_Rotate;
    public Collider? myCollider;
    public Rigidbody? myRigidbody;
    public ModelChar? modelChar;
    public GameObject? obj_Shadow;
    public SoundObject? sound_DieWater;
    /// <summary>Knock sounds: 0 a hazard's knock, 1 a punch that lands.</summary>
    public SoundObject? sound_Damaged;
    /// <summary>The player's own swing (bots swing silently).</summary>
    public SoundObject? sound_Attack;
    /// <summary>Death sounds, one definition per <see cref="ColliderKillChar"/> value (water plays <see cref="sound_DieWater"/>).</summary>
    public SoundObject? sound_Death;
    public Transform? tran_IndicatorTarget;
    public GameObject? effectBlood;
    public ParticleSystem? effect_SpeedUp;
    /// <summary>Snake arena: the pieces of this character's tail, nearest to the head first (the count is its score).</summary>
    public readonly List<Slither_Food> listFoods = new();
    /// <summary>Snake arena: the trail of recent positions (at the feet), newest first.</summary>
    public readonly List<Vector3> listPosTail = new();
    public Indicator? indicator;
    public Character? charAttacker;
    public AIBot? AIBot;
    public Player? player;
    /// <summary>Finishes a death by being eaten; run by whoever eats the character.</summary>
    public Action? ActionEated;

    private Coroutine? _undying;

    /// <summary>The running match controller, or null.</summary>
    public static Minigame_Manager? Manager => Minigame_Manager.Current;

    /// <summary>The minigame being played, or None outside a match.</summary>
    public static Minigame CurrentMinigame => Minigame_Manager.Current?.minigame ?? Minigame.None;

    /// <summary>Seconds of the hit reaction (the player recovers sooner than a bot).</summary>
    protected abstract float timeReactionDamaged { get; }

    protected override void Awake()
    {
        scale = Transform.LocalScale.X;
        AIBot = this as AIBot;
        player = this as Player;
        CharacterSounds.Attach(this);
    }

    protected override void Start()
    {
        modelChar?.ReloadFace();
    }

    /// <summary>One physics step of behaviour: decides <see cref="state_New"/> and applies it.</summary>
    public abstract void Main();

    /// <summary>Moves for the current state and applies a new requested state.</summary>
    public abstract void ReloadAnimation();

    // ---- state entries ------------------------------------------------------------------------

    /// <summary>Applies <see cref="state_New"/> when it differs from <see cref="state_Apply"/>.</summary>
    protected void ApplyState()
    {
        if (state_New == state_Apply) return;
        state_Apply = state_New;
        try { OnEnterState(state_Apply); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi ReloadAnimation() " + GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The shared entry actions; subclasses add theirs around them.</summary>
    protected virtual void OnEnterState(Char_State state)
    {
        switch (state)
        {
            case Char_State.Attack:
                SetTrigger(AniParam.T_Attack);
                sound_Attack?.PlaySound(0, -1f);
                break;
            case Char_State.Damaged:
                EnterDamaged();
                break;
            case Char_State.Death:
                EnterDeath();
                break;
            case Char_State.Idle:
                SetFace(0, 0, -1, 3);
                isVelocityDamaged = false;
                isDamaged = false;
                SetFloat(AniParam.F_Speed, 0f);
                SetBool(AniParam.B_Drown, false);
                break;
            case Char_State.Run:
                SetFloat(AniParam.F_Speed, 1f);
                break;
            case Char_State.Win:
                SetFace(4, 0, 0, 2);
                SetBool(AniParam.B_Win, true);
                break;
            case Char_State.Lose:
                SetFace(0, 0, 2, 0);
                SetBool(AniParam.B_Lose, true);
                break;
            case Char_State.Ragdoll:
                break;
            default:
                Log.Error("Lỗi ReloadAnimation() Player: " + state);
                break;
        }
        modelChar?.ReloadFace();
    }

    private void EnterDamaged()
    {
        isVelocityDamaged = true;
        isDamaged = true;
        SetFace(2, 1, -1, 1);
        var own = Transform.Position;
        var away = charAttacker != null ? own - charAttacker.Transform.Position : Vector3.Zero;
        var forward = modelChar != null ? modelChar.Transform.Forward : Transform.Forward;
        float angle = away.LengthSquared() > 1e-8f ? MathUtil.Angle(away, forward) : 0f;
        Manager?.Create_EffectDamaged(own, this);
        CharacterSounds.Play(this, sound_Damaged, charAttacker != null ? CharacterSounds.Punch : CharacterSounds.Knock);
        SetBool(AniParam.B_Damaged, true);
        SetTrigger(angle < 90f ? AniParam.T_FrontHit : AniParam.T_BackHit);
        Timer.Schedule(this, timeVelocityDamaged, _endVelocityDamaged ??= EndVelocityDamaged);
        Timer.Schedule(this, timeReactionDamaged, _endDamaged ??= EndDamaged);
    }

    // Hits and revives come often: their delayed calls are made once per character.
    private Action? _endVelocityDamaged, _endDamaged, _playBoosterTrail;

    private void EndVelocityDamaged() => isVelocityDamaged = false;

    private void EndDamaged()
    {
        isDamaged = false;
        SetBool(AniParam.B_Damaged, false);
        if (state_Apply == Char_State.Damaged) state_New = Char_State.Idle;
        OnDamagedEnded();
    }

    /// <summary>Runs when the hit reaction is over.</summary>
    protected virtual void OnDamagedEnded() { }

    private void EnterDeath()
    {
        isAnimationDyning = true;
        _undying = StopSequence(_undying);
        indicator?.OnDeath();
        OnDeathBeforeLook();
        var kind = colliderKillChar;
        switch (kind)
        {
            case ColliderKillChar.Water:
                CharacterSounds.Play(this, sound_DieWater, 0);
                obj_Shadow?.SetActive(false);
                SetBool(AniParam.B_Drown, true);
                modelChar?.obj_Animation?.SetActive(true);
                break;
            case ColliderKillChar.TakenAndEated:
                SetBodyActive(false);
                ActionEated = () =>
                {
                    Manager?.Create_EffectDamaged(Transform.Position, this);
                    CharacterSounds.Play(this, sound_Death, (int)ColliderKillChar.TakenAndEated);
                    ShowDeathModel(ColliderKillChar.TakenAndEated);
                };
                break;
            default:
                SetBodyActive(false);
                effectBlood?.SetActive(true);
                CharacterSounds.Play(this, sound_Death, (int)kind);
                ShowDeathModel(kind);
                break;
        }
    }

    /// <summary>Runs on entering Death before the look of the kill kind is put on.</summary>
    protected virtual void OnDeathBeforeLook() { }

    private void ShowDeathModel(ColliderKillChar kind)
    {
        if (modelChar == null) return;
        modelChar.obj_Animation?.SetActive(false);
        modelChar.obj_Death?.SetActive(true);
        modelChar.ReloadModelDeath(kind);
    }

    /// <summary>Body volume, physics and shadow of a character that stands in the world (off while it lies dead).</summary>
    private void SetBodyActive(bool on)
    {
        if (myCollider != null) myCollider.Enabled = on;
        if (myRigidbody != null) myRigidbody.IsKinematic = !on;
        obj_Shadow?.SetActive(on);
    }

    /// <summary>While knocked back, pushes the body away from the attacker.</summary>
    protected void ApplyKnockBack()
    {
        if (state_Apply != Char_State.Damaged || !isVelocityDamaged || myRigidbody == null || charAttacker == null) return;
        var away = Transform.Position - charAttacker.Transform.Position;
        if (away.LengthSquared() < 1e-8f) return;
        float back = speedBack;
        if (AIBot != null && charAttacker.isBooster) back *= 1.5f;
        myRigidbody.Velocity = Vector3.Normalize(away) * back;
    }

    // ---- revive -------------------------------------------------------------------------------

    /// <summary>Revives the character where its minigame puts revived characters, with blinking protection.</summary>
    public virtual void Reborn()
    {
        isAnimationDyning = false;
        isDamaged = false;
        isVelocityDamaged = false;
        isAlive = true;
        OnReviveUsed();
        indicator?.OnReborn();
        state_New = Char_State.Idle;
        ApplyState();

        timeUndying = 1.25f;
        Timer.Schedule(this, 0.5f, _playBoosterTrail ??= PlayBoosterTrail);

        var minigame = CurrentMinigame;
        var respawn = RespawnFor(minigame, out float protection, out bool move);
        timeUndying = protection;
        if (move)
        {
            Transform.Position = respawn;
            if (myRigidbody != null && !myRigidbody.IsKinematic) myRigidbody.Velocity = Vector3.Zero;
        }

        if (colliderKillChar == ColliderKillChar.Water)
        {
            SetBool(AniParam.B_Drown, false);
            // The drowning hid the shadow; where no blink follows to show it again, bring it back here.
            obj_Shadow?.SetActive(true);
        }
        else
        {
            SetBodyActive(true);
            effectBlood?.SetActive(false);
            modelChar?.obj_Animation?.SetActive(true);
            modelChar?.obj_Death?.SetActive(false);
            if (minigame == Minigame.GhostChaser)
            {
                var node = Manager?.GetNodeStart(idChar) ?? Vector3.Zero;
                Transform.Position = new Vector3(node.X, 5f, node.Z);
                Transform.Rotation = Quaternion.Identity;
            }
        }
        colliderKillChar = ColliderKillChar.None;
        _undying = StopSequence(_undying);
        _undying = StartCoroutine(Undying());
    }

    private void PlayBoosterTrail()
    {
        if (isBooster) modelChar?.effect_TrailBooster?.Play();
    }

    /// <summary>A bot spends one of its revives.</summary>
    protected virtual void OnReviveUsed() { }

    /// <summary>Where a revived character reappears and how long it is protected, by minigame.</summary>
    public Vector3 RespawnFor(Minigame minigame, out float protection, out bool move)
    {
        var mm = Manager;
        var node = mm?.GetNodeStart(idChar) ?? Vector3.Zero;
        var pos = Transform.Position;
        protection = 1.25f;
        move = true;
        switch (minigame)
        {
            case Minigame.WackyRun:
                protection = 1.5f;
                return new Vector3(node.X, 10f, CheckpointOrNode(mm, node).Z);
            case Minigame.SnakeBlock:
            {
                var c = CheckpointOrNode(mm, node);
                return new Vector3(c.X + World.Random.Range(-20, 20), 10f, c.Z + World.Random.Range(-20, 20));
            }
            case Minigame.PlatformPush:
            {
                var b = Vector3.Zero;
                if (mm is IMinigame_RespawnPoint r && !r.TryGetRespawnPoint(this, out b)) b = Vector3.Zero;
                return new Vector3(b.X + World.Random.Range(-20, 20), 10f, b.Z + World.Random.Range(-20, 20));
            }
            case Minigame.HitAndRun:
                protection = -1f;
                move = false;
                return pos;
            case Minigame.SidestepSlope:
                return pos + new Vector3(0f, 15f, 0f);
            case Minigame.SkewerScurry:
            case Minigame.GhostChaser:
            case Minigame.OnTheCuttingBoard:
                return new Vector3(node.X, 5f, node.Z);
            case Minigame.Slither:
                return new Vector3(node.X, 10f, node.Z);
            default:
                return Vector3.Zero;
        }
    }

    private Vector3 CheckpointOrNode(Minigame_Manager? mm, Vector3 node)
    {
        var list = mm?.Checkpoints;
        if (list != null && idCheckpoint >= 0 && idCheckpoint < list.Count && list[idCheckpoint] != null)
            return list[idCheckpoint].Transform.Position;
        return node;
    }

    // The runner reads the seconds when the wait starts, so every blink of every character can share one.
    private static readonly WaitForSeconds WaitBlinkHalf = new(timeBlinkHalf);

    /// <summary>Blinks the model and shadow while <see cref="timeUndying"/> lasts, a whole cycle at a time.</summary>
    private IEnumerator Undying()
    {
        while (timeUndying > 0f)
        {
            yield return WaitBlinkHalf;
            // A character that died during the blink keeps its death look.
            if (!isAlive) break;
            ShowBlink(false);
            yield return WaitBlinkHalf;
            if (!isAlive) break;
            ShowBlink(true);
            timeUndying -= 2f * timeBlinkHalf;
        }
        _undying = null;
    }

    private void ShowBlink(bool on)
    {
        modelChar?.obj_Animation?.SetActive(on);
        obj_Shadow?.SetActive(on);
    }

    private Coroutine? StopSequence(Coroutine? c)
    {
        if (c != null) StopCoroutine(c);
        return null;
    }

    // ---- ground -------------------------------------------------------------------------------

    /// <summary>Whether the character stands on solid ground (a ray 2 units down, past triggers and its own body).</summary>
    public bool IsGrounded()
    {
        var minigame = CurrentMinigame;
        if (minigame == Minigame.PlatformPush && AIBot != null && Manager is IMinigame_GroundCheck g && !g.IsGroundStanding(AIBot))
            return false;
        if (minigame == Minigame.SidestepSlope) return true;
        try
        {
            return Physics.Raycast(Transform.Position, new Vector3(0f, -1f, 0f), 2f, out _, this, ignoreTriggers: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi IsGrounded: " + e.Message);
            return true;
        }
    }

    // ---- trigger entry points -----------------------------------------------------------------

    /// <summary>A punch volume touched this character.</summary>
    public void OnTriggerEnter_Damaged(Character? attacker)
    {
        if (attacker == null || attacker.idChar == idChar || !isAlive || isDamaged) return;
        if (CurrentMinigame == Minigame.HitAndRun) return;
        charAttacker = attacker;
        state_New = Char_State.Damaged;
    }

    /// <summary>A kill volume took this character; the next step turns its state to Death.</summary>
    public void OnTriggerEnter_Die(ColliderKillChar kind)
    {
        if (isAlive)
        {
            isAlive = false;
            modelChar?.effect_TrailBooster?.Stop();
            if (Manager is IMinigame_CharDeath d)
            {
                try { d.OnCharDie(this); }
                catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi OnTriggerEnter_Die: " + e.Message); }
            }
        }
        colliderKillChar = kind;
    }

    public void OnTriggerEnter_Checkpoint(int id)
    {
        idCheckpoint = id;
        if (AIBot != null && CurrentMinigame == Minigame.SnakeBlock)
        {
            var list = Manager?.Checkpoints;
            if (list != null && list.Count > 0)
            {
                int next = Math.Clamp(id + 1, 0, list.Count - 1);
                if (list[next] != null) AIBot.pos_TargetMove = list[next].Transform.Position;
            }
        }
    }

    public void OnTriggerEnter_ChangeCamera(int id)
    {
        var cam = camFollower.ins;
        if (cam != null) cam.state = id;
    }

    public void OnTriggerEnter_Balloon()
    {
        if (CurrentMinigame != Minigame.HitAndRun) return;
        if (Manager is IHitAndRun_CharMap map) map.BalloonBurst_MoveBoat(idChar, idChar == 0);
    }

    /// <summary>A free food piece was touched: it joins this character's tail.</summary>
    public void OnTriggerEnter_Food(Slither_Food food) => food?.ConnectToChar(this);

    public void OnTriggerEnter_Finish()
    {
        if (!isAlive || isFinish) return;
        isFinish = true;
        var mm = Manager;
        if (mm != null && !mm.listCharsWon.Contains(this))
        {
            mm.hasCharFinishLine = true;
            mm.listCharsWon.Add(this);
        }
    }

    // ---- animation events ---------------------------------------------------------------------

    /// <summary>The moment a punch lands: the punch volume goes live for a moment (never in the lane race).</summary>
    public virtual void AniEvent_ApplyDamage()
    {
        if (CurrentMinigame == Minigame.WackyRun) return;
        var punch = modelChar?.collider_AttackChar;
        if (punch == null || !punch.IsAlive) return;
        // A fresh punch gets a fresh lifetime.
        if (punch.GameObject.ActiveSelf) punch.GameObject.SetActive(false);
        punch.GameObject.SetActive(true);
    }

    /// <summary>The punch animation is over.</summary>
    public virtual void AniEvent_EndAttack()
    {
        // A late end of a punch must not bring a dead or finished character back to Idle.
        if (!isAlive || state_New is Char_State.Win or Char_State.Lose or Char_State.Death) return;
        state_New = Char_State.Idle;
    }

    // ---- what the model and the tag read ------------------------------------------------------

    int ICharacterLink.idChar => idChar;
    string ICharacterLink.username => username;
    int ICharacterLink.level => level;
    int ICharacterLink.top => top;
    bool ICharacterLink.isAlive => isAlive;
    ModelChar? ICharacterLink.modelChar => modelChar;
    Transform? ICharacterLink.tran_IndicatorTarget => tran_IndicatorTarget;
    Indicator? ICharacterLink.indicator { get => indicator; set => indicator = value; }

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>Sets the four face indices (brow, eye, lid, mouth); -1 shows none.</summary>
    protected void SetFace(int brow, int eye, int lid, int mouth)
    {
        if (modelChar == null) return;
        modelChar.idBrown = brow;
        modelChar.idEye = eye;
        modelChar.idLid = lid;
        modelChar.idMounth = mouth;
    }

    protected static int ParamId(AniParam p)
    {
        var e = Enums.Existing;
        return e != null && e.dic_AniParams.TryGetValue(p, out int id) ? id : Animator.StringToHash(p.ToString());
    }

    protected void SetBool(AniParam p, bool v) => modelChar?.animator?.SetBool(ParamId(p), v);
    protected void SetFloat(AniParam p, float v) => modelChar?.animator?.SetFloat(ParamId(p), v);
    protected void SetTrigger(AniParam p) => modelChar?.animator?.SetTrigger(ParamId(p));

    /// <summary>Whether play runs: the object is live and the controller has started the match.</summary>
    protected bool IsPlaying(Minigame_Manager? mm) => GameObject.ActiveInHierarchy && mm != null && mm.isGameplay_Start;
}
