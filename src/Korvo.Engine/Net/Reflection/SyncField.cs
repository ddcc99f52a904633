/*
 * Moves one property's value between a behaviour and the network stream through compiled
 * delegates. SyncField.Create closes the generic subclass over the property's type, and that
 * constructor compiles a getter, a setter and, when a hook is given, a hook call. Write sends the
 * getter's result through NetworkSerializer; Read takes a value back and hands it to either the
 * setter or the hook. The non-generic base lets code handle fields of different value types alike.
 */
using System;
using System.Linq.Expressions;
using System.Reflection;
using Korvo.Engine.Net.Serialization;

namespace Korvo.Engine.Net.Reflection;

/// <summary>One synchronised property of a behaviour type.</summary>
internal abstract class SyncField
{
    protected SyncField(PropertyInfo property, ulong bit, int index)
    {
        Property = property;
        Bit = bit;
        Index = index;
    }

    public PropertyInfo Property { get; }

    public string Name => Property.Name;

    public ulong Bit { get; }

    /// <summary>Position in the serialisation order (also the hook guard's bit).</summary>
    public int Index { get; }

    public abstract bool HasHook { get; }

    public abstract void Write(NetworkBehaviour behaviour, NetworkWriter writer);

    /// <summary>Reads a value; the full state assigns it, a delta calls the hook instead when there is one.</summary>
    public abstract void Read(NetworkBehaviour behaviour, NetworkReader reader, bool initialState);

    public static SyncField Create(PropertyInfo property, MethodInfo? hook, ulong bit, int index)
    {
        Type fieldType = typeof(SyncField<>).MakeGenericType(property.PropertyType);
        // The constructor is found at run time by matching these arguments, so its parameter order
        // and types must follow this call; a null hook still binds.
        return (SyncField)Activator.CreateInstance(fieldType, property, hook, bit, index)!;
    }
}

internal sealed class SyncField<T> : SyncField
{
    private readonly Func<NetworkBehaviour, T> _get;
    private readonly Action<NetworkBehaviour, T> _set;
    private readonly Action<NetworkBehaviour, T>? _hook;

    public SyncField(PropertyInfo property, MethodInfo? hook, ulong bit, int index)
        : base(property, bit, index)
    {
        ParameterExpression behaviour = Expression.Parameter(typeof(NetworkBehaviour), "behaviour");
        ParameterExpression value = Expression.Parameter(typeof(T), "value");
        // The delegates accept the base behaviour type, so each one casts to the declaring type
        // first; a behaviour of an unrelated type fails with InvalidCastException.
        Expression typed = Expression.Convert(behaviour, property.DeclaringType!);
        _get = Expression.Lambda<Func<NetworkBehaviour, T>>(Expression.Property(typed, property), behaviour).Compile();
        _set = Expression.Lambda<Action<NetworkBehaviour, T>>(Expression.Assign(Expression.Property(typed, property), value), behaviour, value).Compile();
        if (hook != null)
        {
            Expression owner = Expression.Convert(behaviour, hook.DeclaringType!);
            _hook = Expression.Lambda<Action<NetworkBehaviour, T>>(Expression.Call(owner, hook, value), behaviour, value).Compile();
        }
    }

    public override bool HasHook => _hook != null;

    public T Get(NetworkBehaviour behaviour) => _get(behaviour);

    public void InvokeHook(NetworkBehaviour behaviour, T value) => _hook?.Invoke(behaviour, value);

    public override void Write(NetworkBehaviour behaviour, NetworkWriter writer) => NetworkSerializer<T>.WriteField!(writer, _get(behaviour));

    public override void Read(NetworkBehaviour behaviour, NetworkReader reader, bool initialState)
    {
        // The value is consumed before any decision, so the reader moves past this field whichever
        // branch runs.
        T value = NetworkSerializer<T>.ReadField!(reader);
        // After a failure the value may be a mere placeholder, such as Narrow's zero, and must
        // reach neither the property nor the hook.
        if (reader.Failed)
        {
            return;
        }

        if (!initialState && _hook != null)
        {
            _hook(behaviour, value);
        }
        else
        {
            // The earlier flag is restored, not cleared, so a nested raw assignment does not end
            // the outer one, even when the setter throws.
            bool previous = behaviour.AssigningRaw;
            behaviour.AssigningRaw = true;
            try
            {
                _set(behaviour, value);
            }
            finally
            {
                behaviour.AssigningRaw = previous;
            }
        }
    }
}
