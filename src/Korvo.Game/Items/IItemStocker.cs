using Korvo.Engine.Net;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>A storage box a character trades with (the loot and storage work gives it).</summary>
public interface IItemStocker
{
    /// <summary>The box's contents.</summary>
    CharacterInventory? inventory { get; }

    NetworkIdentity? netIdentity { get; }

    /// <summary>Opens the box for that character.</summary>
    void PickUpStock(CharacterSystem character);
}
