using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art.Buildings;

namespace Korvo.Content.Levels;

/// <summary>
/// Finds where in a room loot goes: an item spawner scatters its items over the whole-metre points of its area
/// (see <see cref="ItemArea"/>), so the spawner stands where every one of those points is open floor — floor under
/// it, no wall, furniture or stairs over it — and a loot box gets open floor of its own by a wall, clear of the
/// items and of the doors.
/// </summary>
internal static class LootSpots
{
    /// <summary>
    /// The item spawners' area: a 3 m scale scatters items over the spawner's point and the points one metre to
    /// −x, −z and both (whole metres, along the world's axes), and wakes the spawner for a player within 3 m.
    /// </summary>
    public static readonly Vector3 ItemArea = new(3f, 1f, 3f);

    /// <summary>Under 2 m the scatter has no room: the items all lie on the spawner's point (a hut's floor).</summary>
    public static readonly Vector3 SmallArea = new(1.9f, 1f, 1.9f);

    private static readonly Vector2[] Scatter = [new(0f, 0f), new(-1f, 0f), new(0f, -1f), new(-1f, -1f)];
    private static readonly Vector2[] Single = [Vector2.Zero];
    private const float Grid = 0.25f;
    private const float WallClearance = 0.35f;
    private const float ItemClearance = 0.25f;
    private const float BodyClearance = 0.4f;
    private const float BoxHalf = 0.65f;

    /// <summary>
    /// The spawner's point on the floor for a room, nearest the room's middle, and its area: <see cref="ItemArea"/>,
    /// or in a room too cramped for that a single point (<see cref="SmallArea"/>); false when no place fits.
    /// </summary>
    public static bool ForItems(RoomInfo room, float yaw, IReadOnlyList<StaticBox> solids, out Vector3 spot, out Vector3 area)
    {
        var near = Near(room, solids);
        var walk = new RoomWalk(room, yaw, near);
        foreach (var (offsets, size) in new[] { (Scatter, ItemArea), (Single, SmallArea) })
        {
            // A body walks in to stand amid the items, within reach of each.
            var middle = offsets.Length > 1 ? new Vector3(-0.5f, 0f, -0.5f) : Vector3.Zero;
            foreach (var p in Candidates(room, yaw, byWall: false))
            {
                if (AllOpen(p, offsets, room, yaw, near, ItemClearance) && walk.Reaches(p + middle))
                {
                    spot = p;
                    area = size;
                    return true;
                }
            }
        }

        spot = default;
        area = default;
        return false;
    }

    /// <summary>A place for a box on the floor of a room, by a wall, clear of the items' points and the doors.</summary>
    public static bool ForBox(RoomInfo room, float yaw, IReadOnlyList<StaticBox> solids, Vector3 items, IReadOnlyList<DoorInfo> doors, out Vector3 spot)
    {
        var near = Near(room, solids);
        Vector2[] corners = [new(-BoxHalf, -BoxHalf), new(BoxHalf, -BoxHalf), new(-BoxHalf, BoxHalf), new(BoxHalf, BoxHalf), Vector2.Zero];
        foreach (var p in Candidates(room, yaw, byWall: true))
        {
            if (p.X > items.X - 1f - BoxHalf - 0.4f && p.X < items.X + BoxHalf + 0.4f && p.Z > items.Z - 1f - BoxHalf - 0.4f && p.Z < items.Z + BoxHalf + 0.4f)
            {
                continue;
            }

            var byDoor = false;
            foreach (var d in doors)
            {
                byDoor |= Flat(d.inside - p).Length() < 2f;
            }

            if (!byDoor && AllOpen(p, corners, room, yaw, near, 0.1f))
            {
                spot = p;
                return true;
            }
        }

        spot = default;
        return false;
    }

    /// <summary>Points of the room on a grid, nearest its middle first (or nearest a wall first).</summary>
    private static IEnumerable<Vector3> Candidates(RoomInfo room, float yaw, bool byWall)
    {
        var rot = Matrix4x4.CreateRotationY(yaw);
        var hx = (room.size.X * 0.5f) - WallClearance;
        var hz = (room.size.Y * 0.5f) - WallClearance;
        var list = new List<(float key, Vector3 p)>();
        for (var x = -hx; x <= hx + 1e-3f; x += Grid)
        {
            for (var z = -hz; z <= hz + 1e-3f; z += Grid)
            {
                var p = room.floorCenter + Vector3.Transform(new Vector3(x, 0f, z), rot);
                var key = byWall ? MathF.Min(hx - MathF.Abs(x), hz - MathF.Abs(z)) : (x * x) + (z * z);
                list.Add((key, p));
            }
        }

        list.Sort((a, b) => a.key.CompareTo(b.key));
        foreach (var (_, p) in list)
        {
            yield return p;
        }
    }

    private static bool AllOpen(Vector3 at, Vector2[] offsets, RoomInfo room, float yaw, List<StaticBox> solids, float clearance)
    {
        foreach (var o in offsets)
        {
            var p = at + new Vector3(o.X, 0f, o.Y);
            if (!InRoom(p, room, yaw) || !Open(p, room.floorCenter.Y, solids, clearance))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InRoom(Vector3 p, RoomInfo room, float yaw)
    {
        var local = Vector3.Transform(p - room.floorCenter, Matrix4x4.CreateRotationY(-yaw));
        return MathF.Abs(local.X) <= (room.size.X * 0.5f) - WallClearance + 1e-3f && MathF.Abs(local.Z) <= (room.size.Y * 0.5f) - WallClearance + 1e-3f;
    }

    /// <summary>Floor just under the point, and nothing solid from ankle to head height round it.</summary>
    private static bool Open(Vector3 p, float floor, List<StaticBox> solids, float clearance)
    {
        var under = false;
        foreach (var s in solids)
        {
            under |= s.Contains(new Vector3(p.X, floor - 0.12f, p.Z));
            if (Blocks(s, p, floor + 0.05f, floor + 1.8f, clearance))
            {
                return false;
            }
        }

        return under;
    }

    /// <summary>
    /// Where a body walks in a room: open floor with room for it (the shooters' graph keeps 0.35 m from
    /// everything), flooded from where the room opens (its doorways, the head of its stairs).
    /// </summary>
    private sealed class RoomWalk
    {
        private const float Cell = 0.2f;
        private readonly RoomInfo _room;
        private readonly Matrix4x4 _toWorld;
        private readonly Matrix4x4 _toLocal;
        private readonly int _nx;
        private readonly int _nz;
        private readonly float _x0;
        private readonly float _z0;
        private readonly bool[] _reached;

        public RoomWalk(RoomInfo room, float yaw, List<StaticBox> solids)
        {
            _room = room;
            _toWorld = Matrix4x4.CreateRotationY(yaw);
            _toLocal = Matrix4x4.CreateRotationY(-yaw);
            _x0 = -(room.size.X * 0.5f) - 0.8f;
            _z0 = -(room.size.Y * 0.5f) - 0.8f;
            _nx = (int)MathF.Ceiling((room.size.X + 1.6f) / Cell) + 1;
            _nz = (int)MathF.Ceiling((room.size.Y + 1.6f) / Cell) + 1;
            var floor = new bool[_nx * _nz];
            var free = new bool[_nx * _nz];
            for (var i = 0; i < _nx; i++)
            {
                for (var k = 0; k < _nz; k++)
                {
                    var p = World(i, k);
                    var under = false;
                    var open = true;
                    foreach (var s in solids)
                    {
                        under |= s.Contains(new Vector3(p.X, room.floorCenter.Y - 0.12f, p.Z));
                        open &= !Blocks(s, p, room.floorCenter.Y + 0.05f, room.floorCenter.Y + 1.8f, BodyClearance);
                    }

                    floor[(i * _nz) + k] = under;
                    free[(i * _nz) + k] = under && open;
                }
            }

            // Seeds: open floor beyond the room's walls (through a doorway) or beside a gap in the floor (the stairs).
            _reached = new bool[_nx * _nz];
            var queue = new Queue<int>();
            var hx = room.size.X * 0.5f;
            var hz = room.size.Y * 0.5f;
            for (var i = 0; i < _nx; i++)
            {
                for (var k = 0; k < _nz; k++)
                {
                    var n = (i * _nz) + k;
                    if (!free[n])
                    {
                        continue;
                    }

                    var x = _x0 + (i * Cell);
                    var z = _z0 + (k * Cell);
                    var outside = MathF.Abs(x) > hx || MathF.Abs(z) > hz;
                    var byGap = false;
                    for (var di = -2; di <= 2 && !outside && !byGap; di++)
                    {
                        for (var dk = -2; dk <= 2 && !byGap; dk++)
                        {
                            int a = i + di, c = k + dk;
                            byGap = a >= 0 && c >= 0 && a < _nx && c < _nz && !floor[(a * _nz) + c] && MathF.Abs(_x0 + (a * Cell)) < hx && MathF.Abs(_z0 + (c * Cell)) < hz;
                        }
                    }

                    if (outside || byGap)
                    {
                        _reached[n] = true;
                        queue.Enqueue(n);
                    }
                }
            }

            while (queue.Count > 0)
            {
                var n = queue.Dequeue();
                int i = n / _nz, k = n % _nz;
                foreach (var (di, dk) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int a = i + di, c = k + dk;
                    if (a < 0 || c < 0 || a >= _nx || c >= _nz || _reached[(a * _nz) + c] || !free[(a * _nz) + c])
                    {
                        continue;
                    }

                    _reached[(a * _nz) + c] = true;
                    queue.Enqueue((a * _nz) + c);
                }
            }
        }

        /// <summary>Whether a body walked in reaches within a cell of a world point of the room's floor.</summary>
        public bool Reaches(Vector3 point)
        {
            var local = Vector3.Transform(point - _room.floorCenter, _toLocal);
            var i = (int)MathF.Round((local.X - _x0) / Cell);
            var k = (int)MathF.Round((local.Z - _z0) / Cell);
            for (var di = -1; di <= 1; di++)
            {
                for (var dk = -1; dk <= 1; dk++)
                {
                    int a = i + di, c = k + dk;
                    if (a >= 0 && c >= 0 && a < _nx && c < _nz && _reached[(a * _nz) + c])
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        private Vector3 World(int i, int k) => _room.floorCenter + Vector3.Transform(new Vector3(_x0 + (i * Cell), 0f, _z0 + (k * Cell)), _toWorld);
    }

    /// <summary>Whether a box, grown sideways by a margin, reaches the vertical line through p between two heights.</summary>
    private static bool Blocks(StaticBox s, Vector3 p, float low, float high, float margin)
    {
        var h = s.size * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(s.rotation);
        var reach = (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z);
        if (s.center.Y + reach < low || s.center.Y - reach > high)
        {
            return false;
        }

        var local = Vector3.Transform(new Vector3(p.X, Math.Clamp(s.center.Y, low, high), p.Z) - s.center, Quaternion.Conjugate(s.rotation));
        return MathF.Abs(local.X) <= h.X + margin && MathF.Abs(local.Z) <= h.Z + margin;
    }

    /// <summary>The solids that can touch the room (the rest of the cluster is skipped).</summary>
    private static List<StaticBox> Near(RoomInfo room, IReadOnlyList<StaticBox> solids)
    {
        var reach = (room.size.Length() * 0.5f) + 2f;
        var near = new List<StaticBox>();
        foreach (var s in solids)
        {
            if (Flat(s.center - room.floorCenter).Length() < reach + (s.size.Length() * 0.5f) && MathF.Abs(s.center.Y - room.floorCenter.Y) < 4f + (s.size.Y * 0.5f))
            {
                near.Add(s);
            }
        }

        return near;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
