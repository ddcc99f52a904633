/*
 * Drives InputField with simulated typing, editing keys, clipboard and pointer, and checks the
 * text, caret, focus and events that result. CreateField builds the same small hierarchy for each
 * test, and UITestBed supplies the input, the frames and the overlay commands to inspect. Most
 * checks build on the state left by the steps before them, so the order of keys within a test
 * matters.
 */
using System.Collections.Generic;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Builds a 300x40 field with a label and a hint as children, both inset by 8 units. The
    /// hierarchy alone is not enough: the field learns which Text shows the value and which is the
    /// placeholder from the two assignments at the end.
    /// </summary>
    private static InputField CreateField(UITestBed bed, float x = 100f, float y = 100f)
    {
        Image background = bed.CreateImage("field", x, y, 300f, 40f);
        InputField field = bed.Add<InputField>(background.gameObject);
        Text label = bed.Add<Text>(bed.Create("label", 8f, 0f, 284f, 40f, background.gameObject));
        label.alignment = TextAnchor.MiddleLeft;
        Text hint = bed.Add<Text>(bed.Create("hint", 8f, 0f, 284f, 40f, background.gameObject));
        hint.text = "Enter your name";
        field.textComponent = label;
        field.placeholder = hint;
        return field;
    }

    [Fact]
    public void TypingEditsAtTheCaretWithSelectionDeletionAndMovement()
    {
        using var bed = new UITestBed();
        InputField field = CreateField(bed);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        bed.Step();
        // With empty text the hint is visible; it must go as soon as text is typed.
        Assert.True(field.placeholder!.enabled);

        bed.Click(250f, 120f);
        Assert.True(field.isFocused);
        bed.Type("Korvo");
        Assert.Equal("Korvo", field.text);
        Assert.False(field.placeholder.enabled);
        Assert.Equal("Korvo", field.textComponent!.text);

        // Home puts the caret at 0 and "x" gives "xKorvo" with the caret at 1. Right moves it to
        // 2, so Backspace removes the "K" and leaves "xorvo".
        bed.Key(UIKey.Home);
        bed.Type("x");
        bed.Key(UIKey.Right);
        bed.Key(UIKey.Backspace);
        Assert.Equal("xorvo", field.text);
        // End is 5 and Left makes it 4, so Delete removes the final "o" after the caret and the
        // caret stays at 4.
        bed.Key(UIKey.End);
        bed.Key(UIKey.Left);
        bed.Key(UIKey.Delete);
        Assert.Equal("xorv", field.text);
        Assert.Equal(4, field.caretPosition);

        // Shift+Home selects back to the start; typing replaces the selection.
        bed.Input.shift = true;
        // Two steps left with Shift move the caret from 4 to 2 while the anchor stays at 4. The
        // selected "rv" is then replaced by "!".
        bed.Key(UIKey.Left);
        bed.Key(UIKey.Left);
        bed.Input.shift = false;
        Assert.Equal(2, field.caretPosition);
        Assert.Equal(4, field.selectionAnchorPosition);
        bed.Type("!");
        Assert.Equal("xo!", field.text);
        // One change per frame: the five letters arrived together.
        Assert.Equal(new[] { "Korvo", "xKorvo", "xorvo", "xorv", "xo!" }, changes);

        // The caret and the selection are drawn over the text while editing.
        bed.Input.shift = true;
        bed.Key(UIKey.Home);
        bed.Input.shift = false;
        // The width condition rules out a thin caret bar, so a wide translucent rectangle is
        // needed to pass.
        Assert.Contains(bed.Overlay.commands, c => c.kind == OverlayCommandKind.Rectangle && c.color.a < 1f && c.rect.width > 10f);
    }

    [Fact]
    public void PasteHonoursLimitAndContentTypeAndPasswordsStayMaskedAndUncopyable()
    {
        using var bed = new UITestBed();
        InputField port = CreateField(bed, 100f, 100f);
        port.contentType = InputContentType.IntegerNumber;
        port.characterLimit = 5;
        InputField password = CreateField(bed, 100f, 200f);
        password.contentType = InputContentType.Password;
        bed.Step();

        // The letter, the inner minus and the line break are dropped, leaving seven digits, which
        // the limit cuts to five.
        bed.System.clipboard.SetText("77a7-7\n777");
        bed.Click(150f, 120f);
        bed.Input.control = true;
        bed.Key(UIKey.V);
        bed.Input.control = false;
        Assert.Equal("77777", port.text);
        bed.Type("8");
        Assert.Equal("77777", port.text);
        // Assigning from code goes through the filter as well: the "x" is dropped, while a minus
        // in first position is kept.
        port.text = "-12x3";
        Assert.Equal("-123", port.text);

        bed.Click(150f, 220f);
        Assert.False(port.isFocused);
        Assert.True(password.isFocused);
        bed.Type("hunter2");
        // An extra frame so that the overlay commands examined below are drawn with the complete
        // password.
        bed.Step();
        Assert.Equal("hunter2", password.text);
        Assert.Equal("*******", password.textComponent!.text);
        // Looks at what is drawn, not just at the label's text, so the plain password must not
        // reach the overlay by another route.
        Assert.DoesNotContain(bed.Overlay.commands, c => c.text is { } t && t.Contains("hunter"));
        Assert.Contains(bed.Overlay.commands, c => c.text == "*******");

        // A known clipboard value makes a forbidden copy visible. Cut must also leave the password
        // itself in place.
        bed.System.clipboard.SetText("unchanged");
        bed.Input.control = true;
        bed.Key(UIKey.A);
        bed.Key(UIKey.C);
        bed.Key(UIKey.X);
        bed.Input.control = false;
        Assert.Equal("unchanged", bed.System.clipboard.GetText());
        Assert.Equal("hunter2", password.text);
    }

    [Fact]
    public void EnterSubmitsEscapeRestoresAndLeavingEndsTheEdit()
    {
        using var bed = new UITestBed();
        InputField name = CreateField(bed, 100f, 100f);
        InputField other = CreateField(bed, 100f, 200f);
        var log = new List<string>();
        name.onSubmit.AddListener(t => log.Add("submit " + t));
        name.onEndEdit.AddListener(t => log.Add("end " + t));
        name.text = "Ada";
        bed.Step();

        // The label's text starts at x 108 and "Ada" is about 28 wide, so a click at 150 lands
        // past it and the caret goes to the end. Typing "m" therefore gives "Adam".
        bed.Click(150f, 120f);
        bed.Type("m");
        bed.Key(UIKey.Enter);
        Assert.False(name.isFocused);
        // The end of the edit is reported before the submit, and both carry the final text.
        Assert.Equal(new[] { "end Adam", "submit Adam" }, log);

        // Enter on the selected, idle field starts editing again, with everything selected.
        bed.Key(UIKey.Enter);
        Assert.True(name.isFocused);
        // "Bob" replaces the selected text, and Escape goes back to "Adam", the value when this
        // edit began, not to the initial "Ada".
        bed.Type("Bob");
        bed.Key(UIKey.Escape);
        Assert.Equal("Adam", name.text);
        Assert.True(name.wasCanceled);

        log.Clear();
        bed.Key(UIKey.Enter);
        bed.Type("Eve");
        // Tab finishes the edit without a submit and moves on to the next field, which starts
        // editing at once.
        bed.Key(UIKey.Tab);
        Assert.Equal(new[] { "end Eve" }, log);
        Assert.True(other.isFocused);
        Assert.False(name.isFocused);
    }

    [Fact]
    public void ClickPlacesTheCaretNearestThePointer()
    {
        using var bed = new UITestBed();
        InputField field = CreateField(bed, 0f, 0f);
        field.text = "abcdef";
        bed.Step();
        // This is left of the label's start at 8, so the click still focuses the field.
        bed.Click(5f, 20f);
        Assert.True(field.isFocused);
        // The label starts 8 units in; each character is about 9.3 wide at size 16 with the headless measurer.
        float charWidth = bed.Overlay.textMeasurer.Measure("a", 16f).X;
        // One unit past the boundary after the third character, so position 3 is nearer than 4.
        bed.Click(8f + (charWidth * 3f) + 1f, 20f);
        Assert.Equal(3, field.caretPosition);
        // Far beyond the last character but inside the field; the caret is held at the text
        // length, 6.
        bed.Click(290f, 20f);
        Assert.Equal(6, field.caretPosition);
    }
}
