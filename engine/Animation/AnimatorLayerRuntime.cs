namespace PocketParty.Engine.Animation;

/// <summary>Playback of one state: which, and how far in clip time.</summary>
internal struct StatePlayback
{
    public int State;
    /// <summary>Normalized time now and before the last advance.</summary>
    public double Normalized;
    public double PreviousNormalized;
    /// <summary>Entered and not yet advanced: events at the start time still fire.</summary>
    public bool Fresh;
    public float LastSpeed;

    public static StatePlayback Start(int state, float normalized) => new()
    {
        State = state,
        Normalized = normalized,
        PreviousNormalized = normalized,
        Fresh = true,
    };
}

/// <summary>What a layer's pose is sampled from: the playbacks and the fade between them.</summary>
internal struct LayerSampleInputs
{
    public StatePlayback Current;
    public StatePlayback Previous;
    public bool Fading;
    public bool PreviousFrozen;
    public float FadeTime;
    public float FadeDuration;

    public static LayerSampleInputs Of(AnimatorLayerRuntime l) => new()
    {
        Current = l.Current,
        Previous = l.Previous,
        Fading = l.Fading,
        PreviousFrozen = l.PreviousFrozen,
        FadeTime = l.FadeTime,
        FadeDuration = l.FadeDuration,
    };
}

/// <summary>One layer's running state inside an <see cref="Animator"/>.</summary>
internal sealed class AnimatorLayerRuntime
{
    public AnimatorLayerRuntime(AnimatorLayer layer, int boneCount)
    {
        Layer = layer;
        Weight = layer.DefaultWeight;
        Output = new Pose(boneCount);
        Scratch = new Pose(boneCount);
        Frozen = new Pose(boneCount);
        Current = StatePlayback.Start(layer.StateList.Count > 0 ? layer.defaultIndex : -1, 0f);
    }

    public readonly AnimatorLayer Layer;
    public float Weight;
    public StatePlayback Current;
    public StatePlayback Previous;

    /// <summary>Fading from <see cref="Previous"/> (or the frozen pose) into <see cref="Current"/>.</summary>
    public bool Fading;
    public bool PreviousFrozen;
    public float FadeTime;
    public float FadeDuration;

    /// <summary>Bumped on every state change, so event dispatch can tell a handler switched the state.</summary>
    public int Version;

    /// <summary>Parameter and state versions of the last transition try that fired nothing (-1: none yet).</summary>
    public int TriedParams = -1, TriedVersion = -1;

    public readonly Pose Output;
    public readonly Pose Scratch;
    public readonly Pose Frozen;

    /// <summary>Inputs of the last sampling that was left out (see <see cref="Animator.PoseOnDemand"/>).</summary>
    public LayerSampleInputs Deferred;

    public AnimatorState? CurrentState => StateAt(Current.State);
    public AnimatorState? PreviousState => StateAt(Previous.State);

    public AnimatorState? StateAt(int index) => index >= 0 && index < Layer.StateList.Count ? Layer.StateList[index] : null;

    /// <summary>Switches to <paramref name="state"/>, fading over <paramref name="duration"/> seconds.</summary>
    public void Enter(int state, float normalizedTime, float duration)
    {
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        if (!float.IsFinite(duration) || duration <= 0f || Current.State < 0)
        {
            Fading = false;
            PreviousFrozen = false;
        }
        else
        {
            if (Fading)
            {
                // Interrupted mid-fade: fade on from what was shown last, frozen.
                Frozen.CopyFrom(Output);
                PreviousFrozen = true;
            }
            else
            {
                Previous = Current;
                PreviousFrozen = false;
            }
            Fading = true;
            FadeTime = 0f;
            FadeDuration = duration;
        }
        Current = StatePlayback.Start(state, MathF.Max(0f, normalizedTime));
        Version++;
    }
}
