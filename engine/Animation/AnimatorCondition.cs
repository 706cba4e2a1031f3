namespace PocketParty.Engine.Animation;

/// <summary>One test a transition needs: a parameter compared with a threshold.</summary>
public sealed class AnimatorCondition
{
    internal int parameterIndex = -1;

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }

    internal bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0f,
        AnimatorConditionMode.IfNot => value == 0f,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        // Ints are stored as floats; compare rounded so 2.9999 never misses 3.
        AnimatorConditionMode.Equals => MathF.Abs(value - Threshold) < 1e-4f,
        _ => MathF.Abs(value - Threshold) >= 1e-4f,
    };

    public override string ToString() => $"{Parameter} {Mode} {Threshold}";
}
