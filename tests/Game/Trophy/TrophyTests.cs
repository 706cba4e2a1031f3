/*
 * Plays through the trophy screen: the staging, the cup in the hands, the gifts and the way out.
 * Trophy prepares the save, loads the scene and runs three frames; the tests then press the form's
 * buttons from code and run frames until the effect shows. Results are read from the save, which a
 * skin prize changes during the press, and from the form and model, which follow some frames
 * later. One test needs no scene and uses a bare TestWorld.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class TrophyTests
{
    /// <summary>A loaded record and the trophy scene, reached straight from the boot scene (ad-free unless asked).</summary>
    private static GameFixture Trophy(Action<GameSave>? setUp = null, bool adFree = true)
    {
        var g = new GameFixture(configure: o => o.isRemoveAllAds = adFree, boot: false, screens: true);
        g.Data.LoadData();
        g.Game.isLoadedFirstOpen = true;
        g.Save.amountWinAll = 1;
        // Runs after the defaults, so a test can replace the win count, and before the scene
        // loads, so the form starts from the edited save.
        setUp?.Invoke(g.Save);
        g.World.Scenes.Load(GameScenes.Trophy);
        g.Frames(3);
        return g;
    }

    private static Form_WinAll Form(GameFixture g) => g.World.FindFirst<Form_WinAll>()!;

    /// <summary>
    /// The condition is never true, so this simply uses up the time. Tests that wait for an event
    /// call RunUntil themselves and assert its result.
    /// </summary>
    private static void Run(GameFixture g, float seconds) => Screens.RunUntil(g, () => false, seconds);

    [Fact]
    public void The_staging_plays_the_cup_pose_starts_the_shower_after_its_delay_and_offers_the_way_out()
    {
        using var g = Trophy();
        var scene = g.World.FindFirst<Scene_NangCupManager>()!;
        var shower = g.World.FindFirst<NangCup_Manager>()!;
        Assert.Equal("VictoryCup", scene.Model!.animator!.GetCurrentStateInfo(0).Name);
        // Only the helper's three frames have run, so the delay must still be open here; the
        // further second below has to carry it past its end.
        Assert.False(shower.FX_MoneyFlow!.ActiveSelf);
        Assert.False(shower.isActioned);

        var form = Form(g);
        Assert.Equal("Season 1", form.txt_Season!.Text);
        Assert.False(form.obj_BtnLoseIt!.ActiveSelf);
        Run(g, 1f);
        Assert.True(shower.FX_MoneyFlow.ActiveSelf);
        Assert.True(form.confetiFx!.ActiveSelf);

        form.Btn_OpenGift(0);
        Assert.True(Screens.RunUntil(g, () => form.obj_BtnLoseIt.ActiveSelf, 6f));
        // The first box is skipped because it is the opened one. The others must swap their plain
        // open button for the open-more button.
        Assert.All(form.listGift.Skip(1), b => Assert.True(b.obj_BtnOpenMore!.ActiveSelf && !b.obj_BtnOpen!.ActiveSelf));
        Assert.True(g.World.FindFirst<Form_WinAll>()!.listGift[0].isOpened);
    }

    [Fact]
    public void The_cup_rises_between_the_hands_upright_and_never_through_the_head()
    {
        using var g = Trophy();
        var grip = g.World.FindFirst<CupGrip>()!;
        for (int i = 0; i < 8; i++)
        {
            Run(g, 0.15f);
            var cup = grip.Transform.Position;
            var mid = (grip.handLeft!.Position + grip.handRight!.Position) * 0.5f;
            // Only X and Z are tied to the midpoint of the hands. The height has just a lower
            // bound, the head position plus HeadCentre.Y, so the cup may sit above the hands.
            Assert.Equal(mid.X, cup.X, 3);
            Assert.Equal(mid.Z, cup.Z, 3);
            Assert.True(cup.Y >= grip.head!.Position.Y + ModelCharBuilder.HeadCentre.Y, $"cup base {cup.Y} inside the head");
            Assert.Equal(System.Numerics.Quaternion.Identity, grip.Transform.Rotation);
        }
    }

    [Fact]
    public void A_zero_delay_starts_the_money_shower_on_the_first_frame()
    {
        using var w = new TestWorld(1);
        var fx = new GameObject(w.World, "fx");
        fx.SetActive(false);
        // The delay is set before the component joins the world, so its first frame already sees
        // zero. The effect object starts inactive, which means only the component can have
        // switched it on.
        var m = new GameObject(w.World, "m").AddComponent(new NangCup_Manager { FX_MoneyFlow = fx, timeWaitToAction = 0f });
        w.Frame();
        Assert.True(fx.ActiveSelf);
        Assert.True(m.isActioned);
    }

    [Fact]
    public void The_first_gift_of_the_first_bar_is_always_a_hand_item_worn_by_the_character()
    {
        for (int seed = 0; seed < 6; seed++)
        {
            // Starting with full set 0 worn makes the later -1 meaningful: putting on a hand item
            // has to take the full set off.
            using var g = Trophy(s => s.idSkin_Full = 0);
            g.World.Random.Reseed(seed);
            var form = Form(g);
            int hand = form.idSkinHand;
            Assert.True(hand >= 0);
            // The third box is pressed first on purpose: the prize depends on how many boxes were
            // opened before, not on the box's position.
            form.Btn_OpenGift(2);
            Assert.True(g.Save.listSkins_Hand[hand].isBuy && g.Save.listSkins_Hand[hand].isUnlock);
            Assert.Equal(hand, g.Save.idSkin_Hand);
            Assert.Equal(-1, g.Save.idSkin_Full);
            Assert.Equal(0, g.Save.idSkin_Body);
            Assert.True(form.isOpenedSkin);
            // The save was updated by the press itself, but the model is only checked after this
            // wait.
            Run(g, 2.2f);
            Assert.Equal(hand, form.modelChar!.idSkin_Hand);
        }
    }

    [Fact]
    public void Prizes_fall_back_to_any_skin_left_then_to_gold_and_the_money_picture()
    {
        using var g = Trophy();
        var form = Form(g);
        var save = g.Save;
        // ChoosePrize fills this list with its candidates. The same list is passed to each call,
        // and the exact match with 1 further down shows that earlier candidates must not remain.
        var list = new List<int>();

        // Preferred prizes all owned: any other unowned skin is offered.
        form.listIDSkinHand = new[] { 0, 1, 99, -3 };
        // With 0 and 1 owned, the preferred list has nothing usable left, since 99 and -3 must not
        // become candidates either. The choice then falls back to the rest of the catalogue, hence
        // an id of 2 or more.
        save.listSkins_Hand[0].isBuy = save.listSkins_Hand[1].isBuy = true;
        int id = form.ChoosePrize(form.listIDSkinHand, save.listSkins_Hand, g.Game.arrayDataSkin_Hand, false, list);
        Assert.True(id >= 2);
        Assert.DoesNotContain(0, list);
        Assert.DoesNotContain(1, list);

        // A preferred prize still open is the only candidate.
        save.listSkins_Hand[1].isBuy = false;
        Assert.Equal(1, form.ChoosePrize(form.listIDSkinHand, save.listSkins_Hand, g.Game.arrayDataSkin_Hand, false, list));
        Assert.Equal(new[] { 1 }, list);

        // Everything owned: nothing to win.
        foreach (var s in save.listSkins_Hand) s.isBuy = true;
        // ChoosePrize below looks at the hand list only; the full sets are used up as well for the
        // later Show, which picks both prizes again.
        foreach (var s in save.listSkins_Full) s.isBuy = true;
        Assert.Equal(-1, form.ChoosePrize(form.listIDSkinHand, save.listSkins_Hand, g.Game.arrayDataSkin_Hand, false, list));

        // Shown again with every catalogue exhausted: the best prize is money and the free gift is gold.
        int gold = save.gold;
        form.Show();
        Assert.Equal(-1, form.idSkinHand);
        Assert.Equal(-1, form.idSkinFull);
        Assert.Same(form.sprite_Money, form.img_BestPrice!.Texture);
        form.Btn_OpenGift(1);
        Assert.False(form.isOpenedSkin);
        Assert.True(Screens.RunUntil(g, () => form.obj_BtnLoseIt!.ActiveSelf, 8f));
        Assert.Equal(gold + 500, save.gold);
    }

    [Fact]
    public void Skins_hidden_on_ios_are_never_offered_there()
    {
        using var g = Trophy();
        var form = Form(g);
        var defs = g.Game.arrayDataSkin_Hand;
        var saves = g.Save.listSkins_Hand;
        var hidden = new Data_Skin[defs.Length];
        // New definitions are built so the game's own array stays unchanged. All but index 3 are
        // hidden, and the empty preferred list forces the fallback over the whole catalogue, so 3
        // is the single candidate.
        for (int i = 0; i < defs.Length; i++) hidden[i] = new Data_Skin { keyID = defs[i].keyID, HideOnIOS = i != 3 };
        var list = new List<int>();
        Assert.Equal(3, form.ChoosePrize(Array.Empty<int>(), saves, hidden, true, list));
        Assert.Equal(new[] { 3 }, list);
    }

    [Fact]
    public void Gold_gifts_are_booked_once_through_the_gem_flight_and_paid_gifts_follow_their_order()
    {
        using var g = Trophy(s => s.amountWinAll = 3);
        var form = Form(g);
        var save = g.Save;
        // Hand prize already owned by the second gift's time, full set open for the third.
        int full = form.idSkinFull;
        Assert.True(full >= 0);
        // -1 means there is no hand prize, which turns the first gift into gold.
        form.idSkinHand = -1;
        int gold = save.gold;

        form.Btn_OpenGift(0);                                   // free: gold (no hand prize)
        Run(g, 2.1f);
        Assert.Equal(gold, save.gold);                          // not before the first gem lands
        Assert.True(Screens.RunUntil(g, () => save.gold != gold, 3f));
        Assert.Equal(gold + 500, save.gold);
        Assert.True(Screens.RunUntil(g, () => form.obj_BtnLoseIt!.ActiveSelf, 5f));
        Run(g, 2f);
        Assert.Equal(gold + 500, save.gold);                    // the other gems book nothing more
        Assert.False(Screens.Manager.obj_BlockInput!.ActiveSelf);

        form.Btn_OpenGift(0);                                   // an opened box gives nothing again
        Assert.Equal(1, form.amountOpenGift);

        form.Btn_OpenGift(1);                                   // second: the hand prize is gone, so gold
        Assert.Equal(2, form.amountOpenGift);
        Assert.Equal("No, thanks", form.text_BtnLoseIt!.Text);
        // Two gold gifts of 500 each have been booked by now.
        Assert.True(Screens.RunUntil(g, () => save.gold == gold + 1000, 6f));

        form.Btn_OpenGift(2);                                   // third: the full set, and the caption changes
        Assert.Equal(3, form.amountOpenGift);
        Assert.Equal("Continue", form.text_BtnLoseIt.Text);
        Assert.True(save.listSkins_Full[full].isBuy);
        Assert.Equal(full, save.idSkin_Full);
        // The wait gives the model time to change and would also expose gold wrongly booked for a
        // skin gift.
        Run(g, 3f);
        Assert.Equal(gold + 1000, save.gold);
        Assert.Equal(full, form.modelChar!.idSkin_Full);
    }

    /// <summary>
    /// 4 is the top: no popup, and the value stays. Below it the value rises by one, so 3 becomes 4
    /// and 0 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(4, false, 4)]
    [InlineData(3, true, 4)]
    [InlineData(0, true, 1)]
    public void Leaving_raises_the_difficulty_once_through_its_popup_unless_it_is_at_the_top(int difficulty, bool popup, int after)
    {
        using var g = Trophy(s => s.difficultyMinigame = difficulty);
        var form = Form(g);
        form.BtnLoseIt();
        form.Btn_home();                                        // a second press changes nothing
        // The popup may not exist at all when it was not needed, so null and inactive both count
        // as not shown.
        var shown = Screens.Manager.popup_ChangeDifficulty;
        Assert.Equal(popup, shown != null && shown.GameObject.ActiveSelf);
        Assert.Equal(after, g.Save.difficultyMinigame);
        if (popup) shown!.BtnClose();
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 3f));
        // Checked again because the value was already raised before the popup closed; closing it
        // and going home must not add another step.
        Assert.Equal(after, g.Save.difficultyMinigame);
    }

    [Fact]
    public void A_paid_gift_without_an_ad_stays_closed_and_can_be_pressed_again()
    {
        using var g = Trophy(adFree: false);
        var form = Form(g);
        Assert.False(MaxManager.Existing!.isRewardedVideoAvailable());   // the services have not started
        form.Btn_OpenGift(0);
        Run(g, 0.2f);
        // The first gift opened without an ad, but the second needs a rewarded video. None is
        // available, so the press must leave both the count and the box as they were.
        form.Btn_OpenGift(1);
        Run(g, 0.5f);
        Assert.Equal(1, form.amountOpenGift);
        Assert.False(form.listGift[1].isOpened);
        Assert.True(form.listGift[1].obj_BtnOpenMore!.ActiveSelf);
    }
}
