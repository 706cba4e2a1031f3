using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Animation.Humanoid;

/// <summary>
/// The ready-made controller of the party characters.
/// <para>Parameters (prefix gives the kind: B_ bool, F_ float, T_ trigger): "None", "B_Damaged", "B_Drown",
/// "B_Lose", "B_Win", "F_RunForm", "F_Speed", "T_Attack", "T_BackHit", "T_FrontHit", "B_StyleDance",
/// "T_Dances", "T_IdleHome", "T_IdleScratchHead", "T_IdleWaveHand", "T_VictoryCup", plus the int
/// <see cref="DanceIndex"/> (0 … 8) that picks the dance.</para>
/// <para>Events: state "Attack" (0.5 s) calls "AniEvent_ApplyDamage" at normalized 0.4 (0.2 s, fist fully
/// out) and "AniEvent_EndAttack" at 0.9 (0.45 s).</para>
/// <para>Flow: Idle ↔ Run on F_Speed (above / below 0.1; Run's cadence follows F_Speed, clamped 0.6 … 2.5).
/// From any state, in this priority: B_Drown → Drown, B_Lose → Lose, B_Win → Win, T_FrontHit → FrontHit,
/// T_BackHit → BackHit, T_Attack → Attack, T_VictoryCup → VictoryCup, T_Dances → the dance of DanceIndex.
/// A hit ends in Dazed while B_Damaged holds; every reaction returns to Run or Idle by F_Speed once its
/// bool clears or its clip ends. From Idle: T_IdleHome, T_IdleScratchHead, T_IdleWaveHand play one home
/// idle; B_StyleDance starts dancing and keeps stepping to the next dance every <see cref="DanceCycles"/>
/// cycles until it clears. VictoryCup raises the cup, then holds it (VictoryCupHold).</para>
/// </summary>
public static class HumanoidAnimatorFactory
{
    public const string Idle = "Idle", Run = "Run", Attack = "Attack", FrontHit = "FrontHit", BackHit = "BackHit",
        Dazed = "Dazed", Drown = "Drown", Win = "Win", Lose = "Lose", IdleHome = "IdleHome",
        IdleScratchHead = "IdleScratchHead", IdleWaveHand = "IdleWaveHand", VictoryCup = "VictoryCup",
        VictoryCupHold = "VictoryCupHold";

    /// <summary>State name of dance <paramref name="index"/> (0 … 8): "Dance1" … "Dance9".</summary>
    public static string DanceState(int index) => "Dance" + (Math.Clamp(index, 0, DanceCount - 1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const int DanceCount = 9;

    /// <summary>Cycles a dance plays before moving on.</summary>
    public const int DanceCycles = 3;

    /// <summary>Int parameter choosing the dance (0 … 8).</summary>
    public const string DanceIndex = "DanceIndex";

    public const string EventApplyDamage = "AniEvent_ApplyDamage";
    public const string EventEndAttack = "AniEvent_EndAttack";

    /// <summary>Normalized time of "AniEvent_EndAttack" in the attack.</summary>
    public const float EndAttackTime = 0.9f;

    /// <summary>The character parameter names in the order of their enumeration values (0 "None" … 15).</summary>
    public static readonly IReadOnlyList<string> AniParamNames = new[]
    {
        "None", "B_Damaged", "B_Drown", "B_Lose", "B_Win", "F_RunForm", "F_Speed", "T_Attack", "T_BackHit",
        "T_FrontHit", "B_StyleDance", "T_Dances", "T_IdleHome", "T_IdleScratchHead", "T_IdleWaveHand", "T_VictoryCup",
    };

    private static AnimatorController? _shared;

    /// <summary>One controller for every character (it is never changed after creation).</summary>
    public static AnimatorController Shared => _shared ??= CreateController();

    /// <summary>Kind of a character parameter by its prefix: B_ bool, F_ float, T_ trigger; anything else bool.</summary>
    public static AnimatorParameterKind KindOf(string name) =>
        name.StartsWith("F_", StringComparison.Ordinal) ? AnimatorParameterKind.Float
        : name.StartsWith("T_", StringComparison.Ordinal) ? AnimatorParameterKind.Trigger
        : AnimatorParameterKind.Bool;

    /// <summary>Builds a fresh humanoid controller (see the class summary for its states and events).</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Humanoid");
        c.AddBones(HumanoidRig.BoneNames);
        foreach (var name in AniParamNames) c.AddParameter(name, KindOf(name));
        c.AddInt(DanceIndex);

        var l = c.BaseLayer;
        l.AddState(Idle, HumanoidClips.Idle);
        l.AddState(Run, HumanoidClips.Run).WithSpeed(1f, "F_Speed", 0.6f, 2.5f);
        l.AddState(Attack, HumanoidClips.Punch)
            .AddEvent(EventApplyDamage, HumanoidClips.PunchStrikeTime)
            .AddEvent(EventEndAttack, EndAttackTime);
        l.AddState(FrontHit, HumanoidClips.FrontHit);
        l.AddState(BackHit, HumanoidClips.BackHit);
        l.AddState(Dazed, HumanoidClips.Dazed);
        l.AddState(Drown, HumanoidClips.Drown);
        l.AddState(Win, HumanoidClips.Win);
        l.AddState(Lose, HumanoidClips.Lose);
        l.AddState(IdleHome, HumanoidClips.IdleHome);
        l.AddState(IdleScratchHead, HumanoidClips.ScratchHead);
        l.AddState(IdleWaveHand, HumanoidClips.WaveHand);
        l.AddState(VictoryCup, HumanoidClips.VictoryCup);
        l.AddState(VictoryCupHold, HumanoidClips.VictoryCupHold);
        for (int i = 0; i < DanceCount; i++) l.AddState(DanceState(i), HumanoidClips.Dances[i]);
        l.DefaultState = Idle;

        // Any state, highest priority first.
        l.AddAnyStateTransition(Drown).When("B_Drown").WithDuration(0.1f);
        l.AddAnyStateTransition(Lose).When("B_Lose").WithDuration(0.2f);
        l.AddAnyStateTransition(Win).When("B_Win").WithDuration(0.15f);
        l.AddAnyStateTransition(FrontHit).When("T_FrontHit").WithDuration(0.05f).AllowSelf();
        l.AddAnyStateTransition(BackHit).When("T_BackHit").WithDuration(0.05f).AllowSelf();
        l.AddAnyStateTransition(Attack).When("T_Attack").WithDuration(0.05f).AllowSelf();
        l.AddAnyStateTransition(VictoryCup).When("T_VictoryCup").WithDuration(0.15f);
        for (int i = 0; i < DanceCount; i++)
            l.AddAnyStateTransition(DanceState(i)).When("T_Dances").WhenEqual(DanceIndex, i).WithDuration(0.15f).AllowSelf();

        // Locomotion.
        var idle = l.FindState(Idle)!;
        idle.AddTransition(Run).WhenGreater("F_Speed", 0.1f).WithDuration(0.12f);
        idle.AddTransition(IdleHome).When("T_IdleHome").WithDuration(0.2f);
        idle.AddTransition(IdleScratchHead).When("T_IdleScratchHead").WithDuration(0.2f);
        idle.AddTransition(IdleWaveHand).When("T_IdleWaveHand").WithDuration(0.2f);
        for (int i = 0; i < DanceCount; i++)
            idle.AddTransition(DanceState(i)).When("B_StyleDance").WhenEqual(DanceIndex, i).WithDuration(0.2f);
        l.FindState(Run)!.AddTransition(Idle).WhenLess("F_Speed", 0.1f).WithDuration(0.15f);

        // One-shots back to locomotion.
        BackToLocomotion(l.FindState(Attack)!, 0.12f);
        foreach (var hit in new[] { FrontHit, BackHit })
        {
            var s = l.FindState(hit)!;
            s.AddTransition(Dazed).AfterExitTime(1f).When("B_Damaged").WithDuration(0.15f);
            BackToLocomotion(s, 0.15f);
        }
        var dazed = l.FindState(Dazed)!;
        dazed.AddTransition(Run).WhenNot("B_Damaged").WhenGreater("F_Speed", 0.1f).WithDuration(0.15f);
        dazed.AddTransition(Idle).WhenNot("B_Damaged").WithDuration(0.15f);
        l.FindState(Drown)!.AddTransition(Idle).WhenNot("B_Drown").WithDuration(0.1f);
        l.FindState(Win)!.AddTransition(Idle).WhenNot("B_Win").WithDuration(0.2f);
        l.FindState(Lose)!.AddTransition(Idle).WhenNot("B_Lose").WithDuration(0.2f);
        foreach (var home in new[] { IdleHome, IdleScratchHead, IdleWaveHand })
            l.FindState(home)!.AddTransition(Idle).AfterExitTime(1f).WithDuration(0.25f);
        l.FindState(VictoryCup)!.AddTransition(VictoryCupHold).AfterExitTime(1f).WithDuration(0.1f);
        for (int i = 0; i < DanceCount; i++)
        {
            var d = l.FindState(DanceState(i))!;
            d.AddTransition(DanceState((i + 1) % DanceCount)).AfterExitTime(DanceCycles).When("B_StyleDance").WithDuration(0.2f);
            d.AddTransition(Idle).AfterExitTime(DanceCycles).WithDuration(0.25f);
        }
        return c;
    }

    private static void BackToLocomotion(AnimatorState s, float fade)
    {
        s.AddTransition(Run).AfterExitTime(1f).WhenNot("B_Damaged").WhenGreater("F_Speed", 0.1f).WithDuration(fade);
        s.AddTransition(Idle).AfterExitTime(1f).WhenNot("B_Damaged").WithDuration(fade);
    }

    /// <summary>
    /// Gives <paramref name="model"/> a humanoid animator: builds the rig under it when its bones are missing
    /// (height <paramref name="height"/>), then adds an <see cref="Animator"/> playing <paramref name="controller"/>
    /// (the shared one by default). Animation events reach the components of <paramref name="model"/>.
    /// </summary>
    public static Animator AddTo(GameObject model, AnimatorController? controller = null, float height = HumanoidRig.Height)
    {
        var existing = model.GetComponent<Animator>();
        if (existing != null)
        {
            Log.Warning($"'{model.Name}' already has an Animator; reusing it.");
            existing.Controller ??= controller ?? Shared;
            return existing;
        }
        var missing = HumanoidRig.MissingBones(model.Transform);
        if (missing.Count == HumanoidRig.BoneNames.Count) HumanoidRig.Build(model.Transform, height);
        else if (missing.Count > 0) Log.Warning($"'{model.Name}' has a partial rig; missing bones stay still: {string.Join(", ", missing)}.");
        return model.AddComponent(new Animator(controller ?? Shared));
    }
}
