using System;

namespace Korvo.Engine.Net;

/// <summary>
/// Marks a property of a <see cref="NetworkBehaviour"/> as synchronised. Its setter must go through
/// <c>SetSyncVar(ref field, value)</c>. The server sends the property in the full state and, when its change bit
/// is dirty, in deltas; properties serialise in declaration order, a subclass's after its base's.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = false)]
public sealed class SyncVarAttribute : Attribute
{
    /// <param name="changeBit">The dirty-mask value of this property (1, 2, 4, …); properties may share one.</param>
    public SyncVarAttribute(ulong changeBit)
    {
        ChangeBit = changeBit;
    }

    public ulong ChangeBit { get; }

    /// <summary>
    /// Name of a method taking the new value. On the host the setter calls it at once (the property still holds the
    /// old value); on a client a delta calls it instead of assigning. The full state always assigns directly.
    /// </summary>
    public string? Hook { get; set; }
}
