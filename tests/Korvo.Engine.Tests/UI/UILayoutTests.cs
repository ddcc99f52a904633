/*
 * Checks that canvas-unit layout lands on the right screen pixels and that overlay commands come
 * out in the right order. Most tests build a UITestBed, add objects under its canvas, step the
 * world, then read screenRect or the overlay's command list. Canvas y runs upward from the anchor
 * while screen y runs downward from the top, so a negative anchored y becomes a positive screen y.
 * The last test skips the bed and builds its own world, to show that the UI system and the render
 * registry share one overlay and one screen size.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Width, height and expected scale, with 1280×720 as the size that gives 1. 1920×1080 is 1.5
    /// times that on both axes, so only the 800×600 row tests how two different ratios are
    /// combined.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1280, 720, 1f },
        { 1920, 1080, 1.5f },
        // Width ratio 0.625 and height ratio 0.8333 meet halfway in log space: sqrt(0.625 * 0.8333).
        { 800, 600, 0.72169f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnchoredRectanglesFollowTheWindowSize(int width, int height, float expectedScale)
    {
        using var bed = new UITestBed(width, height);
        Assert.Equal(expectedScale, bed.Canvas.scaleFactor, 4);
        Vector2 canvasSize = bed.Canvas.size;
        // The canvas size is the window size divided by the scale, so 1920 pixels at 1.5 are still
        // 1280 units wide and 800 pixels at 0.72169 are about 1108.51.
        Assert.Equal(width / expectedScale, canvasSize.X, 2);

        RectTransform topRight, stretched, centred;
        // A new GameObject is given no world, so live objects are created while the bed's world is
        // entered.
        using (bed.World.Enter())
        {
            topRight = bed.Canvas.gameObject.CreateChild("minimap").AddComponent<RectTransform>();
            // Place takes anchor, position and size, and the rectangle's matching corner sits at
            // the position. Here its top-right corner is 10 units left of and below the canvas's
            // top-right corner.
            topRight.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(200f, 150f));
            stretched = bed.Canvas.gameObject.CreateChild("panel").AddComponent<RectTransform>();
            stretched.Stretch(20f);
            centred = bed.Canvas.gameObject.CreateChild("crosshair").AddComponent<RectTransform>();
            // Only the size is set, so the expected centring below rests on the anchors, pivot and
            // position a new RectTransform starts with.
            centred.sizeDelta = new Vector2(32f, 32f);
        }
        bed.Step();

        float s = expectedScale;
        // At 1920×1080 this is x 1920 - 315 = 1605, y 15, width 300 and height 225. The 210 is the
        // 200 of width plus the 10 of margin.
        AssertRect(new Rect(width - (210f * s), 10f * s, 200f * s, 150f * s), topRight.screenRect);
        AssertRect(new Rect(20f * s, 20f * s, width - (40f * s), height - (40f * s)), stretched.screenRect);
        AssertRect(new Rect((width / 2f) - (16f * s), (height / 2f) - (16f * s), 32f * s, 32f * s), centred.screenRect);
        // rect stays in canvas units whatever the scale; screenRect alone is in pixels.
        Assert.Equal(new Vector2(200f, 150f), topRight.rect.size);
    }

    [Fact]
    public void ChildrenUseParentPivotScaleAndOffsets()
    {
        using var bed = new UITestBed();
        GameObject panel = bed.Create("panel", 100f, 100f, 400f, 200f);
        RectTransform panelRect = panel.GetComponent<RectTransform>()!;
        // Moving the pivot to the centre would shift the panel, so the anchored position moves
        // with it. (300, -200) is the centre of the 400×200 panel at (100, 100), which leaves the
        // panel where it was.
        panelRect.pivot = new Vector2(0.5f, 0.5f);
        panelRect.anchoredPosition = new Vector2(300f, -200f);
        RectTransform row;
        using (bed.World.Enter())
        {
            row = panel.CreateChild("row").AddComponent<RectTransform>();
        }
        // A row across the top: anchors on the top edge, stretched in x with 5 units of margin, 30 high.
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = new Vector2(1f, 1f);
        row.pivot = new Vector2(0.5f, 1f);
        // Offsets are measured from the anchored top edge with y upward, so -35 to -5 is a strip
        // 30 high starting 5 below the top. In x the row runs from 100 + 5 to 500 - 5, which is
        // 390 wide.
        row.offsetMin = new Vector2(5f, -35f);
        row.offsetMax = new Vector2(-5f, -5f);
        // No frame is stepped in this test, so screenRect has to reflect each change as soon as it
        // is read.
        AssertRect(new Rect(105f, 105f, 390f, 30f), row.screenRect);

        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        // Scaled about the panel's centre (300, 200): the panel becomes 200×100 at (200, 150).
        AssertRect(new Rect(200f, 150f, 200f, 100f), panelRect.screenRect);
        // Each distance from the centre is halved: 300 + (105 - 300) / 2 = 202.5 and 200 + (105 -
        // 200) / 2 = 152.5.
        AssertRect(new Rect(202.5f, 152.5f, 195f, 15f), row.screenRect);

        // Axis 0 is the width. The row must become 100 units wide even though its anchors still
        // stretch across the panel.
        row.SetSizeWithCurrentAnchors(0, 100f);
        Assert.Equal(100f, row.rect.width, 3);
        // The row's pivot is at the middle of its top edge, still at screen x 300, so a point with
        // that x has local x 0. Converting back must give the same pixel.
        Assert.True(row.ScreenPointToLocal(new Vector2(300f, 160f), out Vector2 local));
        Assert.Equal(0f, local.X, 3);
        Assert.Equal(new Vector2(300f, 160f), row.LocalToScreen(local));
    }

    [Fact]
    public void CanvasesDrawInSortOrderAndSiblingsInChildOrder()
    {
        using var bed = new UITestBed();
        Canvas top;
        using (bed.World.Enter())
        {
            top = new GameObject("Top").AddComponent<Canvas>();
            top.sortingOrder = 5;
        }
        Image a = bed.CreateImage("a", 0f, 0f, 10f, 10f);
        Image b = bed.CreateImage("b", 0f, 0f, 10f, 10f);
        a.color = Color.red;
        b.color = Color.green;
        Image onTop = bed.CreateImage("onTop", 0f, 0f, 10f, 10f, top.gameObject);
        onTop.color = Color.blue;
        bed.Step();
        // The whole list is compared, so each image must give exactly one command and nothing else
        // may draw.
        Assert.Equal(new[] { Color.red, Color.green, Color.blue }, bed.Overlay.commands.Select(c => c.color));

        // Both orders are reversed together. The first result also matched the order of creation,
        // and this one cannot.
        b.transform.SetAsFirstSibling();
        top.sortingOrder = -1;
        bed.Step();
        Assert.Equal(new[] { Color.blue, Color.green, Color.red }, bed.Overlay.commands.Select(c => c.color));
    }

    [Fact]
    public void InstantiatedRowTemplatesKeepTheirLayoutAndWireTheirOwnListeners()
    {
        using var bed = new UITestBed();
        GameObject template = GameObject.CreateTemplate("Row");
        var rowRect = template.AddComponent<RectTransform>();
        rowRect.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(180f, 30f));
        Image background = template.AddComponent<Image>();
        Button button = template.AddComponent<Button>();
        button.targetGraphic = background;
        GameObject labelObject = template.CreateChild("Name");
        labelObject.AddComponent<RectTransform>().Stretch(4f);
        labelObject.AddComponent<Text>().text = "Rifle";
        // Throws if it ever runs, so a copied listener would break the click at the end as well as
        // the count check in the loop.
        button.onClick.AddListener(() => throw new System.InvalidOperationException("template listener must not be copied"));

        GameObject list = bed.Create("list", 100f, 100f, 200f, 400f);
        var clicked = new System.Collections.Generic.List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The lambda captures a variable, not a value. Without a copy per pass, every row
            // would add 3, the value i has after the loop.
            int index = i;
            using (bed.World.Enter())
            {
                GameObject row = EngineObject.Instantiate(template, list.transform);
                row.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(5f, -(30f + 5f) * i);
                Button copy = row.GetComponent<Button>()!;
                // The reference must point at the row's own Image, not at the template's.
                Assert.Equal(row.GetComponent<Image>(), copy.targetGraphic);
                Assert.Equal(0, copy.onClick.listenerCount);
                copy.onClick.AddListener(() => clicked.Add(index));
            }
        }
        bed.Step();
        // Rows are 35 units apart, so the third starts at 100 + 70 = 170.
        AssertRect(new Rect(105f, 170f, 180f, 30f), list.transform.GetChild(2).gameObject.GetComponent<RectTransform>()!.screenRect);
        // Three labels for three rows also shows that the template itself is not drawn.
        Assert.Equal(3, bed.Overlay.commands.Count(c => c.text == "Rifle"));
        // y 150 falls in the second row, which covers 135 to 165, and inside its label, so the
        // click must reach the button with the text lying over it.
        bed.Click(150f, 150f);
        Assert.Equal(new[] { 1 }, clicked);
    }

    /// <summary>
    /// Draws from Update, so its rectangle enters the overlay before the canvas is drawn in the
    /// same step.
    /// </summary>
    private sealed class Scribbler : Behaviour
    {
        protected override void Update() => RenderRegistry.Of(world!).overlay.Rectangle(new Rect(0f, 0f, 1f, 1f), Color.red);
    }

    [Fact]
    public void DrawsIntoTheRenderRegistrysOverlayAtItsScreenSize()
    {
        using var world = new World("render");
        RenderRegistry registry = RenderRegistry.Of(world);
        registry.screenWidth = 1920;
        registry.screenHeight = 1080;
        UISystem ui = UISystem.Get(world);
        Image image;
        using (world.Enter())
        {
            new GameObject("scribbler").AddComponent<Scribbler>();
            image = new GameObject("Canvas").AddComponent<Canvas>().gameObject.CreateChild("img").AddComponent<Image>();
            // Anchored at the bottom-left corner. At scale 1.5 the 100 units become 150 pixels, so
            // the top edge is at 1080 - 150 = 930.
            image.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        }
        world.Step(1f / 60f);
        Assert.Same(registry.overlay, ui.overlay);
        Assert.Equal(1920, ui.screenWidth);
        // What Update drew stays; the canvas draws after it.
        Assert.Equal(new[] { Color.red, Color.white }, registry.overlay.commands.Select(c => c.color));
        AssertRect(new Rect(0f, 930f, 150f, 150f), registry.overlay.commands[1].rect);
        // The size passes the other way too: setting it on the UI system must change the registry.
        ui.SetScreenSize(1280, 720);
        Assert.Equal(1280, registry.screenWidth);
    }

    /// <summary>
    /// Compares to two decimals, because expected values are built from a scale rounded to five
    /// digits.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
