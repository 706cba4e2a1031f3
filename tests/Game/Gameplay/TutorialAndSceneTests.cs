/*
 * Checks what surrounds a match: the touch hint, the way into the gameplay scene, the title and
 * Start button, the tip texts and the question about the network. Most tests open a match through
 * InMatch and read the form it leaves in InMatch.Form. The two scene failure tests build their own
 * world or boot to Home instead, because they need a scene that cannot start. Input is fed frame
 * by frame, so a press exists only if a frame runs after the pointer is set.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class TutorialTests
{
    /// <summary>
    /// Runs one frame with the pointer at the screen centre. Two calls in a row with held true are
    /// one long press, and a new press needs a call with false between them.
    /// </summary>
    private static void Touch(GameFixture g, bool held)
    {
        var input = g.World.Input;
        input.BeginFrame();
        input.SetPointer(input.ScreenSize * 0.5f, held);
        g.Test.Frame();
    }

    /// <summary>
    /// With a maximum of 3, the hint goes away on the release that follows the third counted press;
    /// with 1, on the first such release.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 1)]   // the default first bar ends at 5 ended matches
    public void The_hint_counts_presses_after_the_start_and_goes_after_its_maximum(int levelEnded, int expectedMax)
    {
        using var g = InMatch.Open(levelEnded, tutBoosterShown: true);
        var form = InMatch.Form;
        InMatch.UntilStartOffered(g);
        var tut = form.obj_Tutorial!.GetComponent<Tutorial>()!;
        Assert.Equal(expectedMax, tut.maxRelease);
        Assert.True(InMatch.Showing(tut.obj_All));
        Assert.Equal(InMatch.Controller.touchHint, tut.txt_Hold!.Text);   // each minigame says how its player moves

        Touch(g, true);      // this press starts the match: not counted
        Assert.True(InMatch.Controller.isGameplay_Start);
        // Still the press that started the match, so the count stays at 0 although the finger is
        // down.
        Touch(g, true);
        Assert.Equal(0, tut.amountRelease);
        Assert.False(InMatch.Showing(tut.obj_All));   // hidden while held
        Touch(g, false);
        Assert.True(InMatch.Showing(tut.obj_All));

        for (int i = 1; i <= expectedMax; i++)
        {
            Touch(g, true);
            // The count rises when the press begins, while the hint object is switched off only
            // when the last press is released. That is why the two are checked on different
            // frames.
            Assert.Equal(i, tut.amountRelease);
            Assert.False(InMatch.Showing(tut.obj_All));
            Touch(g, false);
            Assert.Equal(i < expectedMax, tut.GameObject.ActiveSelf);
        }
        // Half a second more shows that the hint does not come back by itself.
        InMatch.Frames(g, 0.5f);
        Assert.False(tut.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hint_fades_out_while_a_popup_shows()
    {
        using var g = InMatch.Open();
        InMatch.UntilStartOffered(g);
        var tut = InMatch.Form.obj_Tutorial!.GetComponent<Tutorial>()!;
        g.Frames(1);
        Assert.Equal(1f, tut.canvasGroup!.Alpha);
        InMatch.Form.ShowPopup_EndGame(false, 0f);
        // Two frames are enough for the alpha to go from 1 to 0.
        g.Frames(2);
        Assert.Equal(0f, tut.canvasGroup.Alpha);
    }
}

public class GameplaySceneTests
{
    [Fact]
    public void A_gameplay_scene_opened_without_the_managers_goes_to_the_loading_screen()
    {
        using var t = new TestWorld();
        var w = t.World;
        bool loadingBuilt = false;
        w.Scenes.Register(GameScenes.Boot, _ => loadingBuilt = true);
        GameplayScenes.Register(w);
        w.Scenes.Load(GameScenes.Gameplay(Minigame.WackyRun));
        // The redirect takes some frames; the limit of 10 turns a missing one into a failure.
        for (int i = 0; i < 10 && !loadingBuilt; i++) t.Frame();
        Assert.True(loadingBuilt);
        Assert.True(t.Logged(LogLevel.Warning, "ChangeFormForm_Loading"));
        Assert.Null(Form_Gameplay.ins);
    }

    [Fact]
    public void A_map_without_a_template_logs_one_error_naming_it_and_goes_home()
    {
        var store = Screens.AfterFirstRun();
        using var g = Screens.Boot(store);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 2f));
        g.Frames(2);
        // Replaces the map with a template that builds a bare object, so loading finds no
        // controller on it. The key must be the map that the next match picks, or the match would
        // open normally.
        MapTemplates.Of(g.World).Register("WackyRun_0_0", new Template("broken", () => new GameObject(g.World, "no controller")));
        g.Save.isRandomMinigameNext = false;
        Screens.Manager.ChangeForm_Gameplay(0f);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Gameplay(Minigame.WackyRun), 10f));
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 3f));
        // Only errors that begin with the map message are counted, and exactly one must remain: a
        // failed load must not log again on later frames.
        var errors = g.Test.Lines.Where(l => l.Level == LogLevel.Error && l.Text.StartsWith("Lỗi LoadMap")).ToList();
        Assert.Single(errors);
        Assert.Contains("'WackyRun_0_0'", errors[0].Text);
    }

    [Fact]
    public void The_form_shows_the_title_and_instructions_and_Start_takes_only_one_press_after_the_intro()
    {
        using var g = InMatch.Open();
        var form = InMatch.Form;
        Assert.True(g.Save.levelStart >= 1);
        Assert.Equal("Wacky Run", form.txt_Title!.Text);
        Assert.False(string.IsNullOrEmpty(form.txt_Des!.Text));
        form.Btn_StartGame();   // no press this frame, and Start is not offered yet
        Assert.False(InMatch.Controller.isGameplay_Start);
        InMatch.UntilStartOffered(g);
        InMatch.PressStart(g);
        // The second press comes when the match is already running, and startCalls must stay at 1.
        InMatch.PressStart(g);
        Assert.Equal(1, InMatch.Controller.startCalls);
        // If the pointer is still down after the start, that same press must already be steering
        // the player.
        Assert.True(form.touchRotateSingle!.dragging || !g.World.Input.PointerHeld);
    }
}

public class TutorialTipTests
{
    [Fact]
    public void Every_minigames_tip_fits_its_pill_in_two_lines_at_a_readable_size()
    {
        using var g = InMatch.Open();
        var tip = InMatch.Form.txt_Des!;
        int tips = 0;
        foreach (var def in GameManager.Existing!.arrayDatasMinigame)
        {
            // Entries that are null or have no tip are passed over; the count at the end keeps the
            // test from passing on an empty list.
            if (string.IsNullOrEmpty(def?.txt_Tutorial)) continue;
            tip.Text = def.txt_Tutorial;
            var box = tip.RectTransform.Rect;
            // Shrunk to fit one line, the longest tips came out at half this size: hard to read in a wide window.
            Assert.True(tip.UsedFontSize >= 30f, $"'{def.txt_Tutorial}' shrinks to {tip.UsedFontSize}");
            Assert.InRange(tip.LineCount, 1, 2);
            // The 0.01 allows for float rounding in the measured text size.
            Assert.True(tip.TextSize.Y <= box.Height + 0.01f && tip.TextSize.X <= box.Width + 0.01f, $"'{def.txt_Tutorial}' spills out of its pill");
            tips++;
        }
        Assert.True(tips >= 9, $"only {tips} tips");
    }
}

public class GameplayConnectionTests
{
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(3, true, false)]
    [InlineData(1, false, false)]   // too early in the game to ask
    public void A_match_opened_offline_asks_to_turn_the_network_on(int levelEnded, bool online, bool asked)
    {
        // The probe is static and is read while the match opens, so it is set before Open and
        // cleared in finally; otherwise later tests would inherit this answer.
        DeviceConnection.probe = () => online;
        try
        {
            using var g = InMatch.Open(levelEnded: levelEnded, tutBoosterShown: true);
            // A popup that was never created counts as not asked.
            Assert.Equal(asked, Screens.Manager.popup_TurnOnInternet?.GameObject.ActiveSelf ?? false);
        }
        finally { DeviceConnection.probe = null; }
    }
}
