/*
 * Exercises the popups around choosing a minigame and raising the difficulty, all opened from a
 * home screen booted with a saved game. The reel tests step the world in small time slices and
 * record when each picture appears, so they check the timing as well as the order. The card and
 * difficulty tests set up the save first, open the popup and compare what it shows. The last tests
 * follow the way from the trophy scene back to home and look at the thumbnails that the popups
 * use.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class PopupTests
{
    private static GameFixture Home()
    {
        var g = Screens.Boot(Screens.AfterFirstRun());
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
        g.Frames(2);
        return g;
    }

    [Fact]
    public void The_reel_slows_down_then_shows_the_choice_and_completes()
    {
        using var g = Home();
        // The step of 0.002 s keeps the error of each wait small beside the shortest gap of 0.05
        // s.
        const float dt = 1f / 500f;
        var popup = Screens.Manager.ShowPopup_SelectMiniGame()!;
        var shown = new List<(double t, Minigame m)>();
        double start = g.World.Time.Time;
        // Subscribed before Active starts the reel, so that the first picture, due at time 0, is
        // not missed.
        popup.PictureShown += d => shown.Add((g.World.Time.Time - start, d.minigame));
        // Stays negative until the callback runs, which is how the wait below knows that the reel
        // is over.
        double done = -1;
        var target = g.Game.arrayDatasMinigame[(int)Minigame.Slither];
        g.Save.difficultyMinigame = 1;
        popup.Active(target, () => done = g.World.Time.Time - start);
        Assert.True(Screens.RunUntil(g, () => done >= 0, 8f, dt));

        Assert.Equal(15, shown.Count);                              // 14 reel pictures, then the choice
        var list = g.Game.listDatasMinigame_Available;
        // The gap after picture i is 0.05 + 0.03 * i seconds, so the pictures are due at 0, 0.05,
        // 0.13, 0.24 and so on.
        double expected = 0;
        for (int i = 0; i < 14; i++)
        {
            // The reel walks the available list in order and starts over at its end if there are
            // fewer than 14 entries.
            Assert.Equal(list[i % list.Count].minigame, shown[i].m);
            // Each wait ends on a frame, up to one step late, and the delays add up; the upper
            // bound therefore grows by dt per picture.
            Assert.InRange(shown[i].t, expected - 0.001, expected + 0.02 + i * dt);
            expected += 0.05 + 0.03 * i;
        }
        Assert.Equal(Minigame.Slither, shown[14].m);
        // The 14 gaps sum to 14 * 0.05 + 0.03 * 91 = 3.43 seconds, when the choice is due.
        Assert.InRange(shown[14].t, 3.42, 3.48);
        // The choice then stays for about 2.4 seconds before the callback runs.
        Assert.InRange(done, 5.82, 5.9);
        // Difficulty counts from 0, so a saved 1 lights two stars.
        Assert.Equal(2, popup.listStarDifficulty.Count(s => s.isOn));
        Assert.Equal(System.Numerics.Vector3.One, popup.frame_container!.LocalScale);
        Assert.False(Screens.Manager.obj_Gold!.ActiveSelf);        // gold and cups hide while it shows
    }

    [Fact]
    public void The_static_show_and_an_empty_reel_complete_on_time()
    {
        using var g = Home();
        var popup = Screens.Manager.ShowPopup_SelectMiniGame()!;
        var def = g.Game.arrayDatasMinigame[(int)Minigame.WackyRun];
        double start = g.World.Time.Time, done = -1;
        // Without a reel only the showing time is left, about 2.9 seconds.
        popup.ShowStatic(def, () => done = g.World.Time.Time - start);
        Assert.True(Screens.RunUntil(g, () => done >= 0, 4f, 1f / 500f));
        Assert.InRange(done, 2.89, 2.93);

        // With no pictures to spin through, the popup must still name the chosen game and call
        // back, or the match would not follow.
        g.Game.listDatasMinigame_Available.Clear();
        start = g.World.Time.Time;
        done = -1;
        popup.Active(def, () => done = g.World.Time.Time - start);
        Assert.True(Screens.RunUntil(g, () => done >= 0, 8f, 1f / 500f));
        Assert.Equal("Wacky Run", popup.txtGameName!.Text);
    }

    [Fact]
    public void Quick_play_cards_put_won_minigames_first_and_only_those_start_a_match()
    {
        using var g = Home();
        var won = new[] { Minigame.Slither, Minigame.PlatformPush };
        foreach (var m in won) g.Save.list_Minigames[(int)m].isUnlock = true;
        g.Save.list_Minigames[(int)Minigame.Slither].rankQuickGame = 3;
        var popup = Screens.Manager.ShowPopup_Minigame()!;
        var content = popup.scroll!.Content!.Transform;
        var order = content.Children.Select(c => c.GameObject.GetComponent<Card_Minigame>()!.minigame).ToArray();
        var authored = g.Game.listDatasMinigame_Available.Select(d => d.minigame).ToArray();
        // Won games move to the front, but inside both groups the authored order is kept, as Where
        // does not reorder.
        Assert.Equal(authored.Where(won.Contains).Concat(authored.Where(m => !won.Contains(m))), order);
        Assert.Equal(authored.Length, popup.listMinigames.Length);

        var slither = popup.listMinigames.First(c => c.minigame == Minigame.Slither);
        var locked = popup.listMinigames.First(c => c.minigame == Minigame.WackyRun);
        // The rank counts from 0 as well: the saved 3 lights four stars.
        Assert.Equal(4, slither.nodeProgressBar!.stars.Count(s => s.isOn));
        Assert.True(locked.obj_Lock!.ActiveSelf);
        Assert.Equal(popup.colorCardLock, locked.image!.Color);

        // A click on a locked card must change nothing, neither the quick-play choice nor the
        // form.
        locked.ClickToCard();
        Assert.Equal(Minigame.None, g.Game.minigameQuickPlay);
        Assert.False(Screens.Manager.isChangingForm);

        // Shown again: cards are kept and refreshed.
        g.Save.list_Minigames[(int)Minigame.WackyRun].isUnlock = true;
        popup.Btn_Close();
        Screens.Manager.ShowPopup_Minigame();
        // The same cards are reused: the count hasn't grown, and the card held from before now
        // shows the unlocked state.
        Assert.Equal(authored.Length, content.ChildCount);
        Assert.False(locked.obj_Lock.ActiveSelf);
        Assert.Equal(Color.White, locked.image.Color);

        slither.ClickToCard();
        Assert.Equal(Minigame.Slither, g.Game.minigameQuickPlay);
        Assert.True(g.Test.Logged(LogLevel.Warning, "ChangeForm_Gameplay1"));
    }

    [Theory]
    [InlineData(0, "Easy", "Normal", 1, 2)]
    [InlineData(3, "Very Hard", "Crazy", 4, 5)]
    public void The_difficulty_popup_shows_the_old_and_new_difficulty_in_their_colours(int difficulty, string cur, string next, int curStars, int nextStars)
    {
        using var g = Home();
        g.Save.difficultyMinigame = difficulty;
        g.Save.amountWinAll = 2;
        var popup = Screens.Manager.ShowPopup_ChangeDifficulty()!;
        // The title counts the season being started, so two wins give Season 3.
        Assert.Equal("Season 3", popup.txt_Title!.Text);
        Assert.Equal($"Difficulty: <color={popup.listDifficultyColor[difficulty]}>{cur}</color>", popup.txt_DifficultyCur!.Text);
        Assert.Equal($"Difficulty: <color={popup.listDifficultyColor[difficulty + 1]}>{next}</color>", popup.txt_DifficultyNext!.Text);
        // Showing the popup is what raises the saved difficulty. With 0 saved it shows Easy and
        // Normal and leaves 1 in the save.
        Assert.Equal(difficulty + 1, g.Save.difficultyMinigame);
        Assert.Equal(curStars, popup.listStarCur.Count(s => s.isOn));
        Assert.Equal(nextStars, popup.listStarNext.Count(s => s.isOn));
        // PlainText drops the colour tags, leaving just the difficulty's name after the label.
        Assert.Equal(next, popup.txt_DifficultyNext.PlainText.Replace("Difficulty: ", ""));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_difficulty_reads_as_Normal(int difficulty)
    {
        using var g = Home();
        var popup = Screens.Manager.ShowPopup_ChangeDifficulty()!;
        // Set after the popup is open, because showing it raises the saved value and the number
        // under test has to reach GetTextDifficulty unchanged.
        g.Save.difficultyMinigame = difficulty;
        Assert.EndsWith(">Normal</color>", popup.GetTextDifficulty());
    }

    [Fact]
    public void Leaving_the_trophy_scene_raises_the_difficulty_then_goes_home()
    {
        using var g = Home();
        Screens.Manager.ChangeForm(GameScenes.Trophy, 0f);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Trophy, 1f));
        g.Frames(2);
        ((Form_WinAll)Screens.Manager.formCurrent!).BtnLoseIt();
        // The difficulty has gone up as soon as the button is pressed; the way home waits until
        // the popup is closed.
        Assert.Equal(1, g.Save.difficultyMinigame);
        Screens.Manager.popup_ChangeDifficulty!.BtnClose();
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
    }

    [Fact]
    public void Every_minigame_has_its_own_thumbnail()
    {
        using var g = Home();
        var pics = g.Game.listDatasMinigame_Available.Select(d => MinigameArt.Thumbnail(d, false)).ToList();
        // Distinct would shrink the list if two minigames shared a picture.
        Assert.Equal(pics.Count, pics.Distinct().Count());
        foreach (var t in pics)
        {
            Assert.Equal(0, t.GetPixel(0, 0).A, 2);                       // rounded, transparent corner
            Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A, 2);  // solid middle
        }
        // A second request returns the same texture object, so the picture is not painted again.
        Assert.Same(pics[0], MinigameArt.Thumbnail(g.Game.listDatasMinigame_Available[0], false));
    }
}
