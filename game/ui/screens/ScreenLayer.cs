/*
 * Creates the objects a scene's SceneManager needs and stores references to them in its fields.
 * Build makes the manager first, then a canvas per layer, then the parts that sit on those
 * canvases, and returns the manager with its form fields still unset; ScreenScenes builds a form
 * under formCanvas or loadingCanvas and assigns it afterwards. Pill is the shared builder for the
 * gold and cup counters. Overlays that appear only at times are created up front and left
 * inactive.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Builds what every scene's screen manager refers to: canvases, blocker, overlays, gold and cup displays.</summary>
public static class ScreenLayer
{
    /// <summary>
    /// Canvas orders from back to front: indicators at -5 lie behind the form at 0, popups at 10
    /// cover the loading canvas at 8, and the counters at 20 stay above popups. Changing one value
    /// can therefore hide a whole layer.
    /// </summary>
    public const int FormOrder = 0, IndicatorOrder = -5, JoystickOrder = 5, LoadingOrder = 8, PopupOrder = 10, HudOrder = 20, TopOrder = 100;

    /// <summary>
    /// With withGoldAndCup false, the gold and cup fields are not assigned here, so code that uses
    /// them must allow for scenes without counters.
    /// </summary>
    public static SceneManager Build(World world, bool withGoldAndCup)
    {
        var go = new GameObject(world, nameof(SceneManager));
        var sm = go.AddComponent<SceneManager>();
        var count = new GameObject(world, "sound_CountGold");
        count.Transform.SetParent(go.Transform, false);
        // The initializer runs before the outer AddComponent, so the AudioPlayer is already on the
        // object when the SoundObject joins it.
        sm.sound_CountGold = count.AddComponent(new SoundObject
        {
            listDataSound = new[] { PocketParty.Game.Content.Sounds.SoundRecipes.Definition(PocketParty.Game.Content.Sounds.SoundNames.CoinCount) },
            audioSource = count.AddComponent<PocketParty.Engine.Audio.AudioPlayer>(),
        });
        go.AddComponent(new DesktopKeys { screens = sm });
        sm.canvas_Indicator = IndicatorBuilder.Sized(UiBuild.Canvas(world, "canvas_Indicator", IndicatorOrder));
        sm.formCanvas = UiBuild.Canvas(world, "formCanvas", FormOrder);
        sm.canvas_Joystick = UiBuild.Canvas(world, "canvas_Joystick", JoystickOrder);
        sm.canvas_Joystick.GameObject.SetActive(false);
        sm.loadingCanvas = UiBuild.Canvas(world, "loadingCanvas", LoadingOrder);
        sm.popupCanvas = UiBuild.Canvas(world, "popupCanvas", PopupOrder);

        if (withGoldAndCup)
        {
            var hud = UiBuild.Canvas(world, "hudCanvas", HudOrder);
            var gold = Pill(hud.Transform, "obj_Gold", Look.Coin, new Vector2(1f, 0f), new Vector2(-40f, 60f), out var goldText, out var icon);
            sm.obj_Gold = gold;
            sm.txt_UIMoney = goldText;
            sm.iconGold = icon;
            var cup = Pill(hud.Transform, "obj_Cup", Look.Cup, new Vector2(0f, 0f), new Vector2(40f, 60f), out var cupText, out _);
            sm.obj_Cup = cup;
            sm.obj_CupTxt = cupText;
        }
        sm.effectGem = EffectGem.Build(world);
        // Needs popupCanvas, so it has to come after the canvases above.
        sm.prizeReveal = PrizeReveal.Build(sm.popupCanvas.Transform);

        var top = UiBuild.Canvas(world, "topCanvas", TopOrder);
        var waiting = UiBuild.Blocker(top.Transform, "obj_WaittingAds", Look.Dim);
        var wl = UiBuild.Label(waiting.Transform, "txt_Waiting", "Loading ad...", 72f).Outlined(7f);
        wl.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 120f));
        waiting.GameObject.SetActive(false);
        sm.obj_WaittingAds = waiting.GameObject;

        var notice = UiBuild.Panel(top.Transform, "obj_RewardAdsNotAvailable", new Color(0.1f, 0.1f, 0.2f, 0.85f), new Vector2(860f, 140f), 60f);
        notice.RectTransform.Place(new Vector2(0.5f, 0.8f), new Vector2(860f, 140f));
        // Lets presses through to the screen below while the notice shows, unlike the two blockers
        // on this canvas.
        notice.RaycastTarget = false;
        var nl = UiBuild.Label(notice.Transform, "txt", "No ad right now, check your connection", 44f);
        nl.RectTransform.Stretch(20f, 0f, 20f, 0f);
        nl.BestFit = true;
        nl.MaxSize = 44f;
        notice.GameObject.SetActive(false);
        sm.obj_RewardAdsNotAvailable = notice.GameObject;

        // Created last on the top canvas, so it lies over the waiting overlay and the notice.
        var block = UiBuild.Blocker(top.Transform, "obj_BlockInput");
        block.GameObject.SetActive(false);
        sm.obj_BlockInput = block.GameObject;
        return sm;
    }

    /// <summary>A rounded counter at a top corner: icon and outlined number.</summary>
    private static GameObject Pill(Transform parent, string name, Texture iconTex, Vector2 anchor, Vector2 offset, out Label text, out Image icon)
    {
        var size = new Vector2(300f, 100f);
        // A corner radius of 50 is half the height of 100, which makes the ends fully round.
        var pill = UiBuild.Panel(parent, name, new Color(0.08f, 0.07f, 0.22f, 0.55f), size, 50f);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(anchor, anchor, size, offset);
        icon = UiBuild.Picture(pill.Transform, "icon", iconTex, new Vector2(110f, 110f));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(10f, 0f));
        text = UiBuild.Label(pill.Transform, "txt", "0", 58f).Outlined(5f);
        text.RectTransform.Stretch(80f, 0f, 16f, 6f);
        return pill.GameObject;
    }
}
