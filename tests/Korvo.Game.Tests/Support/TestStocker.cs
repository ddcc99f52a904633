using System.Collections.Generic;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Support;

/// <summary>A storage box for the tests: its own inventory; opening records who opened it.</summary>
internal sealed class TestStocker : NetworkBehaviour, IItemStocker
{
    public readonly List<CharacterSystem> OpenedBy = new();

    public CharacterInventory? inventory => GetComponent<CharacterInventory>();

    public void PickUpStock(CharacterSystem character) => OpenedBy.Add(character);

    /// <summary>Receiver of "Pickup": asks the character to link up with this box.</summary>
    public void Pickup(CharacterSystem character) =>
        character.gameObject.SendMessage("PickupStockCallback", this, global::Korvo.Engine.Core.SendMessageOptions.RequireReceiver);
}
