using System.Globalization;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// Music and effects volume, vibration, picture quality (smooth edges and render scale), the way home and
/// the developer panel. Inside a match it holds
/// the game clock and the sound while it shows.
/// </summary>
public sealed class Popup_Settings : PopupBase
{
    public GameObject? on, off;
    public Button? btnVibrate;
    public Slider? slider_Music, slider_Sound;
    /// <summary>Anti-aliasing on or off: stored at once, seen from the next start (the window keeps its own).</summary>
    public Toggle? toggle_AntiAliasing;
    /// <summary>Shown once the anti-aliasing choice differs from the window's.</summary>
    public GameObject? obj_AntiAliasingNote;
    /// <summary>The 3D view's render scale in percent; applied at once.</summary>
    public Slider? slider_RenderScale;
    public Label? txt_RenderScale;
    public GameObject? obj_Home;
    public GameObject? obj_Gameplay_BtnHomeDisable;

    public GameObject? obj_Cheat;
    /// <summary>The services' state in the developer panel.</summary>
    public Label? txt_Services;
    public Toggle? toggle_HideUI;
    public Dropdown? dropdown_Minigame;
    public InputField? input_Rank, input_Map, input_Level;
    public Toggle? toggle_CheatGold;

    /// <summary>The main card; it moves up to make room when the developer panel shows.</summary>
    public RectTransform? panel_Main;
    public float cheatLift = 210f;
    public float cheatScale = 0.8f;

    public Popup_Settings() => idPopup = PopupUI.Popup_Settings;

    private static bool InMatch => SceneManager.ins?.formGameplay != null;

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void Show()
    {
        base.Show();
        var save = DataManager.Existing?.gameSave;
        if (save != null)
        {
            slider_Music?.SetValueWithoutNotify(save.volumeMusic);
            slider_Sound?.SetValueWithoutNotify(save.volumeSound);
            ShowVibration(save.isVibrate);
        }
        ShowQuality();

        var sm = SceneManager.ins;
        bool inMatch = sm?.formGameplay != null;
        if (inMatch)
        {
            sm!.isPauseSound = true;
            sm.isPause = true;
        }
        obj_Home?.SetActive(!inMatch);
        obj_Gameplay_BtnHomeDisable?.SetActive(inMatch);

        var game = GameManager.Existing;
        bool cheat = obj_Cheat != null && game != null && game.isEnableCheat;
        if (panel_Main != null)
        {
            panel_Main.AnchoredPosition = new System.Numerics.Vector2(0f, cheat ? -cheatLift : 0f);
            // The tall card shrinks a little so that it and the developer panel both fit on a phone screen.
            float k = cheat ? cheatScale : 1f;
            panel_Main.Transform.LocalScale = new System.Numerics.Vector3(k, k, 1f);
        }
        obj_Cheat?.SetActive(cheat);
        if (!cheat || game == null) return;
        if (txt_Services != null) txt_Services.Text = ServiceState.Describe(DataManager.Existing?.store);
        toggle_HideUI?.SetIsOnWithoutNotify(DeveloperSwitches.isHideUIGameplay);
        if (dropdown_Minigame != null)
        {
            int shown = dropdown_Minigame.Options.IndexOf(Number((int)game.levelCheat));
            dropdown_Minigame.SetValueWithoutNotify(Math.Max(0, shown));
        }
        input_Rank?.SetTextWithoutNotify(Number(game.rankMinigame + 1));
        input_Map?.SetTextWithoutNotify(Number(game.mapMinigame + 1));
        if (save != null) input_Level?.SetTextWithoutNotify(Number(save.level + 1));
        toggle_CheatGold?.SetIsOnWithoutNotify(false);
    }

    private void ShowVibration(bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    // ---- player settings -------------------------------------------------------------------------

    public void BtnReloadMusic()
    {
        var data = DataManager.Existing;
        if (data == null || slider_Music == null) return;
        int v = Whole(slider_Music.Value);
        // A drag reports many values inside one whole step; only a new step is stored and heard.
        if (v == data.gameSave.volumeMusic) return;
        SoundManager.Existing?.PlayClick();
        data.gameSave.volumeMusic = v;
        data.SaveGame();
        SoundManager.Existing?.ReloadMusic();
    }

    public void BtnReloadSound()
    {
        var data = DataManager.Existing;
        if (data == null || slider_Sound == null) return;
        int v = Whole(slider_Sound.Value);
        if (v == data.gameSave.volumeSound) return;
        data.gameSave.volumeSound = v;
        data.SaveGame();
        // After the store, so the click is heard at the new volume.
        SoundManager.Existing?.PlayClick();
    }

    /// <summary>The slider value cut to a whole number, kept in 0 … 100 (a bad value counts as 0).</summary>
    public static int Whole(float value) => float.IsFinite(value) ? (int)Math.Clamp(MathF.Truncate(value), 0f, 100f) : 0;

    // ---- picture quality ------------------------------------------------------------------------

    private GraphicsQuality CurrentQuality()
    {
        var store = DataManager.Existing?.store;
        return store != null ? GraphicsQuality.Load(store) : GraphicsQuality.Full;
    }

    private void ShowQuality()
    {
        var q = CurrentQuality();
        toggle_AntiAliasing?.SetIsOnWithoutNotify(q.AntiAliasing);
        obj_AntiAliasingNote?.SetActive(Renderer.Of(World).WindowAntiAliasing is bool w && w != q.AntiAliasing);
        int percent = Percent(Renderer.Of(World).RenderScale);
        slider_RenderScale?.SetValueWithoutNotify(percent);
        if (txt_RenderScale != null) txt_RenderScale.Text = Number(percent) + "%";
    }

    /// <summary>A render scale as a whole percentage within the slider's range.</summary>
    public static int Percent(float scale) =>
        (int)MathF.Round(GraphicsQuality.ClampScale(scale) * 100f);

    public void BtnAntiAliasing()
    {
        var data = DataManager.Existing;
        if (data == null || toggle_AntiAliasing == null) return;
        SoundManager.Existing?.PlayClick();
        GraphicsQuality.StoreAntiAliasing(data.store, toggle_AntiAliasing.IsOn);
        data.SaveGame();
        obj_AntiAliasingNote?.SetActive(Renderer.Of(World).WindowAntiAliasing is bool w && w != toggle_AntiAliasing.IsOn);
    }

    public void BtnRenderScale()
    {
        if (slider_RenderScale == null) return;
        float value = float.IsFinite(slider_RenderScale.Value) ? slider_RenderScale.Value : 100f;
        int percent = Percent(value / 100f);
        var renderer = Renderer.Of(World);
        if (txt_RenderScale != null) txt_RenderScale.Text = Number(percent) + "%";
        // A drag reports many values inside one whole step; only a new step is stored.
        if (percent == Percent(renderer.RenderScale)) return;
        renderer.RenderScale = percent / 100f;
        var data = DataManager.Existing;
        if (data == null) return;
        GraphicsQuality.StoreRenderScale(data.store, percent / 100f);
        data.SaveGame();
    }

    public void BtnVibration()
    {
        SoundManager.Existing?.PlayClick();
        var save = DataManager.Existing?.gameSave;
        if (save == null) return;
        save.isVibrate = !save.isVibrate;
        ShowVibration(save.isVibrate);
    }

    public void BtnClose()
    {
        SoundManager.Existing?.PlayClick();
        Resume();
        Close(true);
        DataManager.Existing?.SaveGame();
    }

    public void BtnHome()
    {
        SoundManager.Existing?.PlayClick();
        Resume();
        SceneManager.ins?.ChangeForm(GameScenes.Home, 0f);
    }

    private static void Resume()
    {
        var sm = SceneManager.ins;
        if (sm == null || sm.formGameplay == null) return;
        sm.isPauseSound = false;
        sm.isPause = false;
    }

    // ---- developer panel -------------------------------------------------------------------------

    public void Btn_HideUI()
    {
        if (toggle_HideUI != null) DeveloperSwitches.isHideUIGameplay = toggle_HideUI.IsOn;
    }

    public void Btn_CheatGold()
    {
        if (toggle_CheatGold != null) GameManager.Existing?.Cheat_Gold(toggle_CheatGold.IsOn);
    }

    public void Btn_CheatMinigame()
    {
        var game = GameManager.Existing;
        if (game == null || dropdown_Minigame == null) return;
        int i = dropdown_Minigame.Value;
        var options = dropdown_Minigame.Options;
        game.Cheat_Minigame(i >= 0 && i < options.Count ? options[i] : "");
    }

    public void Btn_CheatRank()
    {
        if (input_Rank != null) GameManager.Existing?.Cheat_Rank(input_Rank.Text);
    }

    public void Btn_CheatMap()
    {
        if (input_Map != null) GameManager.Existing?.Cheat_Map(input_Map.Text);
    }

    public void Btn_CheatLevel()
    {
        if (input_Level == null) return;
        int? shown = GameManager.Existing?.Cheat_Level(input_Level.Text);
        if (shown is int v) input_Level.SetTextWithoutNotify(Number(v));
    }

    /// <summary>The developer panel's minigame options: "0" (none) and the number of every playable minigame.</summary>
    public static List<string> MinigameOptions(GameManager? game)
    {
        var list = new List<string> { Number((int)Minigame.None) };
        if (game == null) return list;
        foreach (var d in game.listDatasMinigame_Available)
            if (d != null) list.Add(Number((int)d.minigame));
        return list;
    }
}
