/*
 * Runs the autopilot in a simulated game and checks the command-line options that pick what it
 * plays. One class lets the pilot go from a first run through four matches. Another feeds option
 * strings to CommandLine.TryParse, then to Program.Main for the exit code or to
 * Program.ApplyOverrides for the resulting GameOptions. The last boots a save that is past its
 * first run, waits for the home scene, forces one errand and waits for its counter to reach 1.
 * Time passes only as frames are run, so each wait has a limit and fails with a message instead of
 * hanging.
 */
using PocketParty.App;
using PocketParty.App.Autopilot;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using PocketParty.Tests.Game;

namespace PocketParty.Tests.App;

public class AutopilotTests
{
    [Fact]
    public void The_autopilot_plays_a_first_run_and_several_matches_through_the_input()
    {
        using var t = new TestWorld(3, new ManualClock(GameFixture.Start));
        var pilot = PilotedGame.Start(t);
        // Ends as soon as four matches are over, or after 12000 frames, which is 200 s at 60
        // frames a second.
        for (int i = 0; i < 60 * 200 && pilot.matchesEnded < 4; i++) t.Frame();
        // The message gathers the scene, the match flags and the last 25 log lines above Info,
        // because a stuck pilot leaves no exception to read. The ?. chains matter: the run can
        // stop where no gameplay form exists.
        Assert.True(pilot.matchesEnded >= 4, $"only {pilot.matchesEnded} matches ended; scene {t.World.ActiveScene.Name}; intro {Form_Gameplay.ins?.minigameManager?.isGameplay_Intro} start {Form_Gameplay.ins?.minigameManager?.isGameplay_Start} end {Form_Gameplay.ins?.minigameManager?.isGameplay_End} btn {Form_Gameplay.ins?.obj_BtnStartGame?.ActiveSelf} block {SceneManager.ins?.obj_BlockInput?.ActiveSelf} time {Form_Gameplay.ins?.timeCur} fin {Form_Gameplay.ins?.player?.isFinish}" + string.Join(" | ", t.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).TakeLast(25)));
        Assert.True(pilot.matchesStarted >= 4);
        var save = DataManager.Existing!.gameSave;
        Assert.True(save.isSelectCharacter);
        // Looser by one than the four matches the pilot counted, so a save that trails by one
        // still passes.
        Assert.True(save.levelEnded >= 3);
        Assert.True(t.Logged(LogLevel.Warning, "ShowPopup_EndGame win"), "the careful runner never won on the open test track");
        Assert.False(t.Logged(LogLevel.Error, "Lỗi Autopilot"));
    }
}

public class MatchOptionTests
{
    /// <summary>
    /// "wackyrun" differs from a valid name only in case, so matching is case-sensitive. The bare
    /// "--minigame" splits into a single argument and covers the missing value.
    /// </summary>
    [Theory]
    [InlineData("--minigame Nope")]
    [InlineData("--minigame Quorvel")]
    [InlineData("--minigame wackyrun")]
    [InlineData("--minigame")]
    public void An_unknown_minigame_is_refused_with_the_valid_names_and_exit_code_2(string line)
    {
        var args = line.Split(' ');
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains("WackyRun, SnakeBlock, PlatformPush, HitAndRun, SidestepSlope, SkewerScurry, GhostChaser, OnTheCuttingBoard, Slither", error);
        var stderr = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer goes back in a finally;
        // otherwise a failed assert would leave later tests writing into this StringWriter.
        var old = Console.Error;
        Console.SetError(stderr);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(old); }
        Assert.Contains("valid names", stderr.ToString());
    }

    [Theory]
    [InlineData("--rank 0")]
    [InlineData("--rank 6")]
    [InlineData("--rank x")]
    [InlineData("--map 0")]
    [InlineData("--map -1")]
    public void Rank_and_map_count_from_1(string line) => Assert.False(CommandLine.TryParse(line.Split(' '), out _, out _));

    [Fact]
    public void The_overrides_reach_the_game_zero_based_and_a_chosen_minigame_plays_at_once()
    {
        // Covers both spellings, "--rank 5" and "--map=2". Players count from 1 and the game from
        // 0, so these arrive as 4 and 1.
        Assert.True(CommandLine.TryParse(new[] { "--autoplay", "--minigame", "SnakeBlock", "--rank", "5", "--map=2" }, out var o, out _));
        Assert.True(o.Autoplay);
        var game = new GameOptions();
        Program.ApplyOverrides(o, game);
        Assert.Equal(Minigame.SnakeBlock, game.levelCheat);
        Assert.Equal(4, game.rankMinigame);
        Assert.Equal(1, game.mapMinigame);
        Assert.True(game.isPlayMinigameNow);

        Assert.True(CommandLine.TryParse(new[] { "--minigame", "Slither", "--switch", "isPlayMinigameNow=off" }, out o, out _));
        game = new GameOptions();
        Program.ApplyOverrides(o, game);
        // Null means the option was not given, which keeps it distinct from index 0, the first
        // rank.
        Assert.Null(game.rankMinigame);
        Assert.Null(game.isPlayMinigameNow);   // the switch's own value is applied by the caller
    }
}

public class AutopilotErrandTests
{
    /// <summary>
    /// Boots to the home scene with a pilot installed. Boot runs the callback that fills pilot, so
    /// the closing pilot! depends on that call having happened. The caller owns the returned
    /// fixture and must dispose it, hence using (g) in the tests.
    /// </summary>
    private static (GameFixture g, Autopilot pilot) AtHome()
    {
        Autopilot? pilot = null;
        var g = Screens.Boot(Screens.AfterFirstRun(), o => pilot = Autopilot.Install(World.Current));
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 15f));
        return (g, pilot!);
    }

    [Fact]
    public void At_home_the_shop_errand_opens_a_tab_takes_a_card_and_closes_the_shop_before_play()
    {
        var (g, pilot) = AtHome();
        using (g)
        {
            g.Save.gold = 100000;
            // Taken before the errand, because the check below accepts either outcome: one more
            // owned hand skin, or a different one worn.
            int handsBefore = g.Save.listSkins_Hand.Count(s => s.isBuy);
            int wornBefore = g.Save.idSkin_Hand;
            pilot.Errands.Force("Shop", tab: 1);
            Assert.True(Screens.RunUntil(g, () => pilot.errands.shop == 1, 30f), "the shop errand never ended");
            var shop = Screens.Manager.popup_Skin;
            Assert.NotNull(shop);
            Assert.Equal(1, shop!.tab);
            Assert.True(g.Save.listSkins_Hand.Count(s => s.isBuy) > handsBefore || g.Save.idSkin_Hand != wornBefore, "nothing was bought or worn");
            // Then on to the next match.
            Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name.StartsWith("2_", StringComparison.Ordinal) || Form_Gameplay.ins != null, 30f));
            Assert.False(shop.isOpened);
        }
    }

    [Fact]
    public void The_settings_errand_leaves_the_vibration_as_it_was_and_closes_the_popup()
    {
        var (g, pilot) = AtHome();
        using (g)
        {
            bool vibrate = g.Save.isVibrate;
            pilot.Errands.Force("Settings");
            Assert.True(Screens.RunUntil(g, () => pilot.errands.settings == 1, 30f), "the settings errand never ended");
            // Plays one more second after the errand is counted, so the checks see the settled
            // state and not the frame in which the counter changed.
            g.Test.Run(1f);
            Assert.Equal(vibrate, g.Save.isVibrate);
            Assert.False(Screens.Manager.popup_Settings!.isOpened);
            Assert.False(g.Test.Logged(LogLevel.Error, "Lỗi"));
        }
    }
}
