using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class SettingsPopupTests
{
    private sealed class Clips : ISoundSource
    {
        public AudioClip? GetClip(string name) => new(name, new float[4410]);
    }

    /// <summary>A game on its home screen (after a first run), with sounds that can be heard.</summary>
    internal static GameFixture Home(Action<GameOptions>? configure = null, Action<KeyValueStore>? store = null, ScreenAnalyticsLog? analytics = null)
    {
        var s = Screens.AfterFirstRun();
        store?.Invoke(s);
        var g = Screens.Boot(s, o => { o.Sounds = new Clips(); configure?.Invoke(o); }, analytics);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 2f));
        g.Frames(2);
        return g;
    }

    internal static void ToMatch(GameFixture g)
    {
        Screens.Manager.ChangeForm(GameScenes.Gameplay(Minigame.WackyRun), 0f);
        Assert.True(Screens.RunUntil(g, () => SceneManager.ins?.formGameplay != null, 2f));
        g.Frames(2);
    }

    private static string Stored(GameFixture g) => g.Store.GetString(DataManager.SaveKey);

    [Fact]
    public void Sliders_store_their_whole_value_and_apply_it_at_once()
    {
        using var g = Home();
        var p = Screens.Manager.ShowPopup_Settings()!;
        Assert.Equal(g.Save.volumeMusic, p.slider_Music!.Value);
        Assert.Equal(g.Save.volumeSound, p.slider_Sound!.Value);

        p.slider_Music.Value = 30f;
        Assert.Equal(30, g.Save.volumeMusic);
        Assert.Contains("\"volumeMusic\":30", Stored(g));
        var music = SoundManager.Existing!.audioSource!;
        Assert.True(music.IsPlaying);
        Assert.Equal(0.3f * SoundManager.Existing.dataMusic!.volume, music.Volume, 3);

        p.slider_Music.Value = 0f;                       // silent is stopped, not playing quietly
        Assert.Equal(0, g.Save.volumeMusic);
        Assert.False(music.IsPlaying);

        p.slider_Sound.Value = 12f;
        Assert.Equal(12, g.Save.volumeSound);
        Assert.Contains("\"volumeSound\":12", Stored(g));
        var click = g.World.Audio.History.Last();     // the click of the change is heard at the new volume
        Assert.Equal(0.12f * SoundManager.Existing.sound_Click!.listDataSound[0].volume, click.Volume, 3);
    }

    [Theory]
    [InlineData(30.7f, 30)]
    [InlineData(99.99f, 99)]
    [InlineData(-3f, 0)]
    [InlineData(250f, 100)]
    [InlineData(float.NaN, 0)]
    public void A_slider_value_is_cut_to_a_whole_volume(float value, int expected) =>
        Assert.Equal(expected, Popup_Settings.Whole(value));

    [Fact]
    public void Vibration_flips_its_picture_and_is_stored_when_the_popup_closes()
    {
        using var g = Home();
        var p = Screens.Manager.ShowPopup_Settings()!;
        Assert.True(g.Save.isVibrate);
        Assert.True(p.on!.ActiveSelf);
        Assert.False(p.off!.ActiveSelf);

        Screens.Tap(g, p.btnVibrate!);
        Assert.False(g.Save.isVibrate);
        Assert.False(p.on.ActiveSelf);
        Assert.True(p.off.ActiveSelf);
        Assert.False(Haptics.Pulse());

        p.BtnClose();
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Contains("\"isVibrate\":false", Stored(g));

        Screens.Manager.ShowPopup_Settings();
        Assert.True(p.off.ActiveSelf);
    }

    [Fact]
    public void Picture_quality_shows_the_stored_choice_stores_a_change_and_applies_the_scale_at_once()
    {
        using var g = Home(store: s =>
        {
            GraphicsQuality.StoreAntiAliasing(s, false);
            GraphicsQuality.StoreRenderScale(s, 0.8f);
        });
        var renderer = Renderer.Of(g.World);
        renderer.RenderScale = 0.8f;
        renderer.WindowAntiAliasing = false;
        var p = Screens.Manager.ShowPopup_Settings()!;
        Assert.False(p.toggle_AntiAliasing!.IsOn);
        Assert.Equal(80f, p.slider_RenderScale!.Value);
        Assert.Equal("80%", p.txt_RenderScale!.Text);
        Assert.False(p.obj_AntiAliasingNote!.ActiveSelf);

        p.slider_RenderScale.Value = 55f;
        Assert.Equal(0.55f, renderer.RenderScale, 3);
        Assert.Equal("55%", p.txt_RenderScale.Text);
        Assert.Equal(0.55f, g.Store.GetFloat(GraphicsQuality.KeyRenderScale), 3);

        // The window keeps its multisampling: the choice is stored and said to show from the next start.
        p.toggle_AntiAliasing.IsOn = true;
        Assert.Equal(1, g.Store.GetInt(GraphicsQuality.KeyAntiAliasing));
        Assert.True(p.obj_AntiAliasingNote.ActiveSelf);
        Assert.True(GraphicsQuality.Load(g.Store).AntiAliasing);
        p.toggle_AntiAliasing.IsOn = false;
        Assert.False(p.obj_AntiAliasingNote.ActiveSelf);
    }

    [Theory]
    [InlineData(0.55f, 55)]
    [InlineData(0.554f, 55)]
    [InlineData(0.2f, 50)]
    [InlineData(3f, 100)]
    [InlineData(float.NaN, 100)]
    public void A_render_scale_is_shown_as_a_whole_percentage(float scale, int percent) =>
        Assert.Equal(percent, Popup_Settings.Percent(scale));

    [Fact]
    public void In_a_match_it_stops_the_clock_and_sound_and_offers_no_way_home()
    {
        using var g = Home();
        var home = Screens.Manager.ShowPopup_Settings()!;
        g.Frames(2);
        Assert.True(home.obj_Home!.ActiveSelf);
        Assert.False(home.obj_Gameplay_BtnHomeDisable!.ActiveSelf);
        Assert.Equal(1f, g.World.Time.TimeScale);
        home.BtnClose();

        ToMatch(g);
        var sm = Screens.Manager;
        var p = sm.ShowPopup_Settings()!;
        g.Frames(2);
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.True(g.World.Audio.Paused);
        Assert.False(p.obj_Home!.ActiveSelf);
        Assert.True(p.obj_Gameplay_BtnHomeDisable!.ActiveSelf);
        double before = g.World.Time.Time;
        g.Frames(30);
        Assert.Equal(before, g.World.Time.Time);

        Screens.Tap(g, p.transformFind("Panel/Btn_Close"));
        g.Frames(2);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.False(g.World.Audio.Paused);
    }

    [Fact]
    public void Home_resumes_the_clock_and_goes_home()
    {
        using var g = Home();
        ToMatch(g);
        var p = Screens.Manager.ShowPopup_Settings()!;
        p.BtnHome();
        Assert.False(Screens.Manager.isPause);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 2f));
    }

    [Fact]
    public void The_developer_panel_shows_only_when_enabled_with_the_overrides_counting_from_one()
    {
        using (var g = Home())
        {
            var p = Screens.Manager.ShowPopup_Settings()!;
            Assert.False(p.obj_Cheat!.ActiveSelf);
        }
        using (var g = Home(o => o.isEnableCheat = true))
        {
            g.Game.rankMinigame = 2;
            g.Game.mapMinigame = -1;
            g.Game.levelCheat = Minigame.PlatformPush;
            g.Save.level = 1;
            var p = Screens.Manager.ShowPopup_Settings()!;
            Assert.True(p.obj_Cheat!.ActiveSelf);
            Assert.Equal(("3", "0", "2"), (p.input_Rank!.Text, p.input_Map!.Text, p.input_Level!.Text));
            Assert.Equal("4", p.dropdown_Minigame!.Options[p.dropdown_Minigame.Value]);
            Assert.False(p.toggle_CheatGold!.IsOn);
        }
    }

    [Theory]
    [InlineData("input_Rank", "0", -1)]
    [InlineData("input_Rank", "3", 2)]
    [InlineData("input_Map", "0", -1)]
    [InlineData("input_Map", "5", 4)]
    public void A_typed_rank_or_map_becomes_the_override_and_zero_means_none(string field, string typed, int expected)
    {
        using var g = Home(o => o.isEnableCheat = true);
        var p = Screens.Manager.ShowPopup_Settings()!;
        var input = field == "input_Rank" ? p.input_Rank! : p.input_Map!;
        input.Text = typed;
        input.ActivateInputField();
        input.DeactivateInputField();                      // ending the edit applies it
        Assert.Equal(expected, field == "input_Rank" ? g.Game.rankMinigame : g.Game.mapMinigame);
    }

    [Theory]
    [InlineData("Rank", "abc")]
    [InlineData("Map", "-")]
    [InlineData("Level", "")]
    public void A_field_that_is_no_number_logs_its_line_and_changes_nothing(string which, string typed)
    {
        using var g = Home(o => o.isEnableCheat = true);
        var p = Screens.Manager.ShowPopup_Settings()!;
        int rank = g.Game.rankMinigame, map = g.Game.mapMinigame, level = g.Save.level;
        var input = which switch { "Rank" => p.input_Rank!, "Map" => p.input_Map!, _ => p.input_Level! };
        input.Text = typed;
        switch (which) { case "Rank": p.Btn_CheatRank(); break; case "Map": p.Btn_CheatMap(); break; default: p.Btn_CheatLevel(); break; }
        var line = Assert.Single(g.Test.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Loi cheat "));
        Assert.StartsWith("Loi cheat " + which + ":", line.Text);
        Assert.True(line.Text.Length > ("Loi cheat " + which + ":").Length);   // the failure's text follows
        Assert.Equal((rank, map, level), (g.Game.rankMinigame, g.Game.mapMinigame, g.Save.level));
    }

    [Theory]
    [InlineData("3", 2, "3")]
    [InlineData("99", -1, null)]         // the last node of the bar
    [InlineData("0", 0, "1")]
    [InlineData("-4", 0, "1")]
    public void A_typed_level_is_limited_to_the_bar_and_the_field_shows_the_limit(string typed, int expected, string? shown)
    {
        using var g = Home(o => o.isEnableCheat = true);
        var p = Screens.Manager.ShowPopup_Settings()!;
        int bar = Progression.BarLength(g.Save);
        if (expected < 0) expected = bar - 1;
        shown ??= bar.ToString();
        p.input_Level!.Text = typed;
        p.Btn_CheatLevel();
        Assert.Equal(expected, g.Save.level);
        Assert.Equal(shown, p.input_Level.Text);
    }

    [Fact]
    public void The_minigame_choice_and_the_gold_switch_apply_their_overrides()
    {
        using var g = Home(o => o.isEnableCheat = true);
        var p = Screens.Manager.ShowPopup_Settings()!;
        var drop = p.dropdown_Minigame!;
        Assert.Equal("0", drop.Options[0]);
        drop.Value = drop.Options.IndexOf(((int)Minigame.Slither).ToString());
        Assert.Equal(Minigame.Slither, g.Game.levelCheat);
        drop.Value = 0;
        Assert.Equal(Minigame.None, g.Game.levelCheat);

        p.toggle_HideUI!.IsOn = true;
        Assert.True(DeveloperSwitches.isHideUIGameplay);
        p.toggle_HideUI.IsOn = false;
        Assert.False(DeveloperSwitches.isHideUIGameplay);

        g.Save.gold = 50;
        p.toggle_CheatGold!.IsOn = true;
        Assert.Equal(50 + 99999, g.Save.gold);
        p.toggle_CheatGold.IsOn = false;
        p.toggle_CheatGold.IsOn = true;                     // only below 99999
        Assert.Equal(50 + 99999, g.Save.gold);
    }
}

internal static class PopupTestExtensions
{
    public static Component transformFind(this Component c, string path) =>
        c.Transform.Find(path)!.GameObject.GetComponent<PocketParty.Engine.UI.RectTransform>()!;
}
