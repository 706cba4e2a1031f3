using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// An on/off switch. A click flips <see cref="IsOn"/> (unless its group forbids switching the last one off).
/// <see cref="Checkmark"/> is shown only while on; a <see cref="Knob"/> slides between the left and right
/// ends, and the target graphic takes <see cref="OnColor"/> or <see cref="OffColor"/> when they are set.
/// </summary>
public sealed class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private float _knob = -1f;

    public Toggle() => PressScale = 0.96f;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Slides to the right end while on.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Colour of the background graphic while on (null: leave it).</summary>
    public Color? OnColor { get; set; }

    /// <summary>Colour of the background graphic while off (null: leave it).</summary>
    public Color? OffColor { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (value) _group?.TurnedOn(this);
        ApplyLook(false);
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (_isOn && _group != null && !_group.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        IsOn = !_isOn;
    }

    protected internal override void Start() => ApplyLook(true);

    protected internal override void Update()
    {
        base.Update();
        ApplyLook(false);
    }

    private void ApplyLook(bool instant)
    {
        if (Checkmark != null && Checkmark.Enabled != _isOn) Checkmark.Enabled = _isOn;
        float target = _isOn ? 1f : 0f;
        if (_knob < 0f || instant) _knob = target;
        else
        {
            float dt = GameObject != null ? World.Time.UnscaledDeltaTime : 0f;
            _knob += (target - _knob) * MathUtil.Clamp01(dt * 18f);
            if (MathF.Abs(_knob - target) < 0.002f) _knob = target;
        }
        if (Knob != null)
        {
            float t = _knob;
            Knob.AnchorMin = Knob.AnchorMin with { X = t };
            Knob.AnchorMax = Knob.AnchorMax with { X = t };
            Knob.Pivot = Knob.Pivot with { X = t };
        }
        var bg = TargetGraphic;
        if (bg != null && OnColor is Color on && OffColor is Color off) bg.Color = Color.Lerp(off, on, _knob);
    }

    protected internal override void OnDestroy() => _group?.Remove(this);
}
