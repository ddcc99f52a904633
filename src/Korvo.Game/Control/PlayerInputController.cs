using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Game.Characters;

namespace Korvo.Game.Control;

/// <summary>
/// Maps the keyboard, mouse, gamepad and touch layer to the controller of the character the local user plays,
/// and opens the in-game panels.
/// </summary>
public class PlayerInputController : Behaviour
{
    public const string InGameMenuPanel = "InGameMenu";
    public const string ScoreboardPanel = "Scoreboard";
    public const string InventoryPanel = "Inventory";
    public const string MapPanel = "Map";
    public const string CraftingPanel = "Crafting";

    /// <summary>The button that opens the crafting screen: K, the pad's d-pad left, or the touch layout's Craft button.</summary>
    public const string CraftButton = "Craft";

    protected override void Update()
    {
        bool playing = Korvo.gameManager is { } game && game.Exists() && game.IsPlaying;
        if (playing && Input.GetKeyDown(KeyCode.Escape))
        {
            HudPanels.Toggle(InGameMenuPanel);
        }

        if (playing && Input.GetKeyDown(KeyCode.N))
        {
            HudPanels.Toggle(ScoreboardPanel);
        }

        if (Korvo.playerManager is not { } players || !players.Exists() || players.PlayingCharacter is not { } character
            || !character.Exists() || !character.IsMine || character.GetComponent<FPSController>() is not { } fps)
        {
            return;
        }

        fps.MoveCommand(new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical")), Input.GetButton("Jump"));
        if (Input.GetKeyDown(KeyCode.C))
        {
            fps.Sit();
        }

        if (Input.GetKeyDown(KeyCode.F))
        {
            fps.OutVehicle();
        }

        fps.Sprint(Input.GetKey(KeyCode.LeftShift));
        if (MouseLock.MouseLocked)
        {
            fps.Aim(new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
            fps.Trigger1(Input.GetButton("Fire1"));
            fps.Trigger2(Input.GetButtonDown("Fire2"));
        }

        if (Input.GetKeyDown(KeyCode.F))
        {
            fps.Interactive();
        }

        if (Input.GetKeyDown(KeyCode.V))
        {
            fps.SwithView();
        }

        if (Input.GetKeyDown(KeyCode.B))
        {
            fps.SwithSideView();
        }

        if (Input.GetKeyDown(KeyCode.R))
        {
            fps.Reload();
        }

        if (Input.GetKeyDown(KeyCode.Tab))
        {
            HudPanels.Toggle(InventoryPanel);
        }

        if (Input.GetButtonDown(CraftButton))
        {
            HudPanels.Toggle(CraftingPanel);
        }

        if (Input.GetKeyDown(KeyCode.M))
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
