/*
 * Keeps a string with a caret and a selection anchor, and edits them from pointer and keyboard
 * input. UiSystem holds the selection; OnSelect and OnDeselect turn it into IsFocused, without
 * which Update ignores the keys. Typing and deleting go through Replace, which hands the new
 * string to SetText, where the limit, the index clamping, the label refresh and the change event
 * happen. The field and its label refer to each other, and DrawBehind and DrawFront use the
 * label's layout to paint the selection and the caret.
 */
using System.Text;
using PocketParty.Engine.Core;
using PocketParty.Engine.Input;

namespace PocketParty.Engine.UI;

/// <summary>Which characters a text field accepts.</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A single-line text field. A press focuses it and places the caret; typing inserts at the caret (replacing
/// a selection), Shift with the arrows or a drag selects, Backspace/Delete/Home/End edit as usual and Ctrl+A
/// selects all. <see cref="CharacterLimit"/> caps the length. <see cref="OnEndEdit"/> runs with the text when
/// Enter is pressed or the field loses the focus (a press elsewhere, Escape).
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler, ISelectHandler
{
    private string _text = "";
    /// <summary>
    /// Both are indices between characters, from 0 to the text length. The selection is the span
    /// between them in either order, so equal values mean nothing is selected.
    /// </summary>
    private int _caret, _anchor;
    /// <summary>
    /// Start of the current blink cycle. Focus, presses, drags and editing keys reset it, so the
    /// caret shows at once after each of them.
    /// </summary>
    private double _blinkStart;
    private readonly StringBuilder _sb = new();
    private Label? _label;

    public InputField() => PressScale = 1f;

    /// <summary>The label that shows the text (its tags are not interpreted).</summary>
    public Label? TextComponent
    {
        get => _label;
        set
        {
            // The old label must drop its link first, or two labels would point at this field.
            if (_label != null) _label.editor = null;
            _label = value;
            if (_label != null) { _label.editor = this; _label.RichTextEnabled = false; _label.Text = _text; }
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>
    /// Blocks typing and deleting only; the caret, the selection and the Text setter still work.
    /// </summary>
    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.2f);
    public Color SelectionColor { get; set; } = new(0.35f, 0.6f, 1f, 0.45f);

    /// <summary>Caret thickness in canvas units.</summary>
    public float CaretWidth { get; set; } = 4f;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>Caret index (0 … length).</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); _anchor = _caret; }
    }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchor => _anchor;

    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);

    /// <summary>The text; setting it trims to the limit and tells the listeners when it changed.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Null counts as empty. The comparison comes after trimming, so with a limit of 3 and the text
    /// "abc", assigning "abcd" changes nothing and raises no event. The indices are clamped before
    /// listeners run, so they never see a caret beyond the new text.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        Sync();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void Sync()
    {
        if (_label != null) _label.Text = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>Gives this field the keyboard focus.</summary>
    public void ActivateInputField() => UiSystem.For(World).SetSelected(this);

    /// <summary>Takes the focus away (ends the edit).</summary>
    public void DeactivateInputField()
    {
        var ui = UiSystem.For(World);
        // Clears the selection only when this field holds it; otherwise the call would take the
        // focus from another widget.
        if (ReferenceEquals(ui.Selected, this)) ui.SetSelected(null);
    }

    public void OnSelect()
    {
        if (!IsInteractable) return;
        IsFocused = true;
        _blinkStart = World.Time.RealTime;
    }

    public void OnDeselect()
    {
        // A field that was not interactable when selected never became focused, so it ends no
        // edit. Clearing IsFocused before the event also stops a nested call from raising it
        // twice.
        if (!IsFocused) return;
        IsFocused = false;
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    private int IndexAt(PointerEventData e)
    {
        if (_label == null) return _text.Length;
        var lrt = _label.RectTransform;
        var local = lrt.ScreenToLocal(e.Position);
        // Brings the layout up to date with the label's present text and rectangle before asking
        // it for an index. Without a label, the press counts as the end of the text.
        _label.layout.Update(_label, lrt.rect, _label.EffectiveFont);
        return Math.Clamp(_label.layout.IndexAt(local.X, local.Y), 0, _text.Length);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        int i = IndexAt(e);
        bool shift = World.Input.GetKey(Key.LeftShift);
        _caret = i;
        // With Shift held the anchor stays, so the press extends the selection instead of starting
        // anew.
        if (!shift) _anchor = i;
        _blinkStart = World.Time.RealTime;
    }

    public void OnPointerUp(PointerEventData e) { }

    bool IDragHandler.UsesDragThreshold => false;

    public void OnDrag(PointerEventData e)
    {
        if (!IsFocused) return;
        // Only the caret follows the pointer; the anchor stays where the press left it, and that
        // makes the selection.
        _caret = IndexAt(e);
        _blinkStart = World.Time.RealTime;
    }

    protected internal override void Start() => Sync();

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        // A field disabled while focused gives up the focus before it reads any key.
        if (!IsInteractable) { DeactivateInputField(); return; }
        var input = World.Input;
        bool shift = input.GetKey(Key.LeftShift);
        bool ctrl = input.GetKey(Key.LeftControl);
        bool moved = false;

        if (ctrl && input.GetKeyDown(Key.A)) { _anchor = 0; _caret = _text.Length; moved = true; }
        if (input.GetKeyDown(Key.Left)) { MoveCaret(_caret > 0 ? _caret - 1 : 0, shift, -1); moved = true; }
        if (input.GetKeyDown(Key.Right)) { MoveCaret(Math.Min(_text.Length, _caret + 1), shift, +1); moved = true; }
        if (input.GetKeyDown(Key.Home)) { MoveCaret(0, shift, 0); moved = true; }
        if (input.GetKeyDown(Key.End)) { MoveCaret(_text.Length, shift, 0); moved = true; }

        if (!ReadOnly)
        {
            if (input.GetKeyDown(Key.Backspace))
            {
                if (SelectionStart != SelectionEnd) DeleteSelection();
                else if (_caret > 0) Replace(_caret - 1, 1, "");
                moved = true;
            }
            if (input.GetKeyDown(Key.Delete))
            {
                if (SelectionStart != SelectionEnd) DeleteSelection();
                else if (_caret < _text.Length) Replace(_caret, 1, "");
                moved = true;
            }
            var typed = input.Text;
            if (!string.IsNullOrEmpty(typed)) { Insert(typed); moved = true; }
        }
        if (moved) _blinkStart = World.Time.RealTime;

        // Comes last so that characters typed in the same frame are already in the text when the
        // edit ends.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    /// <summary>
    /// dir is -1 or +1 for the arrows and 0 for Home and End, which go to their target even with a
    /// selection. With anchor 1 and caret 4, Left lands on 1 and Right on 4; with Shift, Left moves
    /// the caret to 3 and keeps the anchor.
    /// </summary>
    private void MoveCaret(int to, bool extend, int dir)
    {
        if (!extend && SelectionStart != SelectionEnd && dir != 0)
        {
            // Collapsing a selection with an arrow lands on the side the arrow points to.
            to = dir < 0 ? SelectionStart : SelectionEnd;
        }
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    private void DeleteSelection() => Replace(SelectionStart, SelectionEnd - SelectionStart, "");

    /// <summary>Inserts typed characters at the caret as the player would (filters and the limit apply).</summary>
    public void Insert(string typed)
    {
        if (ReadOnly) return;
        _sb.Clear();
        int start = SelectionStart, removed = SelectionEnd - SelectionStart;
        // The selected characters are about to go, so their space counts as free: limit 8, length
        // 8 and 3 selected leave room for 3.
        int room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - removed) : int.MaxValue;
        for (int i = 0; i < typed.Length && _sb.Length < room; i++)
        {
            char ch = typed[i];
            // Control characters such as Backspace or Enter are handled as keys in Update, not as
            // text. Skipping surrogates keeps half of a pair from being inserted.
            if (char.IsControl(ch) || char.IsSurrogate(ch)) continue;
            if (!Accepts(ch, start + _sb.Length, _sb)) continue;
            _sb.Append(ch);
        }
        if (_sb.Length == 0 && removed == 0) return;
        Replace(start, removed, _sb.ToString());
    }

    /// <summary>
    /// pending holds what this call has accepted but _text does not contain yet, so repeats within
    /// one insert are caught too: "1.2.3" typed into an empty decimal field becomes "1.23". Only
    /// the digits 0 to 9 pass, not those of other scripts.
    /// </summary>
    private bool Accepts(char ch, int at, StringBuilder pending)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                if (char.IsAsciiDigit(ch)) return true;
                return ch == '-' && at == 0 && !_text.Contains('-') && pending.Length == 0;
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) return true;
                if (ch == '-') return at == 0 && !_text.Contains('-') && pending.Length == 0;
                return ch == '.' && !_text.Contains('.') && pending.ToString().IndexOf('.') < 0;
            default:
                return true;
        }
    }

    private void Replace(int start, int count, string with)
    {
        var s = _text.Remove(start, count).Insert(start, with);
        // Set before SetText so that change listeners read the new caret: replacing 3 characters
        // at 1 in "hello" with "ey" gives "heyo" and caret 3. It is bounded again afterwards,
        // since the limit or a listener may have shortened the text.
        _caret = _anchor = start + with.Length;
        SetText(s, true);
        _caret = _anchor = Math.Min(_caret, _text.Length);
    }

    internal void DrawBehind(UiRenderer r, RectTransform rt, TextLayout layout)
    {
        if (!IsFocused || SelectionStart == SelectionEnd || layout.LineCount == 0) return;
        var col = SelectionColor with { A = SelectionColor.A * rt.alpha };
        float x0 = layout.CaretX(SelectionStart, out int l0);
        float x1 = layout.CaretX(SelectionEnd, out int l1);
        // If the ends fall on different lines, the highlight stops at the end of the first.
        if (l0 != l1) x1 = layout.Lines[l0].Left + layout.Lines[l0].Width;
        var line = layout.Lines[Math.Clamp(l0, 0, layout.LineCount - 1)];
        r.Quad(r.White, rt.toScreen, x0, line.Top, x1, line.Top + line.Height, 0, 0, 1, 1, col, col);
    }

    internal void DrawFront(UiRenderer r, RectTransform rt, TextLayout layout)
    {
        if (!IsFocused) return;
        double t = World.Time.RealTime - _blinkStart;
        // Visible for the first 0.55 s of each second: 2.3 s after a reset it shows, at 2.7 s it
        // is hidden.
        if (t % 1.0 >= 0.55) return;
        float x = layout.CaretX(_caret, out int li);
        float top, h;
        if (layout.LineCount > 0)
        {
            var line = layout.Lines[Math.Clamp(li, 0, layout.LineCount - 1)];
            top = line.Top; h = line.Height;
        }
        else { top = rt.rect.Y; h = rt.rect.Height; }
        var col = CaretColor with { A = CaretColor.A * rt.alpha };
        // Half the width, drawn to either side of x; a tenth of the line height is left free above
        // and below.
        float w = CaretWidth * 0.5f;
        r.Quad(r.White, rt.toScreen, x - w, top + h * 0.1f, x + w, top + h * 0.9f, 0, 0, 1, 1, col, col);
    }

    protected internal override void OnDestroy()
    {
        // The label can outlive this field, so it must not keep pointing at it.
        if (_label != null) _label.editor = null;
    }
}
