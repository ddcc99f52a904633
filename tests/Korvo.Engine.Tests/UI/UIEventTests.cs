/*
 * Checks which object the pointer hits and which events follow from it. Raycast is queried
 * directly in the first test; the next two use EventRecorder components that share a journal, so
 * the order across objects can be compared; the last follows a button's state, tint and clicks.
 * MoveTo runs a frame by itself, while a press or release set on the input takes effect at the
 * next Step.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void HitTestingPicksTheTopMostTargetHonouringGroupsMasksAndCanvasOrder()
    {
        using var bed = new UITestBed();
        // Later siblings lie on top: "front" covers 50 to 150 inside "back", so 60,60 is on both
        // and 10,10 only on "back".
        Image back = bed.CreateImage("back", 0f, 0f, 200f, 200f);
        Image front = bed.CreateImage("front", 50f, 50f, 100f, 100f);
        bed.Step();
        Assert.Equal(front.gameObject, bed.System.Raycast(new(60f, 60f))?.gameObject);
        Assert.Equal(back.gameObject, bed.System.Raycast(new(10f, 10f))?.gameObject);

        // Not a target: the pointer passes through to what is below.
        front.raycastTarget = false;
        bed.Step();
        Assert.Equal(back.gameObject, bed.System.Raycast(new(60f, 60f))?.gameObject);
        front.raycastTarget = true;

        // A group that does not block raycasts lets the pointer through its whole subtree.
        Image inner = bed.CreateImage("inner", 10f, 10f, 20f, 20f, front.gameObject);
        CanvasGroup group = bed.Add<CanvasGroup>(front.gameObject);
        // The group sits on "front", yet "inner" is skipped too, and the hit falls through to
        // "back".
        group.blocksRaycasts = false;
        bed.Step();
        Assert.Equal(back.gameObject, bed.System.Raycast(new(65f, 65f))?.gameObject);
        group.blocksRaycasts = true;
        bed.Step();
        Assert.Equal(inner.gameObject, bed.System.Raycast(new(65f, 65f))?.gameObject);

        // A mask clips hits of its children to its own rectangle.
        Image viewport = bed.CreateImage("viewport", 300f, 0f, 100f, 100f);
        bed.Add<RectMask2D>(viewport.gameObject);
        // The content is 400 high in a 100 high mask. The point 350,150 is over the content but
        // below the mask, and nothing else is there, so the result is null.
        Image content = bed.CreateImage("content", 0f, 0f, 100f, 400f, viewport.gameObject);
        bed.Step();
        Assert.Equal(content.gameObject, bed.System.Raycast(new(350f, 50f))?.gameObject);
        Assert.Null(bed.System.Raycast(new(350f, 150f)));

        // A later canvas with a higher sort order wins even over later siblings of the first.
        Canvas overlayCanvas;
        using (bed.World.Enter())
        {
            overlayCanvas = new GameObject("Overlay").AddComponent<Canvas>();
            overlayCanvas.sortingOrder = 10;
        }
        // Covers the whole 1280x720 area, so whatever lies on the first canvas is hidden from the
        // pointer.
        Image popup = bed.CreateImage("popup", 0f, 0f, 1280f, 720f, overlayCanvas.gameObject);
        bed.Step();
        Assert.Equal(popup.gameObject, bed.System.Raycast(new(60f, 60f))?.gameObject);
        // An inactive canvas no longer takes hits, and the earlier target is found again.
        overlayCanvas.gameObject.SetActive(false);
        bed.Step();
        Assert.Equal(inner.gameObject, bed.System.Raycast(new(65f, 65f))?.gameObject);
    }

    [Fact]
    public void ClickGoesToTheHandlerAboveTheHitGraphicOnlyWhenPressAndReleaseMatch()
    {
        using var bed = new UITestBed();
        var journal = new List<string>();
        Image a = bed.CreateImage("a", 0f, 0f, 100f, 100f);
        bed.Add<EventRecorder>(a.gameObject).Journal = journal;
        // The label inside is what the pointer hits; events climb to the recorder on its parent.
        Image label = bed.CreateImage("label", 10f, 10f, 50f, 20f, a.gameObject);
        Image b = bed.CreateImage("b", 200f, 0f, 100f, 100f);
        bed.Add<EventRecorder>(b.gameObject).Journal = journal;

        bed.Click(20f, 20f);
        // The label has no handlers, so its parent "a" gets the events, while hoveredObject still
        // names the label that was hit.
        Assert.Equal(new[] { "a.Enter", "a.Down", "a.Up", "a.Click" }, journal);
        Assert.Equal(label.gameObject, bed.System.hoveredObject);

        // Pressed on a, released on b (never far enough to drag): a hears the release, nobody clicks.
        journal.Clear();
        // With this threshold the move to "b" cannot become a drag, leaving plain press and
        // release to be tested.
        bed.System.dragThreshold = 10000f;
        bed.Input.Press();
        bed.Step();
        bed.MoveTo(250f, 50f);
        bed.Input.Release();
        bed.Step();
        // No "a.Enter" appears because the pointer was already there when the journal was cleared.
        // The release goes to the object that was pressed, so "b" hears neither Up nor Click.
        Assert.Equal(new[] { "a.Down", "a.Exit", "b.Enter", "a.Up" }, journal);
    }

    [Fact]
    public void DragAndDropDeliversBeginDragEndToTheSourceAndDropToTheTarget()
    {
        using var bed = new UITestBed();
        var journal = new List<string>();
        Image source = bed.CreateImage("source", 0f, 0f, 100f, 100f);
        EventRecorder sourceRec = bed.Add<EventRecorder>(source.gameObject);
        sourceRec.Journal = journal;
        Image target = bed.CreateImage("target", 300f, 0f, 100f, 100f);
        EventRecorder targetRec = bed.Add<EventRecorder>(target.gameObject);
        targetRec.Journal = journal;
        // A drag icon drawn over everything that must not swallow the drop.
        Image icon = bed.CreateImage("icon", 0f, 0f, 400f, 400f);
        icon.raycastTarget = false;

        bed.MoveTo(50f, 50f);
        bed.Input.Press();
        bed.Step();
        // Five units is still under the drag threshold, so the press has not turned into a drag
        // yet.
        bed.MoveTo(55f, 50f);
        Assert.DoesNotContain("source.BeginDrag", journal);
        // Now 100 units from the press, the drag begins. BeginDrag and the first Drag come in the
        // same frame, after the pointer has left the source.
        bed.MoveTo(150f, 50f);
        bed.MoveTo(350f, 50f);
        bed.Input.Release();
        bed.Step();

        // The release runs Up, Drop, EndDrag in this order, so the target can react while the
        // source still has its drag open. A completed drag gives no Click.
        Assert.Equal(new[]
        {
            "source.Enter", "source.Down", "source.Exit", "source.BeginDrag", "source.Drag",
            "target.Enter", "source.Drag", "source.Up", "target.Drop", "source.EndDrag",
        }, journal);
        // During the drop the event data still names the dragged object, which lets the target
        // know what it received.
        Assert.Equal(source.gameObject, targetRec.LastDropped);

        // Dropping on nothing still ends the drag, without a drop.
        journal.Clear();
        // The pointer was left over the target, which explains the leading "target.Exit".
        bed.MoveTo(50f, 50f);
        bed.Input.Press();
        bed.Step();
        bed.MoveTo(600f, 600f);
        bed.Input.Release();
        bed.Step();
        Assert.Equal(new[] { "target.Exit", "source.Enter", "source.Down", "source.Exit", "source.BeginDrag", "source.Drag", "source.Up", "source.EndDrag" }, journal);
    }

    [Fact]
    public void ButtonsClickWithTheirLooksAndNotThroughGroupsThatDisableThem()
    {
        using var bed = new UITestBed();
        Button button = bed.CreateButton("play", 100f, 100f, 200f, 50f);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // A listener that throws must not break the frame: the first listener's count stands and
        // the message ends up in the world's log.
        button.onClick.AddListener(() => throw new System.InvalidOperationException("broken listener"));
        bed.Step();
        Image image = button.GetComponent<Image>()!;
        Assert.Equal(button.colors.normalColor, image.transitionTint);

        bed.MoveTo(150f, 120f);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        bed.Input.Press();
        // Ten frames give the tint time to finish its change, since the colour is compared
        // exactly.
        bed.Step(10);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(button.colors.pressedColor, image.transitionTint);
        bed.Input.Release();
        bed.Step();
        Assert.Equal(1, clicks);
        Assert.Contains(bed.World.Log.Lines, l => l.Text.Contains("broken listener"));
        // Clicking selected it (keyboard focus follows the pointer).
        Assert.Equal(button.gameObject, bed.System.currentSelectedGameObject);

        // Placed on the canvas, so the button is disabled from above while its own interactable
        // stays true.
        CanvasGroup group = bed.Add<CanvasGroup>(bed.Canvas.gameObject);
        group.interactable = false;
        bed.Click(150f, 120f);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);

        group.interactable = true;
        // The reverse case: the group allows input and the button itself refuses it. Both must
        // agree before a click counts.
        button.interactable = false;
        bed.Click(150f, 120f);
        Assert.Equal(1, clicks);
        button.interactable = true;
        bed.Click(150f, 120f);
        Assert.Equal(2, clicks);

        // Clicking empty space clears the selection.
        bed.Click(900f, 600f);
        Assert.Null(bed.System.currentSelectedGameObject);
    }
}
