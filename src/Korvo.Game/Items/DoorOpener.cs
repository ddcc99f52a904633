using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>A door's handle: using it opens or closes the door (the door's own key always fits).</summary>
public class DoorOpener : ObjectTrigger
{
    public DoorFrame? Door;

    public override void Pickup(CharacterSystem character)
    {
        if (Door.IsAlive())
        {
            Door.AccessDoor(Door.DoorKey);
        }

        base.Pickup(character);
    }
}
