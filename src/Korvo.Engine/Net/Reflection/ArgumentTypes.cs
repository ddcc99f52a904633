/*
 * Keeps one shared Type array for each closed combination of one to ten type arguments. Static
 * fields exist per closed generic type, so ArgumentTypes<int, string>.Value is created once as {
 * int, string } and later reads return the same array without allocating. The elements follow the
 * order of the type arguments, which matters to position-by-position comparisons such as
 * RemoteOperation.ParametersMatch. The arrays are shared and writable, so callers must only read
 * them.
 */
using System;

namespace Korvo.Engine.Net.Reflection;

// Argument type lists per generic arity, built once per instantiation. Made by a script; keep in step.
internal static class ArgumentTypes
{
    /// <summary>
    /// Covers the call without arguments, since a generic type cannot have zero type parameters.
    /// </summary>
    public static readonly Type[] Empty = Array.Empty<Type>();
}

internal static class ArgumentTypes<T1>
{
    public static readonly Type[] Value = { typeof(T1) };
}

internal static class ArgumentTypes<T1, T2>
{
    /// <summary>
    /// Order is significant: &lt;int, string&gt; and &lt;string, int&gt; are separate
    /// instantiations with separate arrays.
    /// </summary>
    public static readonly Type[] Value = { typeof(T1), typeof(T2) };
}

internal static class ArgumentTypes<T1, T2, T3>
{
    public static readonly Type[] Value = { typeof(T1), typeof(T2), typeof(T3) };
}

internal static class ArgumentTypes<T1, T2, T3, T4>
{
    public static readonly Type[] Value = { typeof(T1), typeof(T2), typeof(T3), typeof(T4) };
}

internal static class ArgumentTypes<T1, T2, T3, T4, T5>
{
    public static readonly Type[] Value = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5) };
}

internal static class ArgumentTypes<T1, T2, T3, T4, T5, T6>
{
    public static readonly Type[] Value = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6) };
}

internal static class ArgumentTypes<T1, T2, T3, T4, T5, T6, T7>
{
    public static readonly Type[] Value = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7) };
}

internal static class ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8>
{
    public static readonly Type[] Value = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8) };
}

internal static class ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8, T9>
{
    public static readonly Type[] Value = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9) };
}

internal static class ArgumentTypes<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>
{
    public static readonly Type[] Value = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8), typeof(T9), typeof(T10) };
}
