/*
 * Turns reflection over a type's fields into compiled delegates, so the reflection cost is paid
 * once per type. For returns the cached copier, CreateComponent or CreatePlain makes the fresh
 * object, and Copy then fills it from the source. BuildCopy takes each field from CopyableFields
 * and asks CopyExpression how to produce its value, often as a call into CopyContext. Nested plain
 * objects come back through CopyContext.DeepCopy, which looks up the copier for their runtime
 * type.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvo.Engine.Core;

/// <summary>
/// A compiled field-by-field copier for one type. Values and strings are copied as they are; engine object
/// references go through the remap; arrays and lists are cloned; [Serializable] plain classes are deep-copied.
/// Delegates, dictionaries, other references and [NonSerialized] fields keep the fresh object's own value.
/// </summary>
internal sealed class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> Cache = new();

    private readonly Action<object, object, CopyContext> _copy;
    private readonly Func<object> _create;

    private FieldCopier(Type type)
    {
        _copy = BuildCopy(type);
        _create = BuildFactory(type);
    }

    /// <summary>
    /// Building a copier never asks for another one; nested types are looked up while copying. A
    /// class with a field of its own type therefore builds without recursion.
    /// </summary>
    public static FieldCopier For(Type type) => Cache.GetOrAdd(type, static t => new FieldCopier(t));

    /// <summary>
    /// Both objects must be of the copier's type or derive from it, as the compiled code casts them
    /// first. Fields declared by a more derived type are not copied.
    /// </summary>
    public void Copy(object source, object destination, CopyContext context) => _copy(source, destination, context);

    public Component CreateComponent() => (Component)_create();

    public object CreatePlain() => _create();

    // [Serializable] and [NonSerialized] are the markers content code uses to say "copy this" and "leave this":
    // only the metadata flags are read, nothing is serialised with formatters.
#pragma warning disable SYSLIB0050
    private const TypeAttributes SerializableFlag = TypeAttributes.Serializable;
    private const FieldAttributes NotSerializedFlag = FieldAttributes.NotSerialized;
#pragma warning restore SYSLIB0050

    /// <summary>
    /// Needs a concrete class that carries the marker itself, since the flag is not inherited by
    /// subclasses. Generic collections are excluded because copying their internal fields one by
    /// one is not how they are handled: List has its own path and others are left alone.
    /// </summary>
    public static bool IsDeepCopyable(Type type) =>
        type.IsClass && !type.IsAbstract && (type.Attributes & SerializableFlag) != 0 && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(EngineObject).IsAssignableFrom(type) && type != typeof(string) && !type.IsArray
        && !(type.IsGenericType && type.Namespace == "System.Collections.Generic");

    private static Func<object> BuildFactory(Type type)
    {
        if (type.IsAbstract)
        {
            // The throw waits until an instance is requested, so a copier for an abstract type can
            // still be built.
            return () => throw new InvalidOperationException($"{type.Name} is abstract.");
        }
        ConstructorInfo? constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is null)
        {
            // No constructor or field initializer runs here, so fields start at zero or null. A
            // readonly list is then null in the copy, and CopyListInto skips it.
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile();
    }

    private static Action<object, object, CopyContext> BuildCopy(Type type)
    {
        ParameterExpression source = Expression.Parameter(typeof(object), "source");
        ParameterExpression destination = Expression.Parameter(typeof(object), "destination");
        ParameterExpression context = Expression.Parameter(typeof(CopyContext), "context");
        ParameterExpression typedSource = Expression.Variable(type, "from");
        ParameterExpression typedDestination = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(typedSource, Expression.Convert(source, type)),
            Expression.Assign(typedDestination, Expression.Convert(destination, type)),
        };
        foreach (FieldInfo field in CopyableFields(type))
        {
            Expression from = Expression.Field(typedSource, field);
            Expression to = Expression.Field(typedDestination, field);
            Type fieldType = field.FieldType;
            // A readonly field can't be assigned by the compiled code, so only the contents of a
            // readonly List are carried over; other readonly fields keep what the constructor gave
            // them.
            if (field.IsInitOnly)
            {
                if (IsList(fieldType))
                {
                    body.Add(Expression.Call(context, nameof(CopyContext.CopyListInto), fieldType.GetGenericArguments(), from, to));
                }
                continue;
            }
            // Null means no assignment is emitted, which leaves the value set by the fresh
            // object's constructor.
            Expression? value = CopyExpression(from, fieldType, context);
            if (value is not null)
            {
                body.Add(Expression.Assign(to, value));
            }
        }
        BlockExpression block = Expression.Block(new[] { typedSource, typedDestination }, body);
        return Expression.Lambda<Action<object, object, CopyContext>>(block, source, destination, context).Compile();
    }

    /// <summary>
    /// Decides on the declared field type, and the order matters: engine objects, arrays and lists
    /// must be caught before the general deep copy test.
    /// </summary>
    private static Expression? CopyExpression(Expression from, Type fieldType, ParameterExpression context)
    {
        if (fieldType.IsValueType || fieldType == typeof(string))
        {
            // A struct is copied whole, so references inside it still point at the source's
            // objects and are not remapped.
            return from;
        }
        if (typeof(EngineObject).IsAssignableFrom(fieldType))
        {
            return Expression.Call(context, nameof(CopyContext.Remap), new[] { fieldType }, from);
        }
        if (fieldType.IsArray && fieldType.GetArrayRank() == 1)
        {
            return Expression.Call(context, nameof(CopyContext.CloneArray), new[] { fieldType.GetElementType()! }, from);
        }
        if (IsList(fieldType))
        {
            return Expression.Call(context, nameof(CopyContext.CloneList), fieldType.GetGenericArguments(), from);
        }
        if (IsDeepCopyable(fieldType))
        {
            // The type argument is the declared type, but DeepCopy works from the runtime type, so
            // a field declared as a base class still gets a copy of the derived object.
            return Expression.Call(context, nameof(CopyContext.DeepCopy), new[] { fieldType }, from);
        }
        return null;
    }

    /// <summary>
    /// Matches List itself, not classes derived from it or interfaces such as IList.
    /// </summary>
    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static IEnumerable<FieldInfo> CopyableFields(Type type)
    {
        // Walks from the type up and stops at the engine's base classes, so the copy keeps its own
        // name, instance id and owner.
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            // DeclaredOnly at each level is what reaches private fields of base classes, which a
            // single query on the derived type leaves out, and it keeps inherited fields from
            // appearing twice.
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((field.Attributes & NotSerializedFlag) != 0 || field.IsLiteral)
                {
                    continue;
                }
                yield return field;
            }
        }
    }
}
