/*
 * Tests rays and boxes against a flat, unordered list of boxes, several per SIMD batch, instead of
 * walking a tree. Add hands out a slot, which the caller keeps and passes to Set and RemoveAt.
 * RemoveAt fills the hole with the last item, so the caller must then update the slot it recorded
 * for the id returned. Raycast and Query scan the used slots and hand the ids they find to a
 * visitor, which ends the scan by returning false.
 */
using System;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// Bounds of the items that move (bodies, controllers), kept as separate coordinate arrays so a ray or box is
/// tested against several of them at once with SIMD. Moving an item only rewrites its slot; nothing is rebuilt.
/// </summary>
internal sealed class MobileBounds
{
    /// <summary>
    /// Set by the processor: 4 lanes with 128-bit vectors, 8 with 256-bit ones.
    /// </summary>
    private static readonly int Lanes = Vector<float>.Count;

    /// <summary>
    /// Index i means the same item in all seven arrays. They always have the same length, so
    /// ids.Length is the capacity of each.
    /// </summary>
    private float[] minX = [];
    private float[] minY = [];
    private float[] minZ = [];
    private float[] maxX = [];
    private float[] maxY = [];
    private float[] maxZ = [];
    private int[] ids = [];

    public int Count { get; private set; }

    /// <summary>
    /// The slot must be below Count: Empty resets only the bounds, so an old id can remain above
    /// it.
    /// </summary>
    public int IdAt(int slot) => ids[slot];

    public int Add(int id, in Aabb bounds)
    {
        // A batch that starts at the last item still reads a full vector, so at least Lanes - 1
        // spare slots must follow it. With 8 lanes and 64 slots, the 57th item fits (56 + 8 = 64);
        // the 58th (57 + 8 = 65) doubles the arrays to 128.
        if (Count + Lanes > ids.Length) Grow(Math.Max(64, ids.Length * 2));
        int slot = Count++;
        ids[slot] = id;
        Set(slot, bounds);
        return slot;
    }

    public void Set(int slot, in Aabb b)
    {
        minX[slot] = b.Min.X;
        minY[slot] = b.Min.Y;
        minZ[slot] = b.Min.Z;
        maxX[slot] = b.Max.X;
        maxY[slot] = b.Max.Y;
        maxZ[slot] = b.Max.Z;
    }

    /// <summary>Removes a slot by moving the last one into it; returns the id now in the slot (or -1).</summary>
    public int RemoveAt(int slot)
    {
        // Removing slot 1 of 4 copies slot 3 into it and returns the id that was in slot 3.
        // Removing slot 3 copies nothing and returns -1.
        int last = --Count;
        int moved = -1;
        if (slot != last)
        {
            ids[slot] = ids[last];
            minX[slot] = minX[last];
            minY[slot] = minY[last];
            minZ[slot] = minZ[last];
            maxX[slot] = maxX[last];
            maxY[slot] = maxY[last];
            maxZ[slot] = maxZ[last];
            moved = ids[slot];
        }
        Empty(last);
        return moved;
    }

    private void Grow(int capacity)
    {
        int old = ids.Length;
        Array.Resize(ref ids, capacity);
        Array.Resize(ref minX, capacity);
        Array.Resize(ref minY, capacity);
        Array.Resize(ref minZ, capacity);
        Array.Resize(ref maxX, capacity);
        Array.Resize(ref maxY, capacity);
        Array.Resize(ref maxZ, capacity);
        // Array.Resize fills the new part with zeros, which would read as a point at the origin.
        for (int i = old; i < capacity; i++) Empty(i);
    }

    // Unused slots hold inverted boxes, so whole SIMD batches can be tested past the end.
    private void Empty(int slot)
    {
        minX[slot] = minY[slot] = minZ[slot] = float.MaxValue;
        maxX[slot] = maxY[slot] = maxZ[slot] = float.MinValue;
    }

    /// <summary>Visits every item whose bounds, grown by <paramref name="extent"/>, the ray reaches within tMax.</summary>
    public void Raycast<T>(in QueryRay ray, Vector3 extent, ref float tMax, ref T visitor) where T : struct, IRayLeafVisitor
    {
        var ox = new Vector<float>(ray.Origin.X);
        var oy = new Vector<float>(ray.Origin.Y);
        var oz = new Vector<float>(ray.Origin.Z);
        var ix = new Vector<float>(ray.InverseDirection.X);
        var iy = new Vector<float>(ray.InverseDirection.Y);
        var iz = new Vector<float>(ray.InverseDirection.Z);
        var ex = new Vector<float>(extent.X);
        var ey = new Vector<float>(extent.Y);
        var ez = new Vector<float>(extent.Z);
        for (int i = 0; i < Count; i += Lanes)
        {
            // Distances along the ray to both planes of each axis. A negative direction component
            // makes the max plane the nearer one, so the Min and Max below sort each pair.
            Vector<float> ax = (new Vector<float>(minX, i) - ex - ox) * ix, bx = (new Vector<float>(maxX, i) + ex - ox) * ix;
            Vector<float> ay = (new Vector<float>(minY, i) - ey - oy) * iy, by = (new Vector<float>(maxY, i) + ey - oy) * iy;
            Vector<float> az = (new Vector<float>(minZ, i) - ez - oz) * iz, bz = (new Vector<float>(maxZ, i) + ez - oz) * iz;
            // The latest entry over the three axes, at least zero so boxes behind the origin drop
            // out. Entries at 2, 3 and 1 with exits at 6, 5 and 9 give near 3 and far 5: a hit.
            Vector<float> near = Vector.Max(Vector.Max(Vector.Min(ax, bx), Vector.Min(ay, by)), Vector.Max(Vector.Min(az, bz), Vector<float>.Zero));
            // tMax is read again for each batch, so once a visitor shortens it, later batches
            // reject farther boxes.
            Vector<float> far = Vector.Min(Vector.Min(Vector.Max(ax, bx), Vector.Max(ay, by)), Vector.Min(Vector.Max(az, bz), new Vector<float>(tMax)));
            Vector<int> hit = Vector.LessThanOrEqual(near, far);
            if (Vector.EqualsAll(hit, Vector<int>.Zero)) continue;
            // Lanes past Count must not be reported. With 10 items and 8 lanes the second batch
            // reports 2.
            int end = Math.Min(Lanes, Count - i);
            for (int k = 0; k < end; k++)
            {
                // The mask was made with tMax as it stood before this batch, so a visitor can
                // still get an item that lies beyond a tMax it has just shortened.
                if (hit[k] != 0 && !visitor.Visit(ids[i + k], ref tMax)) return;
            }
        }
    }

    /// <summary>Visits every item whose bounds overlap the box.</summary>
    public void Query<T>(in Aabb box, ref T visitor) where T : struct, IBoxLeafVisitor
    {
        var lx = new Vector<float>(box.Min.X);
        var ly = new Vector<float>(box.Min.Y);
        var lz = new Vector<float>(box.Min.Z);
        var hx = new Vector<float>(box.Max.X);
        var hy = new Vector<float>(box.Max.Y);
        var hz = new Vector<float>(box.Max.Z);
        for (int i = 0; i < Count; i += Lanes)
        {
            // Boxes overlap when they do so on all three axes. Faces that only touch count too, as
            // the comparisons include equality.
            Vector<int> overlap =
                Vector.LessThanOrEqual(new Vector<float>(minX, i), hx) & Vector.GreaterThanOrEqual(new Vector<float>(maxX, i), lx) &
                Vector.LessThanOrEqual(new Vector<float>(minY, i), hy) & Vector.GreaterThanOrEqual(new Vector<float>(maxY, i), ly) &
                Vector.LessThanOrEqual(new Vector<float>(minZ, i), hz) & Vector.GreaterThanOrEqual(new Vector<float>(maxZ, i), lz);
            if (Vector.EqualsAll(overlap, Vector<int>.Zero)) continue;
            int end = Math.Min(Lanes, Count - i);
            for (int k = 0; k < end; k++)
            {
                if (overlap[k] != 0 && !visitor.Visit(ids[i + k])) return;
            }
        }
    }
}
