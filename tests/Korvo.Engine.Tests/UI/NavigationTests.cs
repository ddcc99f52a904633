/*
 * Checks how selection moves between widgets by arrows, Tab and explicit links, and how Enter and
 * arrows operate the selected one. Buttons are placed at known positions so that the geometric
 * neighbour is clear. Two tests switch the pointer off, leaving the keyboard as the only way to
 * select. The key presses form chains, so adding or removing one shifts the later expectations.
 */
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class NavigationTests
{
    [Fact]
    public void ArrowsTabAndEnterDriveAMenuWithoutThePointer()
    {
        using var bed = new UITestBed();
        bed.Input.pointerPresent = false;
        // Three buttons form a column at x 100, and "options" stands to the right in the same row
        // as "host".
        Button single = bed.CreateButton("single", 100f, 100f, 200f, 40f);
        Button host = bed.CreateButton("host", 100f, 150f, 200f, 40f);
        Button join = bed.CreateButton("join", 100f, 200f, 200f, 40f);
        Button options = bed.CreateButton("options", 400f, 150f, 200f, 40f);
        string? pressed = null;
        foreach (Button b in new[] { single, host, join, options })
        {
            // The foreach variable is new in each round, so each listener reports its own button's
            // name.
            b.onClick.AddListener(() => pressed = b.gameObject.name);
        }
        bed.Step();

        // Nothing selected: the first key selects the first widget.
        bed.Key(UIKey.Down);
        Assert.Equal(single.gameObject, bed.System.currentSelectedGameObject);
        Assert.Equal(SelectionState.Selected, single.currentSelectionState);
        bed.Key(UIKey.Down);
        Assert.Equal(host.gameObject, bed.System.currentSelectedGameObject);
        bed.Key(UIKey.Right);
        Assert.Equal(options.gameObject, bed.System.currentSelectedGameObject);
        // Left returns to "host" and Down then reaches "join", the lowest in the column. Another
        // Down finds nothing below and keeps the selection, as arrows do not wrap.
        bed.Key(UIKey.Left);
        bed.Key(UIKey.Down);
        Assert.Equal(join.gameObject, bed.System.currentSelectedGameObject);
        bed.Key(UIKey.Down);
        Assert.Equal(join.gameObject, bed.System.currentSelectedGameObject);

        // Disabled widgets are skipped; Tab walks the hierarchy order and wraps.
        host.interactable = false;
        bed.Key(UIKey.Up);
        Assert.Equal(single.gameObject, bed.System.currentSelectedGameObject);
        // From "single", Tab skips the disabled "host" and reaches "join"; two more go to
        // "options" and round to "single".
        bed.Key(UIKey.Tab);
        Assert.Equal(join.gameObject, bed.System.currentSelectedGameObject);
        bed.Key(UIKey.Tab);
        bed.Key(UIKey.Tab);
        Assert.Equal(single.gameObject, bed.System.currentSelectedGameObject);
        // Shift reverses the order, so from the first widget it wraps back to the last, "options".
        bed.Input.shift = true;
        bed.Key(UIKey.Tab);
        bed.Input.shift = false;
        Assert.Equal(options.gameObject, bed.System.currentSelectedGameObject);

        bed.Key(UIKey.Enter);
        Assert.Equal("options", pressed);

        // Explicit links override the geometry; hiding the selection clears it.
        options.navigation = new Korvo.Engine.UI.Navigation(NavigationMode.Explicit, selectOnUp: join);
        bed.Key(UIKey.Up);
        Assert.Equal(join.gameObject, bed.System.currentSelectedGameObject);
        join.gameObject.SetActive(false);
        bed.Step();
        Assert.Null(bed.System.currentSelectedGameObject);
    }

    [Fact]
    public void WithNothingSelectedTheTopCanvasOrTheConfiguredFirstWidgetIsChosen()
    {
        using var bed = new UITestBed();
        bed.Input.pointerPresent = false;
        bed.CreateButton("hud", 0f, 0f, 100f, 40f);
        Canvas menu;
        using (bed.World.Enter())
        {
            menu = new GameObject("Menu").AddComponent<Canvas>();
            // Raises the menu above the bed's own canvas, so "resume" is picked over "hud"
            // although "hud" was created first.
            menu.sortingOrder = 3;
        }
        Button resume = bed.CreateButton("resume", 0f, 100f, 100f, 40f, menu.gameObject);
        Button quit = bed.CreateButton("quit", 0f, 150f, 100f, 40f, menu.gameObject);
        bed.Step();
        bed.Key(UIKey.Down);
        Assert.Equal(resume.gameObject, bed.System.currentSelectedGameObject);

        // Selection must be empty again for the configured widget to matter. It then wins over
        // "resume", the automatic choice.
        bed.System.SetSelectedGameObject(null);
        bed.System.firstSelectedGameObject = quit.gameObject;
        bed.Key(UIKey.Tab);
        Assert.Equal(quit.gameObject, bed.System.currentSelectedGameObject);
    }

    [Fact]
    public void SlidersAndTogglesAnswerKeysAndPointer()
    {
        using var bed = new UITestBed();
        Slider volume = bed.Add<Slider>(bed.CreateImage("volume", 100f, 100f, 200f, 20f).gameObject);
        volume.maxValue = 10f;
        volume.wholeNumbers = true;
        // The fill starts with no size; the slider shows its value by moving this rectangle's
        // anchors.
        RectTransform fill = bed.Create("fill", 0f, 0f, 0f, 0f, volume.gameObject).GetComponent<RectTransform>()!;
        volume.fillRect = fill;
        Toggle music = bed.Add<Toggle>(bed.CreateImage("music", 100f, 200f, 30f, 30f).gameObject);
        Image check = bed.CreateImage("check", 5f, 5f, 20f, 20f, music.gameObject);
        music.graphic = check;
        // Nullable, so that "never called" can be told apart from a reported false.
        bool? heard = null;
        music.onValueChanged.AddListener(v => heard = v);
        bed.Step();
        Assert.False(check.enabled);

        // The slider covers x 100 to 300, so 250 is 0.75 of the way, or 7.5 of 10, which whole
        // numbers turn into 8. The fill follows the rounded value, hence 0.8.
        bed.Click(250f, 110f);
        Assert.Equal(8f, volume.value);
        Assert.Equal(0.8f, fill.anchorMax.X, 3);
        // Only 2 units are left up to the maximum, so three presses also show that the value stops
        // at 10.
        bed.Key(UIKey.Right);
        bed.Key(UIKey.Right);
        bed.Key(UIKey.Right);
        Assert.Equal(10f, volume.value);
        // Left and right belong to the slider's value, while Down still leaves it for the toggle
        // below.
        bed.Key(UIKey.Down);
        Assert.Equal(music.gameObject, bed.System.currentSelectedGameObject);
        bed.Key(UIKey.Enter);
        Assert.True(music.isOn);
        Assert.True(heard);
        Assert.True(check.enabled);
        // The toggle covers 100 to 130 by 200 to 230. This second activation, now by pointer,
        // turns it off again.
        bed.Click(110f, 210f);
        Assert.False(music.isOn);
    }
}
