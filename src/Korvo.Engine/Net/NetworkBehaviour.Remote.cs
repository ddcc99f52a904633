/*
 * Routes a remote call either over the network or to the caller's own body. Each Send… overload
 * calls BeginRemote, writes its arguments into the returned writer in parameter order, then calls
 * FinishRemote to send it. The writer and the result are separate answers: a null writer with true
 * means the call was dropped, null with false means only the local body runs, a writer with true
 * means only sending, and a writer with false means both, which happens for client calls.
 */
using System;
using Korvo.Engine.Net.Reflection;

namespace Korvo.Engine.Net;

/// <summary>How remote operations leave a behaviour.</summary>
public abstract partial class NetworkBehaviour
{
    /// <summary>
    /// Decides where an operation runs. Returns a writer with the message header when something must be sent;
    /// <paramref name="result"/> is what the <c>Send…</c> call returns (false: run the body here).
    /// </summary>
    private NetworkWriter? BeginRemote(RemoteKind kind, string operation, NetworkConnection? target, Type[] argumentTypes,
        out bool result, out RemoteOperation? op)
    {
        // Starts as true so that each refusal below can just return null: the caller then skips
        // the body as well as the send.
        result = true;
        op = Info.FindOperation(operation);
        if (op == null || op.Kind != kind)
        {
            ReportOnce($"{GetType().Name}.{operation} is not a {Describe(kind)} of {GetType().Name}");
            return null;
        }

        // This mark works once. Clearing it before the body runs means that if the body calls the
        // same operation again, that call takes the normal route below instead of running locally.
        if (InvokingOperation == op)
        {
            // The layer is running this operation on the receiving side: the body goes ahead.
            InvokingOperation = null;
            result = false;
            return null;
        }

        NetworkIdentity? identity = netIdentity;
        NetworkSystem? system = identity?.System;
        if (identity == null || system == null || identity.netId.IsEmpty())
        {
            // Never spawned: a local object, everything runs here.
            result = false;
            return null;
        }

        if (!op.ParametersMatch(argumentTypes))
        {
            ReportOnce($"{op}: arguments do not match its parameters; pass exactly the method's own parameters");
            return null;
        }

        switch (kind)
        {
            case RemoteKind.Command:
                // On the server a command needs no message, and the connection and authority
                // checks below are not reached.
                if (identity.isServer)
                {
                    result = false;
                    return null;
                }

                if (!system.client.isConnected)
                {
                    world?.Log.Warning($"Command {op} dropped: not connected to a server");
                    return null;
                }

                if (op.RequiresAuthority && !identity.hasAuthority && !identity.acceptAnyClientCommands)
                {
                    world?.Log.Warning($"Trying to send command for object without authority: {op} on {gameObject.name}");
                    return null;
                }

                return system.client.BeginObjectMessage(MsgType.Command, identity, ComponentIndex, op.Id);
            case RemoteKind.Rpc:
                if (!identity.isServer)
                {
                    world?.Log.Warning($"ClientRpc {op} called on a client; only the server sends it");
                    return null;
                }

                // The host's own client runs the body right after the message goes to the remote clients.
                result = false;
                // With no ready remote client the null only skips the message; result is already
                // false, so the body still runs.
                return system.server.HasReadyRemoteConnections
                    ? system.server.BeginObjectMessage(MsgType.Rpc, identity, ComponentIndex, op.Id)
                    : null;
            default:
                if (!identity.isServer)
                {
                    world?.Log.Warning($"TargetRpc {op} called on a client; only the server sends it");
                    return null;
                }

                if (target == null)
                {
                    world?.Log.Error($"TargetRpc {op} called without a connection");
                    return null;
                }

                // The target is this device's own connection, so the body runs directly and
                // nothing is serialized.
                if (target.IsLocal)
                {
                    result = false;
                    return null;
                }

                return system.server.BeginObjectMessage(MsgType.TargetRpc, identity, ComponentIndex, op.Id);
        }
    }

    /// <summary>
    /// Call only with a writer that BeginRemote returned: that proves the identity and system
    /// exist, and for a targeted call that the target is not null, which the null-forgiving
    /// operators rely on.
    /// </summary>
    private void FinishRemote(NetworkWriter writer, RemoteOperation op, NetworkConnection? target)
    {
        NetworkSystem system = netIdentity!.System!;
        switch (op.Kind)
        {
            case RemoteKind.Command:
                system.client.SendToServer(writer, op.Channel);
                break;
            case RemoteKind.Rpc:
                system.server.SendToReadyRemotes(writer, op.Channel, this, op.Name);
                break;
            default:
                // SendBytes gets only the bytes, not the writer, so this branch must give the
                // writer back itself, and only after the send has read from it.
                target!.SendBytes(writer.AsSpan(), op.Channel);
                system.server.ReturnWriter(writer);
                break;
        }
    }

    /// <summary>
    /// Without an identity or a system the report is silently skipped.
    /// </summary>
    private void ReportOnce(string text) => netIdentity?.System?.ReportOnce(text, world);

    private static string Describe(RemoteKind kind) => kind switch
    {
        RemoteKind.Command => "command",
        RemoteKind.Rpc => "client call",
        _ => "targeted client call",
    };
}
