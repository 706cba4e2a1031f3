using System.Numerics;

namespace PocketParty.Game;

/// <summary>
/// Plays one match as the player, only through the touch: hold to run, drag to steer, let go to wait (a release
/// after a run punches). Each minigame's definition makes its own; the autopilot and the playtests use them.
/// </summary>
public interface IMatchPilot
{
    /// <summary>One frame: reads the match and moves the finger. Called only while the player is alive and playing.</summary>
    /// <param name="mm">The running match.</param>
    /// <param name="me">The player.</param>
    /// <param name="touch">The finger.</param>
    /// <param name="screen">Window size in pixels.</param>
    /// <param name="dt">Seconds of game time since the last call.</param>
    void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt);
}
