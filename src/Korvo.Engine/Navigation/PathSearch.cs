using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// A* over the regions of one graph, resumable: <see cref="Begin"/>, then <see cref="Step"/> with an iteration
/// budget until it is done, then <see cref="Finish"/> for the corners. A node's position is where the search
/// entered it: the point of the portal nearest the line from the previous position to the goal. Node state is
/// stamped per search, so a search touches only the nodes it reaches.
/// </summary>
internal sealed class PathSearch
{
    /// <summary>
    /// Weight of the distance still to go. A little over 1 expands far fewer regions on long paths for paths a
    /// fraction of a percent longer (on a 1 km level: 3.5 times fewer for 0.6 % longer).
    /// </summary>
    private const float HeuristicScale = 1.1f;

    /// <summary>Ends closer than this are first tried as a straight walk, metres.</summary>
    private const float DirectReach = 150f;

    private NavMeshData? data;
    private Node[] nodes = [];
    private int[] heap = [];
    private int heapCount;
    private int epoch;

    private int goal;
    private Vector3 startPoint;
    private Vector3 goalPoint;
    private int bestNode;
    private float bestH;
    private int foundNode;
    private bool direct;
    private readonly List<int> chain = [];
    private readonly List<Vector3> lefts = [];
    private readonly List<Vector3> rights = [];

    /// <summary>Search state of one region, kept together so a node costs one cache line or two.</summary>
    private struct Node
    {
        public float F;
        public float G;
        public int Parent;
        public int ParentPortal;
        public int Stamp;
        public int HeapIndex;
        public Vector3 Position;
        public bool Closed;
    }

    public bool Running { get; private set; }

    public bool Done { get; private set; }

    /// <summary>Node expansions of the current search so far.</summary>
    public int Iterations { get; private set; }

    /// <summary>Starts a search between two points already placed in their regions.</summary>
    public void Begin(NavMeshData graph, int startRegion, Vector3 start, int goalRegion, Vector3 end)
    {
        if (!ReferenceEquals(data, graph) || nodes.Length < graph.Regions.Length) Allocate(graph);
        epoch++;
        if (epoch == int.MaxValue)
        {
            for (int i = 0; i < nodes.Length; i++) nodes[i].Stamp = 0;
            epoch = 1;
        }
        heapCount = 0;
        goal = goalRegion;
        startPoint = start;
        goalPoint = end;
        foundNode = -1;
        Iterations = 0;
        Running = true;
        Done = false;
        Touch(startRegion);
        bestH = Vector3.Distance(start, end);
        ref Node n = ref nodes[startRegion];
        n.G = 0f;
        n.F = startRegion == goalRegion ? bestH : bestH * HeuristicScale;
        n.Parent = -1;
        n.ParentPortal = -1;
        n.Position = start;
        bestNode = startRegion;
        direct = false;
        if (startRegion != goalRegion && Vector3.DistanceSquared(start, end) <= DirectReach * DirectReach)
        {
            // Most short ways are a straight walk: then there is nothing to search.
            int region = startRegion;
            if (!graph.Walk(ref region, start, end, out _, out _) && region == goalRegion)
            {
                direct = true;
                foundNode = goalRegion;
                Running = false;
                Done = true;
                return;
            }
        }
        Push(startRegion);
    }

    private void Allocate(NavMeshData graph)
    {
        data = graph;
        int n = graph.Regions.Length;
        nodes = new Node[n];
        heap = new int[Math.Max(16, n)];
        epoch = 0;
    }

    private void Touch(int n)
    {
        ref Node node = ref nodes[n];
        node.Stamp = epoch;
        node.Closed = false;
        node.HeapIndex = -1;
    }

    /// <summary>Expands up to <paramref name="budget"/> nodes; returns how many it expanded.</summary>
    public int Step(int budget)
    {
        if (!Running || data == null) return 0;
        NavMeshData d = data;
        int used = 0;
        while (heapCount > 0 && used < budget)
        {
            int cur = Pop();
            ref Node current = ref nodes[cur];
            current.Closed = true;
            used++;
            if (cur == goal)
            {
                foundNode = cur;
                break;
            }
            ref readonly NavRegion region = ref d.Regions[cur];
            Vector3 from = current.Position;
            float gCur = current.G;
            int parentOfCur = current.Parent;
            for (int pi = region.PortalStart, pend = region.PortalStart + region.PortalCount; pi < pend; pi++)
            {
                ref readonly NavPortal portal = ref d.Portals[pi];
                int n = portal.To;
                ref Node next = ref nodes[n];
                // Expanded regions are not opened again: with the weighted estimate that costs nothing in path
                // length, and no region can become its own ancestor (entry points depend on the parent).
                if (n == parentOfCur || (next.Stamp == epoch && next.Closed)) continue;
                Vector3 entry = EntryPoint(portal, from, goalPoint);
                float cost = gCur + Vector3.Distance(from, entry);
                float h = Vector3.Distance(entry, goalPoint);
                float total = n == goal ? cost + h : cost + h * HeuristicScale;
                if (next.Stamp == epoch)
                {
                    if (total >= next.F) continue;
                }
                else
                {
                    Touch(n);
                }
                next.G = cost;
                next.F = total;
                next.Parent = cur;
                next.ParentPortal = pi;
                next.Position = entry;
                if (next.HeapIndex >= 0) Up(next.HeapIndex);
                else Push(n);
                if (h < bestH)
                {
                    bestH = h;
                    bestNode = n;
                }
            }
        }
        Iterations += used;
        if (foundNode >= 0 || heapCount == 0)
        {
            Running = false;
            Done = true;
        }
        return used;
    }

    /// <summary>Whether the search reached the goal region (else the path ends as near the goal as it got).</summary>
    public bool Reached => foundNode >= 0;

    /// <summary>Writes the corners of the found (or partial) path; false when no search is done.</summary>
    public bool Finish(List<Vector3> corners)
    {
        corners.Clear();
        if (!Done || data == null) return false;
        if (direct)
        {
            corners.Add(startPoint);
            corners.Add(goalPoint);
            return true;
        }
        NavMeshData d = data;
        int last = foundNode >= 0 ? foundNode : bestNode;
        Vector3 end = foundNode >= 0 ? goalPoint : d.ClosestInRegion(last, goalPoint);
        chain.Clear();
        for (int n = last; n >= 0 && chain.Count <= d.Regions.Length; n = nodes[n].Parent) chain.Add(n);
        chain.Reverse();
        lefts.Clear();
        rights.Clear();
        lefts.Add(startPoint);
        rights.Add(startPoint);
        for (int i = 1; i < chain.Count; i++)
        {
            ref readonly NavPortal portal = ref d.Portals[nodes[chain[i]].ParentPortal];
            Vector3 lo = portal.A, hi = portal.B;
            // Left is the end counter-clockwise of the direction of travel seen from above (x right, z up).
            bool hiIsLeft = portal.Side is 0 or 3;
            lefts.Add(hiIsLeft ? hi : lo);
            rights.Add(hiIsLeft ? lo : hi);
        }
        lefts.Add(end);
        rights.Add(end);
        Funnel.Pull(lefts, rights, corners);
        return true;
    }

    /// <summary>A portal's ends, pulled in where they touch unwalkable cells so corners keep the clearance measured at cell centres.</summary>
    internal static void InsetEnds(NavMeshData d, int region, in NavPortal portal, out Vector3 lo, out Vector3 hi)
    {
        d.PortalEnds(region, portal, out lo, out hi);
        if (portal.IsCorner) return;
        float length = (portal.Hi - portal.Lo + 1) * d.CellSize;
        float inLo = portal.InsetLo, inHi = portal.InsetHi;
        if (inLo + inHi > length)
        {
            inLo = length * inLo / (inLo + inHi);
            inHi = length - inLo;
        }
        Vector3 a = Vector3.Lerp(lo, hi, inLo / length), b = Vector3.Lerp(lo, hi, 1f - inHi / length);
        lo = a;
        hi = b;
    }

    private static Vector3 EntryPoint(in NavPortal portal, Vector3 from, Vector3 to)
    {
        Vector3 lo = portal.A, hi = portal.B;
        bool alongZ = portal.Side is 0 or 2;
        float line = alongZ ? lo.X : lo.Z;
        float a0 = alongZ ? from.X : from.Z, a1 = alongZ ? to.X : to.Z;
        float b0 = alongZ ? from.Z : from.X, b1 = alongZ ? to.Z : to.X;
        float t = MathF.Abs(a1 - a0) > 1e-6f ? Math.Clamp((line - a0) / (a1 - a0), 0f, 1f) : 0f;
        float along = b0 + (b1 - b0) * t;
        float min = alongZ ? lo.Z : lo.X, max = alongZ ? hi.Z : hi.X;
        float s = max > min ? Math.Clamp((along - min) / (max - min), 0f, 1f) : 0.5f;
        return Vector3.Lerp(lo, hi, s);
    }

    // ------------------------------------------------------------ binary heap on f

    private void Push(int n)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        heap[heapCount] = n;
        nodes[n].HeapIndex = heapCount;
        heapCount++;
        Up(heapCount - 1);
    }

    private int Pop()
    {
        int top = heap[0];
        nodes[top].HeapIndex = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            nodes[heap[0]].HeapIndex = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        int n = heap[i];
        float key = nodes[n].F;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (nodes[heap[p]].F <= key) break;
            heap[i] = heap[p];
            nodes[heap[i]].HeapIndex = i;
            i = p;
        }
        heap[i] = n;
        nodes[n].HeapIndex = i;
    }

    private void Down(int i)
    {
        int n = heap[i];
        float key = nodes[n].F;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && nodes[heap[c + 1]].F < nodes[heap[c]].F) c++;
            if (nodes[heap[c]].F >= key) break;
            heap[i] = heap[c];
            nodes[heap[i]].HeapIndex = i;
            i = c;
        }
        heap[i] = n;
        nodes[n].HeapIndex = i;
    }
}
