/*
 * Chooses a copy delegate for an element type from the same kinds of type that FieldCopier tells
 * apart for fields. The static field holds one delegate per closed T, so loops in CopyContext
 * don't repeat the type tests.
 */
using System;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>How one element of a copied array or list is copied, decided once per element type.</summary>
internal static class ElementCopier<T>
{
    public static readonly Func<CopyContext, T, T> Copy = Build();

    private static Func<CopyContext, T, T> Build()
    {
        Type type = typeof(T);
        if (type.IsValueType || type == typeof(string))
        {
            return static (_, value) => value;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return static (context, value) => (T)(object)context.Remap((EngineObject?)(object?)value)!;
        }
        // The element type is known only at run time, so the generic method is closed by
        // reflection. For int[][], T is int[] and each inner array gets its own clone.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var method = typeof(CopyContext).GetMethod(nameof(CopyContext.CloneArray))!.MakeGenericMethod(type.GetElementType()!);
            return (context, value) => (T)method.Invoke(context, new object?[] { value })!;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var method = typeof(CopyContext).GetMethod(nameof(CopyContext.CloneList))!.MakeGenericMethod(type.GetGenericArguments()[0]);
            return (context, value) => (T)method.Invoke(context, new object?[] { value })!;
        }
        if (FieldCopier.IsDeepCopyable(type))
        {
            return static (context, value) => (T)(object)context.DeepCopy((object?)value)!;
        }
        // Anything else, such as a dictionary or delegate, is shared with the source. A field of
        // such a type is instead left untouched by FieldCopier.
        return static (_, value) => value;
    }
}
