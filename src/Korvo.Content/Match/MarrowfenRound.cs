using Korvo.Game.Match;

namespace Korvo.Content.Match;

/// <summary>
/// The shrinking play area of Marrowfen. The first circle holds the whole island (about 420 m from the middle
/// to the shore); each later one is about half the one before and hurts more. Phase 0 covers the flight, the
/// jump and the first looting; all seven phases take 685 seconds, so a full round lasts about twelve minutes.
/// </summary>
public static class MarrowfenRound
{
    /// <summary>Seconds from loading the island to the airplane.</summary>
    public const float CountdownToPlane = 10f;

    public static DeadArea[] Phases() =>
    [
        new DeadArea(time: 90f, escapeTime: 30f, radius: 520f, damage: 1, airDrop: false),
        new DeadArea(time: 90f, escapeTime: 60f, radius: 260f, damage: 1, airDrop: false),
        new DeadArea(time: 75f, escapeTime: 45f, radius: 130f, damage: 2, airDrop: true),
        new DeadArea(time: 60f, escapeTime: 40f, radius: 65f, damage: 4, airDrop: false),
        new DeadArea(time: 50f, escapeTime: 30f, radius: 32f, damage: 6, airDrop: true),
        new DeadArea(time: 40f, escapeTime: 25f, radius: 16f, damage: 10, airDrop: false),
        new DeadArea(time: 30f, escapeTime: 20f, radius: 8f, damage: 15, airDrop: false),
    ];
}
