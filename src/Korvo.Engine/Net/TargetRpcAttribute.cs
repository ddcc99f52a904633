using System;

namespace Korvo.Engine.Net;

/// <summary>Options of a <c>Target…</c> operation (server to one client). Without it: channel 0.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class TargetRpcAttribute : Attribute
{
    public int Channel { get; set; } = Channels.DefaultReliable;
}
