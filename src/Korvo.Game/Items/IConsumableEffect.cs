namespace Korvo.Game.Items;

/// <summary>What using up a consumable does to its user, read by the server from the catalogue's effect object.</summary>
public interface IConsumableEffect
{
    /// <summary>Hit points regained at once.</summary>
    byte Heal { get; }

    /// <summary>Pill points (hit points regained over time).</summary>
    byte Pill { get; }

    byte Eat { get; }

    byte Drink { get; }
}
