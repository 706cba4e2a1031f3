using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Game;

/// <summary>
/// The moment a prize is won: the screen dims, rays turn behind the item's picture as it pops in, its name
/// lands in big letters and confetti bursts out, with the reward fanfare. It lets touches through and leaves
/// by itself, so it never changes when the screen under it moves on. All pieces are made once and reused.
/// </summary>
public sealed class PrizeReveal : Component
{
    public const float PopTime = 0.45f, FadeTime = 0.3f, ConfettiTime = 1.5f;
    public const string DefaultCaption = "NEW ITEM!";

    public CanvasGroup? group;
    public Image? img_Shade, img_Rays, img_Glow, img_Item;
    public Label? txt_Name, txt_Caption;
    public SoundObject? sound_Reveal;
    public readonly List<Image> confetti = new();
    public readonly List<Image> sparkles = new();
    private readonly List<Vector2> _velocity = new();
    private readonly List<float> _spin = new();

    private float _t = -2000f, _hold, _delay;
    private Data_Skin? _toRender;
    private int _renderTab, _renderId;
    private bool _burst;

    /// <summary>Times the burst (confetti and fanfare) went off; once per reveal.</summary>
    public int burstCount;

    /// <summary>True from <see cref="Show"/> until the reveal has faded away.</summary>
    public bool isShowing => _t > -1000f && GameObject.ActiveSelf;

    /// <summary>The item's name as shown.</summary>
    public string itemName => txt_Name?.Text ?? "";

    private static readonly Color[] Palette =
    {
        Look.Sun, Look.Pink, Look.Blue, Look.Green, Look.Orange, Color.FromHex("#B388FF"), Color.White,
    };

    /// <summary>Builds the reveal over <paramref name="parent"/> (stretched, drawn above the siblings before it), hidden.</summary>
    public static PrizeReveal Build(Transform parent, string name = "PrizeReveal")
    {
        var root = UiBuild.Element(parent, name);
        root.Stretch();
        var fx = root.GameObject.AddComponent<PrizeReveal>();
        var g = root.GameObject.AddComponent<CanvasGroup>();
        g.BlocksRaycasts = false;
        g.Interactable = false;
        fx.group = g;

        var shade = UiBuild.Panel(root.Transform, "Shade", new Color(0.06f, 0.03f, 0.16f, 0.7f));
        shade.RectTransform.Stretch(-400f, -400f, -400f, -400f);
        shade.RaycastTarget = false;
        fx.img_Shade = shade;

        var centre = UiBuild.Element(root.Transform, "Centre", new Vector2(10f, 10f));
        centre.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(0f, -60f));

        // The rays and stars are painted off the main thread and put in at the first reveal: painting them here
        // cost a quarter of a second of every start.
        WarmArt();
        var rays = UiBuild.Picture(centre.Transform, "Rays", null, new Vector2(1000f, 1000f), new Color(1f, 0.9f, 0.45f, 0.75f));
        rays.RaycastTarget = false;
        fx.img_Rays = rays;
        var glow = UiBuild.Panel(centre.Transform, "Glow", new Color(1f, 0.95f, 0.7f, 0.85f), new Vector2(620f, 620f));
        glow.Texture = UiTextures.Glow;
        glow.RaycastTarget = false;
        fx.img_Glow = glow;
        var disc = UiBuild.Panel(glow.Transform, "Disc", new Color(1f, 1f, 1f, 0.92f), new Vector2(400f, 400f));
        disc.MakeRound();
        disc.GradientBottom = Color.FromHex("#FFE9B0");
        disc.ShadowColor = new Color(1f, 0.85f, 0.3f, 0.8f);
        disc.ShadowOffset = Vector2.Zero;
        disc.ShadowBlur = 30f;
        disc.RaycastTarget = false;

        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f + 0.3f;
            float r = 270f + (i % 2) * 60f;
            var s = UiBuild.Picture(centre.Transform, "Sparkle" + i, null, new Vector2(70f, 70f) * (i % 3 == 0 ? 1.3f : 0.85f));
            s.RaycastTarget = false;
            s.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            fx.sparkles.Add(s);
        }

        var item = UiBuild.Picture(centre.Transform, "img_Item", null, new Vector2(520f, 520f));
        item.RaycastTarget = false;
        item.PreserveAspect = true;
        fx.img_Item = item;

        var caption = UiBuild.Label(centre.Transform, "txt_Caption", DefaultCaption, 70f, Look.Sun).Outlined(8f, Color.FromHex("#7A2E00"));
        caption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 100f), new Vector2(0f, -300f));
        caption.RaycastTarget = false;
        fx.txt_Caption = caption;

        var label = UiBuild.Label(centre.Transform, "txt_Name", "", 110f, Color.White).Outlined(11f, Color.FromHex("#5A1E8C"));
        label.BestFit = true;
        label.MaxSize = 110f;
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(960f, 150f), new Vector2(0f, 310f));
        label.RaycastTarget = false;
        fx.txt_Name = label;

        for (int i = 0; i < 36; i++)
        {
            bool strip = i % 3 != 0;
            var c = UiBuild.Panel(centre.Transform, "Confetti" + i, Palette[i % Palette.Length],
                strip ? new Vector2(22f, 44f) : new Vector2(30f, 30f), strip ? 6f : 15f);
            c.RaycastTarget = false;
            // An even ring of directions, each a little off so the burst does not look drawn with a compass.
            float a = i * MathF.Tau / 36f + ((i * 7) % 5 - 2) * 0.05f;
            float speed = 900f + ((i * 13) % 7) * 140f;
            fx._velocity.Add(new Vector2(MathF.Cos(a), MathF.Sin(a) - 0.35f) * speed);
            fx._spin.Add(((i * 11) % 9 - 4) * 160f);
            fx.confetti.Add(c);
        }

        var snd = new GameObject(root.GameObject.World, "sound_Reveal");
        snd.Transform.SetParent(root.Transform, false);
        fx.sound_Reveal = snd.AddComponent(new SoundObject
        {
            listDataSound = new[] { SoundRecipes.Definition(SoundNames.Reward) },
            audioSource = snd.AddComponent<PocketParty.Engine.Audio.AudioPlayer>(),
        });
        root.GameObject.SetActive(false);
        return fx;
    }

    /// <summary>
    /// Reveals <paramref name="item"/> called <paramref name="name"/>: it pops in after <paramref name="delay"/>
    /// seconds, stays <paramref name="hold"/> seconds, then fades. A reveal still showing is replaced.
    /// </summary>
    public void Show(Texture? item, string name, string caption = DefaultCaption, float hold = 1.6f, float delay = 0f)
    {
        PutArt(img_Rays, Rays);
        foreach (var sparkle in sparkles) PutArt(sparkle, Star);
        if (img_Item != null) { img_Item.Texture = item; img_Item.GameObject.SetActive(item != null); }
        if (txt_Name != null) txt_Name.Text = name ?? "";
        if (txt_Caption != null) txt_Caption.Text = caption ?? "";
        _hold = MathF.Max(PopTime, hold);
        _delay = MathF.Max(0f, delay);
        _t = -_delay;
        _burst = false;
        _toRender = null;
        Transform.SetAsLastSibling();
        GameObject.SetActive(true);
        Pose();
    }

    /// <summary>
    /// Reveals skin <paramref name="id"/> of shop tab <paramref name="tab"/>: its shop picture, or the drawn one
    /// at once and the rendered one after this frame.
    /// </summary>
    public void ShowSkin(int tab, Data_Skin def, int id, string caption = DefaultCaption, float hold = 1.6f, float delay = 0f)
    {
        bool rendered = SkinIcons.TryGetRendered(tab, def, out var tex);
        Show(rendered ? tex : SkinIcons.Fallback(tab, def), string.IsNullOrEmpty(def.nameCharSkin) ? def.keyID : def.nameCharSkin, caption, hold, delay);
        _toRender = !rendered && id >= 0 && PocketParty.Engine.Rendering.GraphicsDevice.IsReady ? def : null;
        _renderTab = tab;
        _renderId = id;
    }

    // Rendering waits for the end of the frame, as the shop's own icons do.
    protected override void LateUpdate()
    {
        var d = _toRender;
        if (d == null) return;
        _toRender = null;
        var model = SkinIcons.CreateIconModel(World, null);
        try
        {
            var tex = SkinIcons.Render(model, _renderTab, d, _renderId);
            if (tex != null && img_Item != null && isShowing) img_Item.Texture = tex;
        }
        finally { World.Destroy(model.GameObject); }
    }

    /// <summary>Hides it at once.</summary>
    public void Hide()
    {
        _t = -2000f;
        _toRender = null;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_t <= -1000f) return;
        _t += World.Time.UnscaledDeltaTime;
        if (_t >= _hold + FadeTime) { Hide(); return; }
        Pose();
    }

    private static float OutBack(float k)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float x = k - 1f;
        return 1f + c3 * x * x * x + c1 * x * x;
    }

    private static void Scale(Component? c, float s)
    {
        if (c != null) c.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void Pose()
    {
        float t = _t;
        if (t >= 0f && !_burst)
        {
            _burst = true;
            burstCount++;
            sound_Reveal?.PlaySound(0, -1f);
        }
        float fade = t <= _hold ? 1f : 1f - MathUtil.Clamp01((t - _hold) / FadeTime);
        if (group != null) group.Alpha = t < 0f ? MathUtil.Clamp01(1f + t / MathF.Max(0.01f, _delay)) : fade;

        float pop = t < 0f ? 0f : OutBack(MathUtil.Clamp01(t / PopTime));
        Scale(img_Item, pop);
        Scale(img_Glow, 0.6f + 0.4f * pop + 0.04f * MathF.Sin(t * 5f));
        Scale(img_Rays, MathF.Max(0f, 0.3f + 0.7f * pop));
        if (img_Rays != null) img_Rays.Transform.LocalEulerAngles = new Vector3(0f, 0f, t * 35f);

        float named = t < 0.15f ? 0f : MathUtil.Clamp01((t - 0.15f) / 0.25f);
        if (txt_Name != null)
        {
            txt_Name.SetAlpha(named);
            Scale(txt_Name, 1f + 0.5f * (1f - named) * (1f - named));
        }
        if (txt_Caption != null) txt_Caption.SetAlpha(t < 0f ? 0f : MathUtil.Clamp01(t / 0.2f));

        for (int i = 0; i < sparkles.Count; i++)
        {
            float tw = 0.5f + 0.5f * MathF.Sin(t * 7f + i * 1.7f);
            Scale(sparkles[i], pop * (0.55f + 0.6f * tw));
            sparkles[i].Transform.LocalEulerAngles = new Vector3(0f, 0f, t * 60f + i * 40f);
        }

        float ct = MathF.Max(0f, t);
        bool flying = t >= 0f && ct < ConfettiTime;
        for (int i = 0; i < confetti.Count; i++)
        {
            var c = confetti[i];
            if (c.GameObject.ActiveSelf != flying) c.GameObject.SetActive(flying);
            if (!flying) continue;
            // Out fast, slowed by the air, then falling (the screen's y grows downward).
            float drag = (1f - MathF.Exp(-2.6f * ct)) / 2.6f;
            var p = _velocity[i] * drag + new Vector2(0f, 520f * ct * ct);
            c.RectTransform.AnchoredPosition = p;
            c.Transform.LocalEulerAngles = new Vector3(0f, 0f, _spin[i] * ct);
            c.SetAlpha(1f - MathUtil.Clamp01((ct - ConfettiTime * 0.6f) / (ConfettiTime * 0.4f)));
        }
    }

    private static readonly Lazy<Texture> _rays = new(MakeRays), _star = new(MakeStar);
    private static int _warming;

    private static Texture Rays => _rays.Value;
    private static Texture Star => _star.Value;

    /// <summary>Starts painting the reveal's rays and stars on a worker thread (once per process) when a window will draw them.</summary>
    public static void WarmArt()
    {
        // Headless nothing draws them: their pixels are painted only if something reads them.
        if (!PocketParty.Engine.Rendering.GraphicsDevice.IsReady) return;
        if (System.Threading.Interlocked.Exchange(ref _warming, 1) != 0) return;
        System.Threading.ThreadPool.QueueUserWorkItem(static _ => { _ = _rays.Value.Pixels; _ = _star.Value.Pixels; });
    }

    private static void PutArt(Image? img, Texture tex)
    {
        if (img == null || img.Texture != null) return;
        img.Texture = tex;
        img.PreserveAspect = true;
    }

    private static Texture MakeRays()
    {
        var s = new Sketch(256);
        const int n = 14;
        // Layered wedges, shorter ones on top: bright near the middle, fading toward the tips.
        for (int layer = 0; layer < 4; layer++)
        {
            float r = 0.49f - layer * 0.08f;
            var c = Color.White.WithAlpha(0.4f);
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n, w = MathF.PI / n * 0.55f;
                s.Triangle(0.5f, 0.5f, 0.5f + r * MathF.Cos(a - w), 0.5f + r * MathF.Sin(a - w),
                    0.5f + r * MathF.Cos(a + w), 0.5f + r * MathF.Sin(a + w), c);
            }
        }
        return s.ToTexture("PrizeRays");
    }

    private static Texture MakeStar() => new Sketch(96).Star(0.5f, 0.5f, 0.46f, Look.Sun, Color.White, 0.05f).ToTexture("PrizeStar");
}
