using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.Control;

/// <summary>
/// The camera rig of a character, a child at eye height that the controller pitches. In first person the
/// rendering camera sits at the rig and the held item is shown in front of it; in third person the camera is
/// pulled back over a shoulder and the aim pointer converges on what the camera sees. It also sways the held
/// item when the character turns and applies the aim-down-sights offset.
/// </summary>
public class FPSCamera : Behaviour
{
    /// <summary>Above this dot product with the rig's direction the third-person aim follows the camera's target.</summary>
    public const float AimConvergeDot = 0.7f;

    public Vector3 ThirdViewOffset = new(1f, -2f, -4f);
    public Vector3 FreeViewOffset = new(0f, 0f, -10f);
    public float ThirdViewZoomMult = 1f;
    public int ThirdViewInvert = 1;
    public Camera? MainCamera;
    public ItemSticker? FPSItemView;
    public Transform? RayPointer;
    public float HorizonSway = 0.4f;
    public float VerticalSway = 0.4f;
    public Vector3 aimOffset;
    public bool IsThirdView;
    public bool IsFreeView;
    public bool zooming;
    public bool hideWhenScoping;
    public Vector3 swayOffset;

    /// <summary>Walking bob and landing dip of the held item, set by the body's motion each frame.</summary>
    public Vector3 motionOffset;

    /// <summary>The first-person camera's dip on landing, set by the body's motion each frame.</summary>
    public Vector3 cameraOffset;
    public Vector3 positionTmpOffset;
    public Vector3 rootDirTmp;
    public Vector3 fpsDirTmp;
    public float rootDirHDot;
    public float rootDirVDot;
    public Vector3 rootDifPos;
    public bool isThirdViewTmp;

    [NonSerialized]
    private Transform? _root;

    [NonSerialized]
    private Vector3 _itemBase;

    protected override void Start()
    {
        _root = GetComponentInParent<CharacterSystem>()?.transform ?? transform.parent ?? transform;
        if (FPSItemView.Exists())
        {
            positionTmpOffset = FPSItemView.transform.localPosition;
            _itemBase = positionTmpOffset;
        }
    }

    public void Aim(Vector3 offset) => aimOffset = offset;

    public void Zoom()
    {
    }

    /// <summary>First person in effect: not third person, or scoping with a scope that hides the third-person view.</summary>
    public bool IsFirstPersonNow => !IsThirdView || (zooming && hideWhenScoping);

    protected override void LateUpdate()
    {
        if (!FPSItemView.Exists())
        {
            return;
        }

        float dt = CurrentWorld.Time.deltaTime;
        Transform item = FPSItemView.transform;
        if (IsFirstPersonNow)
        {
            if (MainCamera.Exists())
            {
                MainCamera.transform.localPosition = cameraOffset;
            }

            item.localScale = Vector3.One;
            if (RayPointer != null)
            {
                RayPointer.rotation = transform.rotation;
            }
        }
        else
        {
            ConvergeAim();
            var third = new Vector3(ThirdViewOffset.X * ThirdViewInvert, ThirdViewOffset.Y, ThirdViewOffset.Z * ThirdViewZoomMult);
            var free = new Vector3(FreeViewOffset.X * ThirdViewInvert, FreeViewOffset.Y, FreeViewOffset.Z);
            float follow = Mathf.Clamp01(dt * 30f);
            if (IsThirdView && MainCamera.Exists())
            {
                MainCamera.transform.localPosition = Vector3.Lerp(MainCamera.transform.localPosition, third, follow);
                PullInFrontOfWalls();
            }

            if (IsThirdView)
            {
                item.localScale = Vector3.Zero;
            }

            if (IsFreeView && MainCamera.Exists())
            {
                MainCamera.transform.localPosition = Vector3.Lerp(MainCamera.transform.localPosition, free, follow);
                PullInFrontOfWalls();
            }
        }

        if (IsThirdView != isThirdViewTmp)
        {
            (_root ?? transform).gameObject.SendMessage("OnViewChanged", SendMessageOptions.DontRequireReceiver);
            isThirdViewTmp = IsThirdView;
        }

        Transform root = _root ?? transform;
        float h = Vector3.Dot(Vec3.Normalized(root.right), Vec3.Normalized(rootDirTmp)) * HorizonSway;
        float v = Vector3.Dot(Vec3.Normalized(transform.up), Vec3.Normalized(fpsDirTmp)) * VerticalSway;
        if (aimOffset != Vector3.Zero)
        {
            h = 0f;
            v = 0f;
        }

        float settle = Mathf.Clamp01(dt * 10f);
        rootDirHDot = Mathf.Lerp(rootDirHDot, h, settle);
        rootDirVDot = Mathf.Lerp(rootDirVDot, v, settle);
        swayOffset = new Vector3(rootDirHDot, rootDirVDot, swayOffset.Z);
        // The sway eases in; the body's motion rides on top without being eased away.
        _itemBase = Vector3.Lerp(_itemBase, positionTmpOffset - swayOffset + aimOffset, Mathf.Clamp01(dt * 5f));
        item.localPosition = _itemBase + motionOffset;
        rootDirTmp = root.forward;
        fpsDirTmp = transform.forward;
    }

    /// <summary>
    /// The camera behind the character stops in front of a wall or the ground between it and the eyes; the next
    /// frame eases it back out as far as there is room.
    /// </summary>
    private void PullInFrontOfWalls()
    {
        Transform view = MainCamera!.transform;
        Vector3 wanted = view.position;
        Vector3 clear = CameraClearance.Clear(transform.position, wanted, _root ?? transform);
        if (clear != wanted)
        {
            view.position = clear;
        }
    }

    /// <summary>Third person: shots and interaction aim at what the camera looks at, within about 45 degrees of the rig.</summary>
    private void ConvergeAim()
    {
        if (RayPointer == null)
        {
            return;
        }

        Vector3 rigForward = transform.forward;
        Vector3 wanted = rigForward;
        if (MainCamera.Exists() && FirstHitAhead(MainCamera.transform.position, MainCamera.transform.forward, out Vector3 point))
        {
            wanted = Vec3.Normalized(point - RayPointer.position);
        }

        if (Vector3.Dot(wanted, rigForward) > AimConvergeDot)
        {
            RayPointer.rotation = Quat.LookRotation(wanted, transform.up);
        }
    }

    /// <summary>The nearest solid hit along the ray that is not part of this character.</summary>
    private bool FirstHitAhead(Vector3 origin, Vector3 direction, out Vector3 point)
    {
        Transform self = _root ?? transform.root;
        foreach (RaycastHit hit in Physics.RaycastAll(origin, direction, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (hit.collider.Exists() && hit.transform.root != self.root)
            {
                point = hit.point;
                return true;
            }
        }

        point = default;
        return false;
    }
}
