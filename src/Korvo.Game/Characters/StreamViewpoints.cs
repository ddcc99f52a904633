using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Game.Characters;

/// <summary>
/// Server: where each remote client watches from, for the position streams: its player's character, or where that
/// character was last (a dead player watches the place it fell). Refreshed once a frame from the roster.
/// </summary>
public sealed class StreamViewpoints
{
    private readonly World _world;
    private readonly Dictionary<int, Vector3> _positions = new();
    private int _frame = -1;

    private StreamViewpoints(World world)
    {
        _world = world;
    }

    public static StreamViewpoints Of(World world) => world.Services.GetOrCreate(() => new StreamViewpoints(world));

    /// <summary>Metres from <paramref name="conn"/>'s viewpoint to <paramref name="position"/>; NaN while it has none (it gets everything).</summary>
    public float DistanceFrom(NetworkConnection conn, Vector3 position)
    {
        Refresh();
        return _positions.TryGetValue(conn.connectionId, out Vector3 viewpoint) ? Vector3.Distance(viewpoint, position) : float.NaN;
    }

    private void Refresh()
    {
        int frame = _world.Time.frameCount;
        if (frame == _frame)
        {
            return;
        }

        _frame = frame;
        IReadOnlyList<CharacterSystem> characters = CharacterRoster.Of(_world).Characters;
        for (int i = 0; i < characters.Count; i++)
        {
            CharacterSystem character = characters[i];
            if (character.connectionToClient is { } owner && !owner.isLocal && character.NetID != -1)
            {
                _positions[owner.connectionId] = character.transform.position;
            }
        }
    }
}
