using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Input;

namespace PocketParty.Game;

/// <summary>
/// Drag steering: a floating stick anchored where the touch went down. The drag vector becomes the two shared
/// steering vectors the player reads. Steering keys and a gamepad stick feed the same vectors. Screen y grows
/// downward here, so a drag up the screen steers forward (+z).
/// </summary>
public sealed class TouchRotateSingle : Component
{
    public bool dragging;
    /// <summary>Touch position where the drag began.</summary>
    public Vector3 mousePos;
    /// <summary>Current drag vector, y pointing up the screen.</summary>
    public Vector3 direction;

    /// <summary>Heading the player turns to.</summary>
    public static Vector3 eulerRotation;
    /// <summary>Heading that never points back (z kept forward), for the slope.</summary>
    public static Vector3 eulerRotation_Forward;

    /// <summary>The steering keys held: x right, y forward; each −1, 0 or 1.</summary>
    public static Vector2 KeySteer(InputState input)
    {
        float x = 0f, y = 0f;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) x += 1f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) x -= 1f;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W)) y += 1f;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S)) y -= 1f;
        return new Vector2(x, y);
    }

    /// <summary>Starts a drag at a touch position (the Start button's press).</summary>
    public void BeginDrag(Vector2 touch)
    {
        dragging = true;
        mousePos = new Vector3(touch.X, touch.Y, 0f);
    }

    protected override void Update()
    {
        var mm = Minigame_Manager.Current;
        if (mm == null || !mm.isGameplay_Start) return;
        Read(World.Input);
    }

    /// <summary>One frame of steering input.</summary>
    public void Read(InputState input)
    {
        if (input.PointerHeld)
        {
            var p = input.PointerPosition;
            if (input.PointerDown || !dragging) BeginDrag(p);
            direction = new Vector3(p.X - mousePos.X, mousePos.Y - p.Y, 0f);
            SetShared(direction.X, direction.Y);
            return;
        }
        dragging = false;
        var keys = KeySteer(input);
        if (keys != Vector2.Zero) { SetShared(keys.X, keys.Y); return; }
        var stick = input.Stick;
        if (stick != Vector2.Zero && float.IsFinite(stick.X) && float.IsFinite(stick.Y)) SetShared(stick.X, stick.Y);
    }

    private static void SetShared(float x, float y)
    {
        eulerRotation = new Vector3(x, 0f, y);
        eulerRotation_Forward = new Vector3(x, 0f, MathF.Abs(y));
    }
}
