/*
 * Chooses how each supported type travels over the network and caches the choice as typed
 * delegates. The first use of NetworkSerializer for a type runs its static constructor, which asks
 * SerializerFactory.Create for the delegates; a missing field delegate falls back to the plain
 * one. Create tests the built-in types, then enums, then INetworkSerializable types, and returns
 * four nulls for anything else. No type tag is written here, so both ends must use the same type
 * and the same form, plain or field, for a value.
 */
using System;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net.Serialization;

/// <summary>
/// Writers and readers for one type, resolved once. Arguments of remote operations keep their fixed width;
/// synchronised fields write integers packed (7 bits a byte).
/// </summary>
internal static class NetworkSerializer<T>
{
    public static readonly Action<NetworkWriter, T>? Write;
    public static readonly Func<NetworkReader, T>? Read;
    public static readonly Action<NetworkWriter, T>? WriteField;
    public static readonly Func<NetworkReader, T>? ReadField;

    static NetworkSerializer()
    {
        (Delegate? write, Delegate? read, Delegate? writeField, Delegate? readField) = SerializerFactory.Create(typeof(T));
        // The factory hands back untyped delegates, so this cast throws if the one built for a
        // type has a different signature.
        Write = (Action<NetworkWriter, T>?)write;
        Read = (Func<NetworkReader, T>?)read;
        WriteField = (Action<NetworkWriter, T>?)(writeField ?? write);
        ReadField = (Func<NetworkReader, T>?)(readField ?? read);
    }

    public static bool Supported => Write != null && Read != null;
}

/// <summary>Builds the delegates behind <see cref="NetworkSerializer{T}"/>.</summary>
internal static class SerializerFactory
{
    /// <summary>
    /// Builds the delegates again on each call instead of using the cache. Testing Write alone is
    /// enough, because Create returns Write and Read either both set or both null.
    /// </summary>
    public static bool IsSupported(Type type) => Create(type).Write != null;

    public static (Delegate? Write, Delegate? Read, Delegate? WriteField, Delegate? ReadField) Create(Type type)
    {
        if (type == typeof(byte))
        {
            // The packed form arrives as a 32-bit number, so Narrow checks it before the cast: 255
            // passes, 256 fails the reader.
            return (F<byte>((w, v) => w.Write(v)), R(r => r.ReadByte()),
                F<byte>((w, v) => w.WritePackedUInt32(v)), R(r => Narrow(r, r.ReadPackedUInt32(), byte.MaxValue, v => (byte)v)));
        }

        if (type == typeof(sbyte))
        {
            return (F<sbyte>((w, v) => w.Write(v)), R(r => r.ReadSByte()), null, null);
        }

        if (type == typeof(bool))
        {
            return (F<bool>((w, v) => w.Write(v)), R(r => r.ReadBoolean()), null, null);
        }

        if (type == typeof(short))
        {
            // Casting through ushort keeps a negative value within 16 bits: -1 is sent as 65535
            // and cast back to -1. A direct cast to uint would give 4294967295, which Narrow
            // refuses.
            return (F<short>((w, v) => w.Write(v)), R(r => r.ReadInt16()),
                F<short>((w, v) => w.WritePackedUInt32((uint)(ushort)v)), R(r => Narrow(r, r.ReadPackedUInt32(), ushort.MaxValue, v => (short)(ushort)v)));
        }

        if (type == typeof(ushort))
        {
            return (F<ushort>((w, v) => w.Write(v)), R(r => r.ReadUInt16()),
                F<ushort>((w, v) => w.WritePackedUInt32(v)), R(r => Narrow(r, r.ReadPackedUInt32(), ushort.MaxValue, v => (ushort)v)));
        }

        if (type == typeof(int))
        {
            // A negative value is packed as its unsigned bit pattern, -1 as 4294967295, and the
            // cast back restores it. Every 32-bit pattern is a valid int, so no range check is
            // needed.
            return (F<int>((w, v) => w.Write(v)), R(r => r.ReadInt32()),
                F<int>((w, v) => w.WritePackedUInt32((uint)v)), R(r => (int)r.ReadPackedUInt32()));
        }

        if (type == typeof(uint))
        {
            return (F<uint>((w, v) => w.Write(v)), R(r => r.ReadUInt32()),
                F<uint>((w, v) => w.WritePackedUInt32(v)), R(r => r.ReadPackedUInt32()));
        }

        if (type == typeof(long))
        {
            return (F<long>((w, v) => w.Write(v)), R(r => r.ReadInt64()),
                F<long>((w, v) => w.WritePackedUInt64((ulong)v)), R(r => (long)r.ReadPackedUInt64()));
        }

        if (type == typeof(ulong))
        {
            return (F<ulong>((w, v) => w.Write(v)), R(r => r.ReadUInt64()),
                F<ulong>((w, v) => w.WritePackedUInt64(v)), R(r => r.ReadPackedUInt64()));
        }

        if (type == typeof(float))
        {
            return (F<float>((w, v) => w.Write(v)), R(r => r.ReadSingle()), null, null);
        }

        if (type == typeof(double))
        {
            return (F<double>((w, v) => w.Write(v)), R(r => r.ReadDouble()), null, null);
        }

        if (type == typeof(string))
        {
            return (F<string>((w, v) => w.Write(v)), R(r => r.ReadString()), null, null);
        }

        if (type == typeof(Vector2))
        {
            return (F<Vector2>((w, v) => w.Write(v)), R(r => r.ReadVector2()), null, null);
        }

        if (type == typeof(Vector3))
        {
            return (F<Vector3>((w, v) => w.Write(v)), R(r => r.ReadVector3()), null, null);
        }

        if (type == typeof(Quaternion))
        {
            return (F<Quaternion>((w, v) => w.Write(v)), R(r => r.ReadQuaternion()), null, null);
        }

        if (type == typeof(NetworkInstanceId))
        {
            return (F<NetworkInstanceId>((w, v) => w.Write(v)), R(r => r.ReadNetworkId()), null, null);
        }

        if (type == typeof(NetworkIdentity))
        {
            return (F<NetworkIdentity?>((w, v) => w.Write(v)), R(r => r.ReadNetworkIdentity()), null, null);
        }

        if (type == typeof(GameObject))
        {
            return (F<GameObject?>((w, v) => w.Write(v)), R(r => r.ReadGameObject()), null, null);
        }

        if (type == typeof(byte[]))
        {
            // Null is written as an empty array, so the receiver gets a zero-length array and
            // cannot tell the two apart.
            return (F<byte[]?>((w, v) => w.WriteBytesAndSize(v ?? Array.Empty<byte>())), R(r => r.ReadBytesAndSize(r.MaxStringBytes).ToArray()), null, null);
        }

        if (type.IsEnum)
        {
            return Invoke(nameof(CreateEnum), type);
        }

        // A struct can be created without arguments even when reflection lists no constructor for
        // it, so value types skip the constructor test.
        if (typeof(INetworkSerializable).IsAssignableFrom(type) && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
        {
            return Invoke(nameof(CreateSerializable), type);
        }

        return (null, null, null, null);
    }

    /// <summary>
    /// The type is known only at run time, so the generic method is found by name and closed here.
    /// The target must stay private, static and not overloaded, or the lookup fails.
    /// </summary>
    private static (Delegate?, Delegate?, Delegate?, Delegate?) Invoke(string method, Type type)
    {
        MethodInfo generic = typeof(SerializerFactory).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        return ((Delegate?, Delegate?, Delegate?, Delegate?))generic.Invoke(null, null)!;
    }

    /// <summary>
    /// The null field delegates make fields share this pair, so enums are packed as remote
    /// arguments too.
    /// </summary>
    private static (Delegate?, Delegate?, Delegate?, Delegate?) CreateEnum<TEnum>() where TEnum : struct, Enum
    {
        int size = Unsafe.SizeOf<TEnum>();
        Action<NetworkWriter, TEnum> write = (w, v) => w.WritePackedUInt64(ToBits(v, size));
        Func<NetworkReader, TEnum> read = r => FromBits<TEnum>(r.ReadPackedUInt64(), size);
        return (write, read, null, null);
    }

    /// <summary>
    /// Reads the enum's memory as an unsigned number of the same width, so nothing is
    /// sign-extended: -1 in an sbyte-backed enum gives 255.
    /// </summary>
    private static ulong ToBits<TEnum>(TEnum value, int size) where TEnum : struct, Enum => size switch
    {
        1 => Unsafe.As<TEnum, byte>(ref value),
        2 => Unsafe.As<TEnum, ushort>(ref value),
        4 => Unsafe.As<TEnum, uint>(ref value),
        _ => Unsafe.As<TEnum, ulong>(ref value),
    };

    /// <summary>
    /// Reverses ToBits by writing the number at the enum's own width: 255 written to an
    /// sbyte-backed enum reads as -1 again.
    /// </summary>
    private static TEnum FromBits<TEnum>(ulong bits, int size) where TEnum : struct, Enum
    {
        TEnum value = default;
        switch (size)
        {
            case 1:
                Unsafe.As<TEnum, byte>(ref value) = (byte)bits;
                break;
            case 2:
                Unsafe.As<TEnum, ushort>(ref value) = (ushort)bits;
                break;
            case 4:
                Unsafe.As<TEnum, uint>(ref value) = (uint)bits;
                break;
            default:
                Unsafe.As<TEnum, ulong>(ref value) = bits;
                break;
        }

        return value;
    }

    private static (Delegate?, Delegate?, Delegate?, Delegate?) CreateSerializable<TValue>() where TValue : INetworkSerializable, new()
    {
        Action<NetworkWriter, TValue> write = (w, v) =>
        {
            // The reader constructs an instance and expects its bytes, so a null reference is sent
            // as a default instance. It therefore arrives as an object, not as null.
            if (v is null)
            {
                new TValue().Serialize(w);
            }
            else
            {
                v.Serialize(w);
            }
        };
        Func<NetworkReader, TValue> read = r =>
        {
            var value = new TValue();
            value.Deserialize(r);
            return value;
        };
        return (write, read, null, null);
    }

    /// <summary>
    /// Reports an oversized number through the reader instead of throwing; the converted zero is
    /// only a placeholder, so callers must check Failed. For a byte, 300 fails here, where a bare
    /// cast would quietly give 44.
    /// </summary>
    private static TValue Narrow<TValue>(NetworkReader reader, uint value, uint max, Func<uint, TValue> convert)
    {
        if (value > max)
        {
            reader.Fail("number out of range");
            return convert(0);
        }

        return convert(value);
    }

    /// <summary>
    /// Returns its argument unchanged; it only gives an untyped lambda a concrete delegate type.
    /// TValue must be spelled out, because the lambda's parameters do not reveal it.
    /// </summary>
    private static Action<NetworkWriter, TValue> F<TValue>(Action<NetworkWriter, TValue> write) => write;

    /// <summary>
    /// The same for readers, where TValue is inferred from the lambda's result.
    /// </summary>
    private static Func<NetworkReader, TValue> R<TValue>(Func<NetworkReader, TValue> read) => read;
}
