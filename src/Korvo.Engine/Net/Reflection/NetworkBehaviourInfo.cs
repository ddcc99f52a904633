/*
 * Scans a behaviour type's inheritance chain by reflection and turns its declarations into lookup
 * tables. For returns the cached result or runs the constructor, which collects properties, then
 * methods, and finally removes overloaded names. A declaration that breaks a rule adds a text to
 * the error list instead of throwing, so the other members stay usable. Each accepted method gets
 * an id and a compiled delegate, which RemoteOperation.Invoke runs to decode the arguments and
 * make the call.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Korvo.Engine.Net.Serialization;

namespace Korvo.Engine.Net.Reflection;

/// <summary>
/// What the layer knows about one behaviour type, found once by reflection: its synchronised properties in
/// serialisation order (base class first) and its remote operations (methods named Cmd…, Rpc…, Target…).
/// </summary>
internal sealed class NetworkBehaviourInfo
{
    /// <summary>
    /// DeclaredOnly matters because the chain is walked type by type; without it an inherited
    /// member would be collected again for each subclass. Private members are included, static ones
    /// are not.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Shared by all worlds in the process. Threads racing on a new type may each build an info,
    /// but GetOrAdd stores one and hands that one to all of them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, NetworkBehaviourInfo> Cache = new();

    private readonly Dictionary<string, SyncField> _fieldsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RemoteOperation> _operationsByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same operations as the name table; whatever adds to or removes from one must do so
    /// in the other.
    /// </summary>
    private readonly Dictionary<uint, RemoteOperation> _operationsById = new();
    private readonly List<string> _errors = new();

    private NetworkBehaviourInfo(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        // Inserting at the front puts the base first: for C : B : NetworkBehaviour the chain
        // becomes [B, C]. Fields of B therefore keep the same indexes in B and in its subclasses.
        for (Type? t = type; t != null && t != typeof(NetworkBehaviour); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var fields = new List<SyncField>();
        foreach (Type t in chain)
        {
            CollectFields(t, fields);
        }

        Fields = fields.ToArray();
        var overloaded = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type t in chain)
        {
            CollectOperations(t, overloaded);
        }

        // Runs after the whole chain is scanned, so a third overload is still recognised. The
        // first overload was registered before the second was seen and is taken out here, leaving
        // none of them callable.
        foreach (string name in overloaded)
        {
            if (_operationsByName.Remove(name, out RemoteOperation? op))
            {
                _operationsById.Remove(op.Id);
            }

            _errors.Add($"Remote operation {type.Name}.{name} is overloaded; each remote operation needs a name of its own");
        }
    }

    public Type Type { get; }

    /// <summary>Synchronised properties in serialisation order.</summary>
    public SyncField[] Fields { get; }

    /// <summary>Problems found in the type's declarations (logged once per world).</summary>
    public IReadOnlyList<string> Errors => _errors;

    public static NetworkBehaviourInfo For(Type type) => Cache.GetOrAdd(type, static t => new NetworkBehaviourInfo(t));

    /// <summary>Operation ids come from the declaring type and the name, so every peer derives the same one.</summary>
    public static uint OperationId(Type declaringType, string name)
    {
        // FNV-1a over whole UTF-16 characters, relying on uint multiplication wrapping around.
        // Renaming the method, its class or its namespace changes the id, so peers must agree on
        // these names.
        uint hash = 2166136261;
        foreach (char c in declaringType.FullName + "." + name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return hash;
    }

    public SyncField? FindField(string propertyName) => _fieldsByName.GetValueOrDefault(propertyName);

    public RemoteOperation? FindOperation(string name) => _operationsByName.GetValueOrDefault(name);

    public RemoteOperation? FindOperation(uint id) => _operationsById.GetValueOrDefault(id);

    private void CollectFields(Type type, List<SyncField> fields)
    {
        // Reflection promises no member order, so sorting by metadata token makes the order
        // repeatable. An index depends on it: adding a property in the middle shifts those after
        // it.
        foreach (PropertyInfo property in type.GetProperties(Declared).OrderBy(p => p.MetadataToken))
        {
            SyncVarAttribute? attribute = property.GetCustomAttribute<SyncVarAttribute>();
            if (attribute == null)
            {
                continue;
            }

            string where = $"{type.Name}.{property.Name}";
            // Accessors may be private. Indexers are refused here too, because their accessors
            // need an index argument.
            if (property.GetMethod == null || property.SetMethod == null || property.GetIndexParameters().Length > 0)
            {
                _errors.Add($"Synchronised property {where} needs a getter and a setter");
                continue;
            }

            if (!SerializerFactory.IsSupported(property.PropertyType))
            {
                _errors.Add($"Synchronised property {where} has a type the network layer cannot send: {property.PropertyType.Name}");
                continue;
            }

            // Zero and combined masks fail: 8 passes, 6 (bits 2 and 4) does not.
            if (!BitOperations.IsPow2(attribute.ChangeBit))
            {
                _errors.Add($"Synchronised property {where} needs a single change bit, not {attribute.ChangeBit}");
                continue;
            }

            // The list is shared along the chain, so inherited properties count: 40 in the base
            // leave room for 24 in a subclass, with indexes 0 to 63.
            if (fields.Count >= 64)
            {
                _errors.Add($"Synchronised property {where}: a behaviour may have at most 64 synchronised properties");
                continue;
            }

            MethodInfo? hook = null;
            if (!string.IsNullOrEmpty(attribute.Hook))
            {
                hook = FindHook(type, attribute.Hook, property.PropertyType);
                // Unlike the checks above, this one does not skip the property; it stays
                // synchronised, without a change handler.
                if (hook == null)
                {
                    _errors.Add($"Change handler {attribute.Hook} of {where} must be a method of the behaviour taking one {property.PropertyType.Name}");
                }
            }

            // The count before adding is the field's position in Fields.
            SyncField field = SyncField.Create(property, hook, attribute.ChangeBit, fields.Count);
            fields.Add(field);
            _fieldsByName[property.Name] = field;
        }
    }

    private static MethodInfo? FindHook(Type type, string name, Type valueType)
    {
        // Searches from the type declaring the property upwards, so the nearest match wins and
        // private handlers of base classes are found. The parameter type must be identical: a
        // handler taking long does not fit an int property.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo method in t.GetMethods(Declared))
            {
                ParameterInfo[] parameters = method.GetParameters();
                if (method.Name == name && parameters.Length == 1 && parameters[0].ParameterType == valueType)
                {
                    return method;
                }
            }
        }

        // A hook declared further down (in a subclass) is found when that subclass's own info is built.
        return null;
    }

    private void CollectOperations(Type type, HashSet<string> overloaded)
    {
        foreach (MethodInfo method in type.GetMethods(Declared).OrderBy(m => m.MetadataToken))
        {
            RemoteKind? kind = KindOf(method);
            // Overrides are skipped because the base definition is already registered, and calling
            // that dispatches virtually to the override.
            if (kind == null || method.IsStatic || method.GetBaseDefinition() != method)
            {
                continue;
            }

            string where = $"{type.Name}.{method.Name}";
            // Also catches a subclass reusing a base operation's name. The name alone identifies
            // an operation within a behaviour, so parameter lists cannot tell two apart.
            if (_operationsByName.ContainsKey(method.Name) || overloaded.Contains(method.Name))
            {
                overloaded.Add(method.Name);
                continue;
            }

            if (method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
            {
                _errors.Add($"Remote operation {where} must return nothing and take no type parameters");
                continue;
            }

            ParameterInfo[] parameters = method.GetParameters();
            // A targeted method's connection is supplied by the caller of the invoker, not read
            // from the message. TargetHit(NetworkConnection, int, string) gives types [int,
            // string]. KindOf guarantees that first parameter, so the length cannot go negative.
            int first = kind == RemoteKind.Target ? 1 : 0;
            var types = new Type[parameters.Length - first];
            string? problem = null;
            for (int i = first; i < parameters.Length; i++)
            {
                Type p = parameters[i].ParameterType;
                if (p.IsByRef || !SerializerFactory.IsSupported(p))
                {
                    problem = $"Remote operation {where}: argument {parameters[i].Name} has a type the network layer cannot send: {p.Name}";
                    break;
                }

                types[i - first] = p;
            }

            // The break above leaves only the argument loop; this check skips the method itself.
            if (problem != null)
            {
                _errors.Add(problem);
                continue;
            }

            // Hashes the declaring type, not the type being described, so an inherited operation
            // has the same id in each subclass.
            uint id = OperationId(type, method.Name);
            // Different names can hash alike; the operation found first keeps the id.
            if (_operationsById.TryGetValue(id, out RemoteOperation? clash))
            {
                _errors.Add($"Remote operations {where} and {clash} have the same id; rename one");
                continue;
            }

            (int channel, bool requiresAuthority) = Options(method);
            var op = new RemoteOperation(kind.Value, method, id, channel, requiresAuthority, types, CompileInvoker(method, kind.Value, types));
            _operationsByName[method.Name] = op;
            _operationsById[id] = op;
        }
    }

    private static RemoteKind? KindOf(MethodInfo method)
    {
        string name = method.Name;
        if (name.StartsWith("Cmd", StringComparison.Ordinal))
        {
            return RemoteKind.Command;
        }

        if (name.StartsWith("Rpc", StringComparison.Ordinal))
        {
            return RemoteKind.Rpc;
        }

        if (name.StartsWith("Target", StringComparison.Ordinal))
        {
            ParameterInfo[] parameters = method.GetParameters();
            // A Target method without a leading connection counts as an ordinary method and is
            // ignored without an error.
            return parameters.Length > 0 && parameters[0].ParameterType == typeof(NetworkConnection) ? RemoteKind.Target : null;
        }

        return null;
    }

    private static (int Channel, bool RequiresAuthority) Options(MethodInfo method)
    {
        // Attributes are optional and only set options; the name prefix decides the kind. Only a
        // command can waive the authority requirement.
        if (method.GetCustomAttribute<CommandAttribute>() is { } command)
        {
            return (command.Channel, command.RequiresAuthority);
        }

        if (method.GetCustomAttribute<ClientRpcAttribute>() is { } rpc)
        {
            return (rpc.Channel, true);
        }

        if (method.GetCustomAttribute<TargetRpcAttribute>() is { } target)
        {
            return (target.Channel, true);
        }

        return (Channels.DefaultReliable, true);
    }

    /// <summary>
    /// (behaviour, reader, connection) => { read every argument; if the reader is not complete return false;
    /// call the method; return true }.
    /// </summary>
    private static Func<NetworkBehaviour, NetworkReader, NetworkConnection?, bool> CompileInvoker(MethodInfo method, RemoteKind kind, Type[] types)
    {
        ParameterExpression behaviour = Expression.Parameter(typeof(NetworkBehaviour), "behaviour");
        ParameterExpression reader = Expression.Parameter(typeof(NetworkReader), "reader");
        ParameterExpression connection = Expression.Parameter(typeof(NetworkConnection), "connection");
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        foreach (Type type in types)
        {
            ParameterExpression local = Expression.Variable(type);
            // Read is a static field holding a delegate, fetched on each call; int merely lets
            // nameof compile.
            FieldInfo read = typeof(NetworkSerializer<>).MakeGenericType(type).GetField(nameof(NetworkSerializer<int>.Read))!;
            body.Add(Expression.Assign(local, Expression.Invoke(Expression.Field(null, read), reader)));
            locals.Add(local);
        }

        LabelTarget done = Expression.Label(typeof(bool));
        // Checked after all reads and before the call, so partly decoded arguments never reach the
        // method.
        body.Add(Expression.IfThen(Expression.Not(Expression.Property(reader, nameof(NetworkReader.IsComplete))), Expression.Return(done, Expression.Constant(false))));
        var arguments = new List<Expression>();
        if (kind == RemoteKind.Target)
        {
            arguments.Add(connection);
        }

        arguments.AddRange(locals);
        // The cast is needed because the delegate takes the base type; a behaviour of an unrelated
        // type throws InvalidCastException.
        body.Add(Expression.Call(Expression.Convert(behaviour, method.DeclaringType!), method, arguments));
        body.Add(Expression.Label(done, Expression.Constant(true)));
        return Expression.Lambda<Func<NetworkBehaviour, NetworkReader, NetworkConnection?, bool>>(
            Expression.Block(locals, body), behaviour, reader, connection).Compile();
    }
}
