using System.Numerics;

namespace PocketParty.Game;

/// <summary>Turning a wish to move into the finger: the stick is dragged from where the press went down.</summary>
public static class PilotSteer
{
    /// <summary>Drag length in pixels for a full steer.</summary>
    public const float DragPixels = 140f;

    /// <summary>Where a fresh press goes down.</summary>
    public static Vector2 Anchor(PilotTouch touch, Vector2 screen) =>
        touch.Held ? touch.PressPosition : screen * new Vector2(0.5f, 0.7f);

    /// <summary>Holds and drags so the player runs along the world direction <paramref name="dir"/> (y ignored).</summary>
    public static void Toward(PilotTouch touch, Vector2 screen, Vector3 dir)
    {
        dir.Y = 0f;
        dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        var anchor = Anchor(touch, screen);
        if (!touch.Held)
        {
            // The stick anchors where the press is first seen: a press already dragged away would anchor there
            // and steer every later drag wrongly. Press this frame, drag from the next.
            touch.Press(anchor);
            return;
        }
        // Screen y grows downward; a drag up the screen steers forward (+z).
        touch.DragTo(anchor + new Vector2(dir.X, -dir.Z) * DragPixels);
    }

    /// <summary>Holds and drags toward a world point.</summary>
    public static void To(PilotTouch touch, Vector2 screen, Vector3 from, Vector3 to) => Toward(touch, screen, to - from);
}
