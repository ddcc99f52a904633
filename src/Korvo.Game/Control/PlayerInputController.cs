using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.UI;
using Korvo.Game.UI.Options;

namespace Korvo.Game.Control;

/// <summary>
/// Maps the keyboard, mouse, gamepad and touch layer to the controller of the character the local user plays,
/// and opens the in-game panels. While a panel that frees the pointer is open (the inventory, a box, the map) the
/// character stands still and only the panel keys are read, so the pad's d-pad and face buttons work the panel.
/// Every action is read by its name in the bindings table, so a key the player moved in Options is the one that works.
/// </summary>
public class PlayerInputController : Behaviour
{
    public const string InGameMenuPanel = "InGameMenu";
    public const string ScoreboardPanel = "Scoreboard";
    public const string InventoryPanel = "Inventory";
    public const string MapPanel = "Map";
    public const string InventoryTradePanel = "InventoryTrade";
    public const string CraftingPanel = "Crafting";

    /// <summary>The button that opens the crafting screen: K, a press of the pad's right stick, or the touch layout's Craft button.</summary>
    public const string CraftButton = GameActions.Craft;

    private bool _panelWasOpen;

    /// <summary>Frames whose mouse movement is dropped: the pointer jumps when the window gets its focus back.</summary>
    private int _lookSettleFrames;

    protected override void Update()
    {
        // A key being bound in Options is the player's answer there, not a game action.
        if (GameOptions.Loaded(CurrentWorld) is { capturingKeys: true })
        {
            return;
        }

        bool playing = Korvo.gameManager is { } game && game.Exists() && game.IsPlaying;
        bool panel = HudPanels.IsBlockingPanelOpen();
        if (playing && Input.GetButtonDown(GameActions.Menu))
        {
            HudPanels.Toggle(InGameMenuPanel);
        }

        if (playing && Input.GetButtonDown(GameActions.Scoreboard) && (!panel || HudPanels.IsOpen(ScoreboardPanel)))
        {
            HudPanels.Toggle(ScoreboardPanel);
        }

        // Spectating after a death: the fire buttons go to the next or the previous living player.
        if (Korvo.playerManager is { spectreMode: true, Spectre: { } spectre } && spectre.Exists() && spectre.Following != null)
        {
            if (!panel && Input.GetButtonDown(GameActions.Fire))
            {
                spectre.Follow(spectre.Next(1));
            }

            if (!panel && Input.GetButtonDown(GameActions.Aim))
            {
                spectre.Follow(spectre.Next(-1));
            }

            return;
        }

        if (Korvo.playerManager is not { } players || !players.Exists() || players.PlayingCharacter is not { } character
            || !character.Exists() || !character.IsMine || character.GetComponent<FPSController>() is not { } fps)
        {
            return;
        }

        if (Input.GetButtonDown(GameActions.Inventory))
        {
            ToggleInventory();
        }

        if (Input.GetButtonDown(GameActions.Map) && (!panel || HudPanels.IsOpen(MapPanel)))
        {
            HudPanels.Toggle(MapPanel);
        }

        if (Input.GetButtonDown(CraftButton) && (!panel || HudPanels.IsOpen(CraftingPanel)))
        {
            HudPanels.Toggle(CraftingPanel);
        }

        if (Input.GetButtonDown(GameActions.Trade) && !panel)
        {
            PlayerTradeScreen.AskNearest();
        }

        if (panel)
        {
            // Opening a panel lets go of the trigger once; the character then stands still until it closes.
            if (!_panelWasOpen)
            {
                fps.Trigger1(false);
            }

            _panelWasOpen = true;
            fps.MoveCommand(Vector3.Zero, false);
            fps.Sprint(false);
            return;
        }

        _panelWasOpen = false;

        fps.MoveCommand(new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical")), Input.GetButton(GameActions.Jump));
        if (Input.GetButtonDown(GameActions.Crouch))
        {
            fps.Sit();
        }

        if (Input.GetButtonDown(GameActions.Use))
        {
            fps.OutVehicle();
        }

        fps.Sprint(Input.GetButton(GameActions.Sprint));
        // While a finger is on the screen the touch layer has the look and the triggers.
        if (MouseLock.MouseLocked && !MouseLock.IsMobileControl)
        {
            Vector2 look = new(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
            if (_lookSettleFrames > 0)
            {
                _lookSettleFrames--;
                look = Vector2.Zero;
            }

            fps.Aim(look);
            fps.Trigger1(Input.GetButton("Fire1"));
            fps.Trigger2(Input.GetButtonDown("Fire2"));
            float wheel = Input.mouseScrollDelta.Y;
            if (wheel != 0f)
            {
                fps.SwitchHeld(wheel < 0f ? 1 : -1);
            }
        }

        if (Input.GetButtonDown(GameActions.Use))
        {
            fps.Interactive();
        }

        if (Input.GetButtonDown(GameActions.View))
        {
            fps.SwithView();
        }

        if (Input.GetButtonDown(GameActions.SideView))
        {
            fps.SwithSideView();
        }

        if (Input.GetButtonDown(GameActions.Reload))
        {
            fps.Reload();
        }

        for (int slot = 0; slot < HeldItemSwitch.Slots; slot++)
        {
            if (Input.GetButtonDown(GameActions.Slot(slot)))
            {
                fps.SelectShortcut(slot);
            }
        }

        if (Input.GetButtonDown(GameActions.NextItem))
        {
            fps.SwitchHeld(1);
        }

        if (Input.GetButtonDown(GameActions.PreviousItem))
        {
            fps.SwitchHeld(-1);
        }

        fps.Checking();
    }

    /// <summary>The inventory key: closes a box's screen or a trade when one is open, else opens or closes the inventory.</summary>
    public static void ToggleInventory()
    {
        if (HudPanels.IsOpen(InventoryTradePanel) || HudPanels.IsOpen(PlayerTradeScreen.Panel))
        {
            HudPanels.Close(HudPanels.IsOpen(InventoryTradePanel) ? InventoryTradePanel : PlayerTradeScreen.Panel);
            return;
        }

        HudPanels.Toggle(InventoryPanel);
    }

    /// <summary>
    /// Focus going or coming back leaves the panels as they are (a toggle here closed a menu the player had open, or
    /// paused a game the player only clicked into); the pointer's jump on the way back is not taken as a look.
    /// </summary>
    public void OnApplicationFocus(bool focus)
    {
        _lookSettleFrames = focus ? 2 : 0;
    }
}
