using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Game.Characters;

/// <summary>
/// Server: one character's stream to each remote client — whether a sample is due for that client now, by how far
/// the character is from what the client watches (<see cref="StreamRelevance"/>), never to the character's owner.
/// </summary>
public sealed class StreamSchedule
{
    private readonly Dictionary<int, float> _sentAt = new();

    /// <param name="reach">Beyond this many metres the client gets none of this stream.</param>
    public bool Due(World world, NetworkConnection conn, NetworkConnection? owner, Vector3 position, float reach = StreamRelevance.SightDistance)
    {
        if (conn == owner)
        {
            return false;
        }

        float distance = StreamViewpoints.Of(world).DistanceFrom(conn, position);
        float interval = distance > reach ? float.PositiveInfinity : StreamRelevance.IntervalAt(distance);
        if (float.IsPositiveInfinity(interval))
        {
            return false;
        }

        float now = world.Time.time;
        // Within a little of due counts as due, so a ten-a-second stream is not thinned by frame timing.
        if (_sentAt.TryGetValue(conn.connectionId, out float last) && now - last < interval - StreamRelevance.Slack)
        {
            return false;
        }

        _sentAt[conn.connectionId] = now;
        return true;
    }

    /// <summary>Whether an event at <paramref name="position"/> (a shot, a blow) is heard by <paramref name="conn"/>'s player.</summary>
    public static bool Hears(World world, NetworkConnection conn, Vector3 position) =>
        !(StreamViewpoints.Of(world).DistanceFrom(conn, position) > StreamRelevance.HearingDistance);
}
