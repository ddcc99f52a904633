/*
 * Checks the immediate-mode GUI through two small behaviours whose OnGUI draws and reads input in
 * the same call. The tests feed pointer and key input through UITestBed, then look at the
 * behaviours' fields and at the overlay's command list. Control state lives in the behaviours, so
 * a control exists only in frames where OnGUI reaches its call. Rectangles are in 1280x720
 * reference units and scale with the screen.
 */
using System;
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class ImmediateModeTests
{
    /// <summary>
    /// Mimics a shop with a chat line. The fields are the test's view of what OnGUI saw, and
    /// ChatOpen and Icon are its switches.
    /// </summary>
    private sealed class Shop : Behaviour
    {
        public int Bought;
        public string Chat = "";
        public bool Sent;
        public bool ChatOpen = true;
        public Texture2D? Icon;

        protected override void OnGUI()
        {
            GUI.DrawTexture(new Rect(10f, 0f, 50f, 50f), Icon);
            GUI.Label(new Rect(80f, 0f, 200f, 50f), "<color=yellow>Rifle</color>");
            if (GUI.Button(new Rect(400f, 0f, 100f, 50f), "Buy"))
            {
                Bought++;
            }
            if (!ChatOpen)
            {
                // Leaving here skips the text field and its focus request, which is how closing
                // the chat releases the keyboard.
                return;
            }
            // The name applies to the control that follows, so this must come directly before the
            // TextField call.
            GUI.SetNextControlName("Chattext");
            // The returned string has to be stored, since the field keeps its text in Chat; 12 is
            // the character limit.
            Chat = GUI.TextField(new Rect(10f, 210f, 200f, 20f), Chat, 12);
            // The Chat test keeps Enter on an empty line from sending. Use() then marks the key as
            // handled, so the selected widget does not react to it too.
            if (GUIEvent.current.IsKeyDown(UIKey.Enter) && Chat != "")
            {
                Sent = true;
                GUIEvent.current.Use();
            }
            GUI.FocusControl("Chattext");
        }
    }

    private sealed class Fade : Behaviour
    {
        protected override void OnGUI()
        {
            // A higher depth lies further back, so the full-screen box ends up under Shop's
            // controls although Fade is added after Shop.
            GUI.depth = 1;
            GUI.color = new Color(1f, 1f, 1f, 0.5f);
            GUI.Box(new Rect(0f, 0f, GUI.screenWidth, GUI.screenHeight));
            // Puts depth and colour back so that later drawing is not affected by the values used
            // for the box.
            GUI.depth = 0;
            GUI.color = Color.white;
        }
    }

    [Fact]
    public void ButtonsReportAClickOnReleaseOverThemAfterAPressOnThem()
    {
        using var bed = new UITestBed();
        Shop shop;
        using (bed.World.Enter())
        {
            shop = new GameObject("shop").AddComponent<Shop>();
            shop.Icon = new Texture2D(2, 2);
            shop.ChatOpen = false;
        }
        bed.Step();
        Assert.Contains(bed.Overlay.commands, c => c.kind == OverlayCommandKind.Texture && c.rect == new Rect(10f, 0f, 50f, 50f));
        Assert.Contains(bed.Overlay.commands, c => c.text == "Rifle" && c.color == Color.FromHex("FFFF00"));
        Assert.Contains(bed.Overlay.commands, c => c.text == "Buy");

        // The Buy button covers x 400 to 500 and y 0 to 50, so 450,25 is inside and 600,25, used
        // below, is outside.
        bed.Click(450f, 25f);
        Assert.Equal(1, shop.Bought);
        // Pressed elsewhere and released over it, or pressed on it and released elsewhere: no click.
        bed.MoveTo(600f, 25f);
        bed.Input.Press();
        bed.Step();
        bed.MoveTo(450f, 25f);
        bed.Input.Release();
        bed.Step();
        // Second half of the check: press inside, release outside. Bought must still be 1 after
        // both gestures.
        bed.MoveTo(450f, 25f);
        bed.Input.Press();
        bed.Step();
        bed.MoveTo(600f, 25f);
        bed.Input.Release();
        bed.Step();
        Assert.Equal(1, shop.Bought);

        // At twice the reference size everything scales, clicks included.
        bed.System.SetScreenSize(2560, 1440);
        // Screen point 900,50 divided by the scale of 2 is 450,25, the same spot on Buy as before.
        bed.Click(900f, 50f);
        Assert.Equal(2, shop.Bought);
        Assert.Contains(bed.Overlay.commands, c => c.kind == OverlayCommandKind.Texture && c.rect == new Rect(20f, 0f, 100f, 100f));
    }

    [Fact]
    public void ControlsBlockTheWidgetsBelowAndTextFieldsTakeTheKeyboard()
    {
        using var bed = new UITestBed();
        // The widget spans x 380 to 580 and Buy spans 400 to 500, so 450 hits both and 550 hits
        // only the widget.
        Button below = bed.CreateButton("below", 380f, 0f, 200f, 60f);
        int belowClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        Shop shop;
        using (bed.World.Enter())
        {
            shop = new GameObject("shop").AddComponent<Shop>();
        }
        bed.Step();
        bed.Click(450f, 25f);
        Assert.Equal(1, shop.Bought);
        Assert.Equal(0, belowClicks);
        // Besides counting, this click leaves the widget selected, which the two Enter checks
        // further down depend on.
        bed.Click(550f, 25f);
        Assert.Equal(1, belowClicks);

        // The chat field was focused by name; typing goes to it, not to the selected button.
        Assert.True(bed.System.isTextInputActive);
        // Only the first 12 characters fit: "hello there" is 11 and the following space is the
        // twelfth.
        bed.Type("hello there friend");
        Assert.Equal("hello there ", shop.Chat);
        bed.Key(UIKey.Backspace);
        Assert.Equal("hello there", shop.Chat);
        bed.Key(UIKey.Enter);
        Assert.True(shop.Sent);
        // Unchanged because the chat took Enter, even though the widget is still selected.
        Assert.Equal(1, belowClicks);

        // Closing the chat gives the keyboard back to the widgets.
        shop.ChatOpen = false;
        bed.Step();
        Assert.False(bed.System.isTextInputActive);
        bed.Key(UIKey.Enter);
        Assert.Equal(2, belowClicks);
    }

    [Fact]
    public void DeeperDrawingGoesUnderneathAndOutsideOnGuiNothingHappens()
    {
        using var bed = new UITestBed(1920, 1080);
        using (bed.World.Enter())
        {
            var go = new GameObject("hud");
            go.AddComponent<Shop>().ChatOpen = false;
            go.AddComponent<Fade>();
        }
        bed.Step();
        OverlayCommand[] commands = bed.Overlay.commands.ToArray();
        int fade = Array.FindIndex(commands, c => c.rect == new Rect(0f, 0f, 1920f, 1080f));
        int buy = Array.FindIndex(commands, c => c.text == "Buy");
        // A missing box also fails here, since FindIndex would give -1, below the range. Lower
        // indices are drawn earlier, hence underneath.
        Assert.InRange(fade, 0, buy - 1);
        Assert.Equal(0.4f, commands[fade].color.a, 2);

        // Called outside OnGUI, a button reports no click and a text field hands back the text it
        // was given.
        Assert.False(GUI.Button(new Rect(0f, 0f, 10f, 10f), "x"));
        Assert.Equal("kept", GUI.TextField(new Rect(0f, 0f, 10f, 10f), "kept"));
    }
}
