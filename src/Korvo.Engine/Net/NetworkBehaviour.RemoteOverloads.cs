using Korvo.Engine.Net.Reflection;
using Korvo.Engine.Net.Serialization;

namespace Korvo.Engine.Net;

// One overload per argument count so arguments are written without boxing. Made by a script; keep in step.
public abstract partial class NetworkBehaviour
{
    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand(string operation)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes.Empty, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1>(string operation, T1 a1)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1, T2>(string operation, T1 a1, T2 a2)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1, T2>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1, T2, T3>(string operation, T1 a1, T2 a2, T3 a3)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1, T2, T3>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1, T2, T3, T4>(string operation, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1, T2, T3, T4>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1, T2, T3, T4, T5>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7, T8>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        NetworkSerializer<T8>.Write!(writer, a8);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8, T9>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        NetworkSerializer<T8>.Write!(writer, a8);

        NetworkSerializer<T9>.Write!(writer, a9);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a command to the server; false means: run the body here (host, receiving side, or offline).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Command, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        NetworkSerializer<T8>.Write!(writer, a8);

        NetworkSerializer<T9>.Write!(writer, a9);

        NetworkSerializer<T10>.Write!(writer, a10);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc(string operation)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes.Empty, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1>(string operation, T1 a1)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1, T2>(string operation, T1 a1, T2 a2)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1, T2>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1, T2, T3>(string operation, T1 a1, T2 a2, T3 a3)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1, T2, T3>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1, T2, T3, T4>(string operation, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1, T2, T3, T4>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1, T2, T3, T4, T5>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7, T8>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        NetworkSerializer<T8>.Write!(writer, a8);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8, T9>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        NetworkSerializer<T8>.Write!(writer, a8);

        NetworkSerializer<T9>.Write!(writer, a9);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a client call to every client; false means: run the body here (always on the host).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string operation, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Rpc, operation, null, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        NetworkSerializer<T8>.Write!(writer, a8);

        NetworkSerializer<T9>.Write!(writer, a9);

        NetworkSerializer<T10>.Write!(writer, a10);

        FinishRemote(writer, op!, null);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget(string operation, NetworkConnection target)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes.Empty, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1>(string operation, NetworkConnection target, T1 a1)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1, T2>(string operation, NetworkConnection target, T1 a1, T2 a2)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1, T2>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1, T2, T3>(string operation, NetworkConnection target, T1 a1, T2 a2, T3 a3)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1, T2, T3>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1, T2, T3, T4>(string operation, NetworkConnection target, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1, T2, T3, T4>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1, T2, T3, T4, T5>(string operation, NetworkConnection target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1, T2, T3, T4, T5>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1, T2, T3, T4, T5, T6>(string operation, NetworkConnection target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1, T2, T3, T4, T5, T6>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1, T2, T3, T4, T5, T6, T7>(string operation, NetworkConnection target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1, T2, T3, T4, T5, T6, T7, T8>(string operation, NetworkConnection target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        NetworkSerializer<T8>.Write!(writer, a8);

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string operation, NetworkConnection target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8, T9>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        NetworkSerializer<T8>.Write!(writer, a8);

        NetworkSerializer<T9>.Write!(writer, a9);

        FinishRemote(writer, op!, target);
        return result;
    }

    /// <summary>Sends a call to one client; false means: run the body here (that client is this device, or offline).</summary>
    protected bool SendTarget<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string operation, NetworkConnection target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10)
    {
        NetworkWriter? writer = BeginRemote(RemoteKind.Target, operation, target, ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>.Value, out bool result, out RemoteOperation? op);
        if (writer == null)
        {
            return result;
        }

        NetworkSerializer<T1>.Write!(writer, a1);

        NetworkSerializer<T2>.Write!(writer, a2);

        NetworkSerializer<T3>.Write!(writer, a3);

        NetworkSerializer<T4>.Write!(writer, a4);

        NetworkSerializer<T5>.Write!(writer, a5);

        NetworkSerializer<T6>.Write!(writer, a6);

        NetworkSerializer<T7>.Write!(writer, a7);

        NetworkSerializer<T8>.Write!(writer, a8);

        NetworkSerializer<T9>.Write!(writer, a9);

        NetworkSerializer<T10>.Write!(writer, a10);

        FinishRemote(writer, op!, target);
        return result;
    }
}
