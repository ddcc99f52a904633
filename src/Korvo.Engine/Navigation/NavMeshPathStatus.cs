namespace Korvo.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination (or the walkable point nearest it).</summary>
    PathComplete,

    /// <summary>The destination cannot be reached; the path ends as near it as the graph allows.</summary>
    PathPartial,

    /// <summary>No path: the start is not on the graph, or the input was bad.</summary>
    PathInvalid,
}
