using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// Ready-styled building blocks: bright rounded panels and buttons with a bold outlined caption, pill
/// sliders and switches, text fields and scroll lists. Everything returned is an ordinary component tree
/// that can be restyled afterwards. Sizes and positions are canvas units (1080 × 1920 reference, y down).
/// </summary>
public static class UiBuild
{
    /// <summary>A dark navy used for outlines and text on light backgrounds.</summary>
    public static readonly Color Ink = Color.FromBytes(0x25, 0x23, 0x4A);

    /// <summary>A root canvas (screen overlay) with the given sorting order.</summary>
    public static Canvas Canvas(World world, string name, int sortingOrder = 0)
    {
        var go = new GameObject(world, name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element under <paramref name="parent"/>, centred, of the given size.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 size = default)
    {
        var go = new GameObject(parent.GameObject.World, name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size == default ? new Vector2(100f, 100f) : size;
        return rt;
    }

    /// <summary>A solid panel; with a radius its corners are rounded.</summary>
    public static Image Panel(Transform parent, string name, Color color, Vector2 size = default, float radius = 0f)
    {
        var rt = Element(parent, name, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A picture element.</summary>
    public static Image Picture(Transform parent, string name, Texture? texture, Vector2 size, Color? tint = null)
    {
        var img = Panel(parent, name, tint ?? Color.White, size);
        img.Texture = texture;
        img.PreserveAspect = texture != null;
        return img;
    }

    /// <summary>A label; white bold text with a dark outline unless told otherwise.</summary>
    public static Label Label(Transform parent, string name, string text, float fontSize = 48f, Color? color = null, Vector2 size = default)
    {
        var rt = Element(parent, name, size == default ? new Vector2(600f, fontSize * 1.4f) : size);
        var l = rt.GameObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Color.White;
        return l;
    }

    /// <summary>Gives a label the game's title look: outline and a soft drop shadow.</summary>
    public static Label Outlined(this Label l, float width = 5f, Color? outline = null)
    {
        l.OutlineWidth = width;
        l.OutlineColor = outline ?? Ink;
        l.ShadowOffset = new Vector2(0f, width * 1.2f);
        l.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        return l;
    }

    /// <summary>A chunky rounded button: gradient face, darker bottom edge, outlined caption.</summary>
    public static Button Button(Transform parent, string name, string caption, Color color, Vector2 size, float fontSize = 0f)
    {
        var img = Panel(parent, name, color, size, MathF.Min(size.X, size.Y) * 0.32f);
        img.GradientBottom = Shade(color, 0.82f);
        img.ShadowColor = Shade(color, 0.55f);
        img.ShadowOffset = new Vector2(0f, MathF.Max(6f, size.Y * 0.09f));
        img.ShadowBlur = 0f;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        if (!string.IsNullOrEmpty(caption))
        {
            var l = Label(img.Transform, "Caption", caption, fontSize > 0f ? fontSize : size.Y * 0.42f);
            l.RectTransform.Stretch(16f, 4f, 16f, 8f);
            l.BestFit = true;
            l.AllCaps = true;                 // one casing for every button
            l.MinSize = 16f;
            l.MaxSize = l.FontSize;
            l.Outlined(MathF.Max(3f, l.FontSize * 0.08f), Shade(color, 0.45f));
        }
        return b;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label? Caption(this Button b) => b.Transform.Find("Caption")?.GameObject.GetComponent<Label>();

    /// <summary>A horizontal pill slider with a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Color fill, float min = 0f, float max = 1f, float value = 0f)
    {
        var root = Element(parent, name, size);
        float h = size.Y;
        var track = Panel(root.Transform, "Background", new Color(0f, 0f, 0f, 0.22f), default, h * 0.5f);
        track.RectTransform.Stretch(0f, h * 0.25f, 0f, h * 0.25f);
        var fillArea = Element(root.Transform, "Fill Area");
        fillArea.Stretch(0f, h * 0.25f, 0f, h * 0.25f);
        var fillImg = Panel(fillArea.Transform, "Fill", fill, default, h * 0.5f);
        fillImg.GradientBottom = Shade(fill, 0.85f);
        fillImg.RaycastTarget = false;
        fillImg.RectTransform.Stretch();
        var handleArea = Element(root.Transform, "Handle Slide Area");
        handleArea.Stretch();
        var handle = Panel(handleArea.Transform, "Handle", Color.White, new Vector2(h, h));
        handle.MakeRound();
        handle.RectTransform.AnchorMin = new Vector2(0f, 0f);
        handle.RectTransform.AnchorMax = new Vector2(0f, 1f);
        handle.RectTransform.SizeDelta = new Vector2(h, 0f);
        var ring = Panel(handle.Transform, "Ring", fill, default);
        ring.MakeRound();
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch(h * 0.28f, h * 0.28f, h * 0.28f, h * 0.28f);
        var s = root.GameObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fillImg.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    /// <summary>An on/off switch: a pill that turns coloured with a sliding white knob.</summary>
    public static Toggle Switch(Transform parent, string name, Vector2 size, bool isOn, Color onColor)
    {
        var bg = Panel(parent, name, onColor, size, size.Y * 0.5f);
        var knob = Panel(bg.Transform, "Knob", Color.White, default);
        knob.MakeRound();
        knob.RaycastTarget = false;
        float pad = size.Y * 0.1f;
        var k = knob.RectTransform;
        k.AnchorMin = new Vector2(0f, 0f);
        k.AnchorMax = new Vector2(0f, 1f);
        k.Pivot = new Vector2(0f, 0.5f);
        k.SizeDelta = new Vector2(size.Y - 2f * pad, -2f * pad);
        var t = bg.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = bg;
        t.Knob = k;
        t.OnColor = onColor;
        t.OffColor = new Color(0.72f, 0.72f, 0.78f);
        t.SetIsOnWithoutNotify(isOn);
        // Knob inset: the anchor slides 0 … 1; keep a margin by offsetting with the pivot.
        var inner = Element(bg.Transform, "Inset");
        inner.Stretch(pad, pad, pad, pad);
        k.Transform.SetParent(inner.Transform, false);
        k.SizeDelta = new Vector2(size.Y - 2f * pad, 0f);
        return t;
    }

    /// <summary>A white rounded text field with a grey placeholder.</summary>
    public static InputField InputField(Transform parent, string name, Vector2 size, string placeholder, float fontSize = 0f)
    {
        var bg = Panel(parent, name, Color.White, size, size.Y * 0.3f);
        bg.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        bg.ShadowOffset = new Vector2(0f, 6f);
        bg.ShadowBlur = 10f;
        float fs = fontSize > 0f ? fontSize : size.Y * 0.42f;
        var ph = Label(bg.Transform, "Placeholder", placeholder, fs, new Color(0.6f, 0.6f, 0.66f));
        ph.Alignment = UiAlignment.MiddleLeft;
        ph.Font = UiFont.Regular;
        ph.RectTransform.Stretch(size.Y * 0.35f, 0f, size.Y * 0.35f, 0f);
        var text = Label(bg.Transform, "Text", "", fs, Ink);
        text.Alignment = UiAlignment.MiddleLeft;
        text.Font = UiFont.Regular;
        text.RectTransform.Stretch(size.Y * 0.35f, 0f, size.Y * 0.35f, 0f);
        var f = bg.GameObject.AddComponent<InputField>();
        f.TargetGraphic = bg;
        f.TextComponent = text;
        f.Placeholder = ph;
        f.NormalColor = Color.White;
        return f;
    }

    /// <summary>
    /// A clipped scroll list with a content element that grows with its children (stacked with
    /// <paramref name="spacing"/>). Add cards under <paramref name="content"/>.
    /// </summary>
    public static ScrollRect ScrollList(Transform parent, string name, Vector2 size, bool vertical, float spacing, out RectTransform content, Color? background = null)
    {
        var view = Panel(parent, name, background ?? Color.Clear, size, 0f);
        var c = Element(view.Transform, "Content");
        if (vertical)
        {
            c.AnchorMin = new Vector2(0f, 0f);
            c.AnchorMax = new Vector2(1f, 0f);
            c.Pivot = new Vector2(0.5f, 0f);
            c.SizeDelta = new Vector2(0f, 0f);
        }
        else
        {
            c.AnchorMin = new Vector2(0f, 0f);
            c.AnchorMax = new Vector2(0f, 1f);
            c.Pivot = new Vector2(0f, 0.5f);
            c.SizeDelta = new Vector2(0f, 0f);
        }
        c.AnchoredPosition = Vector2.Zero;
        var stack = c.GameObject.AddComponent<StackLayout>();
        stack.Vertical = vertical;
        stack.Spacing = spacing;
        stack.FitContent = true;
        stack.StretchChildren = true;
        stack.Padding = new UiPadding(vertical ? 0f : spacing, vertical ? spacing : 0f, vertical ? 0f : spacing, vertical ? spacing : 0f);
        stack.ChildAlignment = vertical ? UiAlignment.UpperCenter : UiAlignment.MiddleLeft;
        var sr = view.GameObject.AddComponent<ScrollRect>();
        sr.Content = c;
        sr.Vertical = vertical;
        sr.Horizontal = !vertical;
        content = c;
        return sr;
    }

    /// <summary>A dropdown with a caption and a small arrow mark.</summary>
    public static Dropdown Dropdown(Transform parent, string name, Vector2 size, IEnumerable<string> options, int value = 0)
    {
        var bg = Panel(parent, name, Color.White, size, size.Y * 0.3f);
        bg.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        bg.ShadowOffset = new Vector2(0f, 6f);
        bg.ShadowBlur = 10f;
        var caption = Label(bg.Transform, "Label", "", size.Y * 0.42f, Ink);
        caption.RichTextEnabled = false;
        caption.Alignment = UiAlignment.MiddleLeft;
        caption.RectTransform.Stretch(size.Y * 0.35f, 0f, size.Y, 0f);
        var arrow = Label(bg.Transform, "Arrow", "v", size.Y * 0.4f, Ink);
        arrow.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(size.Y, size.Y), new Vector2(-size.Y * 0.1f, 0f));
        var d = bg.GameObject.AddComponent<Dropdown>();
        d.TargetGraphic = bg;
        d.CaptionText = caption;
        d.SetOptions(options);
        d.SetValueWithoutNotify(value);
        return d;
    }

    /// <summary>A full-screen touch blocker; with a colour it dims what lies beneath.</summary>
    public static InputBlocker Blocker(Transform parent, string name, Color? dim = null)
    {
        var rt = Element(parent, name);
        var b = rt.GameObject.AddComponent<InputBlocker>();
        if (dim is Color d) b.Color = d;
        rt.Stretch();
        return b;
    }

    /// <summary>A darker (k &lt; 1) or lighter (k &gt; 1) version of a colour.</summary>
    public static Color Shade(Color c, float k) =>
        k <= 1f ? new Color(c.R * k, c.G * k, c.B * k, c.A)
                : new Color(c.R + (1f - c.R) * (k - 1f), c.G + (1f - c.G) * (k - 1f), c.B + (1f - c.B) * (k - 1f), c.A);
}
