using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// Base of everything the UI draws (images, labels, invisible touch areas). One graphic per element; it fills
/// the element's rectangle, is tinted by <see cref="Color"/> and the enclosing canvas groups, and takes
/// touches when <see cref="RaycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rt;

    /// <summary>Base colour; its alpha multiplies with the canvas groups' alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches touches (and hides what lies beneath from them).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by widgets for their pressed / disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The element this graphic fills (added on demand).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rt == null)
            {
                _rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
                _rt.graphic = this;
            }
            return _rt;
        }
    }

    /// <summary>The colour actually drawn: base × tint × group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * (_rt?.EffectiveAlpha ?? 1f) };
        }
    }

    /// <summary>Sets the alpha of <see cref="Color"/> only.</summary>
    public void SetAlpha(float a) => Color = Color with { A = a };

    /// <summary>Fine hit test in the element's own coordinates, after the rectangle test passed.</summary>
    internal virtual bool HitTest(Vector2 local) => true;

    /// <summary>Draws the graphic; called only when a window exists.</summary>
    internal abstract void Draw(UiRenderer r, RectTransform rt);

    protected internal override void Awake() => _ = RectTransform;
}
