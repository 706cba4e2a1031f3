using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// track. <see cref="FillRect"/> stretches from the start to the value and <see cref="HandleRect"/> sits at
/// the value; both are placed through their anchors, so give them a zero <see cref="RectTransform.SizeDelta"/>
/// along the slider's axis (the handle keeps its own size).
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _dragging;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue { get => _min; set { if (float.IsFinite(value)) { _min = value; Set(_value, true); } } }
    public float MaxValue { get => _max; set { if (float.IsFinite(value)) { _max = value; Set(_value, true); } } }

    /// <summary>The value; NaN is ignored, others are clamped (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as 0 … 1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : MathUtil.Clamp01((_value - _min) / (_max - _min));
        set { if (float.IsFinite(value)) Set(_min + (_max - _min) * MathUtil.Clamp01(value), true); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    bool IDragHandler.UsesDragThreshold => false;
    protected override bool PressedByDrag => _dragging;

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        // Screen y grows downward, so "bottom to top" starts at anchor 1.
        float a = Reversed ? 1f - n : n;
        if (FillRect != null)
        {
            if (Horizontal)
            {
                FillRect.AnchorMin = new Vector2(Reversed ? a : 0f, FillRect.AnchorMin.Y);
                FillRect.AnchorMax = new Vector2(Reversed ? 1f : a, FillRect.AnchorMax.Y);
            }
            else
            {
                FillRect.AnchorMin = new Vector2(FillRect.AnchorMin.X, Reversed ? a : 0f);
                FillRect.AnchorMax = new Vector2(FillRect.AnchorMax.X, Reversed ? 1f : a);
            }
        }
        if (HandleRect != null)
        {
            if (Horizontal)
            {
                HandleRect.AnchorMin = new Vector2(a, HandleRect.AnchorMin.Y);
                HandleRect.AnchorMax = new Vector2(a, HandleRect.AnchorMax.Y);
            }
            else
            {
                HandleRect.AnchorMin = new Vector2(HandleRect.AnchorMin.X, a);
                HandleRect.AnchorMax = new Vector2(HandleRect.AnchorMax.X, a);
            }
        }
    }

    /// <summary>The area the pointer is measured against: the handle's parent, else the fill's, else the slider.</summary>
    private RectTransform Track => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    private void SetFromPointer(PointerEventData e)
    {
        var track = Track;
        var local = track.ScreenToLocal(e.Position);
        var r = track.rect;
        float n = Horizontal ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f)
                             : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        if (!float.IsFinite(n)) return;
        if (Reversed) n = 1f - n;
        NormalizedValue = MathUtil.Clamp01(n);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        SetFromPointer(e);
    }

    public void OnPointerUp(PointerEventData e) => _dragging = false;

    public void OnBeginDrag(PointerEventData e) => _dragging = IsInteractable;

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable) return;
        SetFromPointer(e);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    protected internal override void Start() => UpdateVisuals();
}
