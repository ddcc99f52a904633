namespace Korvo.Game.Items;

/// <summary>The needs a consumable's effect acts on, one per effect command.</summary>
public enum ConsumableKind
{
    Heal,
    Pill,
    Eat,
    Drink,
}
