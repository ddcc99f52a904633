using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Game.AI;

/// <summary>
/// Sits on a shooter's first-person view point and adjusts every weapon view attached there: a shooter never runs
/// dry, shows no first-person model and plays no first-person sound. Others see its held third-person model.
/// </summary>
public class AIWeapon : Behaviour
{
    [System.NonSerialized]
    public FPSWeaponEquipment? EquippedWeapon;

    /// <summary>Answer to the equipment system's "OnAttached" message.</summary>
    public void OnAttached(GameObject item)
    {
        EquippedWeapon = item.IsAlive() ? item.GetComponent<FPSWeaponEquipment>() : null;
        if (!EquippedWeapon.IsAlive())
        {
            return;
        }

        EquippedWeapon.InfinityAmmo = true;
        EquippedWeapon.IsVisible = false;
        if (item.GetComponent<AudioSource>() is { } sound)
        {
            sound.enabled = false;
        }
    }

    /// <summary>The weapon shows its view again every frame; after that, the shooter's stays hidden.</summary>
    protected override void LateUpdate()
    {
        if (EquippedWeapon.IsAlive() && !EquippedWeapon.IsVisible)
        {
            EquippedWeapon.Hide(false);
        }
    }
}
