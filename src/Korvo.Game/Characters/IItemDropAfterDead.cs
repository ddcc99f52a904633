namespace Korvo.Game.Characters;

/// <summary>What a body leaves behind on the server when it dies (the loot work gives it).</summary>
public interface IItemDropAfterDead
{
    void DropItem();
}
