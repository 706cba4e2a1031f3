using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. Coordinates are canvas units with the origin at the
/// top-left and y growing downward, so anchors (0,0) mean top-left and (1,1) bottom-right. The anchors pick a
/// box inside the parent; <see cref="SizeDelta"/> adds to that box's size and <see cref="AnchoredPosition"/>
/// moves the pivot away from its anchor point. The object's <see cref="Core.Transform.LocalScale"/> (x, y) and
/// rotation about Z (degrees, counter-clockwise on screen) apply about the pivot and affect drawing and hit
/// tests. <see cref="Core.Transform.LocalPosition"/> is not used by the UI.
/// An element whose size is zero or not finite is neither drawn nor hit; NaN hides its whole subtree.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    // Layout results, refreshed by the UI system every frame (and on demand).
    internal UiRect rect;
    internal Matrix3x2 toScreen = Matrix3x2.Identity;
    internal Matrix3x2 fromScreen = Matrix3x2.Identity;
    internal bool valid;
    internal bool visible;
    internal float alpha = 1f;
    internal bool blocksRaycasts = true;
    internal bool interactable = true;
    internal UiRect clip = UiRect.Infinite;
    internal long layoutFrame = -1;

    // Parts found on the same object, kept here so the per-frame walk needs no lookups.
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal LayoutGroup? layout;
    internal Canvas? canvas;

    /// <summary>The top-left corner of the anchor box, as a fraction of the parent.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    /// <summary>The bottom-right corner of the anchor box, as a fraction of the parent.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The point of the rectangle that <see cref="AnchoredPosition"/> places and scaling turns about (0,0 top-left).</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Size added to the anchor box (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Pivot offset from the anchor reference point, in canvas units (y down).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>Extra scale applied while drawing and hit testing (used by press feedback); 1 normally.</summary>
    public float VisualScale { get; set; } = 1f;

    /// <summary>Left alone by the parent's layout group.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Children are clipped to this rectangle (drawing and hits), as a scroll view's viewport does.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Top-left corner offset from the anchor box's top-left.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Bottom-right corner offset from the anchor box's bottom-right.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>The rectangle in this element's own coordinates (its parent's units), as of the last layout.</summary>
    public UiRect Rect { get { RefreshChain(); return rect; } }

    /// <summary>Width and height in canvas units of the parent (before this element's own scale).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Bounding box of the element on screen, in window pixels.</summary>
    public UiRect ScreenRect { get { RefreshChain(); return rect.Transformed(toScreen); } }

    /// <summary>Whether the last layout drew the element (active, finite, non-zero size, not scaled to nothing).</summary>
    public bool IsVisible { get { EnsureLaidOut(); return visible && IsActiveAndEnabled; } }

    /// <summary>Transparency from the enclosing canvas groups times nothing else, as of the last layout.</summary>
    public float EffectiveAlpha { get { EnsureLaidOut(); return alpha; } }

    /// <summary>False when an enclosing canvas group is not interactable.</summary>
    public bool GroupsInteractable { get { EnsureLaidOut(); return interactable; } }

    /// <summary>The canvas whose tree holds this element (the nearest one above), or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Stretches to fill the parent with the given margins (left, top, right, bottom) in canvas units.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0,0 top-left … 1,1 bottom-right), with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = offset;
        return this;
    }

    /// <summary>Anchors at one point of the parent with a chosen pivot.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 offset)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot;
        _sizeDelta = size;
        _anchoredPosition = offset;
        return this;
    }

    /// <summary>The pivot in window pixels; setting it moves the element there (off-screen indicators, flying effects).</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            RefreshChain();
            var parent = ParentRect;
            var p = PivotPoint(rect);
            return parent != null ? Vector2.Transform(p, parent.toScreen) : Vector2.Transform(p, toScreen);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            RefreshChain();
            var parent = ParentRect;
            if (parent == null) return;
            var local = Vector2.Transform(value, parent.fromScreen);
            var now = PivotPoint(rect);
            var d = local - now;
            if (!float.IsFinite(d.X) || !float.IsFinite(d.Y)) return;
            _anchoredPosition += d;
            RefreshChain();
        }
    }

    /// <summary>Converts window pixels to this element's own coordinates (where <see cref="Rect"/> lives).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) { EnsureLaidOut(); return Vector2.Transform(screen, fromScreen); }

    /// <summary>Converts this element's own coordinates to window pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) { EnsureLaidOut(); return Vector2.Transform(local, toScreen); }

    /// <summary>True when the window-pixel point lies inside the drawn element and its clip.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        EnsureLaidOut();
        if (!valid || !visible) return false;
        if (!clip.Contains(screen)) return false;
        return rect.Contains(ScreenToLocal(screen));
    }

    private UiSystem? _ui;

    /// <summary>Brings the layout results read here up to date when the last pass was skipped.</summary>
    internal void EnsureLaidOut()
    {
        if (GameObject == null) return;
        (_ui ??= World.GetSystem<UiSystem>())?.EnsureLayout();
    }

    internal RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p == null ? null : Of(p.GameObject);
        }
    }

    /// <summary>
    /// The object's live rect, as <c>GetComponent&lt;RectTransform&gt;()</c> finds it; the layout asks for every
    /// element each frame and an exact type test on this sealed class is much cheaper than the generic lookup.
    /// </summary>
    internal static RectTransform? Of(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r && !r.destroyed) return r;
        return null;
    }

    internal Vector2 PivotPoint(UiRect r) => new(r.X + r.Width * _pivot.X, r.Y + r.Height * _pivot.Y);

    /// <summary>Computes the rectangle and matrices from the parent's rectangle and matrix.</summary>
    internal void Compute(UiRect parentRect, in Matrix3x2 parentToScreen)
    {
        var aMin = parentRect.PointAt(_anchorMin);
        var aMax = parentRect.PointAt(_anchorMax);
        var box = aMax - aMin;
        var size = box + _sizeDelta;
        var pivotPos = aMin + box * _pivot + _anchoredPosition;
        rect = new UiRect(pivotPos.X - size.X * _pivot.X, pivotPos.Y - size.Y * _pivot.Y, size.X, size.Y);

        var s = Transform.LocalScale;
        float sx = s.X * VisualScale, sy = s.Y * VisualScale;
        float angle = ZAngleRadians(Transform.LocalRotation);
        Matrix3x2 local;
        if (sx == 1f && sy == 1f && angle == 0f) local = Matrix3x2.Identity;
        else
            local = Matrix3x2.CreateTranslation(-pivotPos) * Matrix3x2.CreateScale(sx, sy) *
                    Matrix3x2.CreateRotation(-angle) * Matrix3x2.CreateTranslation(pivotPos);
        toScreen = local * parentToScreen;
        valid = IsFinite(rect) && IsFinite(toScreen) && Matrix3x2.Invert(toScreen, out fromScreen);
        if (!valid) fromScreen = Matrix3x2.Identity;
        layoutFrame = World.Time.FrameCount;
    }

    /// <summary>Makes <see cref="Rect"/> and the matrices current by laying out the chain of parents up to the canvas.</summary>
    internal void RefreshChain()
    {
        if (GameObject == null) return;
        if (canvas != null && canvas.IsRoot)
        {
            canvas.ComputeRoot(UiSystem.For(World).ScreenSize);
            return;
        }
        var parent = ParentRect;
        if (parent == null)
        {
            Compute(default, Matrix3x2.Identity);
            return;
        }
        parent.RefreshChain();
        // Layout groups place and size elements during the layout pass; do their part here too so values
        // read right after building (a scroll list's range, a card's position) are already correct.
        var pl = parent.layout;
        if (pl != null && pl.IsActiveAndEnabled) pl.Arrange(parent);
        var own = layout;
        if (own != null && own.IsActiveAndEnabled) own.Fit(this);
        Compute(parent.rect, parent.toScreen);
    }

    private static float ZAngleRadians(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f) return q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W);
        // Angle of the rotated x axis in the XY plane.
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    private static bool IsFinite(UiRect r) => float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height);

    private static bool IsFinite(in Matrix3x2 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M21) && float.IsFinite(m.M22) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32);

    protected internal override void Awake()
    {
        canvas = GameObject.GetComponent<Canvas>();
        graphic ??= GameObject.GetComponent<Graphic>();
        group ??= GameObject.GetComponent<CanvasGroup>();
        layout ??= GameObject.GetComponent<LayoutGroup>();
    }
}
