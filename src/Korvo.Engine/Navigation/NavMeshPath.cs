using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Navigation;

/// <summary>A computed path: its corners from start to end, and whether it reaches the destination.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> Corners = [];

    /// <summary>The corners, start first (a copy).</summary>
    public Vector3[] corners => Corners.ToArray();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Length along the corners, metres.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Corners.Count; i++) sum += Vector3.Distance(Corners[i - 1], Corners[i]);
            return sum;
        }
    }

    /// <summary>Copies as many corners as fit; returns the number copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, Corners.Count);
        Corners.CopyTo(0, results, 0, n);
        return n;
    }

    public void ClearCorners()
    {
        Corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }
}
