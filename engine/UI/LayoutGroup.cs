using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>Inner margins of a layout, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public UiPadding(float all) : this(all, all, all, all) { }
}

/// <summary>
/// Arranges the active children of its element every layout pass (before they are placed), and can size
/// its own element to fit them — what a scroll view's content needs when cards are added at run time.
/// </summary>
public abstract class LayoutGroup : Component
{
    public UiPadding Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the element.</summary>
    public UiAlignment ChildAlignment { get; set; } = UiAlignment.UpperLeft;

    /// <summary>Grow or shrink the element along the layout direction to fit the children.</summary>
    public bool FitContent { get; set; }

    /// <summary>Adjusts the element's own size before its rectangle is computed.</summary>
    internal abstract void Fit(RectTransform self);

    /// <summary>Places the children inside the element's computed rectangle.</summary>
    internal abstract void Arrange(RectTransform self);

    protected internal override void Awake()
    {
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.layout = this;
    }

    /// <summary>The child's element when it takes part in the layout.</summary>
    internal static RectTransform? Child(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return null;
        var rt = RectTransform.Of(t.GameObject);
        return rt != null && rt.Enabled && !rt.IgnoreLayout ? rt : null;
    }
}
