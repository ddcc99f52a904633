using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>The battle-royale round's score manager and death handling, when the round runs in this scene.</summary>
internal static class RoundScore
{
    public static IScoreManager? Scores() =>
        Korvo.NetworkGameplay is { } round && round.Exists() ? round.GetComponent<IScoreManager>() : null;

    public static IRoundDeaths? Deaths() =>
        Korvo.NetworkGameplay is { } round && round.Exists() ? round.GetComponent<IRoundDeaths>() : null;

    /// <summary>A body's death counted without an announcement: a death for it, a point for its killer unless it killed itself.</summary>
    public static void CountDeath(CharacterSystem body)
    {
        if (Scores() is not { } scores)
        {
            return;
        }

        scores.AddDead(1, body.NetID);
        if (body.NetID != body.LastHitByID)
        {
            scores.AddScore(1, body.LastHitByID);
        }
    }
}
