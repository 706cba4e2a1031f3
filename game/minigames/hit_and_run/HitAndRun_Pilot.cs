using System.Numerics;

namespace PocketParty.Game;

/// <summary>
/// Races like a careful player: watches its own boat, taps a moment after a balloon comes up, taps again if the
/// punch missed, and keeps its finger off the screen while a bomb stands.
/// </summary>
public sealed class HitAndRun_Pilot : IMatchPilot
{
    /// <summary>Seconds from a balloon coming up to the tap (a quick person).</summary>
    public const float Reaction = 0.12f;
    /// <summary>Seconds after a tap before it tries again when the balloon still stands.</summary>
    public const float Retry = 0.45f;

    private float _seen = -1f;
    private float _sinceTap = 99f;

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        _sinceTap += dt;
        var boat = (mm as HitAndRun_Manager)?.GetBoat(me.idChar);
        bool balloonUp = boat != null && boat.isShowingBalloon && !boat.isShowingBomb && boat.obj_Balloon is { ActiveSelf: true };
        if (!balloonUp)
        {
            _seen = -1f;
            if (touch.Held) touch.Release();
            return;
        }
        if (_seen < 0f) _seen = 0f;
        else _seen += dt;
        if (_seen < Reaction || touch.Busy || _sinceTap < Retry) return;
        touch.Tap(screen * new Vector2(0.5f, 0.7f));
        _sinceTap = 0f;
    }
}
