namespace PocketParty.Engine.Animation;

/// <summary>What an <see cref="AnimationEvent"/> passes to its handler.</summary>
public enum AnimationEventParameter
{
    None,
    String,
    Int,
    Float,
}

/// <summary>
/// A named call made when a state's playback passes a point of its clip. The handler is every method of
/// that name on the components of the animator's object (see <see cref="Animator"/>).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(string functionName, float time, bool timeIsNormalized = true)
    {
        FunctionName = functionName;
        Time = time;
        TimeIsNormalized = timeIsNormalized;
    }

    /// <summary>Name of the method to call.</summary>
    public string FunctionName { get; }

    /// <summary>Position in the clip: normalized (0 … 1) or seconds, as <see cref="TimeIsNormalized"/> says.</summary>
    public float Time { get; }

    public bool TimeIsNormalized { get; }

    /// <summary>Which of the values below the event means to pass; a handler may still ask for another.</summary>
    public AnimationEventParameter ParameterKind { get; set; }

    public string StringParameter { get; set; } = "";
    public int IntParameter { get; set; }
    public float FloatParameter { get; set; }

    /// <summary>Normalized time once the clip length is known.</summary>
    internal float normalizedTime;

    public override string ToString() => $"{FunctionName} @ {Time}{(TimeIsNormalized ? "" : " s")}";
}
