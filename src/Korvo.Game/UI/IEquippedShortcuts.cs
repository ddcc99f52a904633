namespace Korvo.Game.UI;

/// <summary>An equipment slot bar, as the display drives it.</summary>
public interface IEquippedShortcuts
{
    void UpdateEquippedShortcut();

    void RestEquipShortcut();
}
