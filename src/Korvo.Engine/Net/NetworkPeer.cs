using System;
using System.Collections.Generic;
using System.Globalization;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net;

/// <summary>
/// What the server and the client share: message handlers by type number and the one dispatch loop where every
/// byte from a peer is checked. Nothing a peer sends can throw out of <see cref="Dispatch"/>.
/// </summary>
public abstract class NetworkPeer
{
    private readonly Dictionary<short, NetworkMessageDelegate> _handlers = new();
    private readonly Dictionary<short, InternalHandler> _internal = new();
    private readonly Stack<NetworkWriter> _writers = new();
    private readonly Stack<NetworkReader> _readers = new();
    private RateLimitedLog? _warnings;

    private protected NetworkPeer(NetworkSystem system)
    {
        System = system;
    }

    /// <summary>Handles one layer message; false when its body was malformed.</summary>
    internal delegate bool InternalHandler(NetworkConnection conn, NetworkReader reader, int channel);

    public World world => System.world;

    public NetworkLimits limits { get; internal set; } = new();

    internal NetworkSystem System { get; }

    internal Log? Log => System.world.Log;

    /// <summary>Warnings about what peers send: at most one line per connection and kind a second, with a count of the rest.</summary>
    internal RateLimitedLog Warnings => _warnings ??= new RateLimitedLog(System.world.Log, () => System.world.Time.realtimeSinceStartup);

    internal void Warn(NetworkConnection conn, string kind, string text) =>
        Warnings.Warning(conn.connectionId.ToString(CultureInfo.InvariantCulture) + ":" + kind, text);

    /// <summary>Handles custom messages of <paramref name="msgType"/> (above <see cref="MsgType.Highest"/>).</summary>
    public void RegisterHandler(short msgType, NetworkMessageDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Numbers are signed, so negative types are refused here too. This keeps custom types
        // apart from the internal ones, matching the split that Dispatch makes.
        if (msgType <= MsgType.InternalHighest)
        {
            Log?.Error($"RegisterHandler: message type {msgType} is reserved for the network layer");
            return;
        }

        // A second registration for the same type replaces the first.
        _handlers[msgType] = handler;
    }

    public void UnregisterHandler(short msgType) => _handlers.Remove(msgType);

    internal void RegisterInternal(short msgType, InternalHandler handler) => _internal[msgType] = handler;

    /// <summary>
    /// Returns null for an id this peer does not know; ReadOperationHeader reports that as
    /// UnknownObject rather than as malformed input.
    /// </summary>
    internal abstract NetworkIdentity? FindIdentity(uint netId);

    /// <summary>
    /// The caller owns the writer until ReturnWriter and must not touch it afterwards, since the
    /// next rent may hand out the same instance. Contents are cleared here, not on return.
    /// </summary>
    internal NetworkWriter RentWriter()
    {
        NetworkWriter writer = _writers.Count > 0 ? _writers.Pop() : new NetworkWriter(512);
        writer.Reset();
        return writer;
    }

    internal void ReturnWriter(NetworkWriter writer)
    {
        // Keeps at most 16 idle writers; extra ones are left to the garbage collector.
        if (_writers.Count < 16)
        {
            _writers.Push(writer);
        }
    }

    /// <summary>A writer holding the header of a message about one behaviour of an object.</summary>
    internal NetworkWriter BeginObjectMessage(short msgType, NetworkIdentity identity, int component, uint operation)
    {
        NetworkWriter writer = RentWriter();
        writer.Write((ushort)msgType);
        writer.Write(identity.netId);
        writer.WritePackedUInt32((uint)component);
        writer.Write(operation);
        return writer;
    }

    /// <summary>
    /// Runs the handler of one received message. Unknown types and failed handlers are dropped with a log line;
    /// the result says whether the message was malformed (the caller then ends that connection).
    /// </summary>
    internal DispatchResult Dispatch(NetworkConnection conn, ArraySegment<byte> data, int channel)
    {
        conn.bytesReceived += data.Count;
        conn.messagesReceived++;
        if (data.Count < 2)
        {
            Warn(conn, "malformed", $"Malformed message of {data.Count} bytes from {conn}");
            return DispatchResult.Malformed;
        }

        short msgType = (short)(data[0] | (data[1] << 8));
        NetworkReader reader = RentReader();
        reader.SetSource(data.Slice(2));
        try
        {
            if (msgType > MsgType.InternalHighest)
            {
                return DispatchCustom(conn, msgType, reader, channel);
            }

            if (!_internal.TryGetValue(msgType, out InternalHandler? handler))
            {
                Warn(conn, "unknown", $"Unknown message type {msgType} from {conn} dropped");
                return DispatchResult.Dropped;
            }

            if (handler(conn, reader, channel) && !reader.Failed)
            {
                return DispatchResult.Handled;
            }

            Warn(conn, "malformed", $"Malformed {MsgType.Name(msgType)} message from {conn}: {reader.FailReason ?? "bad content"}");
            return DispatchResult.Malformed;
        }
        catch (Exception exception)
        {
            Warnings.Write(LogLevel.Error, conn.connectionId.ToString(CultureInfo.InvariantCulture) + ":exception",
                $"Handling {MsgType.Name(msgType)} from {conn}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
            return DispatchResult.Dropped;
        }
        finally
        {
            ReturnReader(reader);
        }
    }

    private DispatchResult DispatchCustom(NetworkConnection conn, short msgType, NetworkReader reader, int channel)
    {
        if (!conn.TryGetHandler(msgType, out NetworkMessageDelegate handler) && !_handlers.TryGetValue(msgType, out handler!))
        {
            Warn(conn, "unknown", $"Unknown message type {msgType} from {conn} dropped");
            return DispatchResult.Dropped;
        }

        handler(new NetworkMessage(msgType, conn, reader, channel));
        if (reader.Failed)
        {
            Warn(conn, "malformed", $"Malformed message {msgType} from {conn}: {reader.FailReason}");
            return DispatchResult.Malformed;
        }

        return DispatchResult.Handled;
    }

    private NetworkReader RentReader()
    {
        NetworkReader reader = _readers.Count > 0 ? _readers.Pop() : new NetworkReader();
        // Set on each rent because limits can be replaced while pooled readers still carry the old
        // value.
        reader.MaxStringBytes = limits.MaxStringBytes;
        reader.Resolver = FindIdentity;
        return reader;
    }

    private void ReturnReader(NetworkReader reader)
    {
        // Drops the reference to the message's buffer, so an idle reader does not keep it alive.
        reader.SetSource(ArraySegment<byte>.Empty);
        if (_readers.Count < 16)
        {
            _readers.Push(reader);
        }
    }

    /// <summary>Reads the header of a remote operation and finds its object, behaviour and operation.</summary>
    internal OperationLookup ReadOperationHeader(NetworkReader reader, Reflection.RemoteKind kind, out NetworkIdentity? identity,
        out NetworkBehaviour? behaviour, out Reflection.RemoteOperation? op)
    {
        uint netId = reader.ReadPackedUInt32();
        uint component = reader.ReadPackedUInt32();
        uint opId = reader.ReadUInt32();
        identity = null;
        behaviour = null;
        op = null;
        // One check covers all three reads: after a failure the later ones return 0 and the reader
        // stays failed.
        if (reader.Failed)
        {
            return OperationLookup.Malformed;
        }

        identity = FindIdentity(netId);
        if (identity == null)
        {
            return OperationLookup.UnknownObject;
        }

        NetworkBehaviour[] behaviours = identity.Behaviours;
        // The index comes from the peer; with three behaviours, 0 to 2 pass and 3 is refused
        // before the array is touched.
        if (component >= behaviours.Length)
        {
            return OperationLookup.UnknownOperation;
        }

        behaviour = behaviours[component];
        op = behaviour.Info.FindOperation(opId);
        // An operation of another kind is treated as unknown, so a peer cannot invoke it through
        // the wrong message type. Here identity and behaviour stay set while op is null.
        if (op == null || op.Kind != kind)
        {
            op = null;
            return OperationLookup.UnknownOperation;
        }

        return OperationLookup.Found;
    }

    internal enum OperationLookup
    {
        Found,
        Malformed,
        UnknownObject,
        UnknownOperation,
    }

}
