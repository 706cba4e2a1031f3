using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Uniform scale so the whole reference area shows in any window; the canvas grows along the longer side.</summary>
    Fit,
    /// <summary>Blend between matching the width (0) and the height (1), see <see cref="Canvas.Match"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the window.</summary>
    ConstantPixelSize,
    /// <summary>
    /// The window's shorter side matches the reference's shorter side, whichever way the window is turned:
    /// labels over the 3D view keep one size from portrait to landscape.
    /// </summary>
    ShortSide,
}

/// <summary>
/// The root of a UI tree drawn over the 3D view. Its rectangle always covers the whole window; the units are
/// chosen so that the <see cref="ReferenceResolution"/> (1080 × 1920 by default, portrait) fits the window.
/// Canvases draw in ascending <see cref="SortingOrder"/> (later-enabled first among equals), so a popup canvas
/// with a higher order than the form canvas shows above it and takes touches first. A canvas placed under
/// another canvas is drawn as part of that canvas's tree.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    internal int registration;

    /// <summary>The layout size the UI is authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;

    /// <summary>0 matches the window width, 1 the height (for <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float Match { get; set; } = 0.5f;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; if (GameObject != null) UiSystem.For(World).MarkCanvasOrderDirty(); }
    }

    /// <summary>Pixels per canvas unit, as of the last layout (set it for <see cref="CanvasScaleMode.ConstantPixelSize"/>).</summary>
    public float ScaleFactor { get { RefreshScale(); return _scale; } set => _scale = value; }

    private float _scale = 1f;
    private Vector2 _size;

    /// <summary>Size of the canvas in canvas units (the whole window).</summary>
    public Vector2 Size { get { RefreshScale(); return _size; } private set => _size = value; }

    // A root canvas's scale needs only its own rectangle, not the whole skipped pass (the home screen reads it every frame).
    private void RefreshScale()
    {
        if (GameObject == null || RectTransform == null) return;
        var ui = World.GetSystem<UiSystem>();
        if (ui == null || !ui.IsLayoutStale) return;
        if (IsRoot) ComputeRoot(ui.ScreenSize);
        else RectTransform.EnsureLaidOut();
    }

    /// <summary>The element that carries the canvas.</summary>
    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>Elements with something to draw, in draw order, as of the last layout.</summary>
    internal readonly List<RectTransform> items = new();

    /// <summary>Number of elements with something to draw, as of the last layout.</summary>
    public int DrawnCount => items.Count;

    /// <summary>True when no canvas sits above this one in the tree.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Window pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => ScaleFactor > 0f ? pixels / ScaleFactor : pixels;

    /// <summary>Canvas units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 units) => units * ScaleFactor;

    /// <summary>The scale for a window of the given size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        var r = ReferenceResolution;
        if (!(r.X > 0f) || !(r.Y > 0f)) r = new Vector2(1080f, 1920f);
        float sw = screen.X / r.X, sh = screen.Y / r.Y;
        switch (ScaleMode)
        {
            case CanvasScaleMode.ConstantPixelSize:
                return _scale > 0f && float.IsFinite(_scale) ? _scale : 1f;
            case CanvasScaleMode.MatchWidthOrHeight:
                float m = Math.Clamp(float.IsFinite(Match) ? Match : 0.5f, 0f, 1f);
                return MathF.Exp(MathF.Log(sw) * (1f - m) + MathF.Log(sh) * m);
            case CanvasScaleMode.ShortSide:
                return MathF.Min(screen.X, screen.Y) / MathF.Min(r.X, r.Y);
            default:
                return MathF.Min(sw, sh);
        }
    }

    /// <summary>Lays out the canvas's own rectangle for a window size.</summary>
    internal bool ComputeRoot(Vector2 screen)
    {
        var rt = RectTransform;
        if (!(screen.X > 0f) || !(screen.Y > 0f) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
        {
            rt.valid = false;
            rt.visible = false;
            return false;
        }
        float s = ComputeScale(screen);
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        _scale = s;
        _size = screen / s;
        rt.rect = new UiRect(0f, 0f, _size.X, _size.Y);
        rt.toScreen = Matrix3x2.CreateScale(s);
        rt.fromScreen = Matrix3x2.CreateScale(1f / s);
        rt.valid = true;
        rt.visible = true;
        rt.layoutFrame = World.Time.FrameCount;
        return true;
    }

    /// <summary>Lays out this canvas now (normally the UI system does it every frame).</summary>
    public void LayoutNow() => UiSystem.For(World).LayoutCanvas(this);

    protected internal override void Awake()
    {
        RectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        RectTransform.canvas = this;
    }

    protected internal override void OnEnable() => UiSystem.For(World).Register(this);
    protected internal override void OnDisable() => UiSystem.For(World).Unregister(this);
}
