using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using Raylib_cs;

namespace PocketParty.Engine.UI;

/// <summary>
/// Runs the UI of a world: every frame it lays out each active canvas, routes the pointer to the widgets
/// (their events fire in the frame update, after the components' updates, so game code reacts the same
/// frame) and, when a window exists, draws the canvases over the 3D view in sorting order. Headless it
/// only lays out and routes, so tests can press buttons through <see cref="World.Input"/>.
/// Drawing goes into the frame the host opened (it brackets the world's tick with BeginDrawing/EndDrawing).
/// </summary>
public sealed class UiSystem : IWorldSystem, IDisposable
{
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty;
    private int _registrations;
    private readonly PointerEventData _event = new();
    private UiRenderer? _renderer;

    // The press being tracked.
    private bool _pressing;
    private bool _dragging;
    private bool _eligibleForClick;
    private Component? _pressTarget;
    private Component? _clickTarget;
    private Component? _dragTarget;
    private bool _pressInside;
    private ISelectHandler? _selected;

    public UiSystem(World world) => World = world;

    /// <summary>The UI system of a world, created on first use.</summary>
    public static UiSystem For(World world) => world.GetOrAddSystem(static w => new UiSystem(w));

    public World World { get; }

    /// <summary>After the 3D renderer (order 0), so the UI draws on top.</summary>
    public int Order => 1000;

    /// <summary>Pixels the pointer must move before a press becomes a drag (and no longer clicks).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Set to force a window size (tests, off-screen captures); otherwise the window's or the input's.</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    /// <summary>The window size in pixels used for layout.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (ScreenSizeOverride is { } o) return o;
            if (Rendering.GraphicsDevice.IsReady) return new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return World.Input.ScreenSize;
        }
    }

    /// <summary>Canvases registered (active), in draw order after the next layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The widget holding the keyboard focus (a text field), or null.</summary>
    public ISelectHandler? Selected => _selected;

    /// <summary>True when the pointer is over a UI element that takes touches (game input should leave it alone).</summary>
    public bool IsPointerOverUi => Raycast(World.Input.PointerPosition) != null;

    /// <summary>True while the current press started on the UI.</summary>
    public bool IsPressOnUi => _pressing;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = ++_registrations;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        // Insertion sort: stable, allocation-free, and the list is nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        _orderDirty = false;

        static bool Before(Canvas a, Canvas b) =>
            a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.registration < b.registration);
    }

    /// <summary>Moves keyboard focus to a widget (or clears it).</summary>
    public void SetSelected(ISelectHandler? target)
    {
        if (ReferenceEquals(target, _selected)) return;
        var old = _selected;
        _selected = target;
        if (old != null) Safe(old, static o => o.OnDeselect());
        if (target != null) Safe(target, static o => o.OnSelect());
    }

    // ---- layout ---------------------------------------------------------------------------------

    // Headless nothing draws, so the per-frame passes only mark the layout stale and whatever reads it (hit tests,
    // visibility, coordinate conversions) lays out first; the same values, computed only when asked for.
    private bool _layoutStale;

    /// <summary>Lays out every active root canvas.</summary>
    public void LayoutAll()
    {
        _layoutStale = false;
        SortCanvases();
        var screen = ScreenSize;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) Layout(c, screen);
        }
    }

    internal void LayoutCanvas(Canvas c) => Layout(c, ScreenSize);

    /// <summary>True when the last layout pass was skipped and nothing has asked for it since.</summary>
    internal bool IsLayoutStale => _layoutStale;

    /// <summary>Runs the layout pass skipped since the last one, if any.</summary>
    internal void EnsureLayout()
    {
        if (_layoutStale) LayoutAll();
    }

    private void LayoutOrDefer()
    {
        if (Rendering.GraphicsDevice.IsReady) LayoutAll();
        else _layoutStale = true;
    }

    private void Layout(Canvas c, Vector2 screen)
    {
        c.items.Clear();
        if (c.RectTransform == null) return;
        if (!c.ComputeRoot(screen)) return;
        var rt = c.RectTransform;
        float alpha = 1f;
        bool blocks = true, inter = true;
        ApplyGroup(rt, ref alpha, ref blocks, ref inter);
        rt.alpha = alpha;
        rt.blocksRaycasts = blocks;
        rt.interactable = inter;
        rt.clip = UiRect.Infinite;
        if (rt.graphic != null && rt.graphic.IsActiveAndEnabled) c.items.Add(rt);
        if (rt.layout != null && rt.layout.IsActiveAndEnabled) rt.layout.Arrange(rt);
        VisitChildren(c, rt, alpha, blocks, inter, UiRect.Infinite);
    }

    private void VisitChildren(Canvas c, RectTransform parent, float alpha, bool blocks, bool inter, UiRect clip)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = RectTransform.Of(t.GetChild(i).GameObject);
            if (rt != null) Visit(c, rt, parent, alpha, blocks, inter, clip);
        }
    }

    private void Visit(Canvas c, RectTransform rt, RectTransform parent, float alpha, bool blocks, bool inter, UiRect clip)
    {
        if (!rt.IsActiveAndEnabled) { rt.visible = false; return; }
        var lg = rt.layout;
        bool hasLayout = lg != null && lg.IsActiveAndEnabled;
        if (hasLayout) Guard(lg!, rt, static (l, r) => l.Fit(r));
        rt.Compute(parent.rect, parent.toScreen);
        if (!rt.valid) { rt.visible = false; return; }
        ApplyGroup(rt, ref alpha, ref blocks, ref inter);
        rt.alpha = alpha;
        rt.blocksRaycasts = blocks;
        rt.interactable = inter;
        rt.clip = clip;
        var r = rt.rect;
        rt.visible = r.Width > 0f && r.Height > 0f && clip.Width > 0f && clip.Height > 0f;
        var g = rt.graphic;
        if (rt.visible && g != null && g.IsActiveAndEnabled) c.items.Add(rt);
        if (hasLayout) Guard(lg!, rt, static (l, r) => l.Arrange(r));
        if (rt.ClipChildren) clip = clip.Intersect(r.Transformed(rt.toScreen));
        VisitChildren(c, rt, alpha, blocks, inter, clip);
    }

    private static void ApplyGroup(RectTransform rt, ref float alpha, ref bool blocks, ref bool inter)
    {
        var g = rt.group;
        if (g == null || !g.IsActiveAndEnabled) return;
        alpha *= g.Alpha;
        blocks &= g.BlocksRaycasts;
        inter &= g.Interactable;
    }

    private static void Guard(LayoutGroup l, RectTransform rt, Action<LayoutGroup, RectTransform> call)
    {
        try { call(l, rt); }
        catch (Exception e) { Log.Error($"Lỗi UI layout {l.GameObject.Name}: {e.Message}"); }
    }

    // ---- hit testing ----------------------------------------------------------------------------

    /// <summary>The top-most element under a window-pixel point that takes touches, or null.</summary>
    public RectTransform? Raycast(Vector2 screen)
    {
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return null;
        EnsureLayout();
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var c = _canvases[ci];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            var items = c.items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var rt = items[i];
                var g = rt.graphic;
                if (g == null || !g.RaycastTarget || !rt.blocksRaycasts || !g.IsActiveAndEnabled || !rt.IsActiveAndEnabled) continue;
                if (!rt.clip.Contains(screen)) continue;
                var local = rt.ScreenToLocal(screen);
                if (rt.rect.Contains(local) && g.HitTest(local)) return rt;
            }
        }
        return null;
    }

    /// <summary>The nearest component of type <typeparamref name="T"/> on the element or its parents.</summary>
    internal static Component? FindHandler<T>(RectTransform? from) where T : class
    {
        if (from == null) return null;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
            {
                var comp = list[i];
                if (comp is T && comp.IsActiveAndEnabled) return comp;
            }
            if (t.GameObject.GetComponent<Canvas>() is { } cv && cv.IsRoot) break;
        }
        return null;
    }

    // ---- routing --------------------------------------------------------------------------------

    public void Update()
    {
        LayoutOrDefer();
        RoutePointer();
    }

    private void RoutePointer()
    {
        var input = World.Input;
        var pos = input.PointerPosition;
        var e = _event;
        // The drag and wheel calls below read it too, not only the press ones: never another world's event.
        _current = e;
        e.Position = pos;
        e.Delta = input.PointerDelta;
        e.Wheel = 0f;

        if (_pressing && (_pressTarget != null && !_pressTarget.IsAlive || _dragTarget != null && !_dragTarget.IsAlive || _clickTarget != null && !_clickTarget.IsAlive))
        {
            if (_pressTarget != null && !_pressTarget.IsAlive) _pressTarget = null;
            if (_clickTarget != null && !_clickTarget.IsAlive) _clickTarget = null;
            if (_dragTarget != null && !_dragTarget.IsAlive) { _dragTarget = null; _dragging = false; }
        }

        if (input.PointerDown) BeginPress(pos);

        if (_pressing)
        {
            e.Dragging = _dragging;
            if (!_dragging && _dragTarget != null && _dragTarget.IsActiveAndEnabled)
            {
                var dh = (IDragHandler)_dragTarget;
                float threshold = dh.UsesDragThreshold ? DragThreshold : 0f;
                bool moved = threshold <= 0f ? (pos - e.PressPosition).LengthSquared() > 0f || e.Delta != Vector2.Zero
                                             : (pos - e.PressPosition).LengthSquared() >= threshold * threshold;
                if (moved)
                {
                    _dragging = true;
                    _eligibleForClick = false;
                    e.Dragging = true;
                    Safe(dh, static h => h.OnBeginDrag(_current!));
                }
            }
            if (_dragging && _dragTarget != null && _dragTarget.IsActiveAndEnabled && e.Delta != Vector2.Zero)
                Safe((IDragHandler)_dragTarget, static h => h.OnDrag(_current!));

            if (_clickTarget != null)
            {
                var under = Raycast(pos);
                e.Hit = under;
                _pressInside = ReferenceEquals(FindHandler<IPointerClickHandler>(under), _clickTarget);
            }
            else _pressInside = false;
        }

        if (input.PointerUp && _pressing) EndPress(pos);

        if (input.Wheel != 0f)
        {
            e.Wheel = input.Wheel;
            var hit = Raycast(pos);
            e.Hit = hit;
            if (FindHandler<IScrollHandler>(hit) is IScrollHandler sh) Safe(sh, static h => h.OnScroll(_current!));
        }
    }

    // The event being delivered, readable by the static lambdas above without a closure.
    [ThreadStatic] private static PointerEventData? _current;

    private void BeginPress(Vector2 pos)
    {
        var e = _event;
        _current = e;
        var hit = Raycast(pos);
        e.Hit = hit;
        e.PressPosition = pos;
        e.Dragging = false;
        _pressing = true;
        _dragging = false;
        _eligibleForClick = true;
        _pressTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        _pressInside = _clickTarget != null;

        // A press anywhere moves the focus: onto a focusable widget, or away from the current one.
        var sel = FindHandler<ISelectHandler>(hit) as ISelectHandler;
        SetSelected(sel);

        if (_dragTarget is IDragHandler ddh) Safe(ddh, static h => h.OnInitializePotentialDrag(_current!));
        if (_pressTarget is IPointerDownHandler pd) Safe(pd, static h => h.OnPointerDown(_current!));
    }

    private void EndPress(Vector2 pos)
    {
        var e = _event;
        _current = e;
        var hit = Raycast(pos);
        e.Hit = hit;
        if (_pressTarget is IPointerUpHandler pu && _pressTarget.IsActiveAndEnabled) Safe(pu, static h => h.OnPointerUp(_current!));
        if (_eligibleForClick && _clickTarget is IPointerClickHandler pc && _clickTarget.IsActiveAndEnabled &&
            ReferenceEquals(FindHandler<IPointerClickHandler>(hit), _clickTarget))
            Safe(pc, static h => h.OnPointerClick(_current!));
        if (_dragging && _dragTarget is IDragHandler dh && _dragTarget.IsActiveAndEnabled) Safe(dh, static h => h.OnEndDrag(_current!));
        _pressing = false;
        _dragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _pressInside = false;
        e.Dragging = false;
    }

    /// <summary>True while <paramref name="c"/> is the pressed widget and the pointer is still over it.</summary>
    public bool IsPressedAndInside(Component c) => _pressing && _pressInside && ReferenceEquals(_clickTarget, c);

    /// <summary>True while <paramref name="c"/> received the current press.</summary>
    public bool IsPressing(Component c) => _pressing && (ReferenceEquals(_pressTarget, c) || ReferenceEquals(_clickTarget, c));

    private void Safe<T>(T target, Action<T> call)
    {
        _current ??= _event;
        // Timed apart: a click that opens a screen does the game's work inside the UI's update.
        long p = FrameProfile.Begin();
        try { call(target); }
        catch (Exception ex) { Log.Error($"Lỗi UI {target?.GetType().Name}: {ex}"); }
        finally { FrameProfile.Add(HandlersSection, p); }
    }

    private const string HandlersSection = "  ui event handlers";

    // ---- drawing --------------------------------------------------------------------------------

    public void Render()
    {
        LayoutOrDefer();
        if (!Rendering.GraphicsDevice.IsReady) return;
        _renderer ??= new UiRenderer();
        var r = _renderer;
        r.Begin();
        for (int ci = 0; ci < _canvases.Count; ci++)
        {
            var c = _canvases[ci];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            var items = c.items;
            for (int i = 0; i < items.Count; i++)
            {
                var rt = items[i];
                var g = rt.graphic!;
                r.SetClip(rt.clip);
                try { g.Draw(r, rt); }
                catch (Exception ex) { Log.Error($"Lỗi UI draw {g.GameObject.Name}: {ex.Message}"); }
            }
        }
        r.End();
    }

    public void OnObjectDestroyed(GameObject go)
    {
        if (_selected is Component sc && sc.GameObject == go) _selected = null;
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
    }
}
