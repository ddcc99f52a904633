/*
 * Finds the items near a ray or a box without testing all of them. Build copies the boxes, lets
 * Subdivide sort an index array into nested ranges, and finally writes the item ids in leaf order.
 * Raycast and Query then walk the node array with a small fixed stack and pass leaf items to a
 * struct visitor, which does the exact test and may end the walk. Build overwrites the arrays the
 * walks read, so the two must not overlap in time.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvo.Engine.Physics;

/// <summary>Called for each leaf item a ray reaches; may shorten the ray or stop the walk.</summary>
internal interface IRayLeafVisitor
{
    /// <summary>Tests one item; lowers <paramref name="tMax"/> on a closer hit. Returns false to stop.</summary>
    bool Visit(int item, ref float tMax);
}

/// <summary>Called for each leaf item whose bounds overlap a query box.</summary>
internal interface IBoxLeafVisitor
{
    /// <summary>Returns false to stop.</summary>
    bool Visit(int item);
}

/// <summary>
/// A static bounding volume hierarchy built once over a set of boxes (binned surface-area heuristic) and
/// stored as a flat node array. Rebuilt, never refitted: static level geometry changes rarely.
/// </summary>
internal sealed class BoundingVolumeHierarchy
{
    private const int BinCount = 12;
    private const int MaxLeafSize = 4;
    /// <summary>
    /// From this depth on, ranges are halved by position, which adds at most about 30 levels for
    /// any int count. Raising it calls for a look at StackSize.
    /// </summary>
    private const int MaxSahDepth = 40;
    /// <summary>
    /// A walk keeps about one waiting node per level, so this must exceed the deepest tree: 40
    /// levels plus the halving ones, about 70.
    /// </summary>
    private const int StackSize = 96;

    internal struct Node
    {
        public Vector3 Min;
        public int LeftOrFirst; // interior: index of left child (right = left + 1); leaf: first entry in items
        public Vector3 Max;
        public int Count;       // 0 for interior nodes
    }

    /// <summary>
    /// The arrays grow but never shrink, so entries past nodeCount or ItemCount may be left over
    /// from an earlier build.
    /// </summary>
    private Node[] nodes = new Node[1];
    private int[] items = [];
    private int nodeCount;
    private Vector3[] centroids = [];
    private Aabb[] boxes = [];

    public int NodeCount => nodeCount;

    public int ItemCount { get; private set; }

    public Aabb Bounds => nodeCount == 0 ? Aabb.Empty : new Aabb(nodes[0].Min, nodes[0].Max);

    /// <summary>Builds over <paramref name="bounds"/>; leaf entries are the ids given (or the indices).</summary>
    public void Build(ReadOnlySpan<Aabb> bounds, ReadOnlySpan<int> ids = default)
    {
        // When ids are given, there must be at least as many as bounds.
        int n = bounds.Length;
        ItemCount = n;
        nodeCount = 0;
        if (items.Length < n) items = new int[n];
        if (boxes.Length < n)
        {
            boxes = new Aabb[n];
            centroids = new Vector3[n];
        }
        // Subdivide permutes these indices and leaves boxes and centroids in place.
        int[] order = new int[n];
        for (int i = 0; i < n; i++)
        {
            boxes[i] = bounds[i];
            centroids[i] = bounds[i].Center;
            order[i] = i;
        }
        // A binary tree with at least one item per leaf has at most 2n - 1 nodes. The room must
        // exist up front, because Subdivide holds a ref into this array while it adds nodes.
        if (nodes.Length < Math.Max(1, 2 * n)) nodes = new Node[Math.Max(1, 2 * n)];
        if (n == 0) return;
        nodeCount = 1;
        Subdivide(0, order, 0, n, 0);
        // Translates leaf order to ids: order [2, 0, 1] with ids [7, 8, 9] stores [9, 7, 8].
        for (int i = 0; i < n; i++) items[i] = ids.IsEmpty ? order[i] : ids[order[i]];
    }

    /// <summary>
    /// Handles order[first .. first + count). The node is first written as a finished leaf, so each
    /// early return leaves it valid; only a split turns it into an interior node.
    /// </summary>
    private void Subdivide(int nodeIndex, int[] order, int first, int count, int depth)
    {
        Aabb box = Aabb.Empty;
        Aabb centroidBox = Aabb.Empty;
        for (int i = first; i < first + count; i++)
        {
            box.Encapsulate(boxes[order[i]]);
            centroidBox.Encapsulate(centroids[order[i]]);
        }
        ref Node node = ref nodes[nodeIndex];
        node.Min = box.Min;
        node.Max = box.Max;
        node.LeftOrFirst = first;
        node.Count = count;
        if (count <= 2) return;

        Vector3 extent = centroidBox.Max - centroidBox.Min;
        // Picks the axis on which the centroids spread widest; ties go to the later axis.
        int axis = extent.X > extent.Y ? (extent.X > extent.Z ? 0 : 2) : (extent.Y > extent.Z ? 1 : 2);
        float lo = Get(centroidBox.Min, axis);
        float span = Get(extent, axis);
        int split;
        // A span near zero would make the bin scale below explode, and cannot separate the items
        // anyway.
        if (span <= 1e-6f || depth >= MaxSahDepth)
        {
            if (count <= MaxLeafSize) return;
            // Coincident centroids, or a skewed set going too deep: halve by position so depth stays bounded.
            split = first + count / 2;
        }
        else
        {
            Span<Aabb> binBoxes = stackalloc Aabb[BinCount];
            Span<int> binCounts = stackalloc int[BinCount];
            for (int b = 0; b < BinCount; b++) binBoxes[b] = Aabb.Empty;
            float scale = BinCount / span;
            for (int i = first; i < first + count; i++)
            {
                // With lo = 0 and span = 6 the scale is 2, so a centroid at 2.6 lands in bin 5.
                // The one at 6 computes to 12 and is clamped to bin 11.
                int b = Math.Min(BinCount - 1, (int)((Get(centroids[order[i]], axis) - lo) * scale));
                binCounts[b]++;
                binBoxes[b].Encapsulate(boxes[order[i]]);
            }
            // leftCost[b] is the area times the item count of bins 0 to b together; the sweep from
            // the right adds the matching cost of the remaining bins.
            Span<float> leftCost = stackalloc float[BinCount];
            Aabb acc = Aabb.Empty;
            int accCount = 0;
            for (int b = 0; b < BinCount - 1; b++)
            {
                if (binCounts[b] > 0) acc.Encapsulate(binBoxes[b]);
                accCount += binCounts[b];
                leftCost[b] = accCount == 0 ? 0 : acc.SurfaceArea * accCount;
            }
            acc = Aabb.Empty;
            accCount = 0;
            float bestCost = float.MaxValue;
            int bestBin = -1;
            // Here b is the first bin of the right side, so it stops at 1 to leave bin 0 on the
            // left.
            for (int b = BinCount - 1; b > 0; b--)
            {
                if (binCounts[b] > 0) acc.Encapsulate(binBoxes[b]);
                accCount += binCounts[b];
                float cost = leftCost[b - 1] + (accCount == 0 ? 0 : acc.SurfaceArea * accCount);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestBin = b;
                }
            }
            float leafCost = box.SurfaceArea * count;
            // Up to four items stay together unless splitting is strictly cheaper; larger ranges
            // are split whatever the cost.
            if (count <= MaxLeafSize && bestCost >= leafCost) return;
            // Lower edge of bin bestBin: with lo = 0, scale 2 and bin 5 this is 2.5. If no cost
            // was below float.MaxValue, bestBin is still -1, the position falls below lo and the
            // halving further down takes over.
            float splitPos = lo + bestBin / scale;
            int i0 = first;
            int j = first + count - 1;
            // Partitions in place. After a swap only j moves, because the item brought to i0 has
            // not been tested yet.
            while (i0 <= j)
            {
                if (Get(centroids[order[i0]], axis) < splitPos) i0++;
                else (order[i0], order[j]) = (order[j--], order[i0]);
            }
            split = i0;
            // Neither child may be empty: its Count of 0 would make it read as an interior node.
            if (split == first || split == first + count) split = first + count / 2;
        }
        // Both children are reserved together before recursing, since the walks take the right
        // child to be left + 1.
        int left = nodeCount;
        nodeCount += 2;
        node.LeftOrFirst = left;
        node.Count = 0;
        Subdivide(left, order, first, split - first, depth + 1);
        Subdivide(left + 1, order, split, first + count - split, depth + 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Walks the nodes a ray (or a box of half size <paramref name="extent"/> moved along it) passes through,
    /// nearest first, stopping at <paramref name="tMax"/> which the visitor may lower.
    /// </summary>
    public void Raycast<T>(in QueryRay ray, Vector3 extent, ref float tMax, ref T visitor) where T : struct, IRayLeafVisitor
    {
        if (nodeCount == 0) return;
        if (extent == Vector3.Zero)
        {
            RaycastThin(ray, ref tMax, ref visitor);
            return;
        }
        Span<int> stack = stackalloc int[StackSize];
        int sp = 0;
        Node[] ns = nodes;
        // Growing each box by the extent lets the moving box be treated as a ray from its centre.
        if (!ray.IntersectBox(ns[0].Min - extent, ns[0].Max + extent, tMax, out _)) return;
        int current = 0;
        while (true)
        {
            ref Node node = ref ns[current];
            if (node.Count > 0)
            {
                int end = node.LeftOrFirst + node.Count;
                for (int i = node.LeftOrFirst; i < end; i++)
                {
                    // The visitor lowers tMax through the ref, which prunes later nodes and is
                    // also how the caller sees the shortened distance.
                    if (!visitor.Visit(items[i], ref tMax)) return;
                }
            }
            else
            {
                int l = node.LeftOrFirst;
                ref Node a = ref ns[l];
                ref Node b = ref ns[l + 1];
                bool hitA = ray.IntersectBox(a.Min - extent, a.Max + extent, tMax, out float ta);
                bool hitB = ray.IntersectBox(b.Min - extent, b.Max + extent, tMax, out float tb);
                if (hitA && hitB)
                {
                    // The nearer child goes first and the other waits on the stack, so an early
                    // hit can lower tMax enough to skip it.
                    if (ta <= tb)
                    {
                        stack[sp++] = l + 1;
                        current = l;
                    }
                    else
                    {
                        stack[sp++] = l;
                        current = l + 1;
                    }
                    continue;
                }
                if (hitA)
                {
                    current = l;
                    continue;
                }
                if (hitB)
                {
                    current = l + 1;
                    continue;
                }
            }
            // Pop, skipping nodes the (possibly shortened) ray no longer reaches.
            while (true)
            {
                if (sp == 0) return;
                current = stack[--sp];
                ref Node p = ref ns[current];
                if (ray.IntersectBox(p.Min - extent, p.Max + extent, tMax, out _)) break;
            }
        }
    }

    // The same walk for a plain ray, without growing every box.
    private void RaycastThin<T>(in QueryRay ray, ref float tMax, ref T visitor) where T : struct, IRayLeafVisitor
    {
        if (nodeCount == 0) return;
        Span<int> stack = stackalloc int[StackSize];
        int sp = 0;
        Node[] ns = nodes;
        // Visiting order and pruning mirror Raycast, so a change to either walk belongs in both.
        if (!ray.IntersectBox(ns[0].Min, ns[0].Max, tMax, out _)) return;
        int current = 0;
        while (true)
        {
            ref Node node = ref ns[current];
            if (node.Count > 0)
            {
                int end = node.LeftOrFirst + node.Count;
                for (int i = node.LeftOrFirst; i < end; i++)
                {
                    if (!visitor.Visit(items[i], ref tMax)) return;
                }
            }
            else
            {
                int l = node.LeftOrFirst;
                ref Node a = ref ns[l];
                ref Node b = ref ns[l + 1];
                bool hitA = ray.IntersectBox(a.Min, a.Max, tMax, out float ta);
                bool hitB = ray.IntersectBox(b.Min, b.Max, tMax, out float tb);
                if (hitA && hitB)
                {
                    if (ta <= tb)
                    {
                        stack[sp++] = l + 1;
                        current = l;
                    }
                    else
                    {
                        stack[sp++] = l;
                        current = l + 1;
                    }
                    continue;
                }
                if (hitA)
                {
                    current = l;
                    continue;
                }
                if (hitB)
                {
                    current = l + 1;
                    continue;
                }
            }
            // Pop, skipping nodes the (possibly shortened) ray no longer reaches.
            while (true)
            {
                if (sp == 0) return;
                current = stack[--sp];
                ref Node p = ref ns[current];
                if (ray.IntersectBox(p.Min, p.Max, tMax, out _)) break;
            }
        }
    }

    /// <summary>Visits every item whose bounds overlap <paramref name="box"/>.</summary>
    public void Query<T>(in Aabb box, ref T visitor) where T : struct, IBoxLeafVisitor
    {
        if (nodeCount == 0) return;
        Span<int> stack = stackalloc int[StackSize];
        int sp = 0;
        stack[sp++] = 0;
        Node[] ns = nodes;
        while (sp > 0)
        {
            ref Node node = ref ns[stack[--sp]];
            // Tested when popped, not when pushed. Touching counts as overlap, as in
            // Aabb.Overlaps.
            if (node.Min.X > box.Max.X || node.Max.X < box.Min.X ||
                node.Min.Y > box.Max.Y || node.Max.Y < box.Min.Y ||
                node.Min.Z > box.Max.Z || node.Max.Z < box.Min.Z) continue;
            if (node.Count > 0)
            {
                int end = node.LeftOrFirst + node.Count;
                for (int i = node.LeftOrFirst; i < end; i++)
                {
                    // Only the joint box of the leaf was tested, so the visitor can also receive
                    // an item whose own bounds miss the query box.
                    if (!visitor.Visit(items[i])) return;
                }
            }
            else
            {
                // The right child is pushed last and so walked first; the order of visits says
                // nothing about distance.
                stack[sp++] = node.LeftOrFirst;
                stack[sp++] = node.LeftOrFirst + 1;
            }
        }
    }
}
