/*
 * Wraps a client's transport and adds up the bytes of each message it receives, leaving the
 * traffic itself unchanged. Poll passes the inner transport a Counting handler, whose OnData calls
 * Count and then forwards to the real handler. Count files bytes in a dictionary supplied by the
 * creator, which several clients may share and which the creator may clear between stretches.
 * Report later turns that dictionary into text, and only then are object ids resolved to names.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;

namespace Korvo.Bench.Server;

/// <summary>
/// A client's transport that tallies what it receives by message type and remote operation, to tell where a
/// client's bytes go (printed with KORVO_BENCH_TRAFFIC=1).
/// </summary>
public sealed class TrafficTally : ITransport
{
    /// <summary>
    /// Built by reflection when the first remote operation arrives, then shared by all tallies, so
    /// the scan runs once per process.
    /// </summary>
    private static readonly Lazy<Dictionary<uint, string>> OperationNames = new(NameOperations);
    private readonly ITransport _inner;
    private readonly Dictionary<string, long> _bytes;

    public TrafficTally(ITransport inner, Dictionary<string, long> bytes)
    {
        _inner = inner;
        _bytes = bytes;
    }

    public bool IsActive => _inner.IsActive;

    public bool IsServer => _inner.IsServer;

    public int LocalPort => _inner.LocalPort;

    public Log? Log { get => _inner.Log; set => _inner.Log = value; }

    public ConnectionAdmission? Admission { get => _inner.Admission; set => _inner.Admission = value; }

    public string RefusalReason => _inner.RefusalReason;

    /// <summary>The largest shares, per second of each client; object entries grouped under <paramref name="nameOf"/>.</summary>
    public static string Report(Dictionary<string, long> bytes, double perSecond, Func<uint, string> nameOf)
    {
        var grouped = new Dictionary<string, long>();
        foreach ((string key, long count) in bytes)
        {
            // Ids with the same name merge: "UpdateVars #7" and "UpdateVars #9", both named
            // "Crate", add up under "UpdateVars Crate". The name is looked up now, so the world
            // behind nameOf must still exist.
            string name = key.StartsWith("UpdateVars #", StringComparison.Ordinal) ? "UpdateVars " + nameOf(uint.Parse(key["UpdateVars #".Length..], System.Globalization.CultureInfo.InvariantCulture)) : key;
            grouped[name] = grouped.GetValueOrDefault(name) + count;
        }

        // The divisor is clients times seconds: with 16 clients over 60 s it is 960, so 96,000
        // bytes print as 100 B/s. Only the 16 largest groups are listed.
        return string.Join("\n", grouped.OrderByDescending(p => p.Value).Take(16).Select(p => $"  {p.Key}: {p.Value / perSecond:0} B/s"));
    }

    public NetworkError StartServer(int port, NetworkLimits limits) => _inner.StartServer(port, limits);

    public NetworkError StartClient(string address, int port, NetworkLimits limits) => _inner.StartClient(address, port, limits);

    public NetworkError StartClient(string address, int port, NetworkLimits limits, string ticket) => _inner.StartClient(address, port, limits, ticket);

    /// <summary>
    /// Passed on uncounted: the tally covers received data only.
    /// </summary>
    public bool Send(int connectionId, ReadOnlySpan<byte> data, int channel) => _inner.Send(connectionId, data, channel);

    public void Disconnect(int connectionId) => _inner.Disconnect(connectionId);

    public string GetAddress(int connectionId) => _inner.GetAddress(connectionId);

    /// <summary>
    /// The wrapper goes in on each poll, because the handler is known only from this call.
    /// </summary>
    public void Poll(ITransportHandler handler) => _inner.Poll(new Counting(handler, this));

    public void Stop() => _inner.Stop();

    public void Dispose() => _inner.Dispose();

    private void Count(ArraySegment<byte> data)
    {
        var reader = new NetworkReader(data);
        short type = (short)reader.ReadUInt16();
        string key = MsgType.Name(type);
        if (type is MsgType.Rpc or MsgType.TargetRpc)
        {
            // These two values are read only to move the reader on to the operation's hash.
            reader.ReadPackedUInt32();
            reader.ReadPackedUInt32();
            // A hash missing from the table falls back to the message type's name, so its bytes
            // still count.
            key = OperationNames.Value.GetValueOrDefault(reader.ReadUInt32(), key);
        }

        else if (type == MsgType.UpdateVars)
        {
            // Each entry: the object, then its delta; told apart by the object's name (resolved at the end).
            int at = 2;
            while (reader.Position < data.Count)
            {
                uint netId = reader.ReadPackedUInt32();
                // Read to move past the delta; its content is not used.
                ArraySegment<byte> delta = reader.ReadBytesAndSize(int.MaxValue);
                if (reader.Failed)
                {
                    // A malformed entry ends the walk: entries before it stay counted, the
                    // remaining bytes do not.
                    break;
                }

                string entry = "UpdateVars #" + netId;
                // Charges the entry's id and length prefix as well as its delta. If a first entry
                // ends at position 14, it gets 14 - 2 = 12 bytes; the two bytes of message type go
                // to no entry.
                _bytes[entry] = _bytes.GetValueOrDefault(entry) + reader.Position - at;
                at = reader.Position;
                _ = delta;
            }

            // Leaves here so the message is not counted a second time under its type name.
            return;
        }

        _bytes[key] = _bytes.GetValueOrDefault(key) + data.Count;
    }

    private static Dictionary<uint, string> NameOperations()
    {
        var names = new Dictionary<uint, string>();
        foreach (Type type in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name?.StartsWith("Korvo", StringComparison.Ordinal) == true).SelectMany(a => a.GetTypes()))
        {
            if (!typeof(NetworkBehaviour).IsAssignableFrom(type))
            {
                continue;
            }

            // Declared methods only, so an inherited one is listed under the class that declares
            // it. Non-public methods are included, static ones are not.
            foreach (MethodInfo method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // FNV-1a over the characters of the full type name, a dot and the method name. It
                // must give the same value as the hash in the message, or the lookup in Count
                // finds nothing; the multiplication relies on wrapping at 32 bits.
                uint hash = 2166136261;
                foreach (char c in type.FullName + "." + method.Name)
                {
                    hash = (hash ^ c) * 16777619;
                }

                // Overloads share one hash and one label, so their bytes are reported together.
                names[hash] = type.Name + "." + method.Name;
            }
        }

        return names;
    }

    private sealed class Counting : ITransportHandler
    {
        private readonly ITransportHandler _handler;
        private readonly TrafficTally _tally;

        public Counting(ITransportHandler handler, TrafficTally tally)
        {
            _handler = handler;
            _tally = tally;
        }

        public void OnConnected(int connectionId) => _handler.OnConnected(connectionId);

        public void OnData(int connectionId, ArraySegment<byte> data, int channel)
        {
            // Counted before forwarding, so a message whose handler throws is still in the tally.
            _tally.Count(data);
            _handler.OnData(connectionId, data, channel);
        }

        public void OnDisconnected(int connectionId, DisconnectReason reason) => _handler.OnDisconnected(connectionId, reason);

        public void OnError(int connectionId, NetworkError error) => _handler.OnError(connectionId, error);
    }
}
