using System;
using System.Reflection;

namespace Korvo.Engine.Net.Reflection;

/// <summary>One remote operation of a behaviour type: its id, channel, argument types and a compiled invoker.</summary>
internal sealed class RemoteOperation
{
    private readonly Func<NetworkBehaviour, NetworkReader, NetworkConnection?, bool> _invoker;

    public RemoteOperation(RemoteKind kind, MethodInfo method, uint id, int channel, bool requiresAuthority, Type[] parameterTypes,
        Func<NetworkBehaviour, NetworkReader, NetworkConnection?, bool> invoker)
    {
        Kind = kind;
        Method = method;
        Name = method.Name;
        Id = id;
        Channel = channel;
        RequiresAuthority = requiresAuthority;
        ParameterTypes = parameterTypes;
        _invoker = invoker;
    }

    public RemoteKind Kind { get; }

    public MethodInfo Method { get; }

    public string Name { get; }

    public uint Id { get; }

    public int Channel { get; }

    public bool RequiresAuthority { get; }

    /// <summary>Argument types in order (a targeted call's connection not included).</summary>
    public Type[] ParameterTypes { get; }

    public bool ParametersMatch(Type[] argumentTypes)
    {
        if (argumentTypes.Length != ParameterTypes.Length)
        {
            return false;
        }

        for (int i = 0; i < argumentTypes.Length; i++)
        {
            if (argumentTypes[i] != ParameterTypes[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Decodes the arguments and, only when they decode completely, runs the method with the behaviour marked as
    /// executing this operation (so its <c>Send…</c> call returns false). False when the arguments were malformed.
    /// </summary>
    public bool Invoke(NetworkBehaviour behaviour, NetworkReader reader, NetworkConnection? connection)
    {
        RemoteOperation? previous = behaviour.InvokingOperation;
        NetworkConnection? previousSender = behaviour.commandSender;
        behaviour.InvokingOperation = this;
        if (Kind == RemoteKind.Command)
        {
            behaviour.SetCommandSender(connection is { IsLocal: false } && !TrustRemoteCommands ? connection : null);
        }

        try
        {
            return _invoker(behaviour, reader, connection);
        }
        finally
        {
            behaviour.InvokingOperation = previous;
            behaviour.SetCommandSender(previousSender);
        }
    }

    public override string ToString() => $"{Method.DeclaringType?.Name}.{Name}";

    /// <summary>
    /// Off in the game: a remote client's commands are marked as such, so the game checks them. A test harness that
    /// drives clients' state directly (older rigs give a client's inventory items in place) switches it on with the
    /// process switch "Korvo.Net.TrustRemoteCommands".
    /// </summary>
    internal static bool TrustRemoteCommands { get; } =
        AppContext.TryGetSwitch("Korvo.Net.TrustRemoteCommands", out bool trusted) && trusted;
}
