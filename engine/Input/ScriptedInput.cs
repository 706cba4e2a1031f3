using System.Numerics;

namespace PocketParty.Engine.Input;

/// <summary>
/// A timeline of pointer and key actions for tests and autopilots: each entry applies at a frame number.
/// Call <see cref="Apply"/> before each frame.
/// </summary>
public sealed class ScriptedInput
{
    private readonly SortedDictionary<long, List<Action<InputState>>> _at = new();

    /// <summary>Pointer goes down at <paramref name="frame"/> at <paramref name="position"/>.</summary>
    public ScriptedInput Press(long frame, Vector2 position) => At(frame, s => s.SetPointer(position, true));

    /// <summary>Pointer moves while keeping its held state.</summary>
    public ScriptedInput Move(long frame, Vector2 position) => At(frame, s => s.SetPointer(position, s.PointerHeld));

    /// <summary>Pointer goes up.</summary>
    public ScriptedInput Release(long frame, Vector2 position) => At(frame, s => s.SetPointer(position, false));

    /// <summary>Press and release at the same spot, a few frames apart.</summary>
    public ScriptedInput Tap(long frame, Vector2 position, int holdFrames = 2) =>
        Press(frame, position).Release(frame + holdFrames, position);

    public ScriptedInput KeyDown(long frame, Key k) => At(frame, s => s.SetKey(k, true));
    public ScriptedInput KeyUp(long frame, Key k) => At(frame, s => s.SetKey(k, false));
    public ScriptedInput Type(long frame, string text) => At(frame, s => s.AddText(text));

    public ScriptedInput At(long frame, Action<InputState> action)
    {
        if (!_at.TryGetValue(frame, out var list)) _at[frame] = list = new List<Action<InputState>>();
        list.Add(action);
        return this;
    }

    /// <summary>Starts the frame's input and applies what is scheduled for <paramref name="frame"/>.</summary>
    public void Apply(InputState state, long frame)
    {
        state.BeginFrame();
        if (_at.TryGetValue(frame, out var list))
            foreach (var a in list) a(state);
    }
}
