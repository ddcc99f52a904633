namespace Korvo.Game.UI;

/// <summary>Where the amount pop-up sends what it was given: a side of the storage screen, or the player's side of a trade.</summary>
public interface IAmountTarget
{
    /// <summary>Whether the screen behind the pop-up is still open (when it closes, the pop-up cancels).</summary>
    bool AmountStillWanted { get; }

    /// <summary>The pop-up's heading for the row ("Put Bandage in the box (2 held)").</summary>
    string AmountHeading(GUIItemCollector row);

    /// <summary>Moves <paramref name="number"/> of the row (a number below 2 moves one).</summary>
    void TakeAmount(GUIItemCollector row, int number);
}
