using System;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.Control;

/// <summary>
/// Decides which camera of a character is live and which of its body parts show: in first person the body is
/// hidden and the held item shows before the camera, in third person the rig's camera is pulled back and the body
/// shows, in free view an orbit camera circles the character. Other players' characters show their bodies and
/// no camera.
/// </summary>
public class PlayerView : Behaviour, IViewPointer
{
    [NonSerialized]
    public FPSCamera? FPSCamera;

    public OrbitCamera? FreeCamera;
    public GameObject?[] PlayerObjects = Array.Empty<GameObject?>();

    [NonSerialized]
    public OrbitCamera? freeCamera;

    public float OrbitDistance = 10f;
    public PlayerViewType View = PlayerViewType.FirstVeiw;

    [NonSerialized]
    public CharacterSystem? character;

    public Transform? RayPointer => FPSCamera.Exists() ? FPSCamera.RayPointer : null;

    protected override void Awake()
    {
        character = GetComponent<CharacterSystem>();
        FPSCamera = GetComponentInChildren<FPSCamera>(includeInactive: true);
    }

    protected override void Start()
    {
        EnsureFreeCamera();
        ViewUpdate();
    }

    public void SwithView()
    {
        View = View switch
        {
            PlayerViewType.FirstVeiw => PlayerViewType.ThirdView,
            PlayerViewType.ThirdView => PlayerViewType.FirstVeiw,
            _ => View,
        };
    }

    public void SwithViewSide()
    {
        if (FPSCamera.Exists())
        {
            FPSCamera.ThirdViewInvert = -FPSCamera.ThirdViewInvert;
        }
    }

    /// <summary>Shows (true) or hides (false) the body objects.</summary>
    public void hidePlayerObjects(bool hide)
    {
        foreach (GameObject? part in PlayerObjects)
        {
            if (part.Exists())
            {
                part.SetActive(hide);
            }
        }
    }

    /// <summary>Sets the active state of every direct child of <paramref name="trans"/>, then of itself.</summary>
    public void Hide(Transform? trans, bool hide)
    {
        if (trans == null || !trans.gameObject.Exists())
        {
            return;
        }

        for (int i = 0; i < trans.childCount; i++)
        {
            trans.GetChild(i).gameObject.SetActive(hide);
        }

        trans.gameObject.SetActive(hide);
    }

    public void ViewUpdate()
    {
        GameObject? rig = FPSCamera.Exists() ? FPSCamera.gameObject : null;
        if (IsLocalUsersOwn)
        {
            switch (View)
            {
                case PlayerViewType.FirstVeiw:
                    hidePlayerObjects(false);
                    rig?.SetActive(true);
                    SetFreeCameraActive(false);
                    break;
                case PlayerViewType.FreeView:
                    hidePlayerObjects(true);
                    rig?.SetActive(false);
                    SetFreeCameraActive(true);
                    if (freeCamera.Exists())
                    {
                        freeCamera.distance = OrbitDistance;
                    }

                    break;
                case PlayerViewType.ThirdView:
                    // Scoping with a scope that hides the third-person view looks through the rig as in first person.
                    hidePlayerObjects(!(FPSCamera.Exists() && FPSCamera.zooming && FPSCamera.hideWhenScoping));
                    rig?.SetActive(true);
                    SetFreeCameraActive(false);
                    break;
            }

            return;
        }

        rig?.SetActive(false);
        SetFreeCameraActive(false);
        hidePlayerObjects(true);
    }

    protected override void LateUpdate()
    {
        EnsureFreeCamera();
        if (freeCamera.Exists())
        {
            freeCamera.gameObject.SetActive(View == PlayerViewType.FreeView);
        }

        ViewUpdate();
        if (!FPSCamera.Exists())
        {
            return;
        }

        FPSCamera.IsThirdView = View == PlayerViewType.ThirdView;
        if (character.Exists() && character.Motor is { } motor && motor.Exists() && character.MovementIndex < motor.MotorPreset.Length
            && motor.MotorPreset[character.MovementIndex] is { } preset)
        {
            // The eye height follows standing, crouching and lying.
            FPSCamera.transform.localPosition = preset.FPSCamOffset;
        }
    }

    /// <summary>The character is this device's player's and its local player object.</summary>
    private bool IsLocalUsersOwn =>
        character.Exists() && character.IsMine && (character.netId.IsEmpty() || character.isLocalPlayer);

    /// <summary>The local player's free camera is made once, at the character's position.</summary>
    private void EnsureFreeCamera()
    {
        if (freeCamera.Exists() || !FreeCamera.Exists() || !IsLocalUsersOwn)
        {
            return;
        }

        freeCamera = Instantiate(FreeCamera, transform.position, transform.rotation);
        freeCamera.Target = gameObject;
        freeCamera.gameObject.SetActive(View == PlayerViewType.FreeView);
    }

    protected override void OnDestroy()
    {
        if (freeCamera.Exists())
        {
            Destroy(freeCamera.gameObject);
        }
    }

    private void SetFreeCameraActive(bool active)
    {
        if (freeCamera.Exists() && freeCamera.gameObject.activeSelf != active)
        {
            freeCamera.gameObject.SetActive(active);
        }
    }
}
