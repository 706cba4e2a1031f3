using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// Transparency and touch settings for a whole subtree: <see cref="Alpha"/> multiplies every child's colour
/// (popup fades tween it), <see cref="Interactable"/> false makes the widgets inside ignore presses, and
/// <see cref="BlocksRaycasts"/> false lets touches pass through the subtree to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 … 1; out-of-range or NaN values are clamped (NaN counts as 0).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override void Awake()
    {
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.group = this;
    }
}
