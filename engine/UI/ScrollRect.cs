using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>What happens when content is dragged past its ends.</summary>
public enum ScrollMovement
{
    /// <summary>It stretches a little and springs back.</summary>
    Elastic,
    /// <summary>It stops at the ends.</summary>
    Clamped,
    /// <summary>It moves freely.</summary>
    Unrestricted,
}

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>) moves under the viewport by
/// dragging, with inertia, and by the wheel; the viewport clips drawing and touches. Normalised positions are
/// 0 … 1: horizontally 0 shows the left end and 1 the right; vertically 1 shows the top and 0 the bottom.
/// Buttons inside still click on a tap; a press that turns into a drag scrolls instead. Motion uses real time.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private bool _dragging;
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Vector2 _prevPosition;
    private Vector2 _velocity;
    private bool _snapPending;
    private int _snapDir;
    private float _snapTarget = -1f;

    public RectTransform? Content { get; set; }

    /// <summary>
    /// When above 0, a drag or a wheel step comes to rest at a whole multiple of this many canvas units from
    /// the start end (or at the far end), so a row of equal cells never rests half shown. A wheel step then
    /// moves one step. Positions set from code are left where they are.
    /// </summary>
    public float SnapStep { get; set; }

    /// <summary>Glide speed (canvas units per second) under which a snapping scroll settles on its step.</summary>
    public const float SnapSpeed = 700f;

    /// <summary>True while a snapping scroll is still on its way to a step.</summary>
    public bool IsSnapping => _snapPending;

    /// <summary>The element of the scroll view itself.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The visible window (this element when not set); it clips its children.</summary>
    public RectTransform Viewport
    {
        get => _viewport ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        set { _viewport = value; value.ClipChildren = true; }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back after an overshoot.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Current glide speed, canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    protected internal override void Awake() => Viewport.ClipChildren = true;

    /// <summary>Both normalised positions (x: 0 left … 1 right; y: 1 top … 0 bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 shows the left end, 1 the right end; 0 when everything fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var v, out var c)) return 0f;
            float hidden = c.Width - v.Width;
            return hidden <= 0.001f ? 0f : MathUtil.Clamp01((v.X - c.X) / hidden);
        }
        set
        {
            if (!float.IsFinite(value) || Content == null || !Bounds(out var v, out var c)) return;
            float hidden = c.Width - v.Width;
            if (hidden <= 0f) return;
            float targetX = v.X - MathUtil.Clamp01(value) * hidden;
            MoveContent(new Vector2(targetX - c.X, 0f));
            _velocity.X = 0f;
            if (Horizontal) _snapPending = false;
        }
    }

    /// <summary>1 shows the top, 0 the bottom; 1 when everything fits.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var v, out var c)) return 1f;
            float hidden = c.Height - v.Height;
            return hidden <= 0.001f ? 1f : MathUtil.Clamp01(1f - (v.Y - c.Y) / hidden);
        }
        set
        {
            if (!float.IsFinite(value) || Content == null || !Bounds(out var v, out var c)) return;
            float hidden = c.Height - v.Height;
            if (hidden <= 0f) return;
            float targetY = v.Y - (1f - MathUtil.Clamp01(value)) * hidden;
            MoveContent(new Vector2(0f, targetY - c.Y));
            _velocity.Y = 0f;
            if (!Horizontal) _snapPending = false;
        }
    }

    /// <summary>Shows the top (and left) end at once.</summary>
    public void ScrollToTop()
    {
        _velocity = Vector2.Zero;
        VerticalNormalizedPosition = 1f;
        HorizontalNormalizedPosition = 0f;
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private void MoveContent(Vector2 d)
    {
        if (Content == null || !float.IsFinite(d.X) || !float.IsFinite(d.Y) || d == Vector2.Zero) return;
        Content.AnchoredPosition += d;
        Content.RefreshChain();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Viewport and content rectangles in the viewport's coordinates, freshly laid out.</summary>
    private bool Bounds(out UiRect view, out UiRect content)
    {
        view = default;
        content = default;
        var c = Content;
        if (c == null || !c.IsAlive) return false;
        c.RefreshChain();
        var vp = Viewport;
        view = vp.rect;
        content = c.rect;
        if (!ReferenceEquals(c.ParentRect, vp))
        {
            // Content deeper down: bring its corners into the viewport's frame.
            var m = c.toScreen * vp.fromScreen;
            content = content.Transformed(m);
        }
        return view.IsDrawable && float.IsFinite(content.Width) && float.IsFinite(content.Height);
    }

    /// <summary>How far the content must move (at an extra displacement) to sit within the ends.</summary>
    private Vector2 Offset(Vector2 extra)
    {
        if (MovementType == ScrollMovement.Unrestricted || !Bounds(out var v, out var c)) return Vector2.Zero;
        var off = Vector2.Zero;
        if (Horizontal) off.X = AxisOffset(v.X, v.Width, c.X + extra.X, c.Width);
        if (Vertical) off.Y = AxisOffset(v.Y, v.Height, c.Y + extra.Y, c.Height);
        return off;
    }

    private static float AxisOffset(float vMin, float vSize, float cMin, float cSize)
    {
        if (cSize <= vSize) return vMin - cMin; // fits: pinned to the start
        if (cMin > vMin) return vMin - cMin;
        float cMax = cMin + cSize, vMax = vMin + vSize;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _dragging = true;
        _snapPending = false;
        _velocity = Vector2.Zero;
        _dragStartContent = Content.AnchoredPosition;
        // Measure from the press so the content stays under the finger once the drag threshold is passed.
        _dragStartPointer = Viewport.ScreenToLocal(e.PressPosition);
        _prevPosition = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var local = Viewport.ScreenToLocal(e.Position);
        var delta = local - _dragStartPointer;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        var target = _dragStartContent + delta;
        var extra = target - Content.AnchoredPosition;
        var off = Offset(extra);
        target += off;
        if (MovementType == ScrollMovement.Elastic && Bounds(out var v, out _))
        {
            if (off.X != 0f) target.X -= RubberDelta(off.X, v.Width);
            if (off.Y != 0f) target.Y -= RubberDelta(off.Y, v.Height);
        }
        MoveContent(target - Content.AnchoredPosition);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_dragging && SnapStep > 0f && Content != null)
        {
            // Rest on the step the finger was heading to, even after a short flick.
            var moved = Content.AnchoredPosition - _dragStartContent;
            float m = Horizontal ? moved.X : moved.Y, vel = Horizontal ? _velocity.X : _velocity.Y;
            float toward = MathF.Abs(vel) > 1f ? vel : m;
            _snapDir = toward < -0.5f ? 1 : toward > 0.5f ? -1 : 0;
            _snapTarget = -1f;
            _snapPending = true;
        }
        _dragging = false;
    }

    /// <summary>Distance scrolled from the start end and the most that can be scrolled, along the scrolling axis.</summary>
    private bool Scrolled(out float distance, out float hidden)
    {
        distance = hidden = 0f;
        if (!Bounds(out var v, out var c)) return false;
        distance = Horizontal ? v.X - c.X : v.Y - c.Y;
        hidden = Horizontal ? c.Width - v.Width : c.Height - v.Height;
        return true;
    }

    private float SnapStop(float index, float hidden) => Math.Clamp(index * SnapStep, 0f, MathF.Max(0f, hidden));

    /// <summary>Glides to step <paramref name="index"/> (needs <see cref="SnapStep"/>; the far end caps it).</summary>
    public void GlideToStep(int index)
    {
        if (!(SnapStep > 0f) || !Scrolled(out _, out float hidden)) return;
        _velocity = Vector2.Zero;
        _snapTarget = SnapStop(index, hidden);
        _snapPending = true;
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        if (SnapStep > 0f)
        {
            // One step per wheel notch, from the step already aimed at.
            if (!Scrolled(out float now, out float hidden) || !(MathF.Abs(e.Wheel) > 0f)) return;
            float from = _snapPending && _snapTarget >= 0f ? _snapTarget : now;
            float index = MathF.Round(from / SnapStep) - MathF.Sign(e.Wheel);
            _velocity = Vector2.Zero;
            _snapTarget = SnapStop(index, hidden);
            _snapPending = true;
            return;
        }
        float amount = e.Wheel * ScrollSensitivity;
        var d = Vertical ? new Vector2(0f, amount) : new Vector2(amount, 0f);
        _velocity = Vector2.Zero;
        var off = MovementType == ScrollMovement.Unrestricted ? Vector2.Zero : Offset(d);
        MoveContent(d + off);
    }

    protected internal override void LateUpdate()
    {
        var c = Content;
        if (c == null) return;
        float dt = World.Time.UnscaledDeltaTime;
        if (!(dt > 0f)) return;
        var pos = c.AnchoredPosition;
        if (!_dragging && _snapPending && Settle(dt)) { _prevPosition = c.AnchoredPosition; return; }
        if (!_dragging)
        {
            var off = Offset(Vector2.Zero);
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? off.X : off.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float step;
                if (MovementType == ScrollMovement.Elastic && MathF.Abs(o) > 0.01f)
                {
                    // Spring toward the end with a critically damped glide.
                    step = SmoothDamp(0f, o, ref vel, MathF.Max(0.01f, Elasticity), dt);
                }
                else if (MovementType == ScrollMovement.Clamped && o != 0f)
                {
                    step = o;
                    vel = 0f;
                }
                else if (Inertia && vel != 0f)
                {
                    vel *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    step = vel * dt;
                }
                else { vel = 0f; step = 0f; }
                if (axis == 0) { _velocity.X = vel; move.X = step; } else { _velocity.Y = vel; move.Y = step; }
            }
            if (!Horizontal) { move.X = 0f; _velocity.X = 0f; }
            if (!Vertical) { move.Y = 0f; _velocity.Y = 0f; }
            if (move != Vector2.Zero)
            {
                MoveContent(move);
                if (MovementType == ScrollMovement.Clamped) MoveContent(Offset(Vector2.Zero));
            }
        }
        else if (Inertia)
        {
            var v = (pos - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, v, MathUtil.Clamp01(dt * 10f));
        }
        _prevPosition = c.AnchoredPosition;
    }

    /// <summary>Glides a snapping scroll to its step once it has slowed down; true while it moves the content.</summary>
    private bool Settle(float dt)
    {
        float vel = Horizontal ? _velocity.X : _velocity.Y;
        if (_snapTarget < 0f && MathF.Abs(vel) > SnapSpeed) return false;
        if (!Scrolled(out float d, out float hidden)) { _snapPending = false; return false; }
        if (_snapTarget < 0f)
        {
            float f = d / SnapStep;
            float index = _snapDir > 0 ? MathF.Ceiling(f - 0.2f) : _snapDir < 0 ? MathF.Floor(f + 0.2f) : MathF.Round(f);
            _snapTarget = SnapStop(index, hidden);
        }
        _velocity = Vector2.Zero;
        float left = _snapTarget - d;
        float step = MathF.Abs(left) < 0.5f ? left : left * (1f - MathF.Exp(-14f * dt));
        MoveContent(Horizontal ? new Vector2(-step, 0f) : new Vector2(0f, -step));
        if (MathF.Abs(left - step) < 0.01f) { _snapPending = false; _snapTarget = -1f; }
        return true;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target)) { result = target; velocity = 0f; }
        return result - current;
    }
}
