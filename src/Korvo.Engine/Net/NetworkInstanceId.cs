/*
 * Wraps a 32-bit object id as a value type, so ids compare, hash and print by their number alone.
 */
using System;

namespace Korvo.Engine.Net;

/// <summary>The identifier the network layer gives a spawned object; 0 means none.</summary>
public readonly struct NetworkInstanceId : IEquatable<NetworkInstanceId>
{
    /// <summary>
    /// Equal to default(NetworkInstanceId), because an unset struct also holds 0; a field that was
    /// never assigned therefore reports IsEmpty.
    /// </summary>
    public static readonly NetworkInstanceId Invalid = new(0);

    public NetworkInstanceId(uint value)
    {
        Value = value;
    }

    public uint Value { get; }

    public bool IsEmpty() => Value == 0;

    public bool Equals(NetworkInstanceId other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is NetworkInstanceId other && Equals(other);

    public override int GetHashCode() => (int)Value;

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool operator ==(NetworkInstanceId a, NetworkInstanceId b) => a.Value == b.Value;

    public static bool operator !=(NetworkInstanceId a, NetworkInstanceId b) => a.Value != b.Value;
}
