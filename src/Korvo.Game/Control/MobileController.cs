using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Game.Characters;
using Korvo.Game.UI.Options;

namespace Korvo.Game.Control;

/// <summary>
/// The on-screen controls: shown while the local user plays a character and the player's touch setting wants
/// them, and mapped to its controller through the on-screen joystick layer. The pointer lock is released only
/// while a finger is on the screen, so a desktop mouse keeps looking and firing beside the touch layout.
/// </summary>
public class MobileController : Behaviour
{
    public const string FireButton = "Touch Fire1";
    public const string AimButton = "Touch Fire2";
    public const string JumpButton = "Jump";
    public const string UseButton = "Touch Use";
    public const string ReloadButton = "Touch Reload";
    public const string CrouchButton = "Touch Crouch";
    public const string ViewButton = "Touch View";
    public const string MapButton = "Touch Map";
    public const string InventoryButton = "Touch Inventory";

    public GameObject?[] controls = Array.Empty<GameObject?>();

    /// <summary>Shows the layout whatever the setting (true), never (false), or as the player's setting says (null).</summary>
    public bool? forced;

    [NonSerialized]
    private bool _firing;

    [NonSerialized]
    private LocalisationTable? _table;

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
        Relabel();
    }

    protected override void OnEnable()
    {
        _table = Localisation.Table;
        _table.LanguageChanged += Relabel;

        // The layout is hidden whenever a panel is open: a switch made there shows when it comes back.
        Relabel();
    }

    protected override void OnDisable()
    {
        if (_table is not null)
        {
            _table.LanguageChanged -= Relabel;
        }
        ReleaseFire();
        MouseLock.IsMobileControl = false;
    }

    public void SetVisible(bool visible)
    {
        foreach (GameObject? control in controls)
        {
            // Update calls this every frame, so SetActive runs only on a real change; empty or
            // destroyed entries are skipped.
            if (control.Exists() && control.activeSelf != visible)
            {
                control.SetActive(visible);
            }
        }
    }

    public void SwithView() => PlayingController()?.SwithView();

    public void SwithSideView() => PlayingController()?.SwithSideView();

    public void OpenMap() => HudPanels.Toggle(PlayerInputController.MapPanel);

    /// <summary>The same as the inventory key: opens or closes the inventory (or closes a box's screen).</summary>
    public void OpenInventory() => PlayerInputController.ToggleInventory();

    /// <summary>Whether the touch layout is wanted now (forced, or the player's setting).</summary>
    public bool Wanted => forced ?? GameOptions.Loaded(CurrentWorld)?.TouchControlsWanted ?? false;

    protected override void Update()
    {
        if (!Wanted || Korvo.playerManager is not { } players || !players.Exists() || players.PlayingCharacter is not { } character || !character.Exists())
        {
            SetVisible(false);
            ReleaseFire();
            MouseLock.IsMobileControl = false;
            return;
        }

        SetVisible(true);
        if (character.GetComponent<FPSController>() is not { } fps)
        {
            return;
        }

        // Only a finger on the screen takes look input from the pointer; lifting it gives the mouse back.
        MouseLock.IsMobileControl = FingerDown();
        fps.MoveCommand(new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical")), Input.GetButton(JumpButton));
        var look = new Vector2(Input.GetAxis("Touch X"), Input.GetAxis("Touch Y"));
        if (look != Vector2.Zero)
        {
            fps.Aim(look);
        }

        // Held fire is sent while held and released once, so it does not cancel the mouse's own fire.
        if (Input.GetButton(FireButton))
        {
            _firing = true;
            fps.Trigger1(true);
        }
        else
        {
            ReleaseFire(fps);
        }

        if (Input.GetButtonDown(AimButton))
        {
            fps.Trigger2(true);
        }
        else if (Input.GetButtonUp(AimButton))
        {
            fps.Trigger2(false);
        }

        if (Input.GetButtonDown(UseButton))
        {
            fps.OutVehicle();
            fps.Interactive();
        }

        if (Input.GetButtonDown(ReloadButton))
        {
            fps.Reload();
        }

        if (Input.GetButtonDown(CrouchButton))
        {
            fps.Sit();
        }

        if (Input.GetButtonDown(ViewButton))
        {
            fps.SwithView();
        }

        if (Input.GetButtonDown(MapButton))
        {
            OpenMap();
        }

        if (Input.GetButtonDown(InventoryButton))
        {
            OpenInventory();
        }

        fps.Checking();
    }

    private static bool FingerDown()
    {
        foreach (Touch touch in Input.touches)
        {
            if (touch.phase != TouchPhase.Ended)
            {
                return true;
            }
        }
        return false;
    }

    private void ReleaseFire(FPSController? fps = null)
    {
        if (_firing)
        {
            _firing = false;
            (fps ?? PlayingController())?.Trigger1(false);
        }
    }

    /// <summary>Each button shows its localised caption ("Touch" + the button object's name as the key).</summary>
    private void Relabel()
    {
        foreach (OnScreenButton button in GetComponentsInChildren<OnScreenButton>(includeInactive: true))
        {
            string key = "Touch" + button.gameObject.name;
            if (Localisation.HasKey(key))
            {
                button.label = Localisation.GetString(key);
            }
        }
    }

    private static FPSController? PlayingController() =>
        Korvo.playerManager is { } players && players.Exists() && players.PlayingCharacter is { } character && character.Exists()
            ? character.GetComponent<FPSController>()
            : null;
}
