using System.Numerics;

namespace Korvo.Engine.Navigation;

/// <summary>The answer of a graph query: where it ended, how far that was, and the edge's outward normal if one was hit.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; internal set; }

    public Vector3 normal { get; internal set; }

    public float distance { get; internal set; }

    /// <summary>SamplePosition: a point was found. Raycast: an edge stopped the ray.</summary>
    public bool hit { get; internal set; }
}
