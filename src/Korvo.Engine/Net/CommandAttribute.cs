using System;

namespace Korvo.Engine.Net;

/// <summary>Options of a <c>Cmd…</c> operation (client to server). Without it: channel 0, owner only.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class CommandAttribute : Attribute
{
    public int Channel { get; set; } = Channels.DefaultReliable;

    /// <summary>When false, any client may send this command, not only the object's owner.</summary>
    public bool RequiresAuthority { get; set; } = true;
}
