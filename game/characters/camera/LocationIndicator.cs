using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Where a tag goes this step: the point in window pixels (top-left origin) and the arrow's turn.</summary>
public readonly record struct IndicatorPlacement(Vector2 point, bool isOnScreen, float arrowAngle);

/// <summary>
/// Keeps a tag on its character: above it while it is on screen, on the screen's edge with an arrow
/// pointing at it while it is not.
/// </summary>
public sealed class LocationIndicator : Component
{
    public Indicator? indicator;
    public Transform? targetTransform;
    public float rateResolution = 1f;
    public float standardHeight;
    public float highBanner;
    /// <summary>The arrow part (shown off screen) and the fixed part (shown on screen).</summary>
    public RectTransform? UiRotational, UiStational;
    /// <summary>The element that turns to point at the character.</summary>
    public RectTransform? objRotational;
    public Vector3 pos, pos_Display;
    public bool isOnScreen;
    public float lastUpdateTime;

    /// <summary>Whether a banner ad is showing at the bottom of the screen (set by the ad layer).</summary>
    public static Func<bool>? IsBannerShowing { get; set; }

    /// <summary>The camera used (defaults to the main camera).</summary>
    public Camera? cam;

    private bool _measured;
    private float _canvasScale = 1f, _banner;
    private IndicatorPlacement _place;
    private bool _placed, _hidden;

    /// <summary>HUD canvas units at the top of the screen held by the clock and the settings button: no tags or pins there.</summary>
    public const float HudBand = GameplayLayout.ClockTop + GameplayLayout.ClockHeight + 24f;

    /// <summary>While the intro shows the match's title and tutorial line, tags and pins keep out of them too.</summary>
    public const float TitleBand = GameplayLayout.TitleBottom + 20f;

    /// <summary>The HUD band in window pixels: the HUD canvas fits its portrait reference into the window.</summary>
    public static float HudBandPixels(float w, float h, bool isTitleShowing = false) =>
        !(w > 0f) || !(h > 0f) ? 0f : (isTitleShowing ? TitleBand : HudBand) * MathF.Min(w / 1080f, h / 1920f);

    // The touch hint's box while it shows. Only with a window: headless nothing is drawn, and reading the box would
    // lay the UI out every frame.
    private static (Vector2 min, Vector2 size) HintRect()
    {
        if (!GraphicsDevice.IsReady) return default;
        var form = Form_Gameplay.ins;
        var tut = form?.obj_Tutorial;
        if (tut == null || tut.IsDestroyed || !tut.ActiveInHierarchy) return default;
        var t = tut.GetComponent<Tutorial>();
        if (t?.obj_All == null || !t.obj_All.ActiveInHierarchy || t.canvasGroup is { Alpha: <= 0f }) return default;
        var rt = t.obj_All.GetComponent<RectTransform>();
        if (rt == null) return default;
        var r = rt.ScreenRect;
        return (r.Min, r.Size);
    }

    private static bool TitleShowing()
    {
        var title = Form_Gameplay.ins?.obj_Des;
        return title != null && !title.IsDestroyed && title.ActiveInHierarchy;
    }

    /// <summary>Scale of the off-screen bubble, its drawn width, and a tag's height, in tag canvas units.</summary>
    public const float PinScale = 0.85f, PinUnits = 96f * PinScale, TagUnits = 104f;

    // Every live tag of a world; the first tag to run after a frame's steps lays them all out together.
    private static readonly List<LocationIndicator> s_live = new();
    private static TagSlot[] s_slots = new TagSlot[16];
    private static int[] s_order = new int[16];
    private static LocationIndicator?[] s_members = new LocationIndicator?[16];
    private static World? s_laidWorld;
    private static long s_laidFrame = -1;

    protected override void OnEnable()
    {
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    protected override void OnDisable()
    {
        s_live.Remove(this);
        _hidden = false;
    }

    protected override void OnDestroy() => s_live.Remove(this);

    /// <summary>Follows headless too (tests that watch tags move); otherwise only a window runs tags.</summary>
    internal bool followHeadless;

    // Where tags stand and which show only feed the picture (tags take no touches), so headless they stand
    // still: ~2 µs per match frame of screen projections and spreading. The leader's crown keeps up.
    private bool Follows => followHeadless || GraphicsDevice.IsReady;

    protected override void LateUpdate()
    {
        if (!Follows) return;
        long frame = World.Time.FrameCount;
        if (ReferenceEquals(s_laidWorld, World) && s_laidFrame == frame) return;
        s_laidWorld = World;
        s_laidFrame = frame;
        LayOut(World);
    }

    /// <summary>Spreads this world's tags and pins so none sits on another (what each frame runs once).</summary>
    public static void LayOut(World world)
    {
        int n = 0;
        float w = 0f, h = 0f, pin = 0f, top = 0f, bottom = 0f, clockTop = 0f;
        for (int i = 0; i < s_live.Count; i++)
        {
            var li = s_live[i];
            if (!ReferenceEquals(li.World, world) || !li._placed || !li._measured) continue;
            if (n == s_slots.Length)
            {
                Array.Resize(ref s_slots, n * 2);
                Array.Resize(ref s_order, n * 2);
                Array.Resize(ref s_members, n * 2);
            }
            var size = (li.cam ?? Camera.Main)?.PixelSize ?? Vector2.Zero;
            w = size.X; h = size.Y;
            pin = PinUnits * li._canvasScale;
            top = HudBandPixels(w, h, TitleShowing());
            clockTop = HudBandPixels(w, h);
            bottom = li._banner;
            var data = li.indicator?.data;
            ref var s = ref s_slots[n];
            s.point = li._place.point;
            s.isOnScreen = li._place.isOnScreen;
            s.isPlayer = data != null && data.idChar == 0;
            s.depth = li.pos.Z;
            s.size = new Vector2(MathF.Max(li.indicator?.tagWidth ?? 0f, 80f) * li._canvasScale, TagUnits * li._canvasScale);
            s_members[n++] = li;
        }
        // The player finds itself even under the intro's title; the clock stays clear.
        TagLayout.Resolve(s_slots, n, s_order, pin, w, h, top, bottom, clockTop, n > 0 ? HintRect() : default);
        for (int i = 0; i < n; i++)
        {
            var li = s_members[i]!;
            s_members[i] = null;
            li._hidden = !s_slots[i].visible;
            var p = li._place;
            li.Apply(new IndicatorPlacement(s_slots[i].placed, p.isOnScreen, p.arrowAngle));
        }
    }
    private Vector3 _arrowBaseScale = Vector3.One;

    /// <summary>Screen ratio above which a phone counts as tall.</summary>
    public const float TallRatio = 11f / 6f;

    /// <summary>Banner allowance, fit height and pixel ratio for a window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    public static (float standardHeight, float highBanner, float rateResolution) Measure(float w, float h)
    {
        if (!(w > 0f) || !(h > 0f)) return (0f, 0f, 1f);
        float standard = h / w <= 1.8333334f ? h : w * 16f / 9f;
        return (standard, standard / 2560f * 207f, h / 960f);
    }

    /// <summary>
    /// The tag's placement for a target seen at <paramref name="screen"/> (window pixels, top-left origin, z the
    /// depth, negative behind the camera), raised by <paramref name="raise"/> pixels, on a <paramref name="w"/> ×
    /// <paramref name="h"/> window whose bottom <paramref name="bottom"/> pixels are kept free.
    /// </summary>
    public static IndicatorPlacement Place(Vector3 screen, float raise, float w, float h, float bottom, float rate)
        => Place(screen, raise, w, h, bottom, rate, 0f);

    /// <summary>
    /// As above, with the top <paramref name="top"/> pixels (the HUD band) kept free of edge pins, and pins kept at
    /// least <paramref name="pinHalf"/> pixels (half a pin) in from the edges so none is cut off.
    /// </summary>
    public static IndicatorPlacement Place(Vector3 screen, float raise, float w, float h, float bottom, float rate, float top, float pinHalf = 0f)
    {
        // Work with y up, as the rules are told: 0 at the bottom edge.
        float x = screen.X, y = h - screen.Y + raise;
        bool behind = screen.Z < 0f;
        if (!behind && x > 0f && x < w && y > bottom && y < h)
            return new IndicatorPlacement(new Vector2(x, h - y), true, 180f);

        var centre = new Vector2(w * 0.5f, h * 0.5f);
        var d = new Vector2(x, y) - centre;
        if (behind) d = -d;
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
        float angle = MathF.Atan2(d.Y, d.X);
        float inset = MathF.Max(32f * rate, float.IsFinite(pinHalf) ? pinHalf + 2f : 0f);
        float xMax = MathF.Max(0f, centre.X - inset);
        float yMax = MathF.Max(0f, centre.Y - inset - MathF.Max(0f, top));
        float yMin = -MathF.Max(0f, centre.Y - inset - bottom);
        // Scale the direction until it meets the inset rectangle.
        float sx = d.X != 0f ? xMax / MathF.Abs(d.X) : float.PositiveInfinity;
        float sy = d.Y > 0f ? yMax / d.Y : d.Y < 0f ? -yMin / -d.Y : float.PositiveInfinity;
        float s = MathF.Min(sx, sy);
        if (!float.IsFinite(s)) s = 0f;
        var p = centre + d * s;
        float deg = angle * (180f / MathF.PI) - 90f;
        return new IndicatorPlacement(new Vector2(p.X, h - p.Y), false, deg);
    }

    protected override void FixedUpdate()
    {
        if (Follows) UpdatePlacement();
        else if ((cam ?? Camera.Main) != null && targetTransform != null && targetTransform.GameObject.IsAlive()) UpdateCrown();
    }

    /// <summary>One step of following (what the physics step runs).</summary>
    public void UpdatePlacement()
    {
        var c = cam ?? Camera.Main;
        if (c == null || targetTransform == null || !targetTransform.GameObject.IsAlive()) return;
        var size = c.PixelSize;
        if (!_measured) MeasureScreen(size);
        float w = size.X, h = size.Y;
        pos = c.WorldToScreenPoint(targetTransform.Position);
        float raise = rateResolution * RaiseUnits();
        pos_Display = new Vector3(pos.X, pos.Y - raise, pos.Z);
        float b = BannerAllowance();
        var place = Place(pos, raise, w, h, b, rateResolution, HudBandPixels(w, h, TitleShowing()), PinUnits * _canvasScale * 0.5f);
        isOnScreen = place.isOnScreen;
        lastUpdateTime = (float)World.Time.Time;
        _place = place;
        _banner = b;
        _placed = true;
        Apply(place);
        UpdateCrown();
    }

    private void UpdateCrown()
    {
        var data = indicator?.data;
        if (indicator != null && data != null) indicator.UpdateTop1(data.top == 0);
    }

    private float RaiseUnits()
    {
        var data = indicator?.data;
        if (data == null) return 30f;
        if (data.idChar == 0) return 30f + data.level;
        var player = Indicator.player;
        return 30f + data.level - (player?.level ?? 0);
    }

    private float BannerAllowance()
    {
        bool banner;
        try { banner = IsBannerShowing?.Invoke() ?? false; }
        catch (Exception) { banner = false; }
        var flags = PluginManager.ins;
        bool switchedOff = flags != null && flags.isNoInter_NoBanner;
        return banner && !switchedOff ? highBanner : 0f;
    }

    private void MeasureScreen(Vector2 size)
    {
        _measured = true;
        var canvas = GetComponentInParent<Canvas>();
        _canvasScale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        (standardHeight, highBanner, rateResolution) = Measure(size.X, size.Y);
        if (UiRotational != null)
        {
            _arrowBaseScale = UiRotational.Transform.LocalScale;
            // The tag canvas already scales with the window: scaling by the height ratio too would double it on tall screens.
            UiRotational.Transform.LocalScale = _arrowBaseScale * PinScale;
        }
    }

    private void Apply(IndicatorPlacement place)
    {
        bool pin = !place.isOnScreen && !_hidden, tag = place.isOnScreen && !_hidden;
        if (UiRotational != null && UiRotational.GameObject.ActiveSelf != pin) UiRotational.GameObject.SetActive(pin);
        if (UiStational != null && UiStational.GameObject.ActiveSelf != tag) UiStational.GameObject.SetActive(tag);
        // Where the tag sits only feeds the picture (tags never take touches): with nothing drawn, leave it.
        if (!GraphicsDevice.IsReady) return;
        if (UiStational != null) UiStational.ScreenPosition = place.point;
        if (UiRotational != null) UiRotational.ScreenPosition = place.point;
        if (objRotational != null) objRotational.Transform.LocalRotation = MathUtil.Euler(0f, 0f, place.arrowAngle);
    }
}

internal static class GameObjectAliveExtensions
{
    public static bool IsAlive(this GameObject go) => !go.IsDestroyed;
}
