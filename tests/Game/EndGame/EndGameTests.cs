/*
 * Follows a finished match through its result popup: what is booked when it opens, what the
 * buttons pay and which scene comes next. Match opens a real match and End shows the popup on it,
 * after which the tests read the save, the popup and the active scene. Two modes run through the
 * same code: level mode moves the level on the bar, and quick play, chosen by setting
 * minigameQuickPlay before End, moves the minigame's star rank. Results are booked as soon as the
 * popup opens, while the gold of a win is paid only on leaving, so values to compare with must be
 * read at the right moment.
 */
using PocketParty.Engine.Core;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class EndGameTests
{
    private static GameFixture Match(bool removeAllAds = true) =>
        InMatch.Open(levelEnded: 3, tutBoosterShown: true, configure: o => o.isRemoveAllAds = removeAllAds);

    /// <summary>
    /// Opens the popup without delay and gives it two frames. The result is already booked on
    /// return, so the state before it has to be read before this call.
    /// </summary>
    private static Popup_EndGame End(GameFixture g, bool isWin)
    {
        var form = InMatch.Form;
        form.ShowPopup_EndGame(isWin, 0f);
        g.Frames(2);
        var p = form.popupEndGame;
        Assert.NotNull(p);
        return p!;
    }

    /// <summary>
    /// Looks up the entry through the open match's form, so it must be used while that match is
    /// still the current one.
    /// </summary>
    private static MiniGame_Save Entry(GameFixture g) => g.Save.list_Minigames[(int)InMatch.Form.minigameCur];

    /// <summary>
    /// A win in level mode raises the level and leaves the rank, and in quick play it is the other
    /// way round. A loss empties the bar in both modes, but only quick play takes a star: rank 3
    /// falls to 2, while 0 stays 0.
    /// </summary>
    public static TheoryData<bool, bool, int, int, int, int> Results => new()
    {
        // quick, win, level before, rank before → level after, rank after
        { false, true, 1, 2, 2, 2 },
        { false, false, 2, 2, 0, 2 },
        { true, true, 2, 1, 2, 2 },
        { true, false, 2, 0, 0, 0 },  // the first star cannot be lost; any loss still empties the bar
        { true, false, 2, 3, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_result_is_booked_once_in_both_modes(bool quick, bool win, int level, int rank, int levelAfter, int rankAfter)
    {
        using var g = Match();
        var form = InMatch.Form;
        if (quick) g.Game.minigameQuickPlay = form.minigameCur;
        g.Save.level = level;
        Entry(g).rankQuickGame = rank;
        int ended = g.Save.levelEnded, pass = g.Save.levelPass, gold = g.Save.gold;
        int failsLevel = g.Save.amountFailInLevelCur, failsQuick = g.Save.amountFailInQuickPlayCur;
        var p = End(g, win);
        form.ShowPopup_EndGame(win, 0f);   // asked twice: booked once
        g.Frames(2);

        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal(win, p.WinPanel!.ActiveSelf);
        Assert.Equal(!win, p.LosePanel!.ActiveSelf);
        Assert.Equal(!quick, p.levelProgressBar!.GameObject.ActiveSelf);
        Assert.Equal(quick, p.nodeProgressBar!.GameObject.ActiveSelf);
        Assert.Equal(ended + 1, g.Save.levelEnded);
        Assert.Equal(win ? pass + 1 : pass, g.Save.levelPass);
        Assert.Equal(levelAfter, g.Save.level);
        Assert.Equal(rankAfter, Entry(g).rankQuickGame);
        Assert.Equal(win ? 100 : 0, p.goldClaim);
        Assert.Equal(gold, g.Save.gold);                       // paid only on the way out
        // The popup keeps the rank from before the booking, since it has to show the change from
        // the old one.
        Assert.Equal(rank, p.rankQuickGameOld);
        if (!win && quick) Assert.Equal(failsQuick + 1, g.Save.amountFailInQuickPlayCur);
        if (!win && !quick) { Assert.Equal(failsLevel + 1, g.Save.amountFailInLevelCur); Assert.True(g.Save.isRandomMinigameNext); }
        if (!win) Assert.Equal(quick ? "Lose A Star" : "Start Over", p.txt_StartOver!.Text);
        if (win && !quick) Assert.Equal(0, g.Save.amountFailInLevelCur);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void The_popup_books_exactly_what_the_booking_path_books_and_shows_the_state_it_started_from(bool quick, bool win)
    {
        using var g = Match();
        var form = InMatch.Form;
        if (quick) g.Game.minigameQuickPlay = form.minigameCur;
        g.Save.level = 2;
        Entry(g).rankQuickGame = 2;
        // Writing the save to JSON and reading it back gives a separate copy. It must be taken
        // before End, or the result would already be in it and be booked twice.
        var twin = PocketParty.Engine.Json.JsonFields.Deserialize<GameSave>(PocketParty.Engine.Json.JsonFields.Serialize(g.Save))!;
        Progression.BookEndOfMatch(g.Game, twin, (int)form.minigameCur, form.rankCur, win);

        var p = End(g, win);
        // The win panel's skin progress is the offer's own step, not the booking.
        twin.progressSkin = g.Save.progressSkin;
        // The skin members are copied from the real save so that they cannot differ; what is left
        // to compare is the booking alone.
        twin.currentSkinUnlock = g.Save.currentSkinUnlock;
        twin.countTimeShowOffer_EndGame = g.Save.countTimeShowOffer_EndGame;
        Assert.Equal(PocketParty.Engine.Json.JsonFields.Serialize(twin), PocketParty.Engine.Json.JsonFields.Serialize(g.Save));
        if (quick) Assert.Equal(3, p.nodeProgressBar!.listStarOn.Count(i => i.GameObject.ActiveSelf));   // rank 2 lights three stars
        else Assert.Equal(2, Array.FindIndex(p.levelProgressBar!.nodes, n => n?.arrowUp?.ActiveSelf == true));   // this match's node: the third
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_win_that_fills_the_bar_goes_to_the_trophy_scene_without_the_popup(bool quick, bool trophy)
    {
        using var g = Match();
        if (quick) g.Game.minigameQuickPlay = InMatch.Form.minigameCur;
        int bar = Progression.BarLength(g.Save);
        // One step short of a full bar, so a single win in level mode fills it. In quick play the
        // level is not touched and must stay here, with the normal popup showing.
        g.Save.level = bar - 1;
        int cups = g.Save.amountWinAll;
        var p = End(g, true);
        Assert.Equal(!trophy, p.IsAlive && p.GameObject.ActiveSelf);
        // Filling the bar starts it again at 0 and adds one cup, both booked before the trophy
        // scene has loaded.
        Assert.Equal(trophy ? 0 : bar - 1, g.Save.level);
        Assert.Equal(trophy ? cups + 1 : cups, g.Save.amountWinAll);
        if (trophy) Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Trophy, 5f), "the trophy scene never loaded");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replay_after_a_loss_restores_level_and_rank_and_plays_the_same_minigame(bool quick)
    {
        using var g = Match();
        var m = InMatch.Form.minigameCur;
        if (quick) g.Game.minigameQuickPlay = m;
        g.Save.level = 2;
        Entry(g).rankQuickGame = 3;
        // The match was opened before the test changed the saved level, so the form's own idea of
        // the current level is brought in line by hand.
        InMatch.Form.levelCur = 2;
        var p = End(g, false);
        Assert.True(Screens.RunUntil(g, () => p.obj_Fail_BtnHomeOnTop!.ActiveSelf, 5f), "the home button never showed");
        p.Btn_Replay();
        // The loss has already taken the rank from 3 to 2, or the level from 2 to 0. Replay undoes
        // that, and in level mode it also clears isRandomMinigameNext, so that the same minigame
        // comes again.
        if (quick) Assert.Equal(3, Entry(g).rankQuickGame);
        else { Assert.Equal(2, g.Save.level); Assert.False(g.Save.isRandomMinigameNext); }
        var old = InMatch.Form;
        Assert.True(Screens.RunUntil(g, () => Form_Gameplay.ins != null && Form_Gameplay.ins != old, 10f), "the match never came again");
        Assert.Equal(GameScenes.Gameplay(m), g.World.ActiveScene.Name);
    }

    /// <summary>
    /// The multi-reward button pays three times the 100 of a plain win. "gameplay" is not a scene
    /// name; it only tells the test to wait for a new match form.
    /// </summary>
    public static TheoryData<string, int, string> Exits => new()
    {
        { nameof(Popup_EndGame.Btn_Next), 100, "gameplay" },
        { nameof(Popup_EndGame.Btn_MultiReward), 300, "gameplay" },
        { nameof(Popup_EndGame.Btn_Home), 100, GameScenes.Home },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void A_win_pays_its_gold_once_through_the_gems_and_moves_on(string button, int paid, string next)
    {
        using var g = Match();
        var p = End(g, true);
        // Read after the popup has opened, as opening it does not pay; the difference at the end
        // is then what the button brought.
        int gold = g.Save.gold;
        Assert.True(Screens.RunUntil(g, () => p.btn_Next != null, 9f), "the plain continue never showed");
        // The button is called by name through reflection because the rows hold method names;
        // nameof keeps them right when a method is renamed.
        var press = typeof(Popup_EndGame).GetMethod(button)!;
        press.Invoke(p, null);
        press.Invoke(p, null);   // a second press while leaving does nothing
        var old = InMatch.Form;
        if (next == GameScenes.Home) Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 10f), "never went home");
        else Assert.True(Screens.RunUntil(g, () => Form_Gameplay.ins != null && Form_Gameplay.ins != old, 15f), "the next match never opened");
        Assert.Equal(gold + paid, g.Save.gold);
    }

    [Fact]
    public void Home_after_a_loss_credits_nothing_and_a_vetoed_interstitial_still_leads_home()
    {
        using var g = Match();
        var p = End(g, false);
        int gold = g.Save.gold;
        Assert.True(Screens.RunUntil(g, () => p.obj_Fail_BtnHomeOnTop!.ActiveSelf, 5f));
        p.Btn_Home();
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 8f));
        Assert.Equal(gold, g.Save.gold);
    }

    [Fact]
    public void The_result_asks_for_an_interstitial_and_a_skipped_one_still_pays_and_moves_on()
    {
        using var g = Match(removeAllAds: false);
        var house = MaxManager.Existing!;
        var keep = house.GameObject;
        // The ad manager made at boot is removed at once, not at the end of the frame, so that it
        // is gone before the scripted one takes its place.
        g.World.DestroyImmediate(keep);
        var service = new ScriptedAds { InterReady = true };
        var ads = new GameObject(g.World, "MaxManager").AddComponent(new MaxManager { service = service, isEditor = false });
        g.Frames(1);
        ads.Init();
        g.Frames(1);
        g.Plugin.isNoInter_NoBanner = false;
        // These values, like the plugin flag above, must be in place before End, because the popup
        // asks for the ad by itself soon after it opens.
        g.Save.amountWin_AfterShowInter = 2;
        g.Save.dayNoAds = 0;
        g.Save.starRate = 5;
        var p = End(g, true);
        Assert.True(Screens.RunUntil(g, () => service.Shows.Count > 0, 2f), "no interstitial was asked for");
        Assert.Equal("inter:Home_EndGame", service.Shows[0]);
        Assert.Null(p.btn_Next);                  // the chain waits for the ad
        service.InterDisplayed();
        // The scripted service does nothing on its own, so the test plays its part and reports the
        // ad as shown and then closed. The popup goes on only after that.
        service.InterHidden();
        Assert.True(p.isShowedInter);
        Assert.True(Screens.RunUntil(g, () => p.btn_Next != null, 9f), "the chain stopped after the ad");
        int gold = g.Save.gold;
        var old = InMatch.Form;
        p.Btn_Next();                             // right after an ad: skipped, not shown
        Assert.True(Screens.RunUntil(g, () => Form_Gameplay.ins != null && Form_Gameplay.ins != old, 15f), "the next match never opened");
        // Still a single request: leaving through the button did not ask for a second ad, yet the
        // 100 gold was paid.
        Assert.Single(service.Shows);
        Assert.Equal(gold + 100, g.Save.gold);
    }

    /// <summary>
    /// A win adds 50: from 0 it reaches 50, and from 50 it reaches 100 and brings the offer. From
    /// 100 the bar is first set back to 0, so it ends at 50 again with no offer.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, false)]
    [InlineData(50f, 50f, 100f, true)]
    [InlineData(100f, 0f, 50f, false)]   // an offer left unclaimed starts over on the other kind
    public void Each_win_adds_half_a_skin_and_a_full_bar_reveals_the_claim_button(float before, float shownFrom, float after, bool offer)
    {
        using var g = Match();
        g.Save.progressSkin = before;
        g.Save.currentSkinUnlock = new Skin_Save("Hair_Beanie");
        var p = End(g, true);
        Assert.Equal(shownFrom, p.currentProcess);
        Assert.Equal(after, g.Save.progressSkin);
        // A reached offer starts over: the key is emptied and the order's next skin (here its first) is worked toward.
        Assert.Equal(before >= 100f ? g.Game.datasSkin_EndGame[0].keyID : "Hair_Beanie", g.Save.currentSkinUnlock.keyID);
        Assert.True(Screens.RunUntil(g, () => p.btn_Next != null, 9f), "the continue button never showed");
        // The two buttons exclude each other. The check looks at the whole hierarchy because a
        // button can be on while the panel around it is off.
        Assert.Equal(offer, p.obj_BtnClaimAll!.ActiveInHierarchy);
        Assert.Equal(!offer, p.obj_BtnMultiMoney!.ActiveInHierarchy);
        // Both labels show 300, three times the 100 of a win, but only the plain one has a plus
        // sign.
        Assert.Equal(offer ? "300" : "+300", offer ? p.txt_MultiMoneyClaimAll!.Text : p.txt_MultiMoney!.Text);
    }
}
