using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Game.Characters;

namespace Korvo.Game.Control;

/// <summary>
/// The on-screen controls: shown while the local user plays a character, and mapped to its controller through
/// the on-screen joystick layer. Once they drive a character the pointer lock stays released.
/// </summary>
public class MobileController : Behaviour
{
    public GameObject?[] controls = Array.Empty<GameObject?>();

    protected override void Start()
    {
        if (controls.Length == 0)
        {
            controls = new GameObject?[transform.childCount];
            for (int i = 0; i < controls.Length; i++)
            {
                controls[i] = transform.GetChild(i).gameObject;
            }
        }
    }

    public void SetVisible(bool visible)
    {
        foreach (GameObject? control in controls)
        {
            if (control.Exists() && control.activeSelf != visible)
            {
                control.SetActive(visible);
            }
        }
    }

    public void SwithView() => PlayingController()?.SwithView();

    public void SwithSideView() => PlayingController()?.SwithSideView();

    public void OpenMap() => HudPanels.Toggle(PlayerInputController.MapPanel);

    /// <summary>The on-screen button that opens the inventory (the same as the inventory key).</summary>
    public const string InventoryButton = "Inventory";

    public void OpenInventory() => PlayerInputController.ToggleInventory();

    protected override void Update()
    {
        if (Korvo.playerManager is not { } players || !players.Exists() || players.PlayingCharacter is not { } character || !character.Exists())
        {
            SetVisible(false);
            return;
        }

        SetVisible(true);
        if (character.GetComponent<FPSController>() is not { } fps)
        {
            return;
        }

        if (Input.GetButtonDown(InventoryButton))
        {
            OpenInventory();
        }

        MouseLock.IsMobileControl = true;
        fps.MoveCommand(new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical")), Input.GetButton("Jump"));
        fps.Aim(new Vector2(Input.GetAxis("Touch X"), Input.GetAxis("Touch Y")));
        fps.Trigger1(Input.GetButton("Touch Fire1"));
        fps.Trigger2(Input.GetButtonDown("Fire2"));
        if (Input.GetButtonDown("Fire3"))
        {
            fps.OutVehicle();
            fps.Interactive();
        }

        if (Input.GetButtonDown("Submit"))
        {
            fps.Reload();
        }

        fps.Checking();
    }

    private static FPSController? PlayingController() =>
        Korvo.playerManager is { } players && players.Exists() && players.PlayingCharacter is { } character && character.Exists()
            ? character.GetComponent<FPSController>()
            : null;
}
