/*
 * Plays one stretch of the game by keyboard alone, from the loading screen into a match and
 * through the settings. The key presses depend on each other's results, and RunUntil bridges the
 * waits between them because the screens change over game time.
 */
using PocketParty.Engine.Input;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class DesktopKeysTests
{
    /// <summary>
    /// Presses and releases a key over two frames. BeginFrame comes before each SetKey, so the
    /// press and the release each belong to a frame of their own and count as one key stroke.
    /// </summary>
    private static void Press(GameFixture g, Key k)
    {
        var input = g.World.Input;
        input.BeginFrame(); input.SetKey(k, true); g.Test.Frame();
        input.BeginFrame(); input.SetKey(k, false); g.Test.Frame();
    }

    [Fact]
    public void Enter_plays_from_the_loading_screen_and_starts_the_match_and_escape_pauses_and_resumes()
    {
        using var g = Screens.Boot();
        g.Frames(3);
        Press(g, Key.Enter);   // the first run's Play
        Assert.True(Screens.RunUntil(g, () => Form_Gameplay.ins?.minigameManager != null, 10f), "no match opened");
        var form = Form_Gameplay.ins!;
        Assert.True(Screens.RunUntil(g, () => form.obj_BtnStartGame!.ActiveSelf, 8f), "Start never appeared");
        Press(g, Key.Space);   // Space runs in a match: it does not press Start
        Assert.False(form.minigameManager!.isGameplay_Start);
        Press(g, Key.Enter);
        Assert.True(form.minigameManager!.isGameplay_Start);

        Press(g, Key.Escape);  // the settings, which stop the clock
        var settings = g.World.FindFirst<Popup_Settings>();
        Assert.True(settings != null && settings.isOpened);
        Press(g, Key.Escape);  // and close again
        Assert.True(Screens.RunUntil(g, () => !settings!.isOpened, 2f));
    }
}
