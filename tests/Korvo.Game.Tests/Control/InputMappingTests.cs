/*
 * Checks how keys, mouse moves, touch axes and on-screen buttons travel through the player's input
 * components to the movement controller, the held item, the view and the panels. The nested
 * fixture starts a host, finds its own character and swaps the held equipment for a recorder, so a
 * test scripts the input backend, steps the peers and reads the results. Input is set before a
 * step and takes effect only in the steps that follow. Pointer lock state belongs to the entered
 * world, so the helper at the end reads it from inside that world.
 */
using System;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.Control;

public class InputMappingTests
{
    /// <summary>
    /// Bundles one running host with the objects the tests read: the character, its controller, the
    /// recording item and the scripted input. Setting state on Keys does nothing by itself until
    /// the peers are stepped.
    /// </summary>
    private sealed class Keyboard : IDisposable
    {
        public readonly PlayPeers Peers = new();
        public readonly HumanCharacter Me;
        public readonly FPSController Controls;
        public readonly RecordingItem Item;
        public readonly ScriptedInputBackend Keys;

        /// <summary>
        /// The host has to start first, since the character, its controller and its input backend
        /// are looked up in it. Game objects are created with the host world entered, so that they
        /// land there. The two closing steps let the new components run before a test sends input.
        /// </summary>
        public Keyboard(bool mobile = false)
        {
            Peers.StartHost();
            Me = PlayPeers.Mine(Peers.Host);
            Controls = Me.GetComponent<FPSController>()!;
            Keys = PlayPeers.Keys(Peers.Host);
            using (Peers.Host.Enter())
            {
                var mappers = new GameObject("Controls");
                if (mobile)
                {
                    // The stick hangs under the object that carries the mobile controller, and one
                    // test follows its active state to see whether the touch layout is shown.
                    new GameObject("Stick").transform.SetParent(mappers.transform, false);
                    mappers.AddComponent<MobileController>().forced = true;
                }

                mappers.AddComponent<PlayerInputController>();

                // Replacing the equipment with a recorder turns fire and reload into an ordered
                // list of names, which the tests compare directly.
                Item = new GameObject("Held").AddComponent<RecordingItem>();
                Me.inventory!.FPSEquipment = Item;
            }

            Peers.Step(2);
        }

        public void Dispose() => Peers.Dispose();
    }

    [Fact]
    public void KeysMoveJumpSprintCrouchAndSwitchViewsThroughTheController()
    {
        using var k = new Keyboard();
        k.Keys.Press(KeyCode.W);
        k.Keys.Press(KeyCode.Space);
        k.Keys.Press(KeyCode.LeftShift);
        // The three keys stay held for all thirty steps, so movement, sprint and jump must work
        // together. W alone gives an input direction of exactly one along Z.
        k.Peers.Step(30);
        Assert.Equal(new Vector3(0f, 0f, 1f), k.Controls.inputDirection);
        Assert.True(k.Me.Sprint);
        // By now the jump may still be a pending request or already be under way, so either state
        // passes.
        Assert.True(k.Me.Motor!.inputJump || k.Me.Motor.IsJumping());
        k.Keys.ReleaseAll();
        k.Peers.Step(60);
        Assert.False(k.Me.Sprint);
        Assert.False(k.Me.Motor.inputJump);

        // A tap rather than a held key: crouch, view and shoulder side are switches, and one tap
        // each is followed by a single step and one expected change.
        k.Keys.Tap(KeyCode.C);
        k.Peers.Step(1);
        Assert.Equal(1, k.Me.MovementIndex);
        k.Keys.Tap(KeyCode.V);
        k.Peers.Step(1);
        Assert.Equal(PlayerViewType.ThirdView, k.Me.GetComponent<PlayerView>()!.View);
        k.Keys.Tap(KeyCode.B);
        k.Peers.Step(1);
        Assert.Equal(-1, k.Me.GetComponent<PlayerView>()!.FPSCamera!.ThirdViewInvert);
    }

    [Fact]
    public void FireReloadAndLookReachTheHeldItemAndTheCameraOnlyWhileThePointerIsLocked()
    {
        using var k = new Keyboard();
        k.Keys.Press(KeyCode.Mouse0);
        k.Peers.Step(2);
        k.Keys.Release(KeyCode.Mouse0);
        k.Keys.Tap(KeyCode.Mouse1);
        k.Keys.Tap(KeyCode.R);
        k.Peers.Step(1);
        // Two frames with the left button held give Trigger and Release2 twice, because the right
        // button is up. The third frame gives Release, Trigger2 and Reload, which makes 2 + 2 + 3
        // = 7 entries. Only the tail is compared, so calls logged while the fixture was starting
        // do not matter.
        Assert.Equal(new[] { "Trigger", "Release2", "Trigger", "Release2", "Release", "Trigger2", "Reload" }, k.Item.Calls.GetRange(k.Item.Calls.Count - 7, 7));

        k.Keys.MoveMouse(new Vector2(40f, 0f));
        k.Peers.Step(2);
        float turned = k.Controls.rotationXtemp;
        Assert.True(turned > 1f, $"turned {turned}");

        // A panel that frees the pointer (the inventory) stops look and fire.
        k.Keys.Tap(KeyCode.Tab);
        k.Peers.Step(2);
        Assert.Equal(CursorLockMode.None, k.Keys.lockState);
        // The count is taken after the inventory has opened, so anything the item hears during the
        // opening is not mistaken for a shot through the panel.
        int calls = k.Item.Calls.Count;
        k.Keys.MoveMouse(new Vector2(40f, 0f));
        k.Keys.Press(KeyCode.Mouse0);
        k.Peers.Step(2);
        // Exact equality is meant here: neither the second mouse move nor smoothing left from the
        // first may shift the look while the pointer is free.
        Assert.Equal(turned, k.Controls.rotationXtemp);
        Assert.Equal(calls, k.Item.Calls.Count);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void EqualMouseMovesTurnEquallyAtAnyFrameRateAndAFlickUpStopsAtTheTopOfThePitch(int framesPerSecond)
    {
        using var k = new Keyboard();
        float dt = 1f / framesPerSecond;
        // Steps the host directly with the chosen frame time and moves the shared clock by the
        // same amount, so both agree on how long a frame took.
        void Frame()
        {
            k.Peers.Clock.Advance(dt);
            k.Peers.Host.Step(dt);
        }

        // 500 pixels to the right spread over one second, then still frames for the view to settle.
        for (int i = 0; i < framesPerSecond; i++)
        {
            // The share per frame changes with the rate, 25 pixels at 20 frames and about 3.47 at
            // 144, but the sum is 500 in every case. Scaling the mouse by frame time would make
            // the three cases disagree.
            k.Keys.MoveMouse(new Vector2(500f / framesPerSecond, 0f));
            Frame();
        }

        for (int i = 0; i < 10; i++)
        {
            Frame();
        }

        // 500 px × 0.05 (the table's mouse scale) × 15 (the look's sensitivity) = 375 degrees: one turn and 15.
        Assert.Equal(15f, k.Controls.rotationX, 2);
        Assert.Equal(15f, k.Controls.rotationXtemp, 2);

        // Looking up to the top, then a fast flick further up, far past the limit in one frame: the view stays
        // up, never wrapped round to the ground.
        k.Keys.MoveMouse(new Vector2(0f, -100f));
        Frame();
        Frame();
        k.Keys.MoveMouse(new Vector2(0f, -440f));
        Frame();
        Frame();
        Assert.Equal(k.Controls.maximumY, k.Controls.rotationY, 2);
        Assert.Equal(k.Controls.maximumY, k.Controls.rotationYtemp, 2);
    }

    [Fact]
    public void LosingAndRegainingTheWindowFocusOpensNoMenuAndThePointersJumpBackIsNoLook()
    {
        using var k = new Keyboard();
        PlayerHUDCanvas hud = PlayPeers.Hud(k.Peers.Host);
        k.Keys.focused = false;
        k.Peers.Step(2);
        k.Keys.focused = true;
        // The jump is queued before the first focused step, so it arrives together with the
        // regained focus. Taken as a look, 300 pixels would turn the view by 300 × 0.05 × 15 = 225
        // degrees, yet exactly zero is expected.
        k.Keys.MoveMouse(new Vector2(300f, 0f));
        k.Peers.Step(3);
        Assert.False(hud.IsPanelOpened(PlayerInputController.InGameMenuPanel));
        Assert.Equal(0f, k.Controls.rotationXtemp);

        // An open menu stays open through a focus change.
        k.Keys.Tap(KeyCode.Escape);
        k.Peers.Step(2);
        k.Keys.focused = false;
        k.Peers.Step(2);
        k.Keys.focused = true;
        k.Peers.Step(2);
        Assert.True(hud.IsPanelOpened(PlayerInputController.InGameMenuPanel));
    }

    [Fact]
    public void FInteractsWithWhatIsAimedAtLookAtChecksRunEveryFrameAndPanelsToggle()
    {
        using var k = new Keyboard();
        MessageRecorder box;
        using (k.Peers.Host.Enter())
        {
            Transform pointer = k.Me.GetComponent<PlayerView>()!.RayPointer!;
            var target = new GameObject("Crate");
            // The crate's centre lies two units along the aiming ray, so the look-at check has
            // something to hit. The sync afterwards brings the collider to the new position before
            // the next ray is cast.
            target.transform.position = pointer.position + (pointer.forward * 2f);
            target.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            box = target.AddComponent<MessageRecorder>();
            Physics.SyncTransforms();
        }

        k.Peers.Step(3);
        // Three steps must bring at least three look-at messages, while the pickup count stays at
        // zero because F has not been pressed.
        Assert.True(box.Count("GetInfo") >= 3);
        Assert.Equal(0, box.Count("PickupLocal"));
        k.Keys.Tap(KeyCode.F);
        k.Peers.Step(1);
        Assert.Equal(1, box.Count("PickupLocal"));
        Assert.Equal(1, box.Count("Pickup"));

        PlayerHUDCanvas hud = PlayPeers.Hud(k.Peers.Host);
        // Every panel is closed again before the next key is tried, so each one opens from the
        // same state. The panel name is passed as the assertion message to show which pair failed.
        foreach ((KeyCode key, string panel) in new[] { (KeyCode.Tab, "Inventory"), (KeyCode.M, "Map"), (KeyCode.Escape, "InGameMenu"), (KeyCode.N, "Scoreboard") })
        {
            k.Keys.Tap(key);
            k.Peers.Step(2);
            Assert.True(hud.IsPanelOpened(panel), panel);
            k.Keys.Tap(key);
            k.Peers.Step(2);
            Assert.False(hud.IsPanelOpened(panel), panel);
        }
    }

    [Fact]
    public void TheOnScreenControlsDriveTheControllerBesideAWorkingMouse()
    {
        using var k = new Keyboard(mobile: true);
        Assert.True(k.Peers.Host.Find("Stick")!.activeSelf);
        // A finger on the screen: the touch layer's look counts while it stays.
        k.Keys.TouchDown(1, new Vector2(900f, 300f));
        k.Keys.SetAxis("Vertical", 0.5f);
        k.Keys.SetAxis("Touch X", 1f);
        k.Keys.SetButton(MobileController.FireButton, true);
        k.Peers.Step(2);
        // The half-pushed stick must come through as 0.5; rounding or normalising the direction
        // would turn it into 1.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), k.Controls.inputDirection);
        Assert.True(MouseLockOn(k.Peers.Host, () => MouseLock.IsMobileControl));
        Assert.True(k.Controls.rotationXtemp > 1f);
        Assert.Contains("Trigger", k.Item.Calls);
        k.Keys.SetButton(MobileController.FireButton, false);
        k.Keys.SetButton(MobileController.ReloadButton, true);
        k.Peers.Step(1);
        Assert.Equal("Reload", k.Item.Calls[^1]);
        // Look, reload and finger are cleared before the mouse part begins. The vertical axis
        // stays at 0.5, which is harmless because movement is not checked again.
        k.Keys.ClearAxis("Touch X");
        k.Keys.SetButton(MobileController.ReloadButton, false);
        k.Keys.TouchUp(1);
        k.Peers.Step(1);

        // No finger on the screen: the mouse keeps the pointer, looks and fires with the layout shown.
        Assert.True(MouseLockOn(k.Peers.Host, () =>
        {
            MouseLock.MouseLocked = true;
            return MouseLock.MouseLocked;
        }));
        k.Item.Calls.Clear();
        k.Keys.Press(KeyCode.Mouse0);
        k.Peers.Step(3);
        // The filter keeps Trigger, Trigger2 and Release but drops Release2, which comes from the
        // idle right button. Three held frames must leave exactly three Trigger entries, so a
        // Release slipped in by the touch layer would fail the test.
        Assert.Equal(["Trigger", "Trigger", "Trigger"], k.Item.Calls.Where(c => c.StartsWith("Trigger", StringComparison.Ordinal) || c == "Release"));
        k.Keys.ReleaseAll();

        // A finger down takes the pointer lock off while it stays; lifted, the lock comes back.
        k.Keys.TouchDown(1, new Vector2(900f, 300f));
        k.Peers.Step(1);
        Assert.False(MouseLockOn(k.Peers.Host, () =>
        {
            MouseLock.MouseLocked = true;
            return MouseLock.MouseLocked;
        }));
        k.Keys.TouchUp(1);
        k.Peers.Step(1);
        Assert.True(MouseLockOn(k.Peers.Host, () =>
        {
            MouseLock.MouseLocked = true;
            return MouseLock.MouseLocked;
        }));

        // The touch layout's inventory button does what Tab does.
        k.Keys.SetButton(MobileController.InventoryButton, true);
        // The button stays down for two steps on purpose: toggling on every held frame would open
        // the inventory and close it again.
        k.Peers.Step(2);
        k.Keys.SetButton(MobileController.InventoryButton, false);
        k.Peers.Step(1);
        Assert.True(PlayPeers.Hud(k.Peers.Host).IsPanelOpened(PlayerInputController.InventoryPanel));

        using (k.Peers.Host.Enter())
        {
            Korvo.gameManager!.IsPlaying = false;
            Korvo.playerManager!.PlayingCharacter = null;
        }

        k.Peers.Step(1);
        // With play stopped and no character the layout has to vanish. The null fallback accepts a
        // lookup that finds no object as well as one that returns an inactive object.
        Assert.False(k.Peers.Host.Find("Stick")?.activeSelf ?? false);
    }

    /// <summary>
    /// Runs the whole delegate with the world entered, so both the write and the read of the lock
    /// state reach that world's copy.
    /// </summary>
    private static bool MouseLockOn(World world, Func<bool> read)
    {
        using (world.Enter())
        {
            return read();
        }
    }
}
