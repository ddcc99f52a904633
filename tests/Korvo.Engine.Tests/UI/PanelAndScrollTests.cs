/*
 * Covers two moving parts of the UI: the open and close fade of a panel, and a scroll view's
 * content. Both tests advance frames by hand and compare the state between steps. For the panel
 * what matters is when raycasts and the Closed call change relative to the fade, and for the
 * scroll view how pointer distance turns into content offset and normalized position.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class PanelAndScrollTests
{
    /// <summary>
    /// Listens for the end of closing. The test registers it nowhere: being on the panel's
    /// GameObject is enough for Closed to be called.
    /// </summary>
    private sealed class PanelStub : Behaviour
    {
        public List<string> Events = new();

        public void Closed() => Events.Add("Closed");
    }

    [Fact]
    public void TheOpenParameterFadesThePanelInAndOutOnUnscaledTimeAndReportsTheEnd()
    {
        using var bed = new UITestBed();
        Image panel = bed.CreateImage("InGameMenu", 100f, 100f, 400f, 300f);
        PanelOpenAnimator animator = bed.Add<PanelOpenAnimator>(panel.gameObject);
        PanelStub stub = bed.Add<PanelStub>(panel.gameObject);
        // With scaled time stopped, progress can only come from unscaled time, so a paused game
        // can still open its menu.
        bed.World.Time.timeScale = 0f;

        // The return value tells whether the parameter is known; other names are refused.
        Assert.True(animator.SetBool(PanelOpenAnimator.OpenParameter, true));
        Assert.False(animator.SetBool("Speed", true));
        bed.Step();
        // The test adds no group to the panel itself, yet one has to be there after the first
        // step.
        CanvasGroup group = panel.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        Assert.True(panel.transform.localScale.X < 1f);
        // The comparisons are exact, so the fade must land on 1 and not merely come close.
        bed.Step(15);
        Assert.Equal(1f, animator.progress);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, panel.transform.localScale.X);
        Assert.True(group.blocksRaycasts);

        animator.SetBool(PanelOpenAnimator.OpenParameter, false);
        bed.Step();
        // Input is let through from the first closing frame, well before the panel has faded out,
        // while Closed waits for the end.
        Assert.False(group.blocksRaycasts);
        Assert.Empty(stub.Events);
        bed.Step(15);
        Assert.Equal(new[] { "Closed" }, stub.Events);
        // Further frames in the closed state must not report Closed again.
        bed.Step(5);
        Assert.Single(stub.Events);

        // Re-enabling starts from closed again.
        animator.SetBool(PanelOpenAnimator.OpenParameter, true);
        bed.Step(20);
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        // There is no step after re-enabling, so the reset happens during activation itself.
        Assert.Equal(0f, animator.progress);
    }

    [Fact]
    public void ScrollViewsMoveTheirContentByDragAndWheelWithinBounds()
    {
        using var bed = new UITestBed();
        Image view = bed.CreateImage("view", 100f, 100f, 200f, 300f);
        bed.Add<RectMask2D>(view.gameObject);
        ScrollRect scroll = bed.Add<ScrollRect>(view.gameObject);
        // Content of 900 in a view of 300 leaves 600 units to scroll, the number behind the
        // expectations below.
        Image content = bed.CreateImage("content", 0f, 0f, 200f, 900f, view.gameObject);
        scroll.content = content.rectTransform;
        Button row = bed.CreateButton("row", 0f, 0f, 200f, 40f, content.gameObject);
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        bed.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // A drag that starts on a button scrolls the list and does not click the button.
        bed.MoveTo(150f, 380f);
        bed.Input.Press();
        bed.Step();
        // The drag goes from y 380 to 180 in two moves. The full 200 units count, including the
        // part that crossed the drag threshold, and 1 - 200/600 gives 2/3.
        bed.MoveTo(150f, 330f);
        bed.MoveTo(150f, 180f);
        bed.Input.Release();
        bed.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(200f, content.rectTransform.anchoredPosition.Y, 1);
        Assert.Equal(2f / 3f, scroll.verticalNormalizedPosition, 3);

        // Far more than the remaining distance either way, so the wheel checks show the clamping
        // at the bottom, 0, and the top, 1.
        bed.Input.Scroll(-100f);
        bed.Step();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        bed.Input.Scroll(100f);
        bed.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Setting the position moves the content at once, without a frame: half of 600 is 300.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.rectTransform.anchoredPosition.Y, 1);
        // Shrinking the content puts it back at the top on the next frame.
        content.rectTransform.sizeDelta = new System.Numerics.Vector2(200f, 100f);
        bed.Step();
        Assert.Equal(0f, content.rectTransform.anchoredPosition.Y, 1);
        // "row" is back at y 100 to 140 on the screen, so it can be clicked again, which also
        // confirms the reset visually applies to hits.
        bed.Click(150f, 110f);
        Assert.Equal(1, clicks);
    }
}
