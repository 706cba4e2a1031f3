/*
 * Pins the behaviour of the small shared pieces of the game: the singletons, the plugin flags, the
 * animation parameter table, list shuffling and the enum numbers. Most tests build a TestWorld,
 * add components to new objects and step frames, since destruction only completes when a frame
 * runs. The ad test uses GameFixture, because it needs the game's options and data manager.
 * Disposing each world at the end of its test matters, as the singletons are reached through
 * static members.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class CoreTypesTests
{
    [Fact]
    public void Singleton_first_instance_wins_and_the_copy_goes()
    {
        using var t = new TestWorld();
        // The order of the two AddComponent calls decides the winner: a registers first, so b is
        // the duplicate.
        var a = new GameObject(t.World, "A").AddComponent<Enums>();
        var bObj = new GameObject(t.World, "B");
        var b = bObj.AddComponent<Enums>();
        Assert.Same(a, Enums.ins);
        // The duplicate's object is switched off at once, but it is destroyed only after the next
        // frame.
        Assert.False(bObj.ActiveSelf);
        t.Frame();
        Assert.True(bObj.IsDestroyed);
        Assert.Same(a, Enums.ins);
        // The duplicate never filled its table, so its set-up stopped before that work.
        Assert.Empty(b.dic_AniParams);
        Component.Destroy(a.GameObject);
        t.Frame();
        Assert.Null(Enums.ins);
        // The log is searched after ins has been read as null, so the error is there to be found.
        Assert.True(t.Logged(LogLevel.Error, "Lỗi null  'Enums' "));
    }

    [Fact]
    public void A_second_plugin_manager_removes_itself_and_keeps_the_first_flags()
    {
        using var t = new TestWorld();
        var first = new GameObject(t.World, "P1").AddComponent<PluginManager>();
        // The flag defaults to true, so finding it false at the end shows that the first instance
        // survived with its own values.
        first.OpenMinigameBosses = false;
        var second = new GameObject(t.World, "P2").AddComponent<PluginManager>();
        t.Frame();
        Assert.Same(first, PluginManager.ins);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(t.World.PersistentScene, first.GameObject.Scene);
        Assert.False(PluginManager.ins!.OpenMinigameBosses);
    }

    [Fact]
    public void Flags_keep_the_build_defaults()
    {
        using var t = new TestWorld();
        var p = new GameObject(t.World, "P").AddComponent<PluginManager>();
        // The values are boxed and compared with Equals, which also checks the type: 15L does not
        // equal an int 15. Changing a field from long to int therefore fails here even if its
        // number stays the same.
        var expected = new (string Name, object Value)[]
        {
            ("isCDPR_CCPA", false), ("AOA_FirstOpen", false), ("AOA_SessionStart", true), ("AOA_SwitchApps", true),
            ("AOA_SwitchApps_Seconds", 15L), ("Level_PopupTurnOnInternet", 2L), ("OpenMinigameBosses", true),
            ("isShowBooster", true), ("timeOffer", 180L), ("FreeChar_Loading", true), ("TryFree_FormHome", true),
            ("GoldOffer_Shop", 300L), ("isHideQuickPlay", false), ("isNoInter_NoBanner", true), ("ShowInter_ByEndgame", 2L),
            ("ShowInter_ByWin", 2L), ("NodeStart_WinAll", 5L), ("NodeIncease_WinAll", 1L), ("Capping_Inter", 25L),
        };
        foreach (var (name, value) in expected)
            Assert.True(Equals(value, typeof(PluginManager).GetField(name)!.GetValue(p)), name);
    }

    [Fact]
    public void Ad_free_build_forces_no_interstitials_at_load()
    {
        using var g = new GameFixture(boot: false);
        // The flag is cleared after the fixture is built and before LoadData, so only LoadData can
        // have turned it back on. Skipping the automatic boot leaves that call to the test.
        g.Plugin.isNoInter_NoBanner = false;
        g.Data.LoadData();
        Assert.True(g.Plugin.isNoInter_NoBanner);

        // The fixture defaults to the ad-free build, so the opposite case must switch it off
        // through configure, which runs before the install.
        using var n = new GameFixture(configure: o => o.isRemoveAllAds = false, boot: false);
        n.Plugin.isNoInter_NoBanner = false;
        n.Data.LoadData();
        Assert.False(n.Plugin.isNoInter_NoBanner);
    }

    [Fact]
    public void Animation_parameters_map_to_the_ids_of_their_names()
    {
        using var t = new TestWorld();
        var e = new GameObject(t.World, "E").AddComponent<Enums>();
        Assert.Equal(16, e.dic_AniParams.Count);
        foreach (var p in Enum.GetValues<AniParam>()) Assert.Equal(AniParamIds.Id(p.ToString()), e.dic_AniParams[p]);
        // Sixteen different ids mean that no two parameter names collide.
        Assert.Equal(16, e.dic_AniParams.Values.Distinct().Count());
        // The animator finds its parameters by the same ids.
        var controller = PocketParty.Engine.Animation.Humanoid.HumanoidAnimatorFactory.CreateController();
        // None is in the table but is left out here, as the controller is not required to have a
        // parameter for it.
        foreach (var p in Enum.GetValues<AniParam>())
            if (p != AniParam.None) Assert.True(controller.IndexOfParameter(e.dic_AniParams[p]) >= 0, p.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_tiny_lists_changes_nothing(int n)
    {
        using var t = new TestWorld();
        // Gives an empty list for 0 and a list holding only 7 for 1. Both the unseeded and the
        // seeded overload must cope with them.
        var list = Enumerable.Range(7, n).ToList();
        list.Shuffle();
        list.Shuffle(5);
        Assert.Equal(Enumerable.Range(7, n), list);
    }

    [Fact]
    public void Shuffle_reaches_every_permutation_and_repeats_with_a_seed()
    {
        using var t = new TestWorld();
        var seen = new HashSet<string>();
        // Three items have 3 × 2 × 1 = 6 orders, and 200 seeds must reach them all. The seeds are
        // fixed, so the result is the same on each run.
        for (int seed = 0; seed < 200; seed++)
        {
            var l = new List<int> { 1, 2, 3 };
            l.Shuffle(seed);
            seen.Add(string.Join(",", l));
        }
        Assert.Equal(6, seen.Count);
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        a.Shuffle(42);
        b.Shuffle(42);
        Assert.Equal(a, b);
        // Sorting gives back 0 to 19, so the shuffle neither loses nor repeats an item.
        Assert.Equal(Enumerable.Range(0, 20), a.OrderBy(x => x));
    }

    [Fact]
    public void Unseeded_shuffle_follows_the_run_seed()
    {
        List<int> Run()
        {
            // Each run gets its own world with seed 9 and disposes it before the next starts, so
            // equal lists show that the world's seed drives the unseeded overload.
            using var t = new TestWorld(seed: 9);
            var l = Enumerable.Range(0, 12).ToList();
            l.Shuffle();
            return l;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Enumerations_keep_their_numbers()
    {
        // Code casts these enums to int, for example to index the minigame array, so a shifted
        // number would silently pick another entry.
        Assert.Equal(10, (int)Minigame.Slither);
        Assert.Equal(9, (int)Minigame.OnTheCuttingBoard);
        Assert.Equal(8, (int)Char_State.Lose);
        Assert.Equal(14, (int)PopupUI.Popup_FreeMoney);
        Assert.Equal(15, (int)AniParam.T_VictoryCup);
        Assert.Equal(6, (int)ColliderKillChar.TakenAndEated);
        Assert.Equal(10, (int)CharSkin_Skeleton.L_ForeArm);
        Assert.Equal(5, (int)CharSkin_Type.Set);
        Assert.Equal(4, (int)BossState.RightHit);
        Assert.Equal(3, (int)SkewerScurry_TrapPos.Right);
        Assert.Equal(4, (int)FormUI.Form_EndGame);
        Assert.Equal(6, (int)TypeValue.String);
        Assert.Equal(3, (int)PocketParty.Game.Tag.Player);
        Assert.Equal((60, 5, 30, 600), (Constants.FRAME_RATE, Constants.MAX_RANK_EACH_MINIGAME, Constants.TIME_GAMEPLAY, Constants.SECOND_REMOVEADS));
        Assert.Equal("2_WackyRun", GameScenes.Gameplay(Minigame.WackyRun));
        // The scene name starts with the enum number pinned above, so renumbering a minigame would
        // also break its scene name.
        Assert.Equal("10_Slither", GameScenes.Gameplay(Minigame.Slither));
    }
}
