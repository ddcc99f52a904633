using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Physics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// Tests the agent's body, a capsule from a step above the floor to its full height, against the baked geometry
/// through the physics scene. Used near walls so doorways keep their true width rather than the grid's.
/// </summary>
internal sealed class ClearanceProbe
{
    private readonly CollisionScene scene;
    private readonly HashSet<Collider> included;
    private readonly QueryFilter filter;
    private readonly float radius;
    private readonly float bottom;
    private readonly float top;
    private readonly List<int> ids = [];
    private readonly List<ConvexPiece> pieces = [];

    public ClearanceProbe(PhysicsWorld physics, HashSet<Collider> included, NavMeshBuildSettings settings)
    {
        scene = physics.Scene;
        this.included = included;
        filter = new QueryFilter(settings.layerMask, hitTriggers: false);
        // A hair under the radius so geometry exactly at the radius does not count.
        radius = settings.agentRadius * 0.98f;
        bottom = settings.agentClimb + radius;
        top = settings.agentHeight - radius;
        if (top < bottom) top = bottom;
    }

    public int Tests { get; private set; }

    public bool Blocked(Vector3 foot)
    {
        Tests++;
        float half = (top - bottom) * 0.5f;
        Vector3 center = foot + new Vector3(0f, (bottom + top) * 0.5f, 0f);
        var box = Aabb.FromCenter(center, new Vector3(radius, half + radius, radius));
        var capsule = new ConvexPiece
        {
            Type = ShapeType.Capsule,
            Position = center,
            Rotation = Quaternion.Identity,
            Radius = radius,
            HalfHeight = half,
            Bounds = box,
            Item = -1,
            Triangle = -1,
        };
        ids.Clear();
        scene.CollectCandidates(box, filter, ids);
        foreach (int id in ids)
        {
            if (scene[id].Owner is not Collider owner || !included.Contains(owner)) continue;
            pieces.Clear();
            scene.GatherItemPieces(id, box, pieces);
            foreach (ConvexPiece piece in pieces)
            {
                if (ConvexOverlap.Test(capsule, piece)) return true;
            }
        }
        return false;
    }
}
