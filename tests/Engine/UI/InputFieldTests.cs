/*
 * Drives a text field through simulated taps, typed text and key presses, and checks its text,
 * selection and end-edit events. Make builds the fixture and hands it to the test, which must
 * dispose it. A tap on the field has to come first, since it gives the focus that typing needs.
 */
using System.Numerics;
using PocketParty.Engine.Input;
using PocketParty.Engine.UI;

namespace PocketParty.Tests.Engine.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no cap: the selection test types six letters with it. The ended list
    /// collects the text passed with each end-edit event.
    /// </summary>
    private static (UiFixture f, InputField field, List<string> ended) Make(int limit = 0)
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var field = UiBuild.InputField(canvas.Transform, "input_Name", new Vector2(800f, 120f), "Name");
        field.CharacterLimit = limit;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        f.Frame();
        return (f, field, ended);
    }

    [Fact]
    public void Typing_is_capped_at_the_limit_and_enter_ends_the_edit()
    {
        var (f, field, ended) = Make(limit: 5);
        using var _ = f;
        f.Tap(new Vector2(270f, 480f));
        Assert.True(field.IsFocused);
        // The first five letters fill the limit, so nothing after them, the control character
        // included, reaches the text.
        f.Frame(i => i.AddText("Pocket\u0007Party"));
        Assert.Equal("Pocke", field.Text);

        f.Frame(i => i.SetKey(Key.Backspace, true));
        // Backspace left "Pock", so there is room for "y" and the "!" is dropped.
        f.Frame(i => { i.SetKey(Key.Backspace, false); i.AddText("y!"); });
        Assert.Equal("Pocky", field.Text);
        Assert.Empty(ended);

        f.Frame(i => i.SetKey(Key.Enter, true));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Pocky" }, ended);

        // The limit also holds for text set from code, without focus.
        field.Text = "toolongvalue";
        Assert.Equal("toolo", field.Text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_shift_arrows_select()
    {
        var (f, field, ended) = Make();
        using var _ = f;
        f.Tap(new Vector2(270f, 480f));
        f.Frame(i => i.AddText("abcdef"));
        f.Frame(i => { i.SetKey(Key.LeftShift, true); i.SetKey(Key.Left, true); });
        // The key must be released before the next press counts as a new one. The caret goes from
        // 6 to 5 to 4, which selects "ef", and typing X replaces both letters.
        f.Frame(i => i.SetKey(Key.Left, false));
        f.Frame(i => i.SetKey(Key.Left, true));
        f.Frame(i => { i.SetKey(Key.Left, false); i.SetKey(Key.LeftShift, false); });
        Assert.Equal(4, field.SelectionStart);
        Assert.Equal(6, field.SelectionEnd);
        f.Frame(i => i.AddText("X"));
        Assert.Equal("abcdX", field.Text);

        f.Tap(new Vector2(20f, 20f));   // empty space
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "abcdX" }, ended);
    }

    [Fact]
    public void Integer_fields_take_digits_and_one_leading_minus()
    {
        var (f, field, _) = Make();
        using var _f = f;
        field.ContentType = InputContentType.IntegerNumber;
        f.Tap(new Vector2(270f, 480f));
        // The letter is dropped, and so is the second minus, because it is not at the front.
        f.Frame(i => i.AddText("-1a2-3"));
        Assert.Equal("-123", field.Text);
    }
}
