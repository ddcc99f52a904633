namespace Korvo.Game.Vehicles;

/// <summary>The player's look input on a character (the first-person controller gives it).</summary>
public interface IMouseLook
{
    /// <summary>Zeroes the look angles: a seated character turns only with its vehicle.</summary>
    void FixedRotation();
}
