namespace Korvo.Game.Characters;

/// <summary>The round's registry of connected players, as far as a removed character needs it (the match work gives it).</summary>
public interface IPlayerRegistry
{
    void RemovePlayer(int id);
}
