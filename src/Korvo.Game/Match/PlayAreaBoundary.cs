using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Match;

/// <summary>Where a position stands against the round's closing boundary, as this device draws it.</summary>
public static class PlayAreaBoundary
{
    /// <summary>
    /// True when <paramref name="position"/> is outside the round's boundary; then <paramref name="toArea"/> is the
    /// flat way to its centre and <paramref name="metres"/> the distance to its edge.
    /// </summary>
    public static bool Outside(NetworkGameplayManager? round, Vector3 position, out Vector3 toArea, out float metres)
    {
        toArea = Vector3.Zero;
        metres = 0f;
        if (round == null || !round.IsAlive() || round.lastDeadArea is not { } boundary || !boundary.IsAlive() || !boundary.activeSelf)
        {
            return false;
        }

        Vector3 centre = boundary.transform.position;
        var away = new Vector3(position.X - centre.X, 0f, position.Z - centre.Z);
        float distance = away.Length();
        float radius = 0.5f * boundary.transform.localScale.X;
        if (distance <= radius)
        {
            return false;
        }

        toArea = -away;
        metres = distance - radius;
        return true;
    }
}
