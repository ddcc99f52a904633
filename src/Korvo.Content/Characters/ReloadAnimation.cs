/*
 * Copies the equipped weapon's reloading flag into an animator bool on each update, so the pose
 * follows the weapon by polling.
 */
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Content.Characters;

/// <summary>Shows the held gun's reload on the body while the owner reloads it.</summary>
public sealed class ReloadAnimation : Behaviour
{
    protected override void Update()
    {
        if (GetComponent<Animator>() is not { } animator || GetComponent<CharacterSystem>() is not { } character)
        {
            return;
        }

        // Other equipment, or a failed IsAlive check, gives false, which clears the bool instead
        // of leaving it set.
        bool reloading = character.inventory is { } inventory && inventory.IsAlive() && inventory.FPSEquipment is FPSWeaponEquipment weapon
            && weapon.IsAlive() && weapon.reloading;
        animator.SetBool(PersonAnimations.ReloadingParameter, reloading);
    }
}
