/*
 * Runs the UI on top of the engine's InputSystem, with a scripted backend in place of real
 * devices. The test sets device state on the backend, steps the world at 60 frames per second, and
 * checks which widget is clicked, selected or edited. It is one long sequence in which each stage
 * starts from the selection the previous one left.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class InputSystemUIInputTests
{
    [Fact]
    public void MouseKeyboardAndGamepadFromTheInputSystemDriveTheWidgets()
    {
        using var world = new World("devices");
        var backend = new ScriptedInputBackend();
        // The devices are installed before the first step, after which the UI is found to be
        // reading from them.
        InputSystem devices = InputSystem.Install(world, backend);
        UISystem ui = UISystem.Get(world);
        Button first, second;
        InputField field;
        using (world.Enter())
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            first = MakeButton(canvas, "first", 100f);
            second = MakeButton(canvas, "second", 160f);
            field = canvas.gameObject.CreateChild("field").AddComponent<InputField>();
            // Anchored to the top left corner, with y pointing up, so -220 lies 220 units below
            // the top edge. That places the field under both buttons.
            field.rectTransform.Place(new Vector2(0f, 1f), new Vector2(100f, -220f), new Vector2(200f, 40f));
            field.gameObject.AddComponent<Image>();
        }
        int firstClicks = 0, secondClicks = 0;
        first.onClick.AddListener(() => firstClicks++);
        second.onClick.AddListener(() => secondClicks++);
        world.Step(1f / 60f);
        Assert.IsType<InputSystemUIInput>(ui.inputSource);

        backend.mousePosition = new Vector2(150f, 120f);
        // Press and release get a frame each, so that the UI sees both edges of the click at
        // 150,120, inside "first".
        backend.Press(KeyCode.Mouse0);
        world.Step(1f / 60f);
        backend.Release(KeyCode.Mouse0);
        world.Step(1f / 60f);
        Assert.Equal(1, firstClicks);

        // The gamepad: d-pad down moves on, the South button confirms.
        GamepadState pad = backend.Gamepad();
        // The click left "first" selected, so one d-pad step leads to "second".
        pad.SetButton(GamepadButton.DpadDown, true);
        world.Step(1f / 60f);
        pad.SetButton(GamepadButton.DpadDown, false);
        world.Step(1f / 60f);
        Assert.Equal(second.gameObject, ui.currentSelectedGameObject);
        pad.SetButton(GamepadButton.South, true);
        world.Step(1f / 60f);
        pad.SetButton(GamepadButton.South, false);
        world.Step(1f / 60f);
        Assert.Equal(1, secondClicks);

        // Holding Down repeats after the delay: one step at once, more after 0.4 s.
        backend.Press(KeyCode.DownArrow);
        world.Step(1f / 60f);
        Assert.Equal(field.gameObject, ui.currentSelectedGameObject);
        Assert.True(field.isFocused);
        backend.Release(KeyCode.DownArrow);
        // The backspace character inside the typed text acts as the key: "abc" loses its "c"
        // before "d" arrives, giving "abd".
        backend.Type("abc\bd");
        world.Step(1f / 60f);
        Assert.Equal("abd", field.text);
        // The caret is at 3. The press itself moves it to 2, so the remaining two steps must come
        // from repeats within the last 0.1 s of the 30 frames.
        backend.Press(KeyCode.LeftArrow);
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }
        backend.Release(KeyCode.LeftArrow);
        // 0.5 s held: the first press, then repeats from 0.4 s on: the caret reached the start.
        Assert.Equal(0, field.caretPosition);

        // A locked cursor is not a pointer.
        devices.lockState = CursorLockMode.Locked;
        // The same position and button that clicked "first" earlier, so only the lock explains the
        // unchanged count.
        backend.mousePosition = new Vector2(150f, 120f);
        backend.Press(KeyCode.Mouse0);
        world.Step(1f / 60f);
        backend.Release(KeyCode.Mouse0);
        world.Step(1f / 60f);
        Assert.Equal(1, firstClicks);
        Assert.False(ui.input.pointerPresent);
    }

    /// <summary>
    /// Takes y as a distance down from the top and negates it for the anchored position. The Image
    /// gives the button a graphic for the pointer to hit.
    /// </summary>
    private static Button MakeButton(Canvas canvas, string name, float y)
    {
        GameObject go = canvas.gameObject.CreateChild(name);
        go.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(100f, -y), new Vector2(200f, 40f));
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}
