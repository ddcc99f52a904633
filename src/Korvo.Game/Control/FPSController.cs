using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.UI.Options;

namespace Korvo.Game.Control;

/// <summary>
/// The actions a player gives its character — move, jump, look, fire, reload, interact, change body state and
/// view, leave a vehicle — and the per-frame mouse look and zoom. The input mappers call it for the character
/// the local user plays; nothing here is networked by itself.
/// </summary>
public class FPSController : Behaviour, IAimControl
{
    /// <summary>Reach of the interaction and look-at rays, in metres.</summary>
    public const float InteractLength = 3f;

    [NonSerialized]
    public CharacterSystem? character;

    [NonSerialized]
    public CharacterMotor? motor;

    public Vector3 inputDirection;
    /// <summary>
    /// Last look input. Update adds it again on each frame until Aim or FixedRotation replaces it,
    /// so the look only stops when a zero is sent.
    /// </summary>
    public Vector2 mouseDirection;

    [NonSerialized]
    public PlayerView? PlayerView;

    /// <summary>
    /// Update overwrites both multipliers with the zoom ratio, so tune sensitivityX and
    /// sensitivityY instead.
    /// </summary>
    public float sensitivityXMult = 1f;
    public float sensitivityYMult = 1f;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float DampingSpeed = 300f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    /// <summary>
    /// Pitch limits in degrees. They hold only while the current movement state has no preset;
    /// otherwise Update replaces them with the preset's limits.
    /// </summary>
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX;
    public float rotationY;
    /// <summary>
    /// Target angles that take the raw look input, while rotationX and rotationY follow them with
    /// damping. Code that forces a look must set both, or the view drifts back to the old target.
    /// </summary>
    public float rotationXtemp;
    public float rotationYtemp;
    public Quaternion originalRotation = Quaternion.Identity;
    /// <summary>
    /// Recoil in degrees, X for yaw and Y for pitch. It is added to the look only when the rotation
    /// is built, so the view settles back to where the player aimed as it fades.
    /// </summary>
    public Vector2 kickPower;
    /// <summary>
    /// Unzoomed field of view, taken from the camera in Start; it is the base of the zoom ratio and
    /// the value restored when zoom ends.
    /// </summary>
    public float fovTemp = 40f;
    public float fovTarget;
    public Vector3 aimPosition;
    public bool zooming;

    [NonSerialized]
    public ICharacterDriver? Driver;

    [NonSerialized]
    public ICharacterSkyDriving? SkyDrive;

    public float climbDirection;

    protected override void Start()
    {
        character = GetComponent<CharacterSystem>();
        Driver = GetComponent<ICharacterDriver>();
        SkyDrive = GetComponent<ICharacterSkyDriving>();
        PlayerView = GetComponent<PlayerView>();
        motor = GetComponent<CharacterMotor>();
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.freezeRotation = true;
        }

        originalRotation = transform.localRotation;
        if (MainCamera is { } camera)
        {
            fovTemp = camera.fieldOfView;
            fovTarget = camera.fieldOfView;
        }

        if (GameOptions.Loaded(CurrentWorld) is { } options)
        {
            GameSettings s = options.settings;
            ApplyViewSettings(s.fieldOfView, (float)s.drawDistance);
        }
    }

    /// <summary>The player's field of view (the normal one, which aiming zooms from) and how far the camera draws.</summary>
    public void ApplyViewSettings(float fieldOfView, float drawDistance)
    {
        fovTemp = fieldOfView;
        if (!zooming)
        {
            fovTarget = fieldOfView;
        }

        if (MainCamera is { } camera)
        {
            camera.farClipPlane = drawDistance;
        }
    }

    /// <summary>The first-person rig of this character's view, when it has one.</summary>
    private FPSCamera? Rig => PlayerView.Exists() && PlayerView.FPSCamera.Exists() ? PlayerView.FPSCamera : null;

    private Camera? MainCamera => Rig?.MainCamera is { } camera && camera.Exists() ? camera : null;

    public void MoveCommand(Vector3 direction, bool jump)
    {
        if (Driver?.DrivingSeat is not { } seat || !seat.Exists())
        {
            Move(direction);
            if (motor.Exists())
            {
                motor.inputJump = jump;
            }
        }
        else if (Driver.IsDriving)
        {
            Drive(new Vector2(direction.X, direction.Z), jump);
        }

        // A passenger (a car's back seat, the airplane) just sits: it has nothing to drive.
    }

    public void Move(Vector3 directionVector)
    {
        if (!character.Exists())
        {
            return;
        }

        inputDirection = directionVector;
        Vector3 d = Vector3.Zero;
        float length = directionVector.Length();
        // A zero, infinite or NaN length leaves d at zero, which avoids a bad division, and MoveTo
        // still receives that zero below.
        if (length > 0f && float.IsFinite(length))
        {
            // Small stick deflections move proportionally slower: half way gives a quarter of the speed.
            float scale = MathF.Min(1f, length);
            d = directionVector / length * (scale * scale);
            if (PlayerView.Exists() && PlayerView.View == PlayerViewType.FreeView && PlayerView.freeCamera.Exists())
            {
                Vector3 forward = PlayerView.freeCamera.transform.forward;
                forward = new Vector3(forward.X, 0f, forward.Z);
                // A camera looking straight up or down has no horizontal direction, so the body
                // keeps its heading.
                if (forward.LengthSquared() > 0f)
                {
                    float yaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
                    character.transform.rotation = Quat.Euler(0f, yaw, 0f);
                    // Both yaw values take the new heading, for example 90 for a camera facing +X;
                    // otherwise Update would turn the body back to the old look.
                    rotationX = yaw;
                    rotationXtemp = yaw;
                }
            }
        }

        Quaternion source = Rig is { } rig ? rig.transform.rotation : character.transform.rotation;
        // Only the yaw is kept, so looking up or down neither tilts nor slows the movement.
        Quaternion heading = Quat.Euler(0f, Quat.ToEuler(source).Y, 0f);
        character.MoveTo(Vector3.Transform(d, heading));
    }

    public void Jump(bool jump)
    {
        if (motor.Exists())
        {
            motor.inputJump = jump;
        }
    }

    public void Drive(Vector2 axis, bool jump) => Driver?.CmdDrive(axis, jump);

    public void OutVehicle()
    {
        SkyDrive?.ReleaseParachute();
        Driver?.CmdOutVehicle();
    }

    public void Sprint(bool sprint)
    {
        if (character.Exists())
        {
            character.Sprint = sprint;
        }
    }

    /// <summary>
    /// Sets the motor's boost, which Update eases back towards 1: a boost of 2 with a frame time of
    /// 0.02 s becomes 1.98.
    /// </summary>
    public void Boost(float mult)
    {
        if (motor.Exists())
        {
            motor.boostMults = mult;
        }
    }

    public void Climb(float speed)
    {
        if (motor.Exists())
        {
            motor.Climb(speed);
        }
    }

    /// <summary>The next body state (stand, crouch, …), asked of the server; only on the ground.</summary>
    public void Sit()
    {
        if (character.Exists() && character.Motor.Exists() && character.Motor.grounded)
        {
            // The addition wraps from 255 to 0 instead of throwing.
            character.CmdChangeState(unchecked((byte)(character.MovementIndex + 1)));
        }
    }

    /// <summary>Look input: the character's own look in first and third person, the orbit camera in free view.</summary>
    public void Aim(Vector2 direction)
    {
        if (!PlayerView.Exists())
        {
            return;
        }

        if (PlayerView.View is PlayerViewType.FirstVeiw or PlayerViewType.ThirdView)
        {
            mouseDirection = direction;
        }
        else if (PlayerView.freeCamera.Exists() && PlayerView.freeCamera.enabled)
        {
            PlayerView.freeCamera.Aim(direction);
            PlayerView.freeCamera.Target = gameObject;
        }
    }

    public void SwithView()
    {
        if (PlayerView.Exists())
        {
            PlayerView.SwithView();
        }
    }

    /// <summary>
    /// Flips the sign that FPSCamera applies to the sideways camera offset, so the third-person
    /// view changes shoulder.
    /// </summary>
    public void SwithSideView()
    {
        if (Rig is { } rig)
        {
            rig.ThirdViewInvert = -rig.ThirdViewInvert;
        }
    }

    /// <summary>
    /// Gives null for a missing or destroyed character, inventory or item, so callers need a single
    /// check.
    /// </summary>
    public FPSItemEquipment? FPSItem() =>
        character.Exists() && character.inventory.Exists() && character.inventory.FPSEquipment is { } item && item.Exists() ? item : null;

    public void Trigger1(bool fire)
    {
        if (FPSItem() is not { } item)
        {
            return;
        }

        if (fire)
        {
            item.Trigger();
        }
        else
        {
            item.OnTriggerRelease();
        }
    }

    public void Trigger2(bool fire)
    {
        if (FPSItem() is not { } item)
        {
            return;
        }

        if (fire)
        {
            item.Trigger2();
        }
        else
        {
            item.OnTrigger2Release();
        }
    }

    public void Reload() => FPSItem()?.Reload();

    /// <summary>Holds what shortcut slot <paramref name="slot"/> (0 for the key 1) has.</summary>
    public void SelectShortcut(int slot)
    {
        if (character.Exists() && character.inventory.Exists())
        {
            HeldItemSwitch.SelectShortcut(character.inventory, slot);
        }
    }

    /// <summary>Holds the next (1) or previous (−1) shortcut item.</summary>
    public void SwitchHeld(int step)
    {
        if (character.Exists() && character.inventory.Exists())
        {
            HeldItemSwitch.Cycle(character.inventory, step);
        }
    }

    /// <summary>Interacts with what the aim pointer points at: on the server for real, locally for feedback.</summary>
    public void Interactive()
    {
        if (!character.Exists() || !character.inventory.Exists() || Rig?.RayPointer is not { } pointer || !pointer.gameObject.Exists())
        {
            return;
        }

        character.Interactive(pointer.position, pointer.forward);
    }

    /// <summary>Lets what the aim pointer points at show its information.</summary>
    public void Checking()
    {
        if (!character.Exists() || Rig?.RayPointer is not { } pointer || !pointer.gameObject.Exists())
        {
            return;
        }

        character.Checking(pointer.position, pointer.forward);
    }

    /// <summary>
    /// Each call flips the zoom, so a start needs a matching second call to end it. The value
    /// passed when ending has no lasting effect, since Update puts fovTarget back to fovTemp.
    /// </summary>
    public void Zoom(float zoom)
    {
        fovTarget = zoom;
        zooming = !zooming;
    }

    /// <summary>Aiming through sights starts or ends (called by the weapon).</summary>
    public void Zoom(float zoom, Vector3 offset)
    {
        fovTarget = zoom;
        aimPosition = offset;
        zooming = !zooming;
        if (!zooming)
        {
            aimPosition = Vector3.Zero;
        }
    }

    /// <summary>
    /// Replaces the recoil still left rather than adding to it.
    /// </summary>
    public void Kick(Vector2 power) => kickPower = power;

    // The held items reach the controller through IAimControl (they live in the items folder).
    CharacterSystem? IAimControl.character => character;

    bool IAimControl.zooming
    {
        get => zooming;
        set => zooming = value;
    }

    Vector2 IAimControl.kickPower
    {
        get => kickPower;
        set => kickPower = value;
    }

    Transform? IAimControl.RayPointer => Rig?.RayPointer;

    bool IAimControl.hideWhenScoping
    {
        // Without a rig this reads as false, and setting it does nothing.
        get => Rig is { } rig && rig.hideWhenScoping;
        set
        {
            if (Rig is { } rig)
            {
                rig.hideWhenScoping = value;
            }
        }
    }

    public void Stun(float val) => kickPower.Y = val;

    /// <summary>
    /// Shows or hides the held item's first-person model. The view has one rendering camera for the world and the
    /// item, so this hides the item, not the camera.
    /// </summary>
    public void HideGun(bool visible)
    {
        if (Rig?.FPSItemView is { } holder && holder.Exists())
        {
            // Inactive renderers are included so that a part activated later already has the right
            // visibility.
            foreach (MeshRenderer renderer in holder.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                renderer.enabled = visible;
            }
        }
    }

    /// <summary>Zeroes the look (taking a vehicle seat).</summary>
    public void FixedRotation()
    {
        mouseDirection = Vector2.Zero;
        rotationX = 0f;
        rotationY = 0f;
        rotationXtemp = 0f;
        rotationYtemp = 0f;
    }

    public static float ClampAngle(float angle, float min, float max) => LookAngles.ClampAngle(angle, min, max);

    protected override void Update()
    {
        // Each look input is a movement since the last frame: it turns the view once, so a frame without a new
        // one (a slow frame, the free view, a freed pointer) does not repeat it and equal moves give equal turns.
        Vector2 look = mouseDirection;
        mouseDirection = Vector2.Zero;
        if (!MouseLock.MouseLocked && !MouseLock.IsMobileControl)
        {
            return;
        }

        if (!character.Exists() || !character.IsMine)
        {
            return;
        }

        float dt = CurrentWorld.Time.deltaTime;
        float m = 1f;
        if (zooming)
        {
            m = fovTemp > 0f ? fovTarget / fovTemp : 1f;
        }
        else
        {
            fovTarget = fovTemp;
        }

        sensitivityXMult = m;
        sensitivityYMult = m;
        if (MainCamera is { } camera)
        {
            camera.fieldOfView = Mathf.Lerp(camera.fieldOfView, fovTarget, 0.5f);
        }

        FPSCamera? rig = Rig;
        if (rig != null)
        {
            rig.aimOffset = aimPosition;
            rig.zooming = zooming;
        }

        if (motor.Exists())
        {
            motor.boostMults += (1f - motor.boostMults) * dt;
        }

        // Recoil fades by a twentieth each frame, whatever the frame time.
        kickPower.X += (0f - kickPower.X) / 20f;
        kickPower.Y += (0f - kickPower.Y) / 20f;

        rotationXtemp += look.X * sensitivityX * sensitivityXMult;
        // The wanted pitch stops at the limits before it can wrap round: a fast flick up must not come out as a
        // look at the ground.
        rotationYtemp = Math.Clamp(rotationYtemp + (look.Y * sensitivityY * sensitivityYMult), minimumY, maximumY);
        float damping = Mathf.Clamp01(DampingSpeed * dt);
        rotationX = Mathf.Lerp(rotationX, rotationXtemp, damping);
        rotationY = Mathf.Lerp(rotationY, rotationYtemp, damping);
        if (rotationX >= 360f || rotationX <= -360f)
        {
            // One full turn: both yaws drop it, keeping what the frame turned beyond it.
            float turn = rotationX >= 360f ? 360f : -360f;
            rotationX -= turn;
            rotationXtemp -= turn;
        }

        if (character.MovementIndex < character.MovementPreset.Length && character.MovementPreset[character.MovementIndex] is { } preset)
        {
            maximumY = preset.FPSCameraMaxY;
            minimumY = preset.FPSCameraMinY;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        Quaternion yaw = Quat.AngleAxis(rotationX + kickPower.X, Vector3.UnitY);
        Quaternion pitch = Quat.AngleAxis(rotationY + kickPower.Y, -Vector3.UnitX);
        if (rig != null)
        {
            // The rig hangs under the character, which already carries the starting turn.
            rig.transform.localRotation = pitch;
            transform.localRotation = originalRotation * yaw;
        }
        else
        {
            transform.localRotation = originalRotation * yaw * pitch;
        }
    }
}
