using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class SceneManagerTests
{
    /// <summary>A later run that has reached the home screen.</summary>
    private static GameFixture Home(ScreenAnalyticsLog? analytics = null)
    {
        var g = Screens.Boot(Screens.AfterFirstRun(), analytics: analytics);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
        g.Frames(2);
        Screens.Manager.popup_OfferFreeSkin?.OnBtnNoThanks();   // the offer clock starts high
        return g;
    }

    [Theory]
    // Calls in order at t = 0 (timed seconds, or "on"/"off"); then the blocker's state at the probe times.
    [InlineData("2,on,off", 1.9f, true, 2.1f, false)]   // releasing the untimed block leaves the timed one running
    [InlineData("on,1", 1.6f, true, 5f, true)]          // an untimed block outlasts a timed one
    [InlineData("2,1", 0.9f, true, 1.1f, false)]        // two countdowns share one budget: over after 1 s, not 2
    [InlineData("1,off", 0.9f, true, 1.1f, false)]
    [InlineData("on,off", 0.1f, false, 0.2f, false)]
    public void BlockInput_overlaps(string calls, float t1, bool on1, float t2, bool on2)
    {
        using var g = Home();
        var sm = Screens.Manager;
        foreach (var c in calls.Split(','))
        {
            if (c == "on") sm.BlockInput(true);
            else if (c == "off") sm.BlockInput(false);
            else sm.BlockInput(float.Parse(c, System.Globalization.CultureInfo.InvariantCulture));
        }
        g.Test.Run(t1);
        Assert.Equal(on1, sm.obj_BlockInput!.ActiveSelf);
        g.Test.Run(t2 - t1);
        Assert.Equal(on2, sm.obj_BlockInput.ActiveSelf);
    }

    [Fact]
    public void The_blocker_swallows_touches_meant_for_the_form()
    {
        using var g = Home();
        var sm = Screens.Manager;
        var play = sm.formHome!.GetComponentsInChildren<Button>()[0];
        sm.BlockInput(true);
        Screens.Tap(g, play);
        Assert.False(sm.isChangingForm);
        sm.BlockInput(false);
        Screens.Tap(g, play);
        Assert.True(sm.isChangingForm);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_screen_changes_in_one_frame_keep_only_the_first(bool homeFirst)
    {
        using var g = Home();
        var sm = Screens.Manager;
        g.Save.isRandomMinigameNext = false;   // a replay would load its scene at once
        int changes = g.Test.Lines.Count(l => l.Text.StartsWith("ChangeForm"));
        if (homeFirst) { sm.ChangeForm(GameScenes.Trophy, 0f); sm.ChangeForm_Gameplay(0f); }
        else { sm.ChangeForm_Gameplay(0f); sm.ChangeForm(GameScenes.Trophy, 0f); }
        Assert.Equal(changes + 1, g.Test.Lines.Count(l => l.Text.StartsWith("ChangeForm")));
        string expected = homeFirst ? GameScenes.Trophy : GameScenes.Gameplay(g.Game.listMinigamesRandom[g.Save.idRandomMinigame]);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == expected, 1f));
        // The new scene's manager starts idle.
        Assert.False(Screens.Manager.isChangingForm);
        Assert.NotSame(sm, Screens.Manager);
    }

    public static TheoryData<string, string, bool, bool> Branches => new()
    {
        // setup, log line, checkpoint sent, choice popup shown
        { "cheat", "ChangeForm_Gameplay0", false, false },
        { "quick", "ChangeForm_Gameplay1", true, true },
        { "next", "ChangeForm_Gameplay2", true, true },
        { "replay", "ChangeForm_Gameplay3", false, false },
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void The_minigame_choice_branches(string setup, string log, bool checkpoint, bool popup)
    {
        var analytics = new ScreenAnalyticsLog();
        using var g = Home(analytics);
        var sm = Screens.Manager;
        var order = g.Game.listMinigamesRandom;
        Minigame expected;
        switch (setup)
        {
            case "cheat": g.Game.levelCheat = expected = Minigame.Slither; break;
            case "quick": g.Game.minigameQuickPlay = expected = Minigame.PlatformPush; g.Save.list_Minigames[(int)expected].rankQuickGame = 2; break;
            case "next": g.Save.isRandomMinigameNext = true; expected = order[(g.Save.idRandomMinigame + 1) % order.Count]; break;
            default: g.Save.isRandomMinigameNext = false; expected = order[g.Save.idRandomMinigame]; break;
        }
        g.Save.levelEnded = 11;
        analytics.Events.Clear();
        sm.ChangeForm_Gameplay(0f);
        Assert.True(g.Test.Logged(LogLevel.Warning, log));
        Assert.Equal(checkpoint ? new[] { "checkpoint_12" } : Array.Empty<string>(), analytics.Names.ToArray());
        if (checkpoint)
        {
            Assert.Equal(expected.ToString(), analytics.Param("checkpoint_12", "name_game_cur"));
            Assert.Equal(setup == "quick" ? "2" : "0", analytics.Param("checkpoint_12", "rank"));
            Assert.Equal(setup == "quick" ? "True" : "False", analytics.Param("checkpoint_12", "isQuickGame"));
        }
        Assert.Equal(popup, sm.popup_SelectMiniGame != null && sm.popup_SelectMiniGame.GameObject.ActiveSelf);
        if (setup == "quick")
        {
            // The static show lights the quick-play rank's stars.
            Assert.Equal(3, sm.popup_SelectMiniGame!.listStarDifficulty.Count(s => s.isOn));
            Assert.Equal("Platform Push", sm.popup_SelectMiniGame.txtGameName!.Text);
        }
        string scene = GameScenes.Gameplay(expected);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == scene, popup ? 7f : 0.2f));
    }

    [Fact]
    public void Without_the_bosses_two_neighbouring_bosses_are_skipped_in_one_choice()
    {
        using var g = Home();
        g.Plugin.OpenMinigameBosses = false;
        g.Game.listMinigamesRandom = new() { Minigame.WackyRun, Minigame.GhostChaser, Minigame.OnTheCuttingBoard, Minigame.Slither };
        g.Save.idRandomMinigame = 0;
        g.Save.isRandomMinigameNext = true;
        Screens.Manager.ChangeForm_Gameplay(0f);
        Assert.Equal(3, g.Save.idRandomMinigame);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == "10_Slither", 7f));
    }

    [Fact]
    public void Popups_are_made_once_from_their_templates_and_drawn_above_the_form()
    {
        using var g = Home();
        var sm = Screens.Manager;
        Assert.Null(sm.popup_Minigame);
        int shownBefore = sm.popupList.Count;
        var list = sm.ShowPopup_Minigame()!;
        var diff = sm.ShowPopup_ChangeDifficulty()!;
        Assert.Same(list, sm.ShowPopup_Minigame());
        Assert.Single(sm.popupCanvas!.Transform.Children, c => c.GameObject.Name == nameof(Popup_Minigame));
        Assert.Same(sm.popupCanvas.Transform, list.Transform.Parent);
        Assert.Same(list.Transform, sm.popupCanvas.Transform.Children[^1]);   // shown last, drawn last
        Assert.True(sm.popupCanvas.SortingOrder > sm.formCanvas!.SortingOrder);
        Assert.Equal(shownBefore + 3, sm.popupList.Count);
        g.Frames(1);
        var centre = new System.Numerics.Vector2(g.World.Input.ScreenSize.X * 0.5f, g.World.Input.ScreenSize.Y * 0.5f);
        Assert.True(UiSystem.For(g.World).Raycast(centre)!.Transform.IsChildOf(list.Transform));

        // Fades on real time, also while the clock is stopped.
        sm.isPause = true;
        list.Show();
        g.Frames(2);
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.InRange(list.canvasGroup!.Alpha, 0.01f, 0.5f);
        g.Test.Run(0.3f);
        Assert.Equal(1f, list.canvasGroup.Alpha);
        sm.isPause = false;
        g.Frames(1);
        Assert.Equal(1f, g.World.Time.TimeScale);

        int closed = 0;
        list.OnClosed += () => closed++;
        list.OnClosed += () => closed += 10;
        Assert.True(sm.IsOpenPopUp());
        list.Btn_Close();
        list.Close(true);
        Assert.Equal(11, closed);
        diff.Close(true);
        Assert.False(sm.IsOpenPopUp());
    }

    [Fact]
    public void Sound_pause_follows_its_flag()
    {
        using var g = Home();
        Screens.Manager.isPauseSound = true;
        g.Frames(1);
        Assert.True(g.World.Audio.Paused);
        Screens.Manager.isPauseSound = false;
        g.Frames(1);
        Assert.False(g.World.Audio.Paused);
    }

    [Theory]
    [InlineData(0, 250, 8)]
    [InlineData(1000, 100, -40)]
    [InlineData(3000, 0, -150)]
    [InlineData(0, 2000, 66)]
    [InlineData(500, 500, 0)]
    public void The_gold_count_reaches_the_stored_gold_and_calls_back_once(int shown, int gold, int step)
    {
        using var g = Home();
        var sm = Screens.Manager;
        var label = sm.txt_UIMoney!;
        label.Text = shown.ToString();
        g.Save.gold = gold;
        if (step != 0) Assert.Equal(step, SceneManager.GemStep(gold - shown));
        int calls = 0;
        sm.OpenTweenGem(label, shown, () => calls++);
        g.Frames(2);
        if (step > 0) Assert.Equal(new Color(0.5f, 1f, 0.5f), label.Color);
        if (step < 0) Assert.Equal(new Color(1f, 0.5f, 0.5f), label.Color);
        Assert.True(Screens.RunUntil(g, () => calls > 0, 5f));
        Assert.Equal(gold.ToString(), label.Text);
        Assert.Equal(Color.White, label.Color);
        g.Test.Run(1f);
        Assert.Equal(1, calls);
        Assert.False(sm.isTweenGemRunning);
    }

    [Fact]
    public void A_second_gold_count_restarts_from_its_own_shown_value_and_keeps_the_first_callback()
    {
        using var g = Home();
        var sm = Screens.Manager;
        var label = sm.txt_UIMoney!;
        label.Text = "0";
        g.Save.gold = 400;
        int first = 0;
        sm.OpenTweenGem(label, 0, () => first++);
        g.Test.Run(0.2f);
        sm.OpenTweenGem(label, 100, null);
        Assert.Equal("108", label.Text);      // from 100, by the step of a 300 difference
        Assert.True(Screens.RunUntil(g, () => first > 0, 5f));
        Assert.Equal("400", label.Text);
    }

    [Theory]
    [InlineData(1, 2)] [InlineData(50, 2)] [InlineData(51, 4)] [InlineData(99, 4)] [InlineData(100, 6)] [InlineData(200, 8)]
    [InlineData(400, 10)] [InlineData(500, 20)] [InlineData(800, 40)] [InlineData(1599, 40)] [InlineData(1600, 53)]
    [InlineData(0, -2)] [InlineData(-29, -2)] [InlineData(-30, -5)] [InlineData(-100, -10)] [InlineData(-200, -20)]
    [InlineData(-800, -40)] [InlineData(-1599, -40)] [InlineData(-1600, -80)] [InlineData(-1610, -80)]
    public void Gold_count_steps(int gem, int step) => Assert.Equal(step, SceneManager.GemStep(gem));
}
