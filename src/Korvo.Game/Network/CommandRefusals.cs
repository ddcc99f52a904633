using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Game.Network;

/// <summary>
/// The server's log of refused client commands: at most one line per connection per second, with a count of the
/// rest, so a hostile client cannot fill the host's log. Every command handler that refuses calls <see cref="Refuse"/>.
/// </summary>
public sealed class CommandRefusals
{
    private readonly RateLimitedLog _log;

    private CommandRefusals(World world)
    {
        _log = new RateLimitedLog(world.Log, () => world.Time.realtimeSinceStartup, 1f);
    }

    /// <summary>Refusals logged or held back in this world, for tests and the host's diagnostics.</summary>
    public long Count { get; private set; }

    public static CommandRefusals Of(World world) => world.Services.GetOrCreate(() => new CommandRefusals(world));

    /// <summary>Logs that <paramref name="command"/> on <paramref name="receiver"/> was refused; always false, so a check can end with it.</summary>
    public static bool Refuse(NetworkBehaviour receiver, string command, string reason)
    {
        World? world = receiver.world ?? World.Current;
        if (world == null)
        {
            return false;
        }

        CommandRefusals refusals = Of(world);
        refusals.Count++;
        NetworkConnection? sender = receiver.connectionToClient;
        string from = sender == null ? "the host" : sender.ToString();
        string key = sender == null ? "host" : sender.connectionId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        refusals._log.Warning(key, $"Refused {command} on {receiver.gameObject.name} from {from}: {reason}");
        return false;
    }
}
