/*
 * Follows text from markup to drawn pieces, then checks sizing and the drawing of images. The
 * parser is tested alone as a table of inputs and runs; the other tests place widgets, step a
 * frame and read the overlay's commands, whose order is the drawing order. Text widths come from
 * the overlay's own measurer, so the expectations rest on relations and tolerances instead of
 * fixed glyph sizes.
 */
using System.Linq;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Pairs markup with its expected runs, written as text, colour and weight with bars between. A
    /// dash means the run sets no colour, and six-digit colours get alpha FF. In the crossed case
    /// the colour pair still matches, so it applies, while both bold tags stay as text. Empty
    /// markup gives no runs at all, not one empty run.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        { "plain", ["plain|-|r"] },
        { "<color=#FF0000>red</color> rest", ["red|FF0000FF|r", " rest|-|r"] },
        { "<color=yellow>Ada : </color>hello", ["Ada : |FFFF00FF|r", "hello|-|r"] },
        { "<color=\"#00FF0080\">half</color>", ["half|00FF0080|r"] },
        { "<b>bold <color=red>both</color></b>", ["bold |-|b", "both|FF0000FF|b"] },
        // Malformed or unknown tags are shown as written.
        { "<color=#GG0000>x</color>", ["<color=#GG0000>x</color>|-|r"] },
        { "<color=red>never closed", ["<color=red>never closed|-|r"] },
        { "stray </color> close", ["stray </color> close|-|r"] },
        { "a < b > c", ["a < b > c|-|r"] },
        { "<color=red", ["<color=red|-|r"] },
        { "<size=40>big</size>", ["<size=40>big</size>|-|r"] },
        { "<b><color=red>x</b></color>", ["<b>|-|r", "x</b>|FF0000FF|r"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void RichTextParsesWellFormedTagsAndKeepsTheRestAsText(string markup, string[] expected)
    {
        // Flattens each run to a string so that a failure shows the difference in readable form.
        // The colour is written as two hex digits per channel, alpha last.
        string[] runs = RichText.Parse(markup)
            .Select(r => $"{r.text}|{(r.color is { } c ? $"{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}" : "-")}|{(r.bold ? "b" : "r")}")
            .ToArray();
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void TextDrawsColouredPiecesOnWrappedAlignedLines()
    {
        using var bed = new UITestBed();
        Text text = bed.Add<Text>(bed.Create("chat", 0f, 0f, 200f, 100f));
        text.fontSize = 20f;
        text.color = Color.white;
        text.text = "<color=yellow>Ada :</color> the quick brown fox jumps";
        bed.Step();
        // Keeps only text commands; the pieces come in reading order, so the coloured prefix is
        // the first.
        OverlayCommand[] drawn = bed.Overlay.commands.Where(c => c.kind == OverlayCommandKind.Text).ToArray();
        Assert.Equal("Ada :", drawn[0].text);
        Assert.Equal(Color.FromHex("FFFF00"), drawn[0].color);
        // Pieces without a colour tag fall back to the widget's own colour.
        Assert.All(drawn.Skip(1), c => Assert.Equal(Color.white, c.color));
        // Half a unit of slack absorbs rounding in the measured widths.
        Assert.All(drawn, c => Assert.True(c.rect.xMax <= 200.5f, $"'{c.text}' runs past the right edge"));
        // Pieces on one line share a y value, so two distinct values mean at least two lines.
        Assert.True(drawn.Select(c => c.rect.y).Distinct().Count() >= 2, "expected the line to wrap");
        Assert.Equal(0f, drawn[0].rect.x);

        // Centred and at the bottom: the last line's middle is the rectangle's middle, and it ends near the bottom.
        text.alignment = TextAnchor.LowerCenter;
        text.text = "one\ntwo";
        bed.Step();
        // Single also fails if "two" were split or drawn twice. The box is 200x100, which makes
        // both its horizontal middle and its bottom edge 100.
        OverlayCommand two = bed.Overlay.commands.Single(c => c.text == "two");
        Assert.Equal(100f, two.rect.center.X, 0);
        Assert.Equal(100f, two.rect.yMax, 0);
    }

    [Fact]
    public void BestFitUsesTheLargestSizeThatFitsWithinItsLimits()
    {
        using var bed = new UITestBed();
        Text text = bed.Add<Text>(bed.Create("title", 0f, 0f, 300f, 40f));
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10f;
        text.resizeTextMaxSize = 60f;
        // Rules out wrapping, so the caption must fit the width of 300 on one line.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "MAIN MENU";
        bed.Step();
        ITextMeasurer m = bed.Overlay.textMeasurer;
        float used = text.fontSizeUsed;
        // The upper bound is 40, not the maximum of 60, because the box is only 40 high.
        Assert.InRange(used, 10f, 40f);
        Assert.True(m.Measure("MAIN MENU", used).X <= 300f);
        // Shows that the size is the largest possible: one more unit would break either the width
        // or the height.
        Assert.True(m.Measure("MAIN MENU", used + 1f).X > 300f || used + 1f > 40f, "one size larger should not fit");

        text.text = "A much longer caption that cannot fit at any size in this small box";
        bed.Step();
        // When nothing fits, the minimum is used and the text is allowed to overflow.
        Assert.Equal(10f, text.fontSizeUsed);

        text.text = "i";
        bed.Step();
        // Only 40 high: the height caps it below the maximum.
        Assert.Equal(40f, text.fontSizeUsed);
    }

    [Fact]
    public void ImagesFillPartlyAndDrawRoundedPanelsWithBorders()
    {
        using var bed = new UITestBed();
        Image bar = bed.CreateImage("hp", 100f, 100f, 200f, 20f);
        bar.type = ImageType.Filled;
        // A quarter of the 200 wide bar is 50, the width of the clip expected below.
        bar.fillAmount = 0.25f;
        Image panel = bed.CreateImage("panel", 0f, 300f, 400f, 200f);
        panel.color = UIPalette.panel;
        panel.cornerRadius = 6f;
        panel.outlineColor = UIPalette.panelBorder;
        bed.Step();
        OverlayCommand[] c = bed.Overlay.commands.ToArray();
        // The bar was created first and takes three commands, its rectangle drawn between a clip's
        // push and pop. The panel follows at index 3 with its rounded fill and at 4 with its
        // outline.
        Assert.Equal(OverlayCommandKind.PushClip, c[0].kind);
        UILayoutTests.AssertRect(new Rect(100f, 100f, 50f, 20f), c[0].rect);
        Assert.Equal(OverlayCommandKind.Rectangle, c[1].kind);
        Assert.Equal(OverlayCommandKind.PopClip, c[2].kind);
        Assert.Equal(6f, c[3].radius);
        Assert.Equal(OverlayCommandKind.RectangleOutline, c[4].kind);

        bar.fillMethod = FillMethod.Vertical;
        // A quarter of the height of 20 is 5, and the y of 15 shows that vertical filling starts
        // from the bottom.
        Assert.Equal(new Rect(0f, 15f, 200f, 5f), bar.FillRect(new Rect(0f, 0f, 200f, 20f)));
        bar.fillMethod = FillMethod.Horizontal;
        // Origin 1 fills from the right edge, so the 50 wide part starts at 200 - 50 = 150.
        bar.fillOrigin = 1;
        Assert.Equal(new Rect(150f, 0f, 50f, 20f), bar.FillRect(new Rect(0f, 0f, 200f, 20f)));
        bar.fillAmount = 0f;
        bed.Step();
        // An empty bar emits nothing, not even its clip, so the first command is now the panel,
        // known by its radius of 6.
        Assert.Equal(OverlayCommandKind.Rectangle, bed.Overlay.commands[0].kind);
        Assert.Equal(6f, bed.Overlay.commands[0].radius);
    }
}
