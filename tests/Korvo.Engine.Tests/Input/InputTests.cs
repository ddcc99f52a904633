/*
 * Drives the input system through a scripted backend and checks what game code reads from it.
 * Setup installs the backend in a new world; a test then changes keys, pads, mouse or touches and
 * calls World.Step, which samples the backend once for that frame. Down, up, movement and text
 * belong to a single frame, so the number and the place of the steps are part of what is tested.
 * Axis expectations are rates multiplied by the step time.
 */
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;

namespace Korvo.Engine.Tests.Input;

public class InputTests
{
    /// <summary>Reads the named button and the key in Update, the way game code does.</summary>
    public sealed class ButtonProbe : Behaviour
    {
        public readonly List<string> Frames = new();

        protected override void Update()
        {
            // Builds a short code for the frame: D for just pressed, H for held, U for just
            // released. The first frame of a press therefore reads "DH".
            string state = $"{(Engine.Input.Input.GetButtonDown("Jump") ? "D" : "")}{(Engine.Input.Input.GetButton("Jump") ? "H" : "")}{(Engine.Input.Input.GetButtonUp("Jump") ? "U" : "")}";
            string key = $"{(Engine.Input.Input.GetKeyDown(KeyCode.Space) ? "D" : "")}{(Engine.Input.Input.GetKey(KeyCode.Space) ? "H" : "")}{(Engine.Input.Input.GetKeyUp(KeyCode.Space) ? "U" : "")}";
            // When the button and its key disagree, both codes are stored with "!=" between them,
            // which matches no expected frame and shows the difference in the failure message.
            Frames.Add(state == key ? state : $"{state}!={key}");
        }
    }

    /// <summary>
    /// The world is handed over undisposed. Callers bind it to a using variable of their own,
    /// because a deconstruction cannot declare one.
    /// </summary>
    private static (World world, ScriptedInputBackend keys, InputSystem input) Setup()
    {
        var world = new World();
        var keys = new ScriptedInputBackend();
        InputSystem input = InputSystem.Install(world, keys);
        return (world, keys, input);
    }

    [Fact]
    public void DownAndUpHoldForExactlyOneFrameAndATapIsNotLost()
    {
        var (world, keys, _) = Setup();
        using var _w = world;
        ButtonProbe probe;
        using (world.Enter())
        {
            probe = new GameObject("probe").AddComponent<ButtonProbe>();
        }
        world.Step(0.016f);
        keys.Press(KeyCode.Space);
        world.Step(0.016f);
        world.Step(0.016f);
        keys.Release(KeyCode.Space);
        world.Step(0.016f);
        world.Step(0.016f);
        // Press and release both happen between two frames. The tap must still read as "DH" for
        // one frame and "U" in the next, or quick presses would vanish at low frame rates.
        keys.Tap(KeyCode.Space);
        world.Step(0.016f);
        world.Step(0.016f);
        world.Step(0.016f);
        Assert.Equal(new[] { "", "DH", "H", "U", "", "DH", "U", "" }, probe.Frames);
    }

    [Fact]
    public void KeyAxisGlidesWithSensitivityFallsWithGravityAndSnapsThroughZero()
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        var seen = new List<(float value, float raw)>();
        void Frame()
        {
            world.Step(0.1f);
            seen.Add((input.GetAxis("Horizontal"), input.GetAxisRaw("Horizontal")));
        }

        keys.Press(KeyCode.D);
        Frame();
        Frame();
        Frame();
        Frame();
        keys.Release(KeyCode.D);
        Frame();
        keys.Press(KeyCode.LeftArrow);
        Frame();

        // The axis moves by 3 per second, so 0.3 per frame of 0.1 s. The fourth frame stops at 1
        // and not at 1.2, letting go falls to 0.7, and the opposite key first snaps to zero and
        // then gives -0.3; without the snap it would be 0.4.
        float[] expected = [0.3f, 0.6f, 0.9f, 1f, 0.7f, -0.3f];
        float[] raws = [1f, 1f, 1f, 1f, 0f, -1f];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], seen[i].value, 4);
            Assert.Equal(raws[i], seen[i].raw);
        }
    }

    [Fact]
    public void PausedTimeDoesNotFreezeInputAndZeroFramesDoNotBreakIt()
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        world.Time.timeScale = 0f;
        keys.Press(KeyCode.W);
        world.Step(0.1f);
        Assert.Equal(0.3f, input.GetAxis("Vertical"), 4);
        // A frame of no length must leave the axis where it was and must not turn a per-second
        // rate into NaN or infinity.
        world.Step(0f);
        Assert.Equal(0.3f, input.GetAxis("Vertical"), 4);
        Assert.True(float.IsFinite(input.GetAxis("Mouse X")));
    }

    public static TheoryData<string, string> TableRows => new()
    {
        // What is held, then which named button must read as held.
        { "key:Mouse0", "Fire1" },
        { "key:LeftControl", "Fire1" },
        { "key:Mouse1", "Fire2" },
        { "key:Space", "Jump" },
        { "pad:South", "Jump" },
        { "key:Return", "Submit" },
        { "pad:South", "Submit" },
        { "trigger:RightTrigger", "Fire1" },
        { "trigger:LeftTrigger", "Fire2" },
    };

    [Theory]
    [MemberData(nameof(TableRows))]
    public void EveryDefaultSourceAnswersItsButtonName(string source, string button)
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        // One frame with nothing held, so that the press below is a change from released to held.
        world.Step(0.016f);
        string[] parts = source.Split(':');
        switch (parts[0])
        {
            case "key":
                keys.Press(System.Enum.Parse<KeyCode>(parts[1]));
                break;
            case "pad":
                keys.Gamepad().SetButton(System.Enum.Parse<GamepadButton>(parts[1]), true);
                break;
            default:
                // Triggers are analogue, so a pull of 0.9 has to count as a held button.
                keys.Gamepad().SetAxis(System.Enum.Parse<GamepadAxis>(parts[1]), 0.9f);
                break;
        }
        world.Step(0.016f);
        Assert.True(input.GetButton(button));
        Assert.True(input.GetButtonDown(button));
        keys.ReleaseAll();
        world.Step(0.016f);
        Assert.False(input.GetButton(button));
        Assert.True(input.GetButtonUp(button));
    }

    [Theory]
    [InlineData(GamepadButton.East, "Crouch", KeyCode.C)]
    [InlineData(GamepadButton.West, "Reload", KeyCode.R)]
    [InlineData(GamepadButton.North, "View", KeyCode.V)]
    [InlineData(GamepadButton.DpadRight, "Use", KeyCode.F)]
    [InlineData(GamepadButton.Back, "Inventory", KeyCode.Tab)]
    [InlineData(GamepadButton.Start, "Menu", KeyCode.Escape)]
    public void GamepadButtonsAndKeysAnswerTheGamesActions(GamepadButton button, string action, KeyCode key)
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        keys.Gamepad().SetButton(button, true);
        world.Step(0.016f);
        Assert.True(input.GetButtonDown(action));
        // Pad turns a gamepad button into a key code, so the button can also be read through
        // GetKey.
        Assert.True(input.GetKey(InputBindings.Pad(button)));
        keys.ReleaseAll();
        keys.Gamepad().SetButton(button, false);
        // A frame with the action released. If the pad button were still held, the key would not
        // start a new press and GetButtonDown would not report one.
        world.Step(0.016f);
        keys.Press(key);
        world.Step(0.016f);
        Assert.True(input.GetButtonDown(action));
    }

    [Fact]
    public void StartStandsInForEscapeSoMenusCloseFromThePad()
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        keys.Gamepad().SetButton(GamepadButton.Start, true);
        world.Step(0.016f);
        Assert.True(input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void StrongestSourceWinsAndStickDeadZoneIsRescaled()
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        keys.Gamepad().SetAxis(GamepadAxis.LeftX, 0.1f);
        // The vertical stick axis is turned round, so a negative value reads as forward. With a
        // linear rescale from a dead zone of 0.19, 0.595 becomes (0.595 - 0.19) / (1 - 0.19) =
        // 0.5, while the 0.1 on the other axis falls inside the zone and reads 0.
        keys.Gamepad().SetAxis(GamepadAxis.LeftY, -0.595f);
        world.Step(0.1f);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0.5f, input.GetAxis("Vertical"), 3);

        // The key axis glides up beside the stick: at 0.3 after one frame the stick's 0.5 still
        // wins, and at 0.6 after two the key takes over. The sources are not added together.
        keys.Press(KeyCode.W);
        world.Step(0.1f);
        Assert.Equal(0.5f, input.GetAxis("Vertical"), 3);
        world.Step(0.1f);
        Assert.Equal(0.6f, input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void MouseMovementIsPerFrameAndStickLookDoesNotDependOnFrameRate()
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        keys.MoveMouse(new Vector2(10f, -20f));
        world.Step(0.016f);
        // Each unit of mouse movement counts 0.05, with Y turned round: 10 gives 0.5 and -20 gives
        // 1. The next frame reads 0 because movement is not carried over.
        Assert.Equal(0.5f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(1f, input.GetAxis("Mouse Y"), 4);
        world.Step(0.016f);
        Assert.Equal(0f, input.GetAxis("Mouse X"));

        keys.Gamepad().SetAxis(GamepadAxis.RightX, 1f);
        float perSecondAt30 = 0f;
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 30f);
            perSecondAt30 += input.GetAxis("Mouse X");
        }
        float perSecondAt120 = 0f;
        for (int i = 0; i < 120; i++)
        {
            world.Step(1f / 120f);
            perSecondAt120 += input.GetAxis("Mouse X");
        }
        // A full stick gives 0.35 per sixtieth of a second, so 0.7 per frame at 30 frames per
        // second and 0.175 at 120. Both add up to 21 in one second.
        Assert.Equal(0.35f * 60f, perSecondAt30, 2);
        Assert.Equal(perSecondAt30, perSecondAt120, 2);
    }

    [Fact]
    public void TheTableCanBeEditedWhileRunningAndUnknownNamesAreLoggedOnce()
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        world.Step(0.016f);
        Assert.False(input.GetButton("Dash"));
        // Asks for the same unknown name as an axis; the button and axis lookups share one log
        // line.
        Assert.Equal(0f, input.GetAxis("Dash"));
        Assert.Single(world.Log.Lines, l => l.Text == "Input: no axis or button named \"Dash\"");

        input.bindings.AddButton("Dash", KeyCode.LeftShift);
        keys.Press(KeyCode.LeftShift);
        world.Step(0.016f);
        Assert.True(input.GetButtonDown("Dash"));
        Assert.Single(world.Log.Lines, l => l.Text.Contains("Dash"));
    }

    [Fact]
    public void ScriptedAxesAndButtonsJoinTheNamedInputs()
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        keys.SetAxis("Horizontal", -0.5f);
        keys.SetButton("Fire3", true);
        world.Step(0.016f);
        // A scripted axis takes its value at once: gliding at 3 per second would have reached only
        // about -0.05 in this frame.
        Assert.Equal(-0.5f, input.GetAxis("Horizontal"));
        Assert.True(input.GetButtonDown("Fire3"));
        keys.ClearAxis("Horizontal");
        keys.SetButton("Fire3", false);
        world.Step(0.016f);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.True(input.GetButtonUp("Fire3"));
    }

    public sealed class FocusListener : Behaviour
    {
        public readonly List<bool> Seen = new();

        public void OnApplicationFocus(bool focus) => Seen.Add(focus);
    }

    [Fact]
    public void PointerLockReachesTheBackendAndFocusChangesAreAnnounced()
    {
        var (world, keys, _) = Setup();
        using var _w = world;
        FocusListener listener;
        using (world.Enter())
        {
            listener = new GameObject("listener").AddComponent<FocusListener>();
            // Cursor acts on the entered world, and the lock reaches the backend at once, without
            // a step. Locking also hides the pointer.
            Cursor.lockState = CursorLockMode.Locked;
            Assert.Equal(CursorLockMode.Locked, keys.lockState);
            Assert.False(keys.cursorVisible);
            Assert.False(Cursor.visible);
        }
        keys.focused = false;
        world.Step(0.016f);
        world.Step(0.016f);
        keys.focused = true;
        world.Step(0.016f);
        // Two frames without focus announce one loss, and having focus at the start is not
        // announced.
        Assert.Equal(new[] { false, true }, listener.Seen);
    }

    [Fact]
    public void TextTouchesAndWheelAreReported()
    {
        var (world, keys, input) = Setup();
        using var _w = world;
        keys.Type("ab\b");
        keys.Scroll(2f);
        keys.TouchDown(3, new Vector2(10f, 10f));
        world.Step(0.016f);
        // The backspace stays in the text as a character, so a reader can apply the typing in its
        // order.
        Assert.Equal("ab\b", input.inputString);
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(TouchPhase.Began, Assert.Single(input.touches).phase);
        keys.TouchMove(3, new Vector2(15f, 10f));
        world.Step(0.016f);
        Assert.Equal("", input.inputString);
        Touch moved = Assert.Single(input.touches);
        Assert.Equal((TouchPhase.Moved, new Vector2(5f, 0f)), (moved.phase, moved.deltaPosition));
        keys.TouchUp(3);
        world.Step(0.016f);
        // A lifted finger is still listed for one frame with the phase Ended, so game code can
        // react to it, and is gone in the next.
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.touches).phase);
        world.Step(0.016f);
        Assert.Empty(input.touches);
    }
}
