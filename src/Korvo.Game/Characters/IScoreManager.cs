namespace Korvo.Game.Characters;

/// <summary>The round's score counting, as far as a character's death needs it (the match work gives it; it counts on the server only).</summary>
public interface IScoreManager
{
    /// <summary>A kill to announce: a death for the victim and <paramref name="score"/> for the killer.</summary>
    void UpdateScore(int killer, int victim, int score);

    void AddScore(int score, int id);

    void AddDead(int dead, int id);
}
