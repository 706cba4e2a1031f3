using System.Numerics;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>A state of a boss: what happens on entry and on every physics step while it lasts.</summary>
public abstract class GhostChaser_BossStateBase
{
    public abstract void EnterState(GhostChaser_BossManager boss);
    public abstract void UpdateState(GhostChaser_BossManager boss);
}

/// <summary>Walks out of the gate to its intro point, then turns to the camera and screams.</summary>
public sealed class GhostChaser_BossStateIntro : GhostChaser_BossStateBase
{
    /// <summary>The arrival was handled (never reset: a boss lives one match).</summary>
    public bool isCheck;

    public override void EnterState(GhostChaser_BossManager boss)
    {
        boss.state = GhostChaser_BossManager.State.Intro;
        boss.manager?.map?.borderUp?.SetActive(false);
        boss.SetAnimTrigger(GhostChaser_BossManager.TriggerIntroChase);
        boss.SendAgent(boss.targetIntro, 0f);
    }

    public override void UpdateState(GhostChaser_BossManager boss)
    {
        if (isCheck || boss.FlatDistance(boss.targetIntro) > GhostChaser_BossManager.ArriveDistance) return;
        isCheck = true;
        Log.Warning("Done Boss Intro");
        if (boss.agent != null) boss.agent.StoppingDistance = GhostChaser_BossManager.StoppingDistanceChase;
        boss.SetAnimTrigger(GhostChaser_BossManager.TriggerIntroScream);
        boss.Transform.DoRotate(new Vector3(0f, 180f, 0f), 0.75f).SetEase(Ease.Linear);
    }
}

/// <summary>Stands still.</summary>
public sealed class GhostChaser_BossStateIdle : GhostChaser_BossStateBase
{
    public override void EnterState(GhostChaser_BossManager boss)
    {
        boss.state = GhostChaser_BossManager.State.Idle;
        boss.StopAgent();
        boss.SetAnimTrigger(boss.bossAnimEvent?.idle);
    }

    public override void UpdateState(GhostChaser_BossManager boss) { }
}

/// <summary>Walks to its side of the arena when the match starts, then hunts.</summary>
public sealed class GhostChaser_bossStateGoTo2Side : GhostChaser_BossStateBase
{
    /// <summary>The arrival was handled (never reset).</summary>
    public bool isCheck;

    public override void EnterState(GhostChaser_BossManager boss)
    {
        if (boss.agent != null) boss.agent.Enabled = true;
        boss.state = GhostChaser_BossManager.State.GoSide;
        boss.SetAnimTrigger(boss.bossAnimEvent?.chase);
        boss.SendAgent(boss.targetIntro2, 0f);
    }

    public override void UpdateState(GhostChaser_BossManager boss)
    {
        if (isCheck || boss.FlatDistance(boss.targetIntro2) > GhostChaser_BossManager.ArriveDistance) return;
        isCheck = true;
        if (boss.agent != null) boss.agent.StoppingDistance = GhostChaser_BossManager.StoppingDistanceChase;
        boss.SwitchState(boss.ChaseState);
    }
}

/// <summary>Follows its target and attacks whoever comes within range.</summary>
public sealed class GhostChaser_BossStateChase : GhostChaser_BossStateBase
{
    public override void EnterState(GhostChaser_BossManager boss)
    {
        if (boss.agent != null)
        {
            boss.agent.IsStopped = false;
            boss.agent.ResetPath();
        }
        boss.state = GhostChaser_BossManager.State.Chase;
        boss.SetAnimTrigger(boss.bossAnimEvent?.chase);
    }

    public override void UpdateState(GhostChaser_BossManager boss) => boss.ChaseStep();
}

/// <summary>Turns to the target and smashes the ground with its hand.</summary>
public sealed class GhostChaser_BossStateHit : GhostChaser_BossStateBase
{
    public override void EnterState(GhostChaser_BossManager boss)
    {
        boss.StopAgent();
        boss.state = GhostChaser_BossManager.State.Hit;
        boss.BeginAttack(boss.bossAnimEvent?.hit);
    }

    public override void UpdateState(GhostChaser_BossManager boss) { }
}

/// <summary>Turns to the target and grabs at it (carry and eat follow from the clip's events).</summary>
public sealed class GhostChaser_BossStateTaken : GhostChaser_BossStateBase
{
    public override void EnterState(GhostChaser_BossManager boss)
    {
        boss.StopAgent();
        boss.state = GhostChaser_BossManager.State.Taken;
        boss.BeginAttack(boss.bossAnimEvent?.taken);
    }

    public override void UpdateState(GhostChaser_BossManager boss) { }
}
