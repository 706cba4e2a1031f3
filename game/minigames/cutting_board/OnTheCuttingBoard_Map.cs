using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.IK;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>The board: the tiles each hand can slam, and the board box the bots roam.</summary>
public sealed class OnTheCuttingBoard_Map : Component
{
    public readonly List<OnTheCuttingBoard_AttackArea> areasAttackRight = new();
    public readonly List<OnTheCuttingBoard_AttackArea> areasAttackLeft = new();
    /// <summary>The board box: its world position is its centre, its local scale its size.</summary>
    public Transform? Board;
}

/// <summary>A tile the giant can slam: its warning, its dust, what the hand reaches for and its kill volume.</summary>
public sealed class OnTheCuttingBoard_AttackArea : Component
{
    public GameObject? DangerAlert;
    public ParticleSystem? smokeGroundImpact;
    public InteractionObject? interactObj;
    public Transform? interactTarget_Left, interactTarget_Right;
    /// <summary>The kill volume, live for a moment at impact.</summary>
    public GameObject? colliderTriggerKill;
    public bool isLeft;

    protected override void Awake()
    {
        // Each tile keeps only the pose of the hand that slams it.
        if (isLeft)
        {
            if (interactTarget_Right != null) Destroy(interactTarget_Right.GameObject);
            interactTarget_Right = null;
        }
        else
        {
            if (interactTarget_Left != null) Destroy(interactTarget_Left.GameObject);
            interactTarget_Left = null;
        }
    }

    public void Danger(bool isDanger) => DangerAlert?.SetActive(isDanger);

    public void Effect()
    {
        var fx = smokeGroundImpact;
        if (fx == null) return;
        fx.Clear();
        fx.Restart();
    }
}

/// <summary>A sweep lane: the warning drawn along it and the kill volume that travels with the hand.</summary>
public sealed class OnTheCuttingBoard_ScanZone : Component
{
    public GameObject? noti;
    public Collider? hitBox;
}

/// <summary>The root of a skin model of the giant, with the parts the boss drives.</summary>
public sealed class OnTheCuttingBoard_RefBoss : Component
{
    public Game9_BossController.BossSkin bossId;
    public LimbIKSolver? fullBodyIK;
    public InteractionSystem? interactionSys;
    public Animator? anim;
    public OnTheCuttingBoard_BossAnimEvent? animEvent;
    /// <summary>The volume on the left hand; where a sweep starts and ends.</summary>
    public Collider? leftHand;
}

/// <summary>Relays the giant's animation events to whoever listens; an action nobody set does nothing.</summary>
public sealed class OnTheCuttingBoard_BossAnimEvent : Component
{
    public Action? OnEndIdle, BeginHit, OnEndHit, OnEndHandUp, OnStartHandUpLeft, OnHitIntro;
    /// <summary>Clip 0: the scream; clip 1: the hit.</summary>
    public SoundObject? soundScream;

    public void OnScream() => soundScream?.PlaySound(0, -1f);

    public void OnHit()
    {
        OnHitIntro?.Invoke();
        soundScream?.PlaySound(1, -1f);
    }

    public void OnEndHandUp_Anim() => OnEndHandUp?.Invoke();
    public void OnEndIdle_Anim() => OnEndIdle?.Invoke();
    public void BeginHit_Anim() => BeginHit?.Invoke();
    public void OnEndHit_Anim() => OnEndHit?.Invoke();
    public void OnStartHandUpLeft_AnimEvent() => OnStartHandUpLeft?.Invoke();
}

/// <summary>Pulses a warning while it shows: a breathing scale and a blinking colour.</summary>
public sealed class OnTheCuttingBoard_WarningPulse : Component
{
    public Engine.Rendering.MeshRenderer? fill;
    public Color colorA, colorB;
    public float rate = 5f;
    private float _t;
    private Vector3 _scale;

    protected override void Awake() => _scale = Transform.LocalScale;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += World.Time.FrameDelta;
        float k = 0.5f + 0.5f * MathF.Sin(_t * rate * MathF.Tau / 2f);
        if (fill?.Material is { } m) m.Color = Color.Lerp(colorA, colorB, k);
        float s = 1f + 0.04f * k;
        Transform.LocalScale = new Vector3(_scale.X * s, _scale.Y, _scale.Z * s);
    }
}
