using Korvo.Engine.Audio;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// A thrown item's first-person view (grenades). A throw goes to the server through the character, which spawns
/// the thrown object (<see cref="FPSItemConsumable.Item"/>) on every peer with the thrower's identity and the
/// throw's impulse.
/// </summary>
public class FPSItemThrow : FPSItemConsumable
{
    /// <summary>Force of the primary throw.</summary>
    public float Force1 = 15f;

    /// <summary>Force of the secondary (underhand) throw.</summary>
    public float Force2 = 5f;

    public AudioClip? SoundThrow;

    /// <summary>0 for the primary throw, 1 for the secondary one.</summary>
    public int throwType;

    public override void Trigger()
    {
        if (Ready(OnFire1))
        {
            throwType = 0;
            Use();
            timeTemp = Now;
        }

        OnFire1 = true;
    }

    public override void Trigger2()
    {
        if (Ready(OnFire2))
        {
            throwType = 1;
            Use();
            timeTemp = Now;
        }

        OnFire2 = true;
    }

    /// <summary>The throw itself: from the camera's aim pointer, with the primary or secondary force.</summary>
    public override void OnAction()
    {
        if (Item.IsAlive() && Exists(fpsController) && fpsController.RayPointer is { } pointer && pointer.IsAlive()
            && character.IsAlive())
        {
            float force = throwType == 0 ? Force1 : Force2;
            character.CmdRequestThrowObject(pointer.position, pointer.rotation, ItemID, pointer.forward * force);
            if (SoundThrow != null && audioSource.IsAlive())
            {
                audioSource.PlayOneShot(SoundThrow);
            }
        }

        if (ItemUsed.IsAlive() && !InfinityAmmo && character.IsAlive() && character.inventory.IsAlive())
        {
            character.inventory.RemoveItem(ItemUsed, 1);
        }
    }
}
