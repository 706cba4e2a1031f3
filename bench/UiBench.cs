/*
 * Builds one sample screen and uses it in two ways. UiSample.Build fills a World with a form
 * canvas and a popup canvas and returns handles to the parts a caller drives afterwards.
 * UiShotBenchmark opens a window, builds a new world for each picture, and ticks it between
 * BeginDrawing and EndDrawing. UiBenchmark needs no window: it sets the screen size itself and
 * times the same screen at rest, under presses, and with the gift moving. A change to Build
 * therefore shifts both the pictures and the timings.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;
using Raylib_cs;
using Color = PocketParty.Engine.Core.Color;
using Image = PocketParty.Engine.UI.Image;

namespace PocketParty.Bench;

/// <summary>A sample phone screen built from the UI layer, shared by the visual check and the timing run.</summary>
internal static class UiSample
{
    public static readonly Color Sky = Color.FromBytes(0x4F, 0xC3, 0xF7);
    public static readonly Color Violet = Color.FromBytes(0x7E, 0x57, 0xC2);
    public static readonly Color Green = Color.FromBytes(0x4C, 0xD9, 0x64);
    public static readonly Color Orange = Color.FromBytes(0xFF, 0x9F, 0x1C);
    public static readonly Color Pink = Color.FromBytes(0xFF, 0x4F, 0x8B);
    public static readonly Color Blue = Color.FromBytes(0x3D, 0x8B, 0xFF);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD2, 0x3F);

    /// <summary>
    /// Handles into the built tree, so that callers need not search by name. Popup is the
    /// GameObject that withPopup switches on or off, while Popups is the canvas that holds it.
    /// </summary>
    public sealed record Screen(Canvas Form, Canvas Popups, Image Clock, Image Bar, Label Timer, UiAnimation Gift, ScrollRect List, GameObject Popup, InputField Field, Dropdown Dropdown);

    /// <summary>
    /// Siblings are created from back to front, so the order of the calls matters as much as the
    /// offsets. In the longer form of Place the first two vectors are the same point in each call
    /// here, which ties a corner or edge of the item to the same one of its parent. Offsets grow
    /// right and down, so items tied to a right or bottom edge carry negative ones.
    /// </summary>
    public static Screen Build(World world, bool withPopup)
    {
        var form = UiBuild.Canvas(world, "formCanvas", 0);
        var t = form.Transform;

        var bg = UiBuild.Panel(t, "Background", Sky);
        bg.RectTransform.Stretch();
        bg.GradientBottom = Violet;
        // The background covers the whole canvas, so it is kept out of pointer hits.
        bg.RaycastTarget = false;

        // Top bar: gold counter and settings.
        var gold = UiBuild.Panel(t, "obj_Gold", new Color(0f, 0f, 0f, 0.28f), new Vector2(300f, 90f), 45f);
        // The radius of 45 given above is half the height of 90, which makes both ends of the
        // counter full half circles.
        gold.RectTransform.Place(new Vector2(0f, 0f), new Vector2(300f, 90f), new Vector2(40f, 50f));
        var coin = UiBuild.Panel(gold.Transform, "iconGold", Gold, new Vector2(90f, 90f));
        coin.MakeRound();
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 90f), Vector2.Zero);
        var goldTxt = UiBuild.Label(gold.Transform, "txt_UIMoney", "12,450", 50f);
        // The left inset of 100 clears the coin, which is 90 wide, and leaves a gap of 10.
        goldTxt.RectTransform.Stretch(100f, 0f, 20f, 0f);
        goldTxt.Alignment = UiAlignment.MiddleLeft;
        goldTxt.Outlined(4f);

        var cfg = UiBuild.Button(t, "obj_BtnSetting", "II", Blue, new Vector2(110f, 110f));
        cfg.RectTransform.Place(new Vector2(1f, 0f), new Vector2(110f, 110f), new Vector2(-40f, 40f));

        var title = UiBuild.Label(t, "Title", "POCKET PARTY", 140f, Gold, new Vector2(1000f, 170f));
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1000f, 170f), new Vector2(0f, 190f));
        title.Outlined(12f, UiBuild.Ink);
        // With BestFit on, the size is fitted to the box, and MaxSize lets it reach 150, above the
        // 140 passed in.
        title.BestFit = true;
        title.MaxSize = 150f;

        // The colour tags are nested on purpose: "stars" has its own colour inside the green run,
        // so the first closing tag must return to green and only the second to white.
        var rich = UiBuild.Label(t, "Difficulty", "Difficulty: <color=#FF4040>Hard</color>  <color=#4CFF7A>+2 <color=#FFE14D>stars</color></color>", 58f, Color.White, new Vector2(1000f, 80f));
        rich.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1000f, 80f), new Vector2(0f, 360f));
        rich.Outlined(5f);

        // Clock (radial fill) and a level bar (horizontal fill).
        var clockBack = UiBuild.Panel(t, "ClockBack", new Color(0f, 0f, 0f, 0.3f), new Vector2(170f, 170f));
        clockBack.MakeRound();
        clockBack.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(170f, 170f), new Vector2(60f, 470f));
        // No size is given because Stretch below derives it from the parent.
        var clock = UiBuild.Panel(clockBack.Transform, "img_Clock", Orange, default);
        clock.MakeRound();
        // Insets of 10 in a 170 circle leave a disc 150 across. The face below uses insets of 38
        // and is 94 across, so a ring (150 - 94) / 2 = 28 thick stays visible as the clock.
        clock.RectTransform.Stretch(10f, 10f, 10f, 10f);
        clock.FillMethod = FillMethod.Radial360;
        clock.FillOrigin = 2;
        // The ring is filled for 0.68 of a turn, about 245 degrees. The "20" on the face is fixed
        // text and does not follow this value.
        clock.FillAmount = 0.68f;
        var face = UiBuild.Panel(clockBack.Transform, "Face", Color.White, default);
        face.MakeRound();
        face.RectTransform.Stretch(38f, 38f, 38f, 38f);
        var timer = UiBuild.Label(face.Transform, "txt_Time", "20", 56f, UiBuild.Ink);
        timer.RectTransform.Stretch();

        var barBack = UiBuild.Panel(t, "BarBack", new Color(0f, 0f, 0f, 0.3f), new Vector2(700f, 70f), 35f);
        // The bar is centred on the clock: 520 + 70 / 2 and 470 + 170 / 2 both give 555. Move the
        // two together.
        barBack.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(700f, 70f), new Vector2(290f, 520f));
        var bar = UiBuild.Panel(barBack.Transform, "Fill", Green, default, 27f);
        // The inset of 8 goes with the radii: 35 on the back less 8 gives the 27 of the fill, so
        // the two outlines stay parallel round the corners.
        bar.RectTransform.Stretch(8f, 8f, 8f, 8f);
        bar.GradientBottom = UiBuild.Shade(Green, 0.8f);
        bar.FillMethod = FillMethod.Horizontal;
        // Keep in step with the "62%" in the label below, which is plain text and not computed
        // from the fill.
        bar.FillAmount = 0.62f;
        var barTxt = UiBuild.Label(barBack.Transform, "Level", "LEVEL 4  -  62%", 40f);
        barTxt.RectTransform.Stretch();
        barTxt.Outlined(4f);

        // Buttons.
        var play = UiBuild.Button(t, "btn_play", "PLAY", Green, new Vector2(560f, 170f));
        play.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(560f, 170f), new Vector2(0f, 650f));
        var shop = UiBuild.Button(t, "obj_BtnSkin", "SKINS", Orange, new Vector2(300f, 130f));
        shop.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(300f, 130f), new Vector2(50f, 860f));
        var quick = UiBuild.Button(t, "obj_BtnQuickplay", "QUICK", Pink, new Vector2(300f, 130f));
        quick.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(300f, 130f), new Vector2(0f, 860f));
        var disabled = UiBuild.Button(t, "btn_NoAds", "No Ads", Blue, new Vector2(300f, 130f));
        disabled.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(300f, 130f), new Vector2(-50f, 860f));
        // Puts a button in its disabled state on the screen beside the enabled ones.
        disabled.Interactable = false;

        // Settings row: slider, switch and a name field.
        var card = UiBuild.Panel(t, "SettingsCard", new Color(1f, 1f, 1f, 0.94f), new Vector2(1000f, 330f), 40f);
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1000f, 330f), new Vector2(0f, 1030f));
        card.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        card.ShadowOffset = new Vector2(0f, 12f);
        card.ShadowBlur = 24f;
        var musicLbl = UiBuild.Label(card.Transform, "Music", "Music", 46f, UiBuild.Ink, new Vector2(220f, 70f));
        musicLbl.Alignment = UiAlignment.MiddleLeft;
        musicLbl.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(220f, 70f), new Vector2(40f, 35f));
        // The last three numbers are the range, 0 to 100, and the starting value, 70.
        var slider = UiBuild.Slider(card.Transform, "slider_Music", new Vector2(480f, 64f), Blue, 0f, 100f, 70f);
        slider.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(480f, 64f), new Vector2(250f, 38f));
        var sw = UiBuild.Switch(card.Transform, "btnVibrate", new Vector2(150f, 76f), true, Green);
        sw.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(150f, 76f), new Vector2(-40f, 32f));
        var field = UiBuild.InputField(card.Transform, "input_Name", new Vector2(920f, 110f), "Your name");
        field.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(920f, 110f), new Vector2(0f, 150f));
        // The text has 9 characters, so the limit of 16 still leaves room for the one that the
        // interactive picture inserts.
        field.SetTextWithoutNotify("Player_42");
        field.CharacterLimit = 16;
        // The field already holds a name, so the hint is switched off here and cannot show behind
        // it.
        field.Placeholder!.Enabled = false;

        // A horizontal scroll list of cards and a gift box.
        var list = UiBuild.ScrollList(t, "scroll_TapHair", new Vector2(760f, 380f), false, 24f, out var content, new Color(0f, 0f, 0f, 0.18f));
        list.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(760f, 380f), new Vector2(30f, -60f));
        var listBg = list.GetComponent<Image>()!;
        listBg.CornerRadius = 36f;
        // The loop runs over names and indexes palette with the same i, so palette needs at least
        // as many entries as names.
        Color[] palette = { Pink, Orange, Green, Blue, Violet, Gold };
        string[] names = { "Bunny", "Pirate", "Robot", "Ninja", "Chef", "Alien" };
        for (int i = 0; i < names.Length; i++)
        {
            var c = UiBuild.Panel(content.Transform, "Card_Skin" + i, Color.White, new Vector2(220f, 330f), 30f);
            c.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
            c.ShadowOffset = new Vector2(0f, 8f);
            c.ShadowBlur = 12f;
            c.GameObject.AddComponent<Button>().PressScale = 0.95f;
            var icon = UiBuild.Panel(c.Transform, "Icon", palette[i], new Vector2(150f, 150f));
            icon.MakeRound();
            icon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(150f, 150f), new Vector2(0f, 30f));
            var nm = UiBuild.Label(c.Transform, "Name", names[i], 40f, UiBuild.Ink, new Vector2(200f, 60f));
            nm.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(0f, 195f));
            // Even cards show a gold price and odd ones an ad: Bunny gets 500, Pirate gets AD.
            // Both forms use colour tags over a white base.
            var price = UiBuild.Label(c.Transform, "Price", i % 2 == 0 ? "<color=#FF9F1C>500</color>" : "<color=#3D8BFF>AD</color>", 38f, Color.White, new Vector2(200f, 60f));
            price.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(0f, 250f));
        }
        // Set after the loop because the position is a share of the overflow, which exists only
        // once the cards do. Six cards of 220 take 1320 before any gaps, against a view 760 wide.
        list.HorizontalNormalizedPosition = 0.15f;

        var gift = GiftBoxAnimation.Build(t, "Card_GiftWinAll", new Vector2(220f, 220f), Pink, Gold);
        gift.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(220f, 220f), new Vector2(-40f, -130f));
        // The idle clip loops, so the screen never comes to rest by itself; UiBenchmark stops it
        // before timing the static case.
        gift.Play(GiftBoxAnimation.Idle, loop: true);

        // Order 10 against 0 for the form puts this canvas on top of it.
        var popups = UiBuild.Canvas(world, "popupCanvas", 10);
        var popup = UiBuild.Element(popups.Transform, "Popup_Settings");
        popup.Stretch();
        // Created before the panel so that it lies behind the panel but over the form.
        var dim = UiBuild.Blocker(popup.Transform, "Dim", new Color(0.05f, 0.02f, 0.15f, 0.62f));
        var panel = UiBuild.Panel(popup.Transform, "Panel", Color.White, new Vector2(820f, 640f), 56f);
        panel.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        panel.ShadowOffset = new Vector2(0f, 18f);
        panel.ShadowBlur = 40f;
        var head = UiBuild.Panel(panel.Transform, "Header", Pink, new Vector2(820f, 150f), 56f);
        // The header has the width and corner radius of the panel, 820 and 56, so their top
        // corners coincide.
        head.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(820f, 150f), Vector2.Zero);
        head.GradientBottom = UiBuild.Shade(Pink, 0.85f);
        var ht = UiBuild.Label(head.Transform, "Title", "REWARD!", 84f);
        ht.RectTransform.Stretch();
        ht.Outlined(8f, UiBuild.Shade(Pink, 0.4f));
        var msg = UiBuild.Label(panel.Transform, "Message", "You won <color=#FF9F1C>300</color> gold!\nWatch an ad to get <color=#4CD964>x3</color>.", 52f, UiBuild.Ink, new Vector2(740f, 220f));
        msg.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(740f, 220f), new Vector2(0f, 190f));
        // The message has a hard line break as well, so wrapping acts on each of its two lines
        // separately.
        msg.Wrap = true;
        msg.LineSpacing = 1.1f;
        var claim = UiBuild.Button(panel.Transform, "BtnX3Reward", "CLAIM x3", Green, new Vector2(520f, 150f));
        claim.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(520f, 150f), new Vector2(0f, -60f));
        // The popup is built in either case and only switched here, so both variants hold the same
        // objects and callers can rely on Screen.Popup.
        popup.GameObject.SetActive(withPopup);
        _ = dim;
        // Starts on index 1, "3_SnakeBlock". It belongs to the form canvas, so an active popup
        // covers it.
        var dd = UiBuild.Dropdown(t, "dropdown_Minigame", new Vector2(460f, 100f), new[] { "2_WackyRun", "3_SnakeBlock", "4_PlatformPush", "10_Slither" }, 1);
        dd.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(460f, 100f), new Vector2(60f, 1400f));
        return new Screen(form, popups, clock, bar, timer, gift, list, popup.GameObject, field, dd);
    }
}

/// <summary>Opens a phone-sized window, draws the sample screen and saves screenshots (needs a display or Xvfb).</summary>
public sealed class UiShotBenchmark : IBenchmark
{
    public string Name => "ui-shot";

    /// <summary>
    /// All pictures share one window, while Shoot gives each a world of its own, so nothing done
    /// for one picture carries over to the next.
    /// </summary>
    public void Run(TextWriter output)
    {
        string dir = Environment.GetEnvironmentVariable("UI_SHOT_DIR") ?? Path.GetFullPath("ui-shots");
        Directory.CreateDirectory(dir);
        // raylib reads this flag when the window is created, so it has to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Pocket Party UI");
        // Returning before the try keeps CloseWindow from running for a window that never opened.
        if (!Raylib.IsWindowReady()) { output.WriteLine("no window"); return; }
        try
        {
            Shoot(output, dir, "ui-shot.png", false, false);
            Shoot(output, dir, "ui-shot-popup.png", true, false);
            Shoot(output, dir, "ui-shot-open.png", false, true);
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// One frame as in Shoot, without the picture. The tick lies between BeginDrawing and
    /// EndDrawing because the UI draws from inside it.
    /// </summary>
    private static void DrawFrame(World world)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 30, 255));
        world.Input.BeginFrame();
        world.Tick(1f / 60f);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Runs 40 frames, about 0.67 seconds of world time, and takes the picture in the last one.
    /// With interact set, the gift opens, the dropdown is shown and the name field is edited. Only
    /// the plain screen, with neither flag, is also timed.
    /// </summary>
    private static void Shoot(TextWriter output, string dir, string file, bool popup, bool interact)
    {
        using var world = new World(1);
        var screen = UiSample.Build(world, popup);
        var ui = UiSystem.For(world);
        if (interact)
        {
            screen.Gift.Play(GiftBoxAnimation.Open);
            screen.Dropdown.Show();
            screen.Field.ActivateInputField();
            // Position 6 lies just after "Player", so the "!" inserted in frame 3 should give
            // "Player!_42".
            screen.Field.CaretPosition = 6;
        }
        for (int frame = 0; frame < 40; frame++)
        {
            if (interact && frame == 3) screen.Field.Insert("!");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 30, 255));
            world.Input.BeginFrame();
            world.Tick(1f / 60f);
            if (frame == 39)
            {
                // raylib collects draw calls in a batch. Without this flush the pixels read back
                // would lack whatever is still queued, and the picture has to be taken before
                // EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                Raylib.TakeScreenshot(file);
            }
            Raylib.EndDrawing();
        }
        if (!popup && !interact)
        {
            // Steady-state cost of a frame with drawing (software GL under Xvfb: compare ratios, not times).
            for (int i = 0; i < 30; i++) DrawFrame(world);
            // Both counters start after 30 untimed frames, which keeps first-use costs out of the
            // average. The byte count covers this thread only.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            const int n = 120;
            for (int i = 0; i < n; i++) DrawFrame(world);
            // Time is read before the byte counter and the output text, so neither adds to the
            // milliseconds.
            double ms = sw.Elapsed.TotalMilliseconds / n;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            output.WriteLine($"drawn frame of the sample screen: {ms:F2} ms, {bytes / (double)n:F0} B allocated per frame");
        }
        ui.Dispose();
        // The picture was saved under its bare name, so it is looked for beside the program first
        // and then in the working folder.
        string src = Path.Combine(AppContext.BaseDirectory, file);
        if (!File.Exists(src)) src = Path.GetFullPath(file);
        string dst = Path.Combine(dir, file);
        // An older picture of the same name is replaced; the move is skipped when the file already
        // lies in the target folder.
        if (File.Exists(src) && src != dst) File.Move(src, dst, true);
        output.WriteLine($"saved {dst} (font: {UiFont.Bold.LoadedPath ?? "built-in"}; canvases {ui.Canvases.Count}; popup {screen.Popup.ActiveSelf})");
    }
}

/// <summary>Frame cost and allocation of laying out and routing the sample screen headless.</summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";

    /// <summary>
    /// Takes three measurements on one world, in an order that matters: at rest, with presses, then
    /// with the gift playing. The first is the base against which the other two are read.
    /// </summary>
    public void Run(TextWriter output)
    {
        using var world = new World(1);
        // There is no window to give a size, so the one used by the picture run is set by hand.
        world.Input.ScreenSize = new Vector2(540f, 960f);
        var screen = UiSample.Build(world, true);
        // Build leaves the gift looping, which would spoil the static figure.
        screen.Gift.Stop();
        // These ticks let the layout settle before DrawnCount is read and timing begins.
        for (int i = 0; i < 10; i++) world.Tick(1f / 60f);
        var ui = UiSystem.For(world);
        int items = 0;
        for (int i = 0; i < ui.Canvases.Count; i++) items += ui.Canvases[i].DrawnCount;
        var r = Stats.Measure(() => { world.Input.BeginFrame(); world.Tick(1f / 60f); }, 200, 2000);
        output.WriteLine($"static screen ({items} drawn elements), one frame: {r}");
        var pointer = new Vector2(270f, 700f);
        bool down = false;
        var r2 = Stats.Measure(() =>
        {
            world.Input.BeginFrame();
            // Flipping first makes the first frame a press, the second a release, and so on. The
            // state is set after BeginFrame and before Tick, so each tick sees a change.
            down = !down;
            world.Input.SetPointer(pointer, down);
            world.Tick(1f / 60f);
        }, 200, 2000);
        output.WriteLine($"same screen with a press or release every frame: {r2}");
        // The loop is started again only now, so its cost shows in the last figure alone.
        screen.Gift.Play(GiftBoxAnimation.Idle, true);
        var r3 = Stats.Measure(() => { world.Input.BeginFrame(); world.Tick(1f / 60f); }, 200, 2000);
        output.WriteLine($"with the gift box animating: {r3}");
    }
}
