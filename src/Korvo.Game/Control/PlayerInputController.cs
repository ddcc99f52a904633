using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Game.Characters;
using Korvo.Game.UI.Options;

namespace Korvo.Game.Control;

/// <summary>
/// Maps the keyboard, mouse, gamepad and touch layer to the controller of the character the local user plays,
/// and opens the in-game panels. Every action is read by its name in the bindings table, so a key the player
/// moved in Options is the one that works.
/// </summary>
public class PlayerInputController : Behaviour
{
    public const string InGameMenuPanel = "InGameMenu";
    public const string ScoreboardPanel = "Scoreboard";
    public const string InventoryPanel = "Inventory";
    public const string MapPanel = "Map";

    protected override void Update()
    {
        // A key being bound in Options is the player's answer there, not a game action.
        if (GameOptions.Loaded(CurrentWorld) is { capturingKeys: true })
        {
            return;
        }

        bool playing = Korvo.gameManager is { } game && game.Exists() && game.IsPlaying;
        if (playing && Input.GetButtonDown(GameActions.Menu))
        {
            HudPanels.Toggle(InGameMenuPanel);
        }

        if (playing && Input.GetButtonDown(GameActions.Scoreboard))
        {
            HudPanels.Toggle(ScoreboardPanel);
        }

        if (Korvo.playerManager is not { } players || !players.Exists() || players.PlayingCharacter is not { } character
            || !character.Exists() || !character.IsMine || character.GetComponent<FPSController>() is not { } fps)
        {
            return;
        }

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
            fps.Aim(new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
            fps.Trigger1(Input.GetButton("Fire1"));
            fps.Trigger2(Input.GetButtonDown("Fire2"));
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

        if (Input.GetButtonDown(GameActions.Inventory))
        {
            HudPanels.Toggle(InventoryPanel);
        }

        if (Input.GetButtonDown(GameActions.Map))
        {
            HudPanels.Toggle(MapPanel);
        }

        fps.Checking();
    }

    /// <summary>Coming back to the window during a game opens (or closes) the in-game menu.</summary>
    public void OnApplicationFocus(bool focus)
    {
        if (focus && Korvo.gameManager is { } game && game.Exists() && game.IsPlaying)
        {
            HudPanels.Toggle(InGameMenuPanel);
        }
    }
}
