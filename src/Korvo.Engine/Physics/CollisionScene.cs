/*
 * Keeps colliders in numbered slots and answers ray, overlap, piece-gathering and shape-cast
 * queries over them. Add puts an item in a side list, and static items other than terrains move
 * from there into the tree when a query or Optimize rebuilds it. An item counts as part of the
 * tree only while its TreeEpoch equals the scene's epoch, so one that was removed or moved stays
 * behind as a dead leaf which visitors skip. A query over the whole scene calls EnsureTree first,
 * then sends a single visitor through tree, terrains, loose items and moving items. Queries can
 * rebuild the tree and share scratch lists, so calls on one scene must not overlap.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// Every collider of a world as the queries see it. Static items sit in a bounding volume hierarchy that is
/// rebuilt only when enough of them were added or removed; items that move (bodies, controllers, static
/// colliders whose transform changed) sit in a short list tested one by one. Terrains are searched with their
/// own min/max height pyramid, meshes with their own triangle tree.
/// </summary>
internal sealed class CollisionScene
{
    private const int LooseLimit = 16;
    private const int DeadLimit = 64;

    private SceneItem[] items = new SceneItem[64];
    /// <summary>
    /// Slots at or above this index have never been handed out; slots below it are either alive or
    /// waiting in the free stack.
    /// </summary>
    private int highWater;
    private readonly Stack<int> free = new();
    private readonly BoundingVolumeHierarchy tree = new();
    /// <summary>
    /// Starts at 1 and goes up with each rebuild, so a TreeEpoch of 0 can stand for "not in the
    /// tree".
    /// </summary>
    private int epoch = 1;
    private int treeCount;
    /// <summary>
    /// Leaves of the current tree whose item was detached since the last rebuild. They cost time in
    /// each walk but cannot produce a hit.
    /// </summary>
    private int treeDead;
    /// <summary>
    /// Static items added or resized since the last rebuild. Their bounds are read from the item at
    /// query time, so a change of shape here needs no further bookkeeping.
    /// </summary>
    private readonly List<int> loose = [];
    private readonly List<int> fields = []; // static terrains: one huge box each, walked on their own before the tree
    private readonly MobileBounds mobile = new();
    private readonly List<int> scratchIds = [];
    private readonly List<int> scratchTriangles = [];
    private readonly List<int> gatherIds = [];
    private readonly List<ConvexPiece> scratchPieces = [];
    private readonly List<ConvexPiece> castPieces = [];
    private readonly List<SceneHit> castHits = [];

    /// <summary>
    /// Lets one visitor serve both the tree and the plain lists. The epoch check is right only for
    /// ids that come out of the tree, since listed items do not carry the current epoch.
    /// </summary>
    private interface IListedVisitor : IRayLeafVisitor
    {
        bool TreePass { get; set; }
    }

    public int Count { get; private set; }

    public int MobileCount => mobile.Count;

    /// <summary>
    /// The reference points into the current array. Do not hold it across Add: when the array
    /// grows, an older reference keeps showing the abandoned copy.
    /// </summary>
    public ref readonly SceneItem this[int id] => ref items[id];

    /// <summary>
    /// Returns the id that the other methods take. Ids of removed items are reused, the latest
    /// freed first, so a caller must drop its id once it has called Remove.
    /// </summary>
    public int Add(in ShapeData shape, int layer, bool isTrigger, bool isMobile, int group, object? owner)
    {
        int id;
        if (free.Count > 0) id = free.Pop();
        else
        {
            if (highWater == items.Length) Array.Resize(ref items, items.Length * 2);
            id = highWater++;
        }
        // TreeEpoch 0 keeps a reused id from being taken for the dead leaf its former owner may
        // have left in the tree. The mask keeps the low five bits of the layer, so 33 is stored as
        // 1.
        items[id] = new SceneItem
        {
            Shape = shape,
            Bounds = shape.ComputeBounds(),
            Layer = layer & 31,
            Group = group,
            IsTrigger = isTrigger,
            Enabled = true,
            Alive = true,
            Mobile = isMobile,
            TreeEpoch = 0,
            ListSlot = -1,
            Owner = owner,
        };
        Count++;
        Attach(id);
        return id;
    }

    /// <summary>
    /// A second call with the same id does nothing as long as the slot has not been reused, because
    /// clearing the slot also resets Alive.
    /// </summary>
    public void Remove(int id)
    {
        ref SceneItem it = ref items[id];
        if (!it.Alive) return;
        Detach(id);
        // Has to follow Detach, which still needs the slot's list position, shape type and epoch.
        // Clearing also lets go of the owner, mesh and terrain references.
        it = default;
        free.Push(id);
        Count--;
    }

    /// <summary>New pose or size. A static item that moves is handed to the mobile list.</summary>
    public void SetShape(int id, in ShapeData shape, bool becameMobile)
    {
        // Shape and bounds are stored before any move between lists, because Attach copies the
        // bounds into the moving set. Detach picks the list from the shape's current type, so a
        // listed static item must not switch between terrain and another type here.
        ref SceneItem it = ref items[id];
        it.Shape = shape;
        it.Bounds = shape.ComputeBounds();
        if (becameMobile && !it.Mobile) SetMobile(id, true);
        else if (it.Mobile) mobile.Set(it.ListSlot, it.Bounds);
        else if (it.TreeEpoch == epoch)
        {
            // Resized in place: the tree's bounds no longer fit, so treat it as newly added.
            Detach(id);
            Attach(id);
        }
    }

    public void SetMobile(int id, bool isMobile)
    {
        // Goes both ways: an item that turns static again lands in the loose or terrain list and
        // can enter the tree at the next rebuild.
        ref SceneItem it = ref items[id];
        if (it.Mobile == isMobile) return;
        Detach(id);
        it.Mobile = isMobile;
        Attach(id);
    }

    /// <summary>
    /// No list or tree changes are needed. Rebuild selects by Alive and not by Enabled, and
    /// visitors ask the item itself each time, so new flags count from the next query on.
    /// </summary>
    public void SetFlags(int id, int layer, bool isTrigger, bool enabled, int group)
    {
        ref SceneItem it = ref items[id];
        it.Layer = layer & 31;
        it.IsTrigger = isTrigger;
        it.Enabled = enabled;
        it.Group = group;
    }

    /// <summary>
    /// The flag is copied onto pieces as they are gathered, so pieces already in a caller's list
    /// keep the earlier value.
    /// </summary>
    public void SetDynamic(int id, bool dynamic) => items[id].Dynamic = dynamic;

    private List<int> ListFor(in SceneItem it) => it.Shape.Type == ShapeType.Terrain ? fields : loose;

    /// <summary>Puts an item where its kind is searched: the moving set, the terrain list or the loose list.</summary>
    private void Attach(int id)
    {
        // Static items are not put into the tree here; only Rebuild does that. ListSlot remembers
        // the position so that Detach needs no search.
        ref SceneItem it = ref items[id];
        if (it.Mobile)
        {
            it.ListSlot = mobile.Add(id, it.Bounds);
            return;
        }
        List<int> list = ListFor(it);
        it.ListSlot = list.Count;
        list.Add(id);
    }

    /// <summary>
    /// Takes an item out of wherever it is searched. Callers follow at once with Attach or by
    /// clearing the slot, so ListSlot need not hold a meaningful value in between.
    /// </summary>
    private void Detach(int id)
    {
        ref SceneItem it = ref items[id];
        // The tree cannot drop a single leaf, so the item only loses its epoch and the leaf is
        // counted as dead. Such an item has ListSlot -1 and leaves at the next check.
        if (it.TreeEpoch == epoch)
        {
            it.TreeEpoch = 0;
            treeDead++;
        }
        if (it.ListSlot < 0) return;
        int slot = it.ListSlot;
        it.ListSlot = -1;
        if (it.Mobile)
        {
            // The moving set fills the gap with another of its items and returns that item's id,
            // or a negative number if nothing moved. The moved item's slot has to be updated, or
            // its next bounds update would go to the wrong entry.
            int moved = mobile.RemoveAt(slot);
            if (moved >= 0) items[moved].ListSlot = slot;
            return;
        }
        // Removes without shifting: the last id takes the freed place. With ids 7, 9, 4 and slot 0
        // removed, the list becomes 4, 9 and item 4 gets slot 0.
        List<int> list = ListFor(it);
        int last = list[^1];
        list[slot] = last;
        items[last].ListSlot = slot;
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>Rebuilds the static tree now (after loading a level, say) instead of at the next query.</summary>
    public void Optimize() => Rebuild();

    private void EnsureTree()
    {
        // The 17th loose item triggers a rebuild. Dead leaves may reach 64 or a quarter of the
        // tree, whichever is larger: with 200 leaves the 65th dead one triggers it, with 400 the
        // 101st. Right after a rebuild both counts are zero, so a second call within one query
        // does nothing.
        if (loose.Count > LooseLimit || treeDead > Math.Max(DeadLimit, treeCount / 4)) Rebuild();
    }

    /// <summary>
    /// Gathers the live static items except terrains, whether enabled or not, and builds the tree
    /// from their present bounds with the item ids as leaf values. Overwrites scratchIds.
    /// </summary>
    private void Rebuild()
    {
        scratchIds.Clear();
        for (int id = 0; id < highWater; id++)
        {
            ref SceneItem it = ref items[id];
            if (it.Alive && !it.Mobile && it.Shape.Type != ShapeType.Terrain) scratchIds.Add(id);
        }
        var boxes = new Aabb[scratchIds.Count];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = items[scratchIds[i]].Bounds;
        // Raising the epoch cancels old tree membership in one step; the loop below then stamps
        // the items that are in the new tree.
        epoch++;
        tree.Build(boxes, scratchIds.ToArray());
        foreach (int id in scratchIds)
        {
            items[id].TreeEpoch = epoch;
            items[id].ListSlot = -1;
        }
        // Everything in the loose list was static, alive and not a terrain, so it has just gone
        // into the tree. Leaving it listed would report those items twice.
        loose.Clear();
        treeCount = scratchIds.Count;
        treeDead = 0;
    }

    // ---------------------------------------------------------------- rays

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, out SceneHit hit)
    {
        // Must come before the visitor is created, because the visitor keeps a copy of the epoch
        // and a later rebuild would make it skip the whole tree.
        EnsureTree();
        var ray = new QueryRay(origin, direction);
        var visitor = new ClosestRay(this, ray, filter, epoch);
        float tMax = maxDistance;
        // Terrains go first so that a hit on the ground shortens tMax before the tree is walked.
        VisitFields(ref tMax, ref visitor);
        tree.Raycast(ray, Vector3.Zero, ref tMax, ref visitor);
        VisitLists(ray, ref tMax, ref visitor);
        // With no hit, Item is -1 and the other fields mean nothing.
        hit = visitor.Best;
        return visitor.Best.Item >= 0;
    }

    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, List<SceneHit> results)
    {
        EnsureTree();
        var ray = new QueryRay(origin, direction);
        // Gives at most one hit per item, and tMax stays at full length so that farther items are
        // still found. Hits are appended to what the caller's list holds, and the sort then covers
        // the whole list, with equal distances in no set order.
        var visitor = new AllRay(this, ray, filter, epoch, results);
        float tMax = maxDistance;
        VisitFields(ref tMax, ref visitor);
        tree.Raycast(ray, Vector3.Zero, ref tMax, ref visitor);
        VisitLists(ray, ref tMax, ref visitor);
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    private void VisitFields<T>(ref float tMax, ref T visitor) where T : struct, IListedVisitor
    {
        if (fields.Count == 0) return;
        // Terrains are left out of the tree and would fail the epoch check. The flag is put back
        // because the tree walk comes next.
        visitor.TreePass = false;
        foreach (int id in fields) visitor.Visit(id, ref tMax);
        visitor.TreePass = true;
    }

    private void VisitLists<T>(in QueryRay ray, ref float tMax, ref T visitor) where T : struct, IListedVisitor
    {
        // Stays false afterwards, so this has to be the last pass, after the tree walk.
        visitor.TreePass = false;
        foreach (int id in loose)
        {
            if (!visitor.Visit(id, ref tMax)) return;
        }
        mobile.Raycast(ray, Vector3.Zero, ref tMax, ref visitor);
    }

    /// <summary>Exact ray test against one item.</summary>
    internal bool RayItem(int id, in QueryRay ray, float tMax, out SceneHit hit)
    {
        // Checks neither the filter nor whether the item is alive or enabled; that is the caller's
        // part. When the result is false, the hit already carries the id but must not be used.
        ref SceneItem it = ref items[id];
        ref ShapeData s = ref it.Shape;
        hit = new SceneHit { Item = id, Triangle = -1 };
        float t;
        Vector3 n;
        switch (s.Type)
        {
            case ShapeType.Box:
                if (!RayTests.Box(ray, s.Center, s.Rotation, s.WorldToLocal, s.Aligned, s.HalfExtents, tMax, out t, out n)) return false;
                break;
            case ShapeType.Sphere:
                if (!RayTests.Sphere(ray, s.Center, s.Radius, tMax, out t, out n)) return false;
                break;
            case ShapeType.Capsule:
                if (!RayTests.Capsule(ray, s.CapsuleA, s.CapsuleB, s.Radius, tMax, out t, out n)) return false;
                break;
            case ShapeType.Mesh:
                {
                    // The direction is not made unit length again after the transform, so t keeps
                    // its world meaning. With a mesh scaled by 2, a ray 10 units long becomes 5
                    // mesh units long, yet t still runs from 0 to 10.
                    Vector3 o = Vector3.Transform(ray.Origin, s.WorldToLocal);
                    Vector3 d = Vector3.TransformNormal(ray.Direction, s.WorldToLocal);
                    if (!s.Mesh!.Raycast(o, d, tMax, out t, out int tri)) return false;
                    s.Mesh.GetTriangle(tri, out Vector3 a, out Vector3 b, out Vector3 c);
                    // The normal is built from world-space corners, which keeps it perpendicular
                    // to the triangle under uneven scaling. It is then turned against the ray, so
                    // a triangle hit from behind also reports a normal facing the ray's origin.
                    n = Vector3.Cross(Vector3.Transform(b, s.LocalToWorld) - Vector3.Transform(a, s.LocalToWorld),
                        Vector3.Transform(c, s.LocalToWorld) - Vector3.Transform(a, s.LocalToWorld));
                    if (Vector3.Dot(n, ray.Direction) > 0) n = -n;
                    n = RayTests.SafeNormal(n, -ray.Direction);
                    hit.Triangle = tri;
                    break;
                }
            default:
                {
                    if (!s.Terrain!.Raycast(s.Center, ray, tMax, out t, out n, out int cell)) return false;
                    hit.Triangle = cell;
                    break;
                }
        }
        hit.Distance = t;
        hit.Point = ray.At(t);
        hit.Normal = n;
        return true;
    }

    private struct ClosestRay(CollisionScene scene, QueryRay ray, QueryFilter filter, int epoch) : IListedVisitor
    {
        public SceneHit Best = new() { Item = -1 };
        public bool TreePass { get; set; } = true;

        public bool Visit(int item, ref float tMax)
        {
            ref SceneItem it = ref scene.items[item];
            if (!it.Passes(filter) || (TreePass && it.TreeEpoch != epoch)) return true;
            // Shortening tMax makes later tests reject anything farther away. At equal distance
            // the item visited later wins.
            if (scene.RayItem(item, ray, tMax, out SceneHit h) && h.Distance <= tMax)
            {
                Best = h;
                tMax = h.Distance;
            }
            return true;
        }
    }

    private struct AllRay(CollisionScene scene, QueryRay ray, QueryFilter filter, int epoch, List<SceneHit> results) : IListedVisitor
    {
        public bool TreePass { get; set; } = true;

        public bool Visit(int item, ref float tMax)
        {
            ref SceneItem it = ref scene.items[item];
            if (!it.Passes(filter) || (TreePass && it.TreeEpoch != epoch)) return true;
            if (scene.RayItem(item, ray, tMax, out SceneHit h)) results.Add(h);
            return true;
        }
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>Items whose shape touches or lies inside the sphere.</summary>
    public void OverlapSphere(Vector3 center, float radius, in QueryFilter filter, List<int> results)
    {
        // Needed although CollectCandidates calls it too: a rebuild in there would use scratchIds,
        // the very list being filled. Doing it here first turns the inner call into a no-op.
        EnsureTree();
        var box = Aabb.FromCenter(center, new Vector3(radius));
        scratchIds.Clear();
        CollectCandidates(box, filter, scratchIds);
        foreach (int id in scratchIds)
        {
            if (SphereTouches(id, center, radius)) results.Add(id);
        }
    }

    /// <summary>Ids of items passing the filter whose bounds overlap the box.</summary>
    public void CollectCandidates(in Aabb box, in QueryFilter filter, List<int> output)
    {
        EnsureTree();
        var visitor = new BoxCollect(this, filter, epoch, output);
        tree.Query(box, ref visitor);
        // The tree and the moving set test the box themselves; the terrain and loose lists do not,
        // so their bounds are compared here. Each item sits in one place only, so no id is added
        // twice.
        visitor.TreePass = false;
        foreach (int id in fields)
        {
            if (items[id].Bounds.Overlaps(box)) visitor.Visit(id);
        }
        foreach (int id in loose)
        {
            if (items[id].Bounds.Overlaps(box)) visitor.Visit(id);
        }
        mobile.Query(box, ref visitor);
    }

    private struct BoxCollect(CollisionScene scene, QueryFilter filter, int epoch, List<int> output) : IBoxLeafVisitor
    {
        public bool TreePass { get; set; } = true;

        public bool Visit(int item)
        {
            ref SceneItem it = ref scene.items[item];
            if (!it.Passes(filter) || (TreePass && it.TreeEpoch != epoch)) return true;
            output.Add(item);
            return true;
        }
    }

    internal bool SphereTouches(int id, Vector3 center, float radius)
    {
        ref SceneItem it = ref items[id];
        ref ShapeData s = ref it.Shape;
        // Squared distances avoid a square root. For round shapes the two radii are added before
        // squaring: 1 and 0.5 give a limit of 2.25.
        float r2 = radius * radius;
        switch (s.Type)
        {
            case ShapeType.Box:
                return Vector3.DistanceSquared(Geometry.ClosestPointOnBox(s.Center, s.Rotation, s.HalfExtents, center), center) <= r2;
            case ShapeType.Sphere:
                return Vector3.DistanceSquared(s.Center, center) <= (radius + s.Radius) * (radius + s.Radius);
            case ShapeType.Capsule:
                return Geometry.SegmentPointDistanceSquared(s.CapsuleA, s.CapsuleB, center) <= (radius + s.Radius) * (radius + s.Radius);
            default:
                {
                    // Meshes and terrains are tested as surface triangles, so a sphere inside a
                    // closed mesh that reaches none of them does not count as touching.
                    scratchPieces.Clear();
                    GatherItemPieces(id, Aabb.FromCenter(center, new Vector3(radius)), scratchPieces);
                    foreach (ConvexPiece p in scratchPieces)
                    {
                        if (Vector3.DistanceSquared(Geometry.ClosestPointOnTriangle(center, p.Position, p.B, p.C), center) <= r2) return true;
                    }
                    return false;
                }
        }
    }

    /// <summary>Convex pieces of all items passing the filter near a region (whole shapes, or triangles).</summary>
    public void GatherPieces(in Aabb region, in QueryFilter filter, List<ConvexPiece> output)
    {
        // Uses its own id list, as scratchIds may be overwritten by a rebuild inside
        // CollectCandidates.
        gatherIds.Clear();
        CollectCandidates(region, filter, gatherIds);
        foreach (int id in gatherIds) GatherItemPieces(id, region, output);
    }

    /// <summary>Convex pieces of one item within a region.</summary>
    public void GatherItemPieces(int id, in Aabb region, List<ConvexPiece> output)
    {
        // Marks where this item's pieces begin, so that pieces of earlier items in the same list
        // keep their own flag. If the list held 5 pieces and 3 are added, only entries 5 to 7 are
        // marked.
        int first = output.Count;
        GatherShapePieces(id, region, output);
        if (!items[id].Dynamic) return;
        for (int i = first; i < output.Count; i++)
        {
            ConvexPiece p = output[i];
            p.Dynamic = true;
            output[i] = p;
        }
    }

    private void GatherShapePieces(int id, in Aabb region, List<ConvexPiece> output)
    {
        ref SceneItem it = ref items[id];
        ref ShapeData s = ref it.Shape;
        switch (s.Type)
        {
            case ShapeType.Mesh:
                {
                    // The region's box in mesh space can cover more than the region itself when
                    // the mesh is rotated, so each triangle is checked again in world space before
                    // it is added.
                    Aabb local = Aabb.Transform(region, s.WorldToLocal);
                    scratchTriangles.Clear();
                    s.Mesh!.Query(local, scratchTriangles);
                    foreach (int tri in scratchTriangles)
                    {
                        s.Mesh.GetTriangle(tri, out Vector3 a, out Vector3 b, out Vector3 c);
                        var p = ConvexPiece.FromTriangle(ShapeType.Mesh, Vector3.Transform(a, s.LocalToWorld),
                            Vector3.Transform(b, s.LocalToWorld), Vector3.Transform(c, s.LocalToWorld), id, tri);
                        if (p.Bounds.Overlaps(region)) output.Add(p);
                    }
                    break;
                }
            case ShapeType.Terrain:
                {
                    TerrainData terrain = s.Terrain!;
                    if (!terrain.CellRange(s.Center, region, out int x0, out int z0, out int x1, out int z1)) break;
                    // Cell heights are relative to the terrain's own position, so the region's
                    // height range is shifted to match. Cells lying wholly above or below it are
                    // skipped.
                    float lo = region.Min.Y - s.Center.Y, hi = region.Max.Y - s.Center.Y;
                    for (int z = z0; z <= z1; z++)
                    {
                        for (int x = x0; x <= x1; x++)
                        {
                            if (terrain.CellMin(x, z) > hi || terrain.CellMax(x, z) < lo) continue;
                            terrain.GetCellTriangles(x, z, s.Center, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 e, out Vector3 f);
                            // Each cell owns two consecutive triangle numbers. With 10 cells per
                            // row, the cell at x 3, z 2 gets 46 and 47. TerrainCells below numbers
                            // them the same way, and both must stay in step.
                            int cell = (z * terrain.CellsX + x) * 2;
                            output.Add(ConvexPiece.FromTriangle(ShapeType.Terrain, a, b, c, id, cell));
                            output.Add(ConvexPiece.FromTriangle(ShapeType.Terrain, d, e, f, id, cell + 1));
                        }
                    }
                    break;
                }
            default:
                // A box, sphere or capsule is added whole and is not tested against the region.
                output.Add(ConvexPiece.FromShape(s, it.Bounds, id));
                break;
        }
    }

    /// <summary>Whether two items' shapes overlap (used for triggers). Mesh against mesh or terrain is never reported.</summary>
    public bool ItemsOverlap(int a, int b)
    {
        // Looks only at shapes and bounds; layers, groups and the enabled flag are left to the
        // caller.
        ref SceneItem ia = ref items[a];
        ref SceneItem ib = ref items[b];
        if (!ia.Bounds.Overlaps(ib.Bounds)) return false;
        bool aConvex = ia.Shape.Type is ShapeType.Box or ShapeType.Sphere or ShapeType.Capsule;
        bool bConvex = ib.Shape.Type is ShapeType.Box or ShapeType.Sphere or ShapeType.Capsule;
        if (!aConvex && !bConvex) return false;
        // Puts the convex item in a, so one path handles both argument orders. The other item is
        // then a mesh or terrain, and only its triangles near the convex item's bounds are tested.
        if (!aConvex) (a, b) = (b, a);
        ref SceneItem convex = ref items[a];
        var pa = ConvexPiece.FromShape(convex.Shape, convex.Bounds, a);
        if (aConvex && bConvex) return ConvexOverlap.Test(pa, ConvexPiece.FromShape(items[b].Shape, items[b].Bounds, b));
        scratchPieces.Clear();
        GatherItemPieces(b, convex.Bounds, scratchPieces);
        foreach (ConvexPiece p in scratchPieces)
        {
            if (ConvexOverlap.Test(pa, p)) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- shape casts

    /// <summary>
    /// First item a sphere or capsule touches when moved along <paramref name="direction"/> (unit) up to
    /// <paramref name="maxDistance"/>. Items it overlaps at the start are not reported.
    /// </summary>
    public bool ShapeCast(in CastShape shape, Vector3 direction, float maxDistance, in QueryFilter filter, out SceneHit hit)
    {
        castHits.Clear();
        ShapeCastCore(shape, direction, maxDistance, filter, castHits, closestOnly: true);
        hit = castHits.Count > 0 ? castHits[0] : new SceneHit { Item = -1 };
        return castHits.Count > 0;
    }

    /// <summary>Every item the cast touches (first touch each), sorted by distance.</summary>
    public void ShapeCastAll(in CastShape shape, Vector3 direction, float maxDistance, in QueryFilter filter, List<SceneHit> results)
    {
        ShapeCastCore(shape, direction, maxDistance, filter, results, closestOnly: false);
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    private void ShapeCastCore(in CastShape shape, Vector3 direction, float maxDistance, in QueryFilter filter, List<SceneHit> results, bool closestOnly)
    {
        EnsureTree();
        // The sweep multiplies the direction by this length, and infinity times a zero component
        // would give NaN, so a non-finite distance is replaced by a large finite one.
        float length = float.IsFinite(maxDistance) ? maxDistance : 1e5f;
        var ray = new QueryRay(shape.Center, direction);
        Vector3 extent = shape.HalfSize;
        var visitor = new CastVisitor(this, ray, shape, extent, filter, epoch, results, closestOnly);
        float tMax = length;
        tree.Raycast(ray, extent, ref tMax, ref visitor);
        visitor.TreePass = false;
        foreach (int id in fields) visitor.Visit(id, ref tMax);
        foreach (int id in loose) visitor.Visit(id, ref tMax);
        mobile.Raycast(ray, extent, ref tMax, ref visitor);
        // In closest mode the visitor writes nothing to the list during the walk; the single
        // winner is stored here.
        if (closestOnly && visitor.Best.Item >= 0)
        {
            results.Clear();
            results.Add(visitor.Best);
        }
    }

    private struct CastVisitor(CollisionScene scene, QueryRay ray, CastShape shape, Vector3 extent, QueryFilter filter, int epoch, List<SceneHit> results, bool closestOnly) : IRayLeafVisitor
    {
        public SceneHit Best = new() { Item = -1 };
        public bool TreePass { get; set; } = true;
        private readonly List<ConvexPiece> pieces = scene.castPieces;

        public bool Visit(int item, ref float tMax)
        {
            ref SceneItem it = ref scene.items[item];
            if (!it.Passes(filter) || (TreePass && it.TreeEpoch != epoch)) return true;
            pieces.Clear();
            Aabb swept = shape.Bounds.Swept(ray.Direction * tMax);
            if (it.Shape.Type == ShapeType.Terrain)
            {
                var cells = new TerrainCells(it.Shape.Terrain!, it.Shape.Center, item, pieces);
                // A copy, so the terrain walk cannot alter the cast's real limit. Walking the
                // cells along the widened ray avoids gathering the whole swept box, which for a
                // long diagonal cast covers far more cells.
                float limit = tMax;
                it.Shape.Terrain!.Traverse(it.Shape.Center, ray, extent, ref limit, ref cells);
            }
            else scene.GatherItemPieces(item, swept, pieces);
            SceneHit local = new() { Item = -1, Distance = float.MaxValue };
            // The cast shape is handled as a segment from a to b with a radius; a half height of
            // zero makes both ends meet, which is a sphere.
            Vector3 axis = Vector3.Transform(Vector3.UnitY, shape.Rotation) * shape.HalfHeight;
            Vector3 a = shape.Center - axis, b = shape.Center + axis;
            Aabb reach = Aabb.Union(shape.Bounds, shape.Bounds.Swept(ray.Direction * tMax));
            foreach (ConvexPiece p in pieces)
            {
                if (!p.Bounds.Overlaps(reach)) continue;
                if (!PieceContacts.Separation(p, a, b, shape.Rotation, shape.Radius, out float gap, out _, out _)) continue;
                // Decided per piece and not per item: a mesh or terrain that overlaps the shape
                // with one triangle at the start can still be hit through another. A gap exactly
                // equal to the radius is skipped too.
                if (gap <= shape.Radius) continue; // overlapping at the start
                if (!PieceContacts.Sweep(p, a, b, shape.Radius, ray.Direction * tMax, out float f, out Vector3 n, out Vector3 point)) continue;
                // The sweep returns a fraction of the current tMax, not a distance: 0.25 of a
                // limit of 10 is 2.5. The limit must therefore stay fixed until all pieces of the
                // item are done.
                float d = f * tMax;
                if (d < local.Distance)
                {
                    local = new SceneHit { Item = item, Distance = d, Point = point, Normal = n, Triangle = p.Triangle };
                }
            }
            if (local.Item < 0) return true;
            if (closestOnly)
            {
                // Only closest mode shortens the limit for the items that follow. When all hits
                // are wanted it stays at full length, and each item adds its nearest piece once.
                if (local.Distance <= tMax)
                {
                    Best = local;
                    tMax = local.Distance;
                }
            }
            else results.Add(local);
            return true;
        }
    }

    /// <summary>
    /// Turns each visited cell into its two triangles and never shortens the walk; the distance
    /// tests happen afterwards in CastVisitor.
    /// </summary>
    private readonly struct TerrainCells(TerrainData terrain, Vector3 corner, int item, List<ConvexPiece> pieces) : ITerrainCellVisitor
    {
        public bool VisitCell(int cx, int cz, ref float tMax)
        {
            terrain.GetCellTriangles(cx, cz, corner, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 e, out Vector3 f);
            int cell = (cz * terrain.CellsX + cx) * 2;
            pieces.Add(ConvexPiece.FromTriangle(ShapeType.Terrain, a, b, c, item, cell));
            pieces.Add(ConvexPiece.FromTriangle(ShapeType.Terrain, d, e, f, item, cell + 1));
            return true;
        }
    }
}
