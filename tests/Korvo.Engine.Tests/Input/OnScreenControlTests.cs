/*
 * Checks sticks and buttons drawn on the screen, which feed the same named axes and buttons as the
 * physical devices. Rig builds a World with scripted input, a move stick, a look pad and a fire
 * button under one root object. A test places touches or the mouse at pixel positions, calls Step,
 * and reads the result from the input system. Positions are in pixels with Y growing downwards,
 * while the axes count up as positive.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Tests.Input;

public class OnScreenControlTests
{
    private sealed class Rig : System.IDisposable
    {
        public readonly World World = new();
        /// <summary>
        /// At this size, offsets and sizes count as plain pixels, which keeps the numbers in the
        /// tests easy to follow.
        /// </summary>
        public readonly ScriptedInputBackend Keys = new() { screenWidth = 1280, screenHeight = 720 };
        public readonly InputSystem Input;
        public readonly OnScreenStick Move;
        public readonly OnScreenStick Look;
        public readonly OnScreenButton Fire;
        public readonly GameObject Root;

        public Rig()
        {
            Input = InputSystem.Install(World, Keys);
            using (World.Enter())
            {
                Root = new GameObject("MobileControls");
                Move = Root.CreateChild("Move").AddComponent<OnScreenStick>();
                // The anchor is a fraction of the screen and the offset is added to it: (0, 1) is
                // the bottom left corner, so the centre is (0 + 200, 720 - 200).
                Move.anchor = new Vector2(0f, 1f);
                Move.offset = new Vector2(200f, -200f);
                Move.size = new Vector2(200f, 200f);
                Look = Root.CreateChild("Look").AddComponent<OnScreenStick>();
                Look.mode = OnScreenStickMode.TouchPad;
                Look.horizontalAxis = "Touch X";
                Look.verticalAxis = "Touch Y";
                // The centre is (960, 360) with a width of 640, so the pad covers X from 640 to
                // 1280, the right half of the screen.
                Look.anchor = new Vector2(0.75f, 0.5f);
                Look.offset = Vector2.Zero;
                Look.size = new Vector2(640f, 720f);
                Fire = Root.CreateChild("Fire").AddComponent<OnScreenButton>();
                Fire.buttonName = "Touch Fire1";
                Fire.label = "FIRE";
                Fire.anchor = new Vector2(1f, 1f);
                // Its centre is (1130, 570), inside the look pad's area, so the button must still
                // get its touch where the two overlap.
                Fire.offset = new Vector2(-150f, -150f);
                Fire.size = new Vector2(100f, 100f);
            }
        }

        // The move stick is centred at (200, 520) on a 1280×720 screen.
        public static Vector2 StickCentre => new(200f, 520f);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void StickAnswersHorizontalAndVerticalLikeTheKeyboard()
    {
        using var rig = new Rig();
        // The stick is 200 wide, so its radius is 100, and 50 pixels to the right is half
        // deflection. It applies on the first step, without the gliding of a key.
        rig.Keys.TouchDown(0, Rig.StickCentre + new Vector2(50f, 0f));
        rig.World.Step(0.016f);
        Assert.Equal(0.5f, rig.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, rig.Input.GetAxis("Vertical"), 3);

        // Dragging far beyond the rim keeps full deflection; up is positive.
        rig.Keys.TouchMove(0, Rig.StickCentre + new Vector2(0f, -400f));
        rig.World.Step(0.016f);
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, rig.Input.GetAxis("Vertical"), 3);

        rig.Keys.TouchUp(0);
        rig.World.Step(0.016f);
        Assert.Equal(0f, rig.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void ButtonGoesDownOnceHoldsAndComesUpAndFingersAreIndependent()
    {
        using var rig = new Rig();
        var firePoint = new Vector2(1280f - 150f, 720f - 150f);
        rig.Keys.TouchDown(1, firePoint);
        rig.Keys.TouchDown(2, Rig.StickCentre + new Vector2(-100f, 0f));
        rig.World.Step(0.016f);
        Assert.True(rig.Input.GetButtonDown("Touch Fire1"));
        // 100 pixels to the left is the full radius, held by a second finger while the first one
        // presses the button.
        Assert.Equal(-1f, rig.Input.GetAxis("Horizontal"), 3);
        rig.World.Step(0.016f);
        Assert.False(rig.Input.GetButtonDown("Touch Fire1"));
        Assert.True(rig.Input.GetButton("Touch Fire1"));

        // A finger that slides off the stick keeps steering it; lifting the other does not disturb it.
        rig.Keys.TouchMove(2, new Vector2(640f, 100f));
        rig.Keys.TouchUp(1);
        rig.World.Step(0.016f);
        Assert.True(rig.Input.GetButtonUp("Touch Fire1"));
        // The finger is now at (440, -420) from the centre, far past the rim. Limited to the rim
        // along the same direction, that is about 0.72 to the right, although it started at full
        // left.
        Assert.True(rig.Input.GetAxis("Horizontal") > 0.5f);
    }

    [Fact]
    public void LookPadGivesThisFramesMovementOnly()
    {
        using var rig = new Rig();
        // Putting the finger down only sets the starting point; the movement is counted from here.
        rig.Keys.TouchDown(4, new Vector2(900f, 300f));
        rig.World.Step(0.016f);
        rig.Keys.TouchMove(4, new Vector2(920f, 290f));
        rig.World.Step(0.016f);
        Assert.Equal(20f * 0.05f, rig.Input.GetAxis("Touch X"), 3);
        Assert.Equal(10f * 0.05f, rig.Input.GetAxis("Touch Y"), 3);
        rig.World.Step(0.016f);
        // The finger still rests on the pad, but it has not moved in this step.
        Assert.Equal(0f, rig.Input.GetAxis("Touch X"));
    }

    [Fact]
    public void MouseDrivesControlsOnlyWhileThePointerIsFree()
    {
        using var rig = new Rig();
        rig.Keys.mousePosition = Rig.StickCentre + new Vector2(100f, 0f);
        rig.Keys.Press(KeyCode.Mouse0);
        rig.World.Step(0.016f);
        Assert.Equal(1f, rig.Input.GetAxis("Horizontal"), 3);
        rig.Keys.Release(KeyCode.Mouse0);
        // This step lets the stick go, so the press made while locked is a new one and not the old
        // one continued.
        rig.World.Step(0.016f);

        rig.Input.lockState = CursorLockMode.Locked;
        rig.Keys.Press(KeyCode.Mouse0);
        rig.World.Step(0.016f);
        // Same place and same button as before, but a locked pointer must not grab a control.
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void HiddenControlsLetGoAnswerZeroWithoutWarningsAndDraw()
    {
        using var rig = new Rig();
        rig.Keys.TouchDown(0, Rig.StickCentre + new Vector2(100f, 0f));
        rig.World.Step(0.016f);
        var overlay = new OverlayList();
        rig.Input.onScreen.Draw(overlay, 1280, 720);
        Assert.NotEmpty(overlay.commands);
        Assert.Contains(overlay.commands, c => c.text == "FIRE");

        // The finger is still down while the controls are hidden, so they must let go by
        // themselves. Their names have to stay known as well, or the reads below would log a
        // warning.
        rig.Root.SetActive(false);
        rig.World.Step(0.016f);
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, rig.Input.GetAxis("Touch X"));
        Assert.False(rig.Input.GetButton("Touch Fire1"));
        Assert.DoesNotContain(rig.World.Log.Lines, l => l.Text.StartsWith("Input:"));
        overlay.Clear();
        rig.Input.onScreen.Draw(overlay, 1280, 720);
        Assert.Empty(overlay.commands);

        // Shown again, a finger already resting there does not press anything until it goes down anew.
        rig.Root.SetActive(true);
        rig.World.Step(0.016f);
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void ControlsScaleWithTheWindow()
    {
        using var rig = new Rig();
        // ScreenRect takes the window size as arguments, so two sizes can be compared without a
        // step. Doubling the window doubles offsets as well as sizes: the centre moves from (200,
        // 520) to (400, 1040).
        Rect small = rig.Move.ScreenRect(1280, 720);
        Rect large = rig.Move.ScreenRect(2560, 1440);
        Assert.Equal(small.width * 2f, large.width, 3);
        Assert.Equal(new Vector2(400f, 1040f), large.center);
    }
}
