namespace Korvo.Content.Weapons;

/// <summary>What took a player's hit points, as the display shows it.</summary>
public enum HurtCause
{
    /// <summary>A shot, a blow or a blast, from a direction.</summary>
    Hit,

    /// <summary>Standing outside the play area.</summary>
    Zone,

    Hunger,

    Thirst,

    /// <summary>Nothing this device saw (a car, a fall): the whole ring flashes.</summary>
    Unknown,
}
