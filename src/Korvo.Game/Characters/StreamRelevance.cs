namespace Korvo.Game.Characters;

/// <summary>
/// How often a client is sent a character's position, by how far the character is from what the client watches:
/// every sample up close, fewer with distance, none beyond sight (the copy waits where it was last seen).
/// </summary>
public static class StreamRelevance
{
    /// <summary>Beyond this no position goes to the client at all, in metres (past the fog of every level).</summary>
    public const float SightDistance = 500f;

    /// <summary>Beyond this a client is not sent another character's shots and blows, in metres (where a gunshot fades out).</summary>
    public const float HearingDistance = 250f;

    /// <summary>Beyond this a client is not sent another character's attack animations, in metres (too small to see).</summary>
    public const float GestureDistance = 150f;

    /// <summary>Beyond this a client is not sent where another player aims (the bend of the upper body), in metres.</summary>
    public const float AimDistance = 120f;

    /// <summary>Seconds between two samples of a value that does not change (a character standing still).</summary>
    public const float StillInterval = 1f;

    /// <summary>Part of an interval that may be left when a sample still counts as due (frame timing).</summary>
    public const float Slack = 0.01f;

    private static readonly (float Distance, float Interval)[] Bands =
    {
        (25f, 0f),
        (60f, 0.2f),
        (150f, 0.5f),
        (300f, 1f),
        (SightDistance, 4f),
    };

    /// <summary>Least seconds between two samples for a character <paramref name="distance"/> metres away; infinity: none.</summary>
    public static float IntervalAt(float distance)
    {
        if (float.IsNaN(distance))
        {
            return 0f;
        }

        foreach ((float reach, float interval) in Bands)
        {
            if (distance <= reach)
            {
                return interval;
            }
        }

        return float.PositiveInfinity;
    }
}
