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
    private readonly Dictionary<int, Sent> _sent = new();

    /// <param name="state">The value about to go, as a number (the same value, the same number).</param>
    /// <param name="reach">Beyond this many metres the client gets none of this stream.</param>
    public bool Due(World world, NetworkConnection conn, NetworkConnection? owner, Vector3 position, long state, float reach = StreamRelevance.SightDistance)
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
        bool known = _sent.TryGetValue(conn.connectionId, out Sent last);
        // Within a little of due counts as due, so a ten-a-second stream is not thinned by frame timing.
        if (known && now - last.At < interval - StreamRelevance.Slack)
        {
            return false;
        }

        // Once a value has gone twice (so a copy that moved knows it stopped), it is only repeated now and then,
        // as the datagrams that carried it may have been lost.
        bool repeat = known && last.State == state;
        if (repeat && last.Repeated && now - last.At < StreamRelevance.StillInterval - StreamRelevance.Slack)
        {
            return false;
        }

        _sent[conn.connectionId] = new Sent(now, state, repeat);
        return true;
    }

    private readonly record struct Sent(float At, long State, bool Repeated);

    /// <summary>Whether an event at <paramref name="position"/> (a shot, a blow) is within <paramref name="reach"/> of <paramref name="conn"/>'s player.</summary>
    public static bool Within(World world, NetworkConnection conn, Vector3 position, float reach) =>
        !(StreamViewpoints.Of(world).DistanceFrom(conn, position) > reach);
}
