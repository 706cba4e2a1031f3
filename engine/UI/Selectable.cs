using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// Base of the widgets a player presses: tints its target graphic for the normal, pressed and disabled
/// looks and gives a quick press scale. It is interactable when <see cref="Interactable"/> is set and no
/// enclosing <see cref="CanvasGroup"/> says otherwise.
/// </summary>
public abstract class Selectable : Component
{
    private RectTransform? _rt;
    private Color _tint = Color.White;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state (the graphic on this object when not set).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color DisabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.8f);

    /// <summary>Scale while pressed (1 for none).</summary>
    public float PressScale { get; set; } = 1f;

    /// <summary>Seconds the tint and scale take to follow the state (real time, so it works while the game is paused).</summary>
    public float FadeDuration { get; set; } = 0.06f;

    public RectTransform RectTransform => _rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when the widget reacts to the player now.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && RectTransform.interactable;

    /// <summary>True while the pointer holds this widget down with the pointer still over it.</summary>
    public bool IsPressed => IsInteractable && IsPressedWhenInteractable;

    private UiSystem? _ui;

    private bool IsPressedWhenInteractable => (_ui ??= UiSystem.For(World)).IsPressedAndInside(this) || PressedByDrag;

    /// <summary>Widgets that are held by dragging (sliders) count as pressed while dragged.</summary>
    protected virtual bool PressedByDrag => false;

    protected internal override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        RectTransform.VisualScale = 1f;
        if (TargetGraphic != null) TargetGraphic.Tint = Color.White;
        _tint = Color.White;
    }

    protected internal override void Update() => UpdateLook(false);

    /// <summary>Moves the tint and scale toward the current state; <paramref name="instant"/> skips the fade.</summary>
    protected void UpdateLook(bool instant)
    {
        // Every button runs this every frame: ask for the state once.
        bool interactable = IsInteractable;
        bool pressed = interactable && IsPressedWhenInteractable;
        var target = !interactable ? DisabledColor : pressed ? PressedColor : NormalColor;
        float scaleTarget = pressed ? PressScale : 1f;
        float dt = World.Time.UnscaledDeltaTime;
        float k = instant || FadeDuration <= 0f ? 1f : MathUtil.Clamp01(dt / FadeDuration);
        _tint = Color.Lerp(_tint, target, k);
        if (TargetGraphic != null) TargetGraphic.Tint = _tint;
        var rt = RectTransform;
        rt.VisualScale += (scaleTarget - rt.VisualScale) * k;
        if (MathF.Abs(rt.VisualScale - scaleTarget) < 0.001f) rt.VisualScale = scaleTarget;
    }
}
