using System.Numerics;
using PocketParty.Game;

namespace PocketParty.App.Autopilot;

/// <summary>
/// Runs a match with the pilot of its minigame's definition (a fresh one per match), through the touch.
/// </summary>
internal sealed class MatchBrain
{
    private IMatchPilot? _pilot;
    private Minigame_Manager? _match;

    public void Reset()
    {
        _pilot = null;
        _match = null;
    }

    public void Step(Form_Gameplay form, Minigame_Manager mm, PilotTouch touch, Vector2 screen, float dt)
    {
        var me = mm.player;
        if (me == null || !me.isAlive || me.isFinish) { touch.Release(); return; }
        if (!ReferenceEquals(_match, mm) || _pilot == null)
        {
            _match = mm;
            _pilot = MapLibrary.Of(mm.minigame)?.CreatePilot() ?? new WanderPilot();
        }
        _pilot.Step(mm, me, touch, screen, dt);
    }
}
