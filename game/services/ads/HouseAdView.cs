using System.Globalization;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// The full-screen house ad: a bright card for one of our own games ("Comet Cats") on a top canvas,
/// a countdown and a close button. It only draws and reports presses; the service decides what they mean.
/// </summary>
public sealed class HouseAdView : Component
{
    public const int SortingOrder = 1000;

    public Canvas? canvas;
    public Label? txt_Countdown;
    public Button? btn_Close;
    public Button? btn_Play;
    public Label? txt_Kind;

    /// <summary>The player pressed the card's button.</summary>
    public Action? onClick;

    /// <summary>The player pressed close.</summary>
    public Action? onClose;


    /// <summary>Builds the view (hidden) under <paramref name="parent"/>, kept with it across scenes.</summary>
    public static HouseAdView Build(World world, Transform parent)
    {
        var canvas = UiBuild.Canvas(world, "HouseAd", SortingOrder);
        canvas.Transform.SetParent(parent, false);
        var view = canvas.GameObject.AddComponent<HouseAdView>();
        view.canvas = canvas;

        UiBuild.Blocker(canvas.Transform, "Dim", new Color(0.03f, 0.02f, 0.1f, 0.9f));

        var size = new Vector2(940f, 1500f);
        var card = UiBuild.Panel(canvas.Transform, "Card", Color.FromHex("#FF5FA2"), size, 64f);
        card.GradientBottom = Color.FromHex("#7B4DFF");
        card.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
        card.ShadowOffset = new Vector2(0f, 18f);
        card.ShadowBlur = 30f;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0f, 30f));

        (float x, float y, float r, Color c)[] dots =
        {
            (0.12f, 0.1f, 46f, Color.FromHex("#FFE14D")), (0.88f, 0.2f, 30f, Color.White), (0.1f, 0.48f, 24f, Color.FromHex("#6EF5C8")),
            (0.9f, 0.56f, 54f, Color.FromHex("#FFE14D")), (0.18f, 0.72f, 34f, Color.White), (0.84f, 0.76f, 22f, Color.FromHex("#6EF5C8")),
        };
        foreach (var (x, y, r, c) in dots)
        {
            var d = UiBuild.Panel(card.Transform, "Star", c.WithAlpha(0.55f), new Vector2(r * 2f, r * 2f));
            d.MakeRound();
            d.RaycastTarget = false;
            d.RectTransform.Place(new Vector2(x, y), new Vector2(r * 2f, r * 2f));
        }

        var tag = UiBuild.Panel(card.Transform, "AdTag", new Color(0f, 0f, 0f, 0.35f), new Vector2(210f, 70f), 20f);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(210f, 70f), new Vector2(40f, 40f));
        view.txt_Kind = UiBuild.Label(tag.Transform, "txt", "AD", 40f);
        view.txt_Kind.RectTransform.Stretch();

        // The picture is painted off the main thread and put in when the card first opens: painting it here
        // cost a fifth of the boot.
        WarmArt();
        var art = UiBuild.Picture(card.Transform, "Art", null, new Vector2(620f, 620f));
        art.RaycastTarget = false;
        view.img_Art = art;
        art.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(620f, 620f), new Vector2(0f, 140f));

        var title = UiBuild.Label(card.Transform, "txt_Title", "COMET CATS", 130f, Color.FromHex("#FFE14D")).Outlined(12f, Color.FromHex("#3A1A78"));
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(880f, 170f), new Vector2(0f, 790f));
        var tagline = UiBuild.Label(card.Transform, "txt_Tagline", "Hop from star to star with your kitten crew!", 52f);
        tagline.Wrap = true;
        tagline.Font = UiFont.Regular;
        tagline.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(800f, 150f), new Vector2(0f, 960f));

        view.btn_Play = UiBuild.Button(card.Transform, "btn_Play", "PLAY FREE", Color.FromHex("#3CD25A"), new Vector2(600f, 170f), 76f);
        view.btn_Play.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 170f), new Vector2(0f, -200f));
        view.btn_Play.OnClick.AddListener(() => view.onClick?.Invoke());

        var pill = UiBuild.Panel(canvas.Transform, "Countdown", new Color(0f, 0f, 0f, 0.55f), new Vector2(380f, 96f), 48f);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(380f, 96f), new Vector2(40f, 60f));
        view.txt_Countdown = UiBuild.Label(pill.Transform, "txt_Countdown", "", 46f);
        view.txt_Countdown.RectTransform.Stretch(10f, 0f, 10f, 0f);

        view.btn_Close = UiBuild.Button(canvas.Transform, "btn_Close", "X", new Color(0.15f, 0.12f, 0.3f, 0.9f), new Vector2(110f, 110f), 60f);
        view.btn_Close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(110f, 110f), new Vector2(-40f, 54f));
        view.btn_Close.OnClick.AddListener(() => view.onClose?.Invoke());

        canvas.GameObject.SetActive(false);
        return view;
    }

    /// <summary>The advertised game's picture, painted on first use.</summary>
    public Image? img_Art;

    internal static void ShowArt(Image? img)
    {
        if (img == null || img.Texture != null) return;
        img.Texture = Art;
        img.PreserveAspect = true;
    }

    private static readonly Lazy<Texture> _lazyArt = new(PaintArt);
    private static int _warming;

    /// <summary>Starts painting <see cref="Art"/> on a worker thread (once per process) when a window will draw it, so no card waits for it.</summary>
    public static void WarmArt()
    {
        // Headless nothing draws it: its pixels are painted only if something reads them.
        if (!PocketParty.Engine.Rendering.GraphicsDevice.IsReady) return;
        if (System.Threading.Interlocked.Exchange(ref _warming, 1) != 0) return;
        System.Threading.ThreadPool.QueueUserWorkItem(static _ => _ = _lazyArt.Value.Pixels);
    }

    /// <summary>A cat face with a comet tail.</summary>
    public static Texture Art => _lazyArt.Value;

    private static Texture PaintArt() => new Sketch(256)
        .Circle(0.5f, 0.5f, 0.48f, Color.FromHex("#2B1B6B").WithAlpha(0.55f))
        .Star(0.22f, 0.24f, 0.1f, Color.FromHex("#FFE14D"), Color.FromHex("#B86E00"))
        .Star(0.8f, 0.2f, 0.06f, Color.White, Color.FromHex("#B86E00"))
        .Polygon(new[] { new Vector2(0.12f, 0.82f), new Vector2(0.42f, 0.52f), new Vector2(0.5f, 0.66f) }, Color.FromHex("#6EF5C8").WithAlpha(0.8f))
        .Triangle(0.36f, 0.42f, 0.44f, 0.24f, 0.52f, 0.4f, Color.FromHex("#FF9F1C"), Color.FromHex("#7A3A00"), 0.012f)
        .Triangle(0.56f, 0.4f, 0.66f, 0.24f, 0.72f, 0.44f, Color.FromHex("#FF9F1C"), Color.FromHex("#7A3A00"), 0.012f)
        .Circle(0.55f, 0.55f, 0.2f, Color.FromHex("#FF9F1C"), Color.FromHex("#7A3A00"), 0.012f)
        .Eyes(0.55f, 0.53f, 0.15f, 0.05f, 0.25f)
        .Circle(0.55f, 0.62f, 0.025f, Color.FromHex("#FF3D7F"))
        .ToTexture("HouseAdArt");

    public bool IsOpen => canvas != null && canvas.GameObject.ActiveSelf;

    /// <summary>Shows the card; <paramref name="rewarded"/> changes only the tag.</summary>
    public void Open(bool rewarded) => Open(rewarded ? "REWARD" : "AD");

    /// <summary>Shows the card with <paramref name="kind"/> on its tag.</summary>
    public void Open(string kind)
    {
        if (txt_Kind != null) txt_Kind.Text = kind;
        canvas?.Transform.SetAsLastSibling();
        ShowArt(img_Art);
        canvas?.GameObject.SetActive(true);
    }

    public void Close() => canvas?.GameObject.SetActive(false);

    /// <summary>Countdown text and whether the close button shows.</summary>
    public void SetCountdown(string text, bool closeVisible)
    {
        if (txt_Countdown != null) txt_Countdown.Text = text;
        if (btn_Close != null && btn_Close.GameObject.ActiveSelf != closeVisible) btn_Close.GameObject.SetActive(closeVisible);
    }

    public static string Seconds(float s) => ((int)MathF.Ceiling(MathF.Max(0f, s))).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The banner strip at the bottom of the window, drawn when shown.</summary>
public sealed class HouseBannerView : Component
{
    public const int SortingOrder = 900;
    public Canvas? canvas;
    public Image? img_Background;

    public static HouseBannerView Build(World world, Transform parent, Color background)
    {
        var canvas = UiBuild.Canvas(world, "Banner", SortingOrder);
        canvas.Transform.SetParent(parent, false);
        var view = canvas.GameObject.AddComponent<HouseBannerView>();
        view.canvas = canvas;
        var bg = UiBuild.Panel(canvas.Transform, "Background", background, new Vector2(1080f, 150f));
        bg.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(1080f, 150f), Vector2.Zero);
        bg.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bg.RectTransform.AnchorMax = new Vector2(1f, 1f);
        bg.RectTransform.SizeDelta = new Vector2(0f, 150f);
        view.img_Background = bg;
        var strip = UiBuild.Panel(bg.Transform, "Strip", Color.FromHex("#FF5FA2"), new Vector2(1040f, 126f), 24f);
        strip.GradientBottom = Color.FromHex("#7B4DFF");
        strip.RaycastTarget = false;
        strip.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1040f, 126f));
        var art = UiBuild.Picture(strip.Transform, "Art", null, new Vector2(120f, 120f));
        art.RaycastTarget = false;
        view.img_Art = art;
        art.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(80f, 0f));
        var l = UiBuild.Label(strip.Transform, "txt", "COMET CATS  -  play free!", 54f, Color.FromHex("#FFE14D")).Outlined(6f, Color.FromHex("#3A1A78"));
        l.RectTransform.Stretch(160f, 0f, 20f, 0f);
        canvas.GameObject.SetActive(false);
        return view;
    }

    public bool IsShown => canvas != null && canvas.GameObject.ActiveSelf;

    /// <summary>The advertised game's picture, painted when the strip first shows.</summary>
    public Image? img_Art;

    public void SetShown(bool on)
    {
        if (on) HouseAdView.ShowArt(img_Art);
        if (canvas != null && canvas.GameObject.ActiveSelf != on) canvas.GameObject.SetActive(on);
    }
}
