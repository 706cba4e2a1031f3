using System.Numerics;
using System.Text;

namespace PocketParty.Engine.Input;

/// <summary>Keys the game reads beyond the pointer.</summary>
public enum Key
{
    None,
    Left, Right, Up, Down,
    W, A, S, D,
    Space, Enter, Escape, Backspace, Delete, Home, End, Tab,
    LeftShift, LeftControl,
    F1, F2, F3,
}

/// <summary>
/// What the player did this frame: the primary pointer (mouse or touch), keys, typed text and the wheel.
/// A host or a scripted source fills it before each frame; the game only reads it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly StringBuilder _text = new();
    private bool _pointerHeld;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is held.</summary>
    public bool PointerHeld => _pointerHeld;

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Window size in pixels, for code that converts pointer positions.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Left/right and up/down of an attached gamepad's stick, each -1 … 1.</summary>
    public Vector2 Stick { get; private set; }

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);

    /// <summary>Starts a new frame of input: clears the per-frame edges.</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        PointerDelta = Vector2.Zero;
        Wheel = 0;
        _down.Clear();
        _up.Clear();
        _text.Clear();
        Text = "";
    }

    /// <summary>Reports the pointer's position and whether it is held now.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        if (held && !_pointerHeld) PointerDown = true;
        if (!held && _pointerHeld) PointerUp = true;
        _pointerHeld = held;
    }

    public void SetKey(Key k, bool held)
    {
        if (held && _held.Add(k)) _down.Add(k);
        else if (!held && _held.Remove(k)) _up.Add(k);
    }

    public void AddText(string s)
    {
        _text.Append(s);
        Text = _text.ToString();
    }

    public void AddWheel(float amount) => Wheel += amount;
    public void SetStick(Vector2 v) => Stick = v;
}
