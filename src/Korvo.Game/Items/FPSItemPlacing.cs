using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.UI;

namespace Korvo.Game.Items;

/// <summary>
/// A placeable item's first-person view (walls, doors). While held, a preview stands where the player aims: in
/// <see cref="AllowedLook"/> on a surface whose placing area accepts the item, in <see cref="RefusedLook"/> on any
/// other surface, hidden beyond <see cref="Ranged"/>. Firing on an allowed spot asks the server to place the
/// object there (it checks the spot again) and spends one of the item.
/// </summary>
public class FPSItemPlacing : FPSItemConsumable
{
    public const string RefusedText = "Can't build here";

    /// <summary>Preview shown while aiming.</summary>
    public GameObject? ItemIndicator;

    public bool PlacingNormal = true;
    public AudioClip? SoundPlaced;
    public float Ranged = 4f;
    public string[] KeyPair = { string.Empty };

    /// <summary>The preview's look on an allowed spot, and on a refused one.</summary>
    public Material? AllowedLook;

    public Material? RefusedLook;

    /// <summary>
    /// Without <see cref="PlacingNormal"/>, an object placed on a surface turns about the vertical to face the player,
    /// in steps of this many degrees so that walls line up; 0 keeps the template's rotation.
    /// </summary>
    public float FaceStep = 15f;

    [System.NonSerialized]
    public GameObject? preplacingObject;

    [System.NonSerialized]
    public GameObject? objectToSnap;

    /// <summary>The spot found this frame.</summary>
    [System.NonSerialized]
    public PlacingSpot spot;

    protected override void Start()
    {
        base.Start();
        if (ItemIndicator != null && IsVisible && character.IsAlive() && character.IsMine)
        {
            preplacingObject = Instantiate(ItemIndicator, transform.position, Quaternion.Identity);
            preplacingObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!preplacingObject.IsAlive())
        {
            return;
        }

        spot = GoundPlacing();
        if (!spot.Found || !isActiveAndEnabled)
        {
            preplacingObject.SetActive(false);
            return;
        }

        (Vector3 position, Quaternion rotation) = PlacingRules.PoseAt(spot, this, LookDirection);
        preplacingObject.transform.SetPositionAndRotation(position, rotation);
        preplacingObject.SetActive(true);
        Material? look = spot.Allowed ? AllowedLook : RefusedLook;
        if (look != null)
        {
            foreach (MeshRenderer renderer in preplacingObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                renderer.sharedMaterial = look;
            }
        }
    }

    protected override void OnDisable()
    {
        if (preplacingObject.IsAlive())
        {
            preplacingObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (preplacingObject.IsAlive())
        {
            Destroy(preplacingObject);
        }
    }

    public override void Trigger()
    {
        if (Ready(OnFire1))
        {
            Use();
            timeTemp = Now;
        }

        OnFire1 = true;
    }

    /// <summary>The spot aimed at through the camera's pointer, within <see cref="Ranged"/>.</summary>
    public PlacingSpot GoundPlacing()
    {
        if (!Exists(fpsController) || fpsController.RayPointer is not { } pointer || !pointer.IsAlive())
        {
            objectToSnap = null;
            return PlacingSpot.None;
        }

        PlacingSpot found = PlacingRules.FindSpot(pointer.position, pointer.forward, Ranged, KeyPair, character.IsAlive() ? character.transform.root : null);
        objectToSnap = found.Allowed ? found.SnapTo : null;
        return found;
    }

    /// <summary>Places the object on the aimed spot: nothing happens and nothing is spent without an allowed one.</summary>
    public override void OnAction()
    {
        PlacingSpot found = GoundPlacing();
        if (!found.Found)
        {
            return;
        }

        if (!found.Allowed)
        {
            HudNotice.Post(RefusedText);
            return;
        }

        if (Item != null && character.IsAlive())
        {
            (Vector3 position, Quaternion rotation) = PlacingRules.PoseAt(found, this, LookDirection);
            character.CmdRequestSpawnObject(position, rotation, ItemID, string.Empty);
            if (SoundPlaced != null && audioSource.IsAlive())
            {
                audioSource.PlayOneShot(SoundPlaced);
            }
        }

        if (ItemUsed.IsAlive() && !InfinityAmmo && character.IsAlive() && character.inventory.IsAlive())
        {
            character.inventory.RemoveItem(ItemUsed, 1);
        }
    }

    private Vector3 LookDirection =>
        Exists(fpsController) && fpsController.RayPointer is { } pointer && pointer.IsAlive() ? pointer.forward : transform.forward;
}
