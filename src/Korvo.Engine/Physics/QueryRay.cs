using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvo.Engine.Physics;

/// <summary>A ray with a unit direction and its precomputed reciprocal for slab tests.</summary>
internal readonly struct QueryRay
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public readonly Vector3 InverseDirection;

    public QueryRay(Vector3 origin, Vector3 unitDirection)
    {
        Origin = origin;
        Direction = unitDirection;
        InverseDirection = new Vector3(Reciprocal(unitDirection.X), Reciprocal(unitDirection.Y), Reciprocal(unitDirection.Z));
    }

    public Vector3 At(float t) => Origin + Direction * t;

    // A zero component would give 0 * inf = NaN in the slab test; a huge finite value keeps the maths ordered.
    private static float Reciprocal(float d) => MathF.Abs(d) < 1e-20f ? (d < 0 ? -1e20f : 1e20f) : 1f / d;

    /// <summary>Slab test against a box grown by <paramref name="extent"/>; returns the entry distance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IntersectBox(Vector3 min, Vector3 max, float tMax, out float tEnter)
    {
        Vector3 t1 = (min - Origin) * InverseDirection;
        Vector3 t2 = (max - Origin) * InverseDirection;
        Vector3 tn = Vector3.Min(t1, t2);
        Vector3 tf = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(tn.X, tn.Y), MathF.Max(tn.Z, 0f));
        float tExit = MathF.Min(MathF.Min(tf.X, tf.Y), MathF.Min(tf.Z, tMax));
        return tEnter <= tExit;
    }
}
