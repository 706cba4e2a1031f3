using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// A button that opens a list of options under itself and shows the chosen one in <see cref="CaptionText"/>.
/// The list is built on its own top-most canvas behind which a transparent blocker closes it on a tap outside;
/// long lists scroll.
/// </summary>
public sealed class Dropdown : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Sorting order of the opened list (above every ordinary canvas).</summary>
    public const int ListSortingOrder = 30000;

    private int _value;
    private Canvas? _list;

    public Dropdown() => PressScale = 0.97f;

    public List<string> Options { get; } = new();

    public Label? CaptionText { get; set; }

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Row height of the opened list, canvas units.</summary>
    public float ItemHeight { get; set; } = 100f;

    public int MaxVisibleItems { get; set; } = 6;

    public Color ListColor { get; set; } = Color.White;
    public Color ItemTextColor { get; set; } = UiBuild.Ink;
    public Color SelectedItemColor { get; set; } = new(0.85f, 0.92f, 1f);

    public bool IsExpanded => _list != null && _list.IsAlive;

    /// <summary>Index of the chosen option; clamped to the options (−1 with none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? -1 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Replaces the options (keeps the index when still valid).</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        Options.Clear();
        Options.AddRange(options);
        Set(_value, false);
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Text = _value >= 0 && _value < Options.Count ? Options[_value] : "";
    }

    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (IsExpanded) Hide(); else Show();
    }

    protected internal override void Start() => Set(_value, false);

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable || Options.Count == 0) return;
        var own = RectTransform.Canvas;
        var list = UiBuild.Canvas(World, "Dropdown List", ListSortingOrder);
        if (own != null)
        {
            list.ReferenceResolution = own.ReferenceResolution;
            list.ScaleMode = own.ScaleMode;
            list.Match = own.Match;
        }
        _list = list;
        var blocker = UiBuild.Blocker(list.Transform, "Blocker");
        blocker.OnBlocked.AddListener(Hide);
        list.LayoutNow();

        // Place the panel under the dropdown, or above it when there is no room below.
        var screen = RectTransform.ScreenRect;
        var topLeft = list.ScreenToCanvas(new Vector2(screen.X, screen.YMax));
        float width = list.ScreenToCanvas(new Vector2(screen.Width, 0f)).X;
        int rows = Math.Min(Options.Count, Math.Max(1, MaxVisibleItems));
        float height = rows * ItemHeight + 16f;
        if (topLeft.Y + height > list.Size.Y)
            topLeft.Y = MathF.Max(0f, list.ScreenToCanvas(new Vector2(0f, screen.Y)).Y - height);

        var sr = UiBuild.ScrollList(list.Transform, "Panel", new Vector2(width, height), true, 0f, out var content, ListColor);
        var panel = sr.GetComponent<Image>()!;
        panel.CornerRadius = 24f;
        panel.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        panel.ShadowOffset = new Vector2(0f, 10f);
        panel.ShadowBlur = 20f;
        sr.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, height), topLeft);
        var stack = content.GetComponent<StackLayout>()!;
        stack.Padding = new UiPadding(8f);
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var row = UiBuild.Panel(content.Transform, "Item " + i, i == _value ? SelectedItemColor : Color.Clear, new Vector2(width - 16f, ItemHeight), 16f);
            var b = row.GameObject.AddComponent<Button>();
            b.PressScale = 1f;
            b.OnClick.AddListener(() => { Value = index; Hide(); });
            var l = UiBuild.Label(row.Transform, "Text", Options[i], ItemHeight * 0.42f, ItemTextColor);
            l.RichTextEnabled = false;
            l.Alignment = UiAlignment.MiddleLeft;
            l.RectTransform.Stretch(24f, 0f, 24f, 0f);
        }
        if (_value > rows - 1 && Options.Count > rows) sr.VerticalNormalizedPosition = 1f - (float)_value / (Options.Count - 1);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list != null && _list.IsAlive) World.Destroy(_list.GameObject);
        _list = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
