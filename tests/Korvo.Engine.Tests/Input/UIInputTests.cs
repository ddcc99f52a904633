using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.Input;

public class UIInputTests
{
    [Fact]
    public void TheInterfaceReadsTheSameFrameAsTheGame()
    {
        using var world = new World();
        var keys = new ScriptedInputBackend();
        InputSystem input = InputSystem.Install(world, keys);
        var ui = new InputSystemUIInput(input, world);
        keys.mousePosition = new Vector2(300f, 200f);
        keys.Press(KeyCode.Mouse0);
        keys.Press(KeyCode.LeftShift);
        keys.Type("ab\b\n");
        keys.Tap(KeyCode.Return);
        keys.Gamepad().SetButton(GamepadButton.DpadDown, true);
        world.Step(0.016f);

        var state = new UIInputState();
        ui.Fill(state);
        Assert.True(state.pointerPresent);
        Assert.Equal(new Vector2(300f, 200f), state.pointerPosition);
        Assert.Equal(PointerButtons.Left, state.buttons);
        Assert.True(state.shift);
        // Backspace travels inside the typed text as '\b', which the text fields apply in order.
        Assert.Equal("ab\b", new string(state.typed.ToArray()));
        // Keys of one frame come in no particular order.
        Assert.Equal(new[] { UIKey.Down, UIKey.Enter }, state.keys.OrderBy(k => k));
        // Reading again in the same frame does not take a new sample (keys would stop reading as just pressed).
        Assert.True(input.GetKeyDown(KeyCode.Return));

        // A held arrow repeats; the pointer is gone while locked for play.
        keys.Press(KeyCode.LeftArrow);
        world.Step(0.016f);
        keys.Repeat(KeyCode.LeftArrow);
        input.lockState = CursorLockMode.Locked;
        world.Step(0.016f);
        state = new UIInputState();
        ui.Fill(state);
        Assert.Equal(new[] { UIKey.Left }, state.keys);
        Assert.False(state.pointerPresent);
    }
}
