using System;

namespace Korvo.Engine.Net;

/// <summary>Options of an <c>Rpc…</c> operation (server to every client). Without it: channel 0.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ClientRpcAttribute : Attribute
{
    public int Channel { get; set; } = Channels.DefaultReliable;
}
