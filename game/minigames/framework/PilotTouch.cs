using System.Numerics;
using PocketParty.Engine.Input;

namespace PocketParty.Game;

/// <summary>The autopilot's finger: where it is, whether it is down, and a tap in progress.</summary>
public sealed class PilotTouch
{
    private Vector2 _pos;
    private bool _held;
    private int _tapFrames = -1;

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; private set; }

    public bool Held => _held;

    /// <summary>A tap is under way; nothing else until it ends.</summary>
    public bool Busy => _tapFrames >= 0;

    /// <summary>Puts the finger down at <paramref name="p"/> (a fresh press when it was up) and keeps it there.</summary>
    public void Press(Vector2 p)
    {
        if (!_held) PressPosition = p;
        _held = true;
        _pos = p;
    }

    /// <summary>Keeps the finger down and drags it to <paramref name="p"/>.</summary>
    public void DragTo(Vector2 p)
    {
        if (!_held) { Press(p); return; }
        _pos = p;
    }

    public void Release() => _held = false;

    /// <summary>Lifts the finger if needed, then presses at <paramref name="p"/> and lets go two frames later.</summary>
    public void Tap(Vector2 p)
    {
        if (_held) { _held = false; _tapFrames = 4; }
        else _tapFrames = 3;
        _pos = p;
    }

    /// <summary>Writes this frame's pointer into <paramref name="input"/>.</summary>
    public void Apply(InputState input)
    {
        if (_tapFrames >= 0)
        {
            // 4: up, 3: up at the spot, 2 and 1: down, 0: up.
            bool down = _tapFrames is 2 or 1;
            input.SetPointer(_pos, down);
            _tapFrames--;
            return;
        }
        input.SetPointer(_pos, _held);
    }
}
