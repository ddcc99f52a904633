using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Buildings;

/// <summary>
/// Builds houses from a <see cref="HouseDesign"/>: a stone plinth, walls with door and window openings, inner
/// walls with doorways, upper floors reached by stairs, a gable or flat roof (with a ladder), frames, shutters
/// and a little furniture. Each house goes twice: in full into the near buffer (with its solid boxes) and as a
/// closed shell with painted openings into the far buffer.
/// </summary>
public static class HouseBuilder
{
    /// <summary>
    /// A design's width and depth are outer sizes, so the rooms begin this far inside them: a 7.5 m
    /// wide cottage has 7.1 m between its side walls.
    /// </summary>
    public const float Wall = 0.2f;
    public const float InnerWall = 0.14f;
    /// <summary>
    /// A target, not the built rise. Plan rounds the storey height to a whole number of steps and
    /// EmitStairs divides it again, so a 3 m storey gets 15 steps of 0.2 m, 3.3 m long with
    /// StepRun.
    /// </summary>
    private const float StepRise = 0.2f;
    private const float StepRun = 0.22f;
    private const float StairWidth = 1.0f;
    private const float RoofOverhang = 0.45f;

    /// <summary>
    /// Builds one house with its ground floor at <paramref name="floor"/> (centre of the floor, world) facing
    /// <paramref name="yaw"/>. <paramref name="ground"/> gives the terrain height at a world (x, z), for the
    /// plinth and the door steps. With <paramref name="furniture"/> the furniture's triangles go there (its
    /// solid boxes still to <paramref name="near"/>), so it can be drawn only from close by.
    /// </summary>
    public static BuildingInfo Build(SceneryBuffer near, SceneryBuffer? far, HouseDesign design, Colourway paint, Vector3 floor, float yaw, Func<float, float, float> ground, uint variation = 0, MeshBuilder? furniture = null)
    {
        ArgumentNullException.ThrowIfNull(near);
        ArgumentNullException.ThrowIfNull(design);
        ArgumentNullException.ThrowIfNull(paint);
        ArgumentNullException.ThrowIfNull(ground);
        var plan = new Plan(design);
        // Placing comes first because Footprint, on the next line, already reads the buffer's
        // transform and rotation.
        near.Place(floor, yaw);
        var info = new BuildingInfo(design.name, floor, yaw, Footprint(near, plan));
        Emit(near, plan, paint, ground, floor, yaw, detail: true, info, variation, furniture);
        if (far is not null)
        {
            far.Place(floor, yaw);
            // The near pass has already collected this house's solid boxes, so collecting is off
            // while the shell is drawn, then set back to what the caller had. Passing null for
            // info likewise keeps ladders and doorsteps from being recorded twice.
            var solids = far.collectSolids;
            far.collectSolids = false;
            Emit(far, plan, paint, ground, floor, yaw, detail: false, null, variation, null);
            far.collectSolids = solids;
        }

        return info;
    }

    /// <summary>The lowest ground under the corners and centre of a footprint of the given size.</summary>
    public static float LowestGround(Vector3 center, float yaw, float width, float depth, Func<float, float, float> ground) =>
        Corners(center, yaw, width, depth, ground, MathF.Min);

    /// <summary>The highest ground under the corners and centre of a footprint of the given size.</summary>
    public static float HighestGround(Vector3 center, float yaw, float width, float depth, Func<float, float, float> ground) =>
        Corners(center, yaw, width, depth, ground, MathF.Max);

    /// <summary>
    /// Folds nine heights into one with pick. The centre comes first, then k = 0 to 5 takes the
    /// left, right and middle of the back and front edges, and k = 6 and 7 the middles of the two
    /// sides. A dip or peak between these points is not seen.
    /// </summary>
    private static float Corners(Vector3 center, float yaw, float width, float depth, Func<float, float, float> ground, Func<float, float, float> pick)
    {
        ArgumentNullException.ThrowIfNull(ground);
        var rot = Matrix4x4.CreateRotationY(yaw);
        var result = ground(center.X, center.Z);
        for (var k = 0; k < 8; k++)
        {
            var sx = k % 3 == 0 ? -0.5f : (k % 3 == 1 ? 0.5f : 0f);
            var sz = k < 3 ? -0.5f : (k < 6 ? 0.5f : 0f);
            if (sx == 0f && sz == 0f)
            {
                sx = k == 6 ? -0.5f : 0.5f;
            }

            var p = Vector3.Transform(new Vector3(sx * width, 0f, sz * depth), rot) + center;
            result = pick(result, ground(p.X, p.Z));
        }

        return result;
    }

    private static StaticBox Footprint(SceneryBuffer b, Plan p)
    {
        // A flat roof counts 1 m above the walls, which covers its 0.24 m slab and 0.6 m parapet.
        // The box leaves out the roof overhang, the plinth and the chimney.
        var height = p.wallTop + (p.design.roof == RoofKind.Gable ? p.ridgeRise : 1f);
        return new StaticBox(b.ToWorld(new Vector3(0f, height * 0.5f, 0f)), new Vector3(p.w, height, p.d), b.rotation);
    }

    private static void Emit(SceneryBuffer b, Plan p, Colourway paint, Func<float, float, float> ground, Vector3 floor, float yaw, bool detail, BuildingInfo? info, uint variation, MeshBuilder? furniture)
    {
        var d = p.design;

        // Plinth down into the ground so a house on a slope never floats.
        var lowest = LowestGround(floor, yaw, p.w + 0.2f, p.d + 0.2f, ground);
        var plinthDepth = MathF.Max(0.4f, floor.Y - lowest + 0.5f);
        b.Box(new Vector3(0f, -plinthDepth * 0.5f, 0f), new Vector3(p.w + 0.2f, plinthDepth, p.d + 0.2f), Colourway.Stone);
        if (detail)
        {
            // A centimetre short of the walls: edges flush with their faces would flicker.
            b.Box(new Vector3(0f, 0.01f, 0f), new Vector3(p.w - (2 * Wall) - 0.02f, 0.02f, p.d - (2 * Wall) - 0.02f), Colourway.Floorboards, solid: false);
        }

        for (var storey = 0; storey < d.floors; storey++)
        {
            var baseY = storey * d.storeyHeight;
            EmitStoreyWalls(b, p, paint, storey, baseY, detail);
            if (detail)
            {
                EmitInterior(b, p, paint, storey, baseY, info, variation, furniture);
            }
        }

        if (detail && p.hasStairs)
        {
            EmitStairs(b, p, paint);
        }

        EmitRoof(b, p, paint, detail, info);
        if (info is not null)
        {
            UpstairsRoute(b, p, info);
        }

        EmitDoorSteps(b, p, floor, ground, info);
        if (d.timberFrame)
        {
            EmitTimber(b, p, paint);
        }

    }

    private static void EmitStoreyWalls(SceneryBuffer b, Plan p, Colourway paint, int storey, float baseY, bool detail)
    {
        var d = p.design;
        float hw = p.w * 0.5f, hd = p.d * 0.5f, h = d.storeyHeight;
        var front = new List<Opening>();
        var back = new List<Opening>();
        var left = new List<Opening>();
        var right = new List<Opening>();
        if (storey == 0)
        {
            foreach (var f in d.frontDoors)
            {
                front.Add(Opening.Door(f * p.w, d.doorWidth, d.doorHeight));
            }

            if (d.backDoor)
            {
                back.Add(Opening.Door(p.w * (p.hasStairs ? 0.78f : 0.5f), d.doorWidth, d.doorHeight));
            }
        }

        var (sill, head) = p.WindowBand();
        var partitionU = d.partition > 0f ? p.partitionX + hw : float.NaN;
        AddWindows(front, p.w, d.windowSpacing, sill, head, partitionU, float.NaN, float.NaN);
        var stairLo = storey == 0 && p.hasStairs ? p.stairX0 + hw - 0.6f : float.NaN;
        var stairHi = storey == 0 && p.hasStairs ? p.stairX1 + hw + 0.6f : float.NaN;
        AddWindows(back, p.w, d.windowSpacing, sill, head, partitionU, stairLo, stairHi);
        var sideLength = p.d - (2 * Wall);
        AddWindows(left, sideLength, d.windowSpacing, sill, head, float.NaN, float.NaN, float.NaN);
        // A flat-roof house keeps its ladder's stretch of the right wall free.
        var ladderU = d.roofLadder ? p.ladderZ - (-hd + Wall) : float.NaN;
        AddWindows(right, sideLength, d.windowSpacing, sill, head, float.NaN, ladderU - 0.9f, ladderU + 0.9f);

        WallBuilder.Add(b, new Vector3(-hw, baseY, hd - (Wall / 2)), new Vector3(hw, baseY, hd - (Wall / 2)), h, Wall, front, Vector3.UnitZ, paint, d.shutters, detail);
        WallBuilder.Add(b, new Vector3(-hw, baseY, -hd + (Wall / 2)), new Vector3(hw, baseY, -hd + (Wall / 2)), h, Wall, back, -Vector3.UnitZ, paint, d.shutters, detail);
        WallBuilder.Add(b, new Vector3(-hw + (Wall / 2), baseY, -hd + Wall), new Vector3(-hw + (Wall / 2), baseY, hd - Wall), h, Wall, left, -Vector3.UnitX, paint, d.shutters, detail);
        WallBuilder.Add(b, new Vector3(hw - (Wall / 2), baseY, -hd + Wall), new Vector3(hw - (Wall / 2), baseY, hd - Wall), h, Wall, right, Vector3.UnitX, paint, d.shutters, detail);

        if (detail && d.partition > 0f)
        {
            var doorway = new List<Opening> { Opening.Door((p.d - (2 * Wall)) * 0.72f, 1.05f, 2.2f) };
            WallBuilder.Add(b, new Vector3(p.partitionX, baseY, -hd + Wall), new Vector3(p.partitionX, baseY, hd - Wall), h - (storey < d.floors - 1 ? 0.2f : 0f), InnerWall, doorway, Vector3.UnitX, paint with { wall = paint.wall.Scaled(0.93f) }, shutters: false, detail: true, frames: false);
        }
    }

    private static void AddWindows(List<Opening> list, float length, float spacing, float sill, float head, float avoidU, float blockLo, float blockHi)
    {
        // Splits the wall into equal bays with a window in the middle of each. A cottage front of
        // 7.5 m at 2.6 m spacing gives (int)2.57 = 2 bays, centred at 1.875 and 5.625, one on
        // either side of the door. A window that fails a test below is dropped, not moved, so a
        // wall may end up with none.
        var count = Math.Max(1, (int)((length - 0.8f) / spacing));
        for (var k = 0; k < count; k++)
        {
            var u = length * (k + 0.5f) / count;
            if (u < 0.9f || u > length - 0.9f)
            {
                continue;
            }

            if (!float.IsNaN(avoidU) && MathF.Abs(u - avoidU) < 0.8f)
            {
                continue;
            }

            if (!float.IsNaN(blockLo) && u > blockLo && u < blockHi)
            {
                continue;
            }

            var clash = false;
            foreach (var o in list)
            {
                // Half the other opening, plus 0.5 m for half of this window and 0.4 m of wall
                // between them. Heights are not compared, so a high window above a door is dropped
                // too.
                if (MathF.Abs(o.center - u) < (o.width * 0.5f) + 0.9f)
                {
                    clash = true;
                    break;
                }
            }

            if (!clash)
            {
                list.Add(Opening.Window(u, 1f, sill, head));
            }
        }
    }

    private static void EmitInterior(SceneryBuffer b, Plan p, Colourway paint, int storey, float baseY, BuildingInfo? info, uint variation, MeshBuilder? furniture)
    {
        var d = p.design;
        float hw = p.w * 0.5f, hd = p.d * 0.5f;
        float x0 = -hw + Wall, x1 = hw - Wall, z0 = -hd + Wall, z1 = hd - Wall;
        if (storey > 0)
        {
            // The floor above the storey below, with a hole over the stairs.
            var y = baseY - 0.1f;
            var sz0 = z0;
            var sz1 = z0 + StairWidth + 0.05f;
            b.Box(new Vector3((x0 + x1) * 0.5f, y, (sz1 + z1) * 0.5f), new Vector3(x1 - x0, 0.2f, z1 - sz1), Colourway.Floorboards, bottom: true);
            b.Box(new Vector3((x0 + p.stairX0) * 0.5f, y, (sz0 + sz1) * 0.5f), new Vector3(p.stairX0 - x0, 0.2f, sz1 - sz0), Colourway.Floorboards, bottom: true);
            b.Box(new Vector3((p.stairX1 + x1) * 0.5f, y, (sz0 + sz1) * 0.5f), new Vector3(x1 - p.stairX1, 0.2f, sz1 - sz0), Colourway.Floorboards, bottom: true);
            // Railings round the stairwell.
            b.Box(new Vector3((p.stairX0 + p.stairX1 - 0.9f) * 0.5f, baseY + 0.45f, sz1 + 0.03f), new Vector3(p.stairX1 - p.stairX0 - 0.9f, 0.9f, 0.06f), paint.trim);
            b.Box(new Vector3(p.stairX0 + 0.03f, baseY + 0.45f, (sz0 + sz1) * 0.5f), new Vector3(0.06f, 0.9f, sz1 - sz0), paint.trim);
        }

        var rooms = new List<(float a, float c)>();
        if (d.partition > 0f)
        {
            rooms.Add((x0, p.partitionX - (InnerWall / 2)));
            rooms.Add((p.partitionX + (InnerWall / 2), x1));
        }
        else
        {
            rooms.Add((x0, x1));
        }

        var k = 0;
        foreach (var (ra, rc) in rooms)
        {
            var hasStairs = p.hasStairs && p.stairX0 >= ra - 0.01f && p.stairX1 <= rc + 0.01f;
            var cx = (ra + rc) * 0.5f;
            var cz = hasStairs ? (z0 + StairWidth + z1) * 0.5f + 0.1f : (z0 + z1) * 0.5f;
            info?.rooms.Add(new RoomInfo(b.ToWorld(new Vector3(cx, baseY, cz)), new Vector2(rc - ra, z1 - z0), storey));
            if (d.furnished)
            {
                b.DrawInto(furniture);
                Furnish(b, paint, ra, rc, z0, z1, baseY, storey, hasStairs, p, variation + (uint)(k * 7) + (uint)(storey * 13));
                b.DrawInto(null);
            }
            else if (d == HouseDesign.Barn && furniture is not null)
            {
                // Hay in the back corner and by the front wall, clear of the doors in the middle of both.
                b.DrawInto(furniture);
                FurnitureBuilder.HayBales(b, new Vector3(ra + 0.8f, baseY, z0 + 0.5f));
                FurnitureBuilder.HayBales(b, new Vector3(rc - 1.4f, baseY, z1 - 1.6f));
                b.DrawInto(null);
            }

            k++;
        }
    }

    private static void Furnish(SceneryBuffer b, Colourway paint, float x0, float x1, float z0, float z1, float y, int storey, bool hasStairs, Plan p, uint variation)
    {
        var wood = Palette.Timber;
        var cx = (x0 + x1) * 0.5f;
        var cz = hasStairs ? (z0 + StairWidth + z1) * 0.5f + 0.1f : (z0 + z1) * 0.5f;
        if (x1 - x0 < 2.2f)
        {
            return;
        }

        // A rug, and a table with two stools in the middle of the room.
        b.Box(new Vector3(cx, y + 0.03f, cz), new Vector3(2.2f, 0.02f, 1.5f), Rugs[(int)(variation % (uint)Rugs.Length)], solid: false);
        b.Box(new Vector3(cx, y + 0.74f, cz), new Vector3(1.3f, 0.06f, 0.8f), wood);
        b.Box(new Vector3(cx, y + 0.36f, cz), new Vector3(0.9f, 0.7f, 0.4f), wood.Scaled(0.8f), solid: false);
        b.Box(new Vector3(cx - 0.95f, y + 0.22f, cz), new Vector3(0.36f, 0.44f, 0.36f), wood.Scaled(0.9f));
        b.Box(new Vector3(cx + 0.95f, y + 0.22f, cz), new Vector3(0.36f, 0.44f, 0.36f), wood.Scaled(0.9f));

        // A bookcase against the inner wall, clear of its doorway near the front.
        if (p.design.partition > 0f && !hasStairs)
        {
            var side = MathF.Abs(x0 - (p.partitionX + (InnerWall / 2))) < 0.01f ? 1f : -1f;
            var wallX = side > 0f ? x0 : x1;
            Bookcase(b, new Vector3(wallX + (side * 0.2f), y, z0 + 1.6f + (hasStairs ? 0.6f : 0f)), variation);
        }

        float hw = p.w * 0.5f, depth = z1 - z0;
        var outerRight = MathF.Abs(x1 - (hw - Wall)) < 0.01f;
        var outerLeft = MathF.Abs(x0 - (-hw + Wall)) < 0.01f;

        // The ground-floor room on the right is the kitchen, along its outer wall: from the back, leaving the
        // front of the room (and its door) free.
        var kitchenLength = MathF.Min(2.8f, depth - 2.4f);
        if (storey == 0 && !hasStairs && outerRight && kitchenLength >= 1.4f && !p.BackDoorNear(x1 - 0.3f, 0.3f))
        {
            FurnitureBuilder.Kitchen(b, x1, -1f, z0 + 0.15f, kitchenLength, y, paint.door.Scaled(1.25f), variation);
            return;
        }

        // A cottage's hearth under its chimney, on the left wall (single-storey houses: no stairs there).
        if (storey == 0 && !hasStairs && outerLeft && p.design.chimney && p.design.floors == 1)
        {
            FurnitureBuilder.Hearth(b, x0, 1f, -p.d * 0.5f * 0.45f, y);
        }

        // Bedrooms get a wardrobe on the outer side wall, in front of the bed.
        if (storey > 0 && !hasStairs && depth > 3.6f && (outerLeft || outerRight))
        {
            FurnitureBuilder.Wardrobe(b, outerRight ? x1 : x0, outerRight ? -1f : 1f, z0 + 1.85f, y, Palette.DarkTimber.Scaled(1.2f));
        }

        // Nothing goes against the back wall where the back door opens.
        var backClear = storey > 0 || !p.BackDoorNear(x1 - 1.1f, 1.1f);
        if (!backClear)
        {
            return;
        }

        if (!hasStairs && storey > 0 || (!hasStairs && (variation & 1) == 1))
        {
            // A bed along the back wall.
            var bx = x1 - 1.1f;
            b.Box(new Vector3(bx, y + 0.22f, z0 + 0.55f), new Vector3(2f, 0.44f, 1f), Palette.DarkTimber);
            b.Box(new Vector3(bx, y + 0.5f, z0 + 0.55f), new Vector3(1.9f, 0.14f, 0.9f), Color.FromHex("#C9C2B0"), solid: false);
            b.Box(new Vector3(bx + 0.7f, y + 0.62f, z0 + 0.55f), new Vector3(0.4f, 0.12f, 0.7f), Color.FromHex("#EDE7DA"), solid: false);
        }
        else if (!hasStairs)
        {
            // A low chest of drawers under the back windows.
            b.Box(new Vector3(x1 - 0.75f, y + 0.4f, z0 + 0.3f), new Vector3(1.2f, 0.8f, 0.5f), paint.door.Scaled(1.1f));
        }
        else if (!p.DoorNear(x0 + 0.6f) || storey > 0)
        {
            b.Box(new Vector3(x0 + 0.6f, y + 0.4f, z1 - 0.3f), new Vector3(0.9f, 0.8f, 0.5f), paint.door.Scaled(1.1f));
        }
    }

    private static readonly Color[] Rugs = [Color.FromHex("#8C3B34"), Color.FromHex("#2F6B6B"), Color.FromHex("#B08A3A"), Color.FromHex("#4A5A8C")];
    private static readonly Color[] Books = [Color.FromHex("#8C3B34"), Color.FromHex("#2F5F7A"), Color.FromHex("#B08A3A"), Color.FromHex("#3F6B3A"), Color.FromHex("#E3D3B0")];

    /// <summary>A bookcase 1.2 m wide standing with its back to a wall along z (its front faces the room).</summary>
    private static void Bookcase(SceneryBuffer b, Vector3 foot, uint variation)
    {
        var wood = Palette.DarkTimber;
        b.Box(foot + new Vector3(0f, 0.9f, 0f), new Vector3(0.36f, 1.8f, 1.2f), wood);
        for (var shelf = 0; shelf < 3; shelf++)
        {
            var y = 0.35f + (shelf * 0.5f);
            var z = -0.5f;
            var k = (int)((variation >> shelf) % 5u);
            while (z < 0.45f)
            {
                var w = 0.08f + (0.04f * ((k * 7) % 3));
                var h = 0.28f + (0.05f * ((k * 3) % 3));
                if (z + w > 0.56f)
                {
                    // The row stops short of the case's end: a book flush with it would flicker.
                    break;
                }

                b.Box(foot + new Vector3(0f, y + (h * 0.5f), z + (w * 0.5f)), new Vector3(0.38f, h, w - 0.01f), Books[k % Books.Length], solid: false);
                z += w + 0.01f;
                k++;
            }
        }
    }

    /// <summary>
    /// A clear walk from outside the front door, past the furniture, up the stairs and into the upper floor,
    /// when the front door opens into the room with the stairs.
    /// </summary>
    private static void UpstairsRoute(SceneryBuffer b, Plan p, BuildingInfo info)
    {
        var d = p.design;
        // Leaves the route empty when there is nothing to climb or no way in. Only the first front
        // door is considered.
        if (!p.hasStairs || d.frontDoors.Length == 0)
        {
            return;
        }

        float hw = p.w * 0.5f, hd = p.d * 0.5f;
        float x0 = -hw + Wall, z0 = -hd + Wall, z1 = hd - Wall;
        var dx = (d.frontDoors[0] - 0.5f) * p.w;
        var roomEnd = d.partition > 0f ? p.partitionX - (InnerWall / 2) : hw - Wall;
        // The door must open at least 0.6 m short of the stair room's right end, or no route is
        // given. The farmhouse door at x = 2 lies beyond its inner wall at 0.8, so that house has
        // none.
        if (dx > roomEnd - 0.6f)
        {
            return;
        }

        // Between the table (with its stools) and the room's far wall.
        var tableRight = ((x0 + roomEnd) * 0.5f) + 1.13f;
        // Halfway between the outer stool and the wall. In the townhouse the stool ends at -0.25
        // and the room at 1.29, so the lane is at x = 0.52.
        var lane = (tableRight + roomEnd) * 0.5f;
        var front = z0 + StairWidth + 0.55f;
        var h = d.storeyHeight;
        // The order is the walk itself: in at the door, over to the lane, back to the front of the
        // stairs, left to the landing, then up. The sixth and seventh points share z, the middle
        // of the 1 m flight, so the straight line between them climbs the steps.
        Vector3[] local =
        [
            new(dx, 0f, hd + 1.5f),
            new(dx, 0f, z1 - 0.8f),
            new(lane, 0f, z1 - 1.2f),
            new(lane, 0f, front),
            new(x0 + 0.45f, 0f, front),
            new(x0 + 0.45f, 0f, z0 + 0.5f),
            new(p.stairX1 + 0.45f, h, z0 + 0.5f),
            new(p.stairX1 + 0.45f, h, z0 + StairWidth + 1.2f),
        ];
        foreach (var point in local)
        {
            info.upstairsRoute.Add(b.ToWorld(point));
        }
    }

    private static void EmitStairs(SceneryBuffer b, Plan p, Colourway paint)
    {
        var hd = p.d * 0.5f;
        float z0 = -hd + Wall, z1 = z0 + StairWidth;
        var steps = p.stepCount;
        var rise = p.design.storeyHeight / steps;
        for (var s = 0; s < steps; s++)
        {
            var top = (s + 1) * rise;
            var xa = p.stairX0 + (s * StepRun);
            b.Box(new Vector3(xa + (StepRun * 0.5f), top * 0.5f, (z0 + z1) * 0.5f), new Vector3(StepRun, top, z1 - z0), s % 2 == 0 ? Palette.Timber : Palette.Timber.Scaled(0.92f));
        }

        // Balusters under the handrail close the open side: the stairs are climbed from their foot, not over the
        // side of a step too tall to step onto.
        for (var s = 1; s < steps; s++)
        {
            var top = (s + 1) * rise;
            var xa = p.stairX0 + (s * StepRun);
            b.Box(new Vector3(xa + (StepRun * 0.5f), (top + 0.85f) * 0.5f, z1 + 0.03f), new Vector3(0.04f, top + 0.85f, 0.04f), paint.trim, solid: false);
            b.Solid(new Vector3(xa + (StepRun * 0.5f), (top + 0.9f) * 0.5f, z1 + 0.03f), new Vector3(StepRun, top + 0.9f, 0.06f));
        }

        // The handrail on the open side.
        var len = steps * StepRun;
        var a = MathF.Atan2(p.design.storeyHeight, len);
        b.Box(new Vector3(p.stairX0 + (len * 0.5f), (p.design.storeyHeight * 0.5f) + 0.9f, z1 + 0.03f), new Vector3(MathF.Sqrt((len * len) + (p.design.storeyHeight * p.design.storeyHeight)), 0.06f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a), paint.trim, solid: false);
    }

    private static void EmitRoof(SceneryBuffer b, Plan p, Colourway paint, bool detail, BuildingInfo? info)
    {
        var d = p.design;
        float hw = p.w * 0.5f, hd = p.d * 0.5f, top = p.wallTop;
        if (d.roof == RoofKind.Flat)
        {
            b.Box(new Vector3(0f, top + 0.12f, 0f), new Vector3(p.w + 0.2f, 0.24f, p.d + 0.2f), paint.roof, bottom: true);
            var py = top + 0.24f + 0.3f;
            var lz = p.ladderZ;
            b.Box(new Vector3(0f, py, hd), new Vector3(p.w + 0.2f, 0.6f, 0.2f), paint.wall);
            b.Box(new Vector3(0f, py, -hd), new Vector3(p.w + 0.2f, 0.6f, 0.2f), paint.wall);
            b.Box(new Vector3(-hw, py, 0f), new Vector3(0.2f, 0.6f, p.d - 0.2f), paint.wall);
            // The right parapet has a gap where the ladder comes up.
            b.Box(new Vector3(hw, py, (-hd + 0.1f + lz - 0.55f) * 0.5f), new Vector3(0.2f, 0.6f, lz - 0.55f + hd - 0.1f), paint.wall);
            b.Box(new Vector3(hw, py, (lz + 0.55f + hd - 0.1f) * 0.5f), new Vector3(0.2f, 0.6f, hd - 0.1f - lz - 0.55f), paint.wall);
            // The rails rise 1.1 m above the walls, 0.26 m higher than the parapet.
            Ladder(b, new Vector3(hw + 0.3f, 0f, lz), top + 1.1f, Vector3.UnitX, paint.trim, detail);
            if (info is not null)
            {
                // The bottom point stands 0.75 m outside the wall and the top point 0.6 m inside
                // it on the roof surface, beyond the parapet gap.
                info.ladders.Add(new LadderInfo(b.ToWorld(new Vector3(hw + 0.75f, 0f, lz)), b.ToWorld(new Vector3(hw - 0.6f, top + 0.24f, lz)), b.DirectionToWorld(Vector3.UnitX)));
                info.roofTop = b.ToWorld(new Vector3(0f, top + 0.24f, 0f));
            }

            return;
        }

        var pitch = d.roofPitch;
        var run = hd + RoofOverhang;
        // The slope continues past the wall, so the eave drops below the wall top while the roof
        // plane still meets the wall's outer edge. For the cottage the eave is at 2.73, the ridge
        // at 4.8 and each slab about 4.02 m long.
        var eaveY = top - (RoofOverhang * pitch);
        var ridgeY = top + (hd * pitch);
        var length = MathF.Sqrt((run * run) + ((ridgeY - eaveY) * (ridgeY - eaveY)));
        var angle = MathF.Atan(pitch);
        var thick = 0.16f;
        var span = p.w + 0.6f;
        for (var side = -1; side <= 1; side += 2)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * angle);
            var normal = Vector3.Transform(Vector3.UnitY, rot);
            // Pushes the slab out by half its thickness, so that its underside, not its middle,
            // lies on the roof plane.
            var c = new Vector3(0f, (eaveY + ridgeY) * 0.5f, side * run * 0.5f) + (normal * (thick * 0.5f));
            b.Box(c, new Vector3(span, thick, length), rot, paint.roof, bottom: true);
        }

        b.Box(new Vector3(0f, ridgeY + 0.12f, 0f), new Vector3(span + 0.04f, 0.14f, 0.34f), paint.roof.Scaled(0.8f), solid: false);
        var gable = d.timberFrame ? paint.wall.Scaled(0.96f) : paint.wall;
        for (var side = -1; side <= 1; side += 2)
        {
            var xo = side * hw;
            var xi = side * (hw - Wall);
            var a = new Vector3(0f, top, -hd);
            var c2 = new Vector3(0f, top, hd);
            var r = new Vector3(0f, ridgeY, 0f);
            b.Triangle(a with { X = xo }, c2 with { X = xo }, r with { X = xo }, new Vector3(side, 0f, 0f), gable);
            if (detail)
            {
                // The top storey has no ceiling, so the gable can be seen from inside and needs a
                // face turned inwards.
                b.Triangle(a with { X = xi }, c2 with { X = xi }, r with { X = xi }, new Vector3(-side, 0f, 0f), gable.Scaled(0.9f));
            }
        }

        if (d.chimney)
        {
            var cx = -hw + 0.9f;
            var cz = -hd * 0.45f;
            // Height of the roof plane at the chimney. The stack runs from the wall top to 1.5 m
            // above this point, so it takes no space in the rooms; on the cottage that is from 3
            // to 5.49.
            var roofAt = top + ((hd - MathF.Abs(cz)) * pitch);
            b.Box(new Vector3(cx, (top + roofAt + 1.1f) * 0.5f + 0.2f, cz), new Vector3(0.7f, roofAt + 1.1f - top + 0.4f, 0.7f), Colourway.Stone, solid: detail);
            b.Box(new Vector3(cx, roofAt + 1.35f, cz), new Vector3(0.82f, 0.12f, 0.82f), Colourway.Stone.Scaled(0.85f), solid: false);
        }
    }

    private static void Ladder(SceneryBuffer b, Vector3 foot, float height, Vector3 outward, Color color, bool detail)
    {
        var side = Vector3.Cross(Vector3.UnitY, outward);
        for (var s = -1; s <= 1; s += 2)
        {
            b.Box(foot + (side * (s * 0.25f)) + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.07f, height, 0.07f) + (Vector3.Abs(side) * 0f), color, solid: false);
        }

        if (!detail)
        {
            return;
        }

        for (var y = 0.3f; y < height - 0.1f; y += 0.3f)
        {
            // Abs keeps the size positive whichever way the ladder faces. Building a box size from
            // directions like this only works when outward lies along a local axis.
            var size = (Vector3.Abs(side) * 0.5f) + new Vector3(0f, 0.04f, 0f) + (Vector3.Abs(outward) * 0.04f);
            b.Box(foot + new Vector3(0f, y, 0f), size, color.Scaled(1.15f), solid: false);
        }
    }

    private static void EmitDoorSteps(SceneryBuffer b, Plan p, Vector3 floor, Func<float, float, float> ground, BuildingInfo? info)
    {
        var d = p.design;
        float hd = p.d * 0.5f;
        var doors = new List<(float x, float side)>();
        foreach (var f in d.frontDoors)
        {
            doors.Add(((f - 0.5f) * p.w, 1f));
        }

        if (d.backDoor)
        {
            doors.Add(((p.hasStairs ? 0.28f : 0f) * p.w, -1f));
        }

        foreach (var (x, side) in doors)
        {
            var outside = b.ToWorld(new Vector3(x, 0f, side * (hd + 0.9f)));
            var g = ground(outside.X, outside.Z);
            var drop = floor.Y - g;
            if (Ramp(b, d, x, side, hd + 0.1f, floor, ground))
            {
                Doorway(b, x, side, hd, g, outside, info);
                continue;
            }

            var count = Math.Clamp((int)MathF.Ceiling(drop / 0.18f) - 1, 0, 6);
            var rise = count > 0 ? drop / (count + 1) : 0f;
            for (var s = 0; s < count; s++)
            {
                var topY = -(s + 1) * rise;
                var depthOut = 0.35f * (s + 1);
                var h = topY + drop + 0.3f;
                b.Box(new Vector3(x, topY - (h * 0.5f), side * (hd + 0.1f + (depthOut * 0.5f))), new Vector3(d.doorWidth + 0.5f, h, depthOut), Colourway.Stone.Scaled(0.95f));
            }

            Doorway(b, x, side, hd, g, outside, info);
        }
    }

    private static void Doorway(SceneryBuffer b, float x, float side, float hd, float ground, Vector3 outside, BuildingInfo? info)
    {
        if (info is not null)
        {
            info.doorsteps.Add(outside with { Y = ground });
            info.doors.Add(new DoorInfo(outside with { Y = ground }, b.ToWorld(new Vector3(x, 0f, side * (hd - Wall - 0.7f)))));
        }
    }

    /// <summary>
    /// A stone ramp from the plinth's edge (<paramref name="edge"/> out from the middle) down to the ground in front
    /// of a door: a walker's capsule catches on the edges of small steps, never on a gentle slope. False (nothing
    /// built) where the ground falls away too steeply for one; steps go there instead.
    /// </summary>
    private static bool Ramp(SceneryBuffer b, HouseDesign d, float x, float side, float edge, Vector3 floor, Func<float, float, float> ground)
    {
        const float Thick = 0.4f;
        var first = b.ToWorld(new Vector3(x, 0f, side * (edge + 0.9f)));
        var length = Math.Clamp((floor.Y - ground(first.X, first.Z)) / MathF.Tan(25f * MathF.PI / 180f), 0.6f, 2f);
        var foot = b.ToWorld(new Vector3(x, 0f, side * (edge + length)));
        var drop = floor.Y - ground(foot.X, foot.Z);
        var angle = MathF.Atan2(drop, length);
        if (angle > 38f * MathF.PI / 180f || angle < 0f)
        {
            return false;
        }

        // The slab's top runs from the plinth's edge at floor height down to the ground, and on below it a little.
        var run = length + 0.3f;
        var slope = run / MathF.Cos(angle);
        var mid = new Vector3(x, -run * MathF.Tan(angle) * 0.5f, side * (edge + (run * 0.5f)));
        var normal = new Vector3(0f, MathF.Cos(angle), side * MathF.Sin(angle));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * angle);
        b.Box(mid - (normal * (Thick * 0.5f)), new Vector3(d.doorWidth + 0.5f, Thick, slope), turn, Colourway.Stone.Scaled(0.95f));
        return true;
    }

    private static void EmitTimber(SceneryBuffer b, Plan p, Colourway paint)
    {
        var d = p.design;
        float hw = p.w * 0.5f, hd = p.d * 0.5f;
        var beam = paint.trim;
        for (var storey = 0; storey <= d.floors; storey++)
        {
            // The top beam stays a centimetre under the wall's top face.
            var y = storey == d.floors ? p.wallTop - 0.09f : (storey * d.storeyHeight) + 0.08f;
            b.Box(new Vector3(0f, y, hd + 0.03f), new Vector3(p.w + 0.06f, 0.16f, 0.1f), beam, solid: false);
            b.Box(new Vector3(0f, y, -hd - 0.03f), new Vector3(p.w + 0.06f, 0.16f, 0.1f), beam, solid: false);
            b.Box(new Vector3(-hw - 0.03f, y, 0f), new Vector3(0.1f, 0.16f, p.d + 0.06f), beam, solid: false);
            b.Box(new Vector3(hw + 0.03f, y, 0f), new Vector3(0.1f, 0.16f, p.d + 0.06f), beam, solid: false);
        }

        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2)
            {
                // Corner posts stop short of the walls' top faces too.
                var postTop = p.wallTop - 0.01f;
                b.Box(new Vector3(sx * (hw + 0.02f), postTop * 0.5f, sz * (hd + 0.02f)), new Vector3(0.2f, postTop, 0.2f), beam, solid: false);
            }
        }
    }

    /// <summary>The measured-out plan of a design: where stairs, the inner wall and the ladder go.</summary>
    private sealed class Plan
    {
        public Plan(HouseDesign design)
        {
            this.design = design;
            w = design.width;
            d = design.depth;
            wallTop = design.floors * design.storeyHeight;
            ridgeRise = (design.depth * 0.5f) * design.roofPitch;
            // With a partition of 0 this is the left wall's outer face, not a usable position, so
            // callers check design.partition first.
            partitionX = (-w * 0.5f) + (design.partition * w);
            hasStairs = design.floors > 1;
            stepCount = Math.Max(2, (int)MathF.Round(design.storeyHeight / StepRise));
            // A landing at the foot of the stairs, by the side wall.
            stairX0 = (-w * 0.5f) + Wall + 0.9f;
            stairX1 = stairX0 + (stepCount * StepRun);
            ladderZ = -d * 0.2f;
        }

        public HouseDesign design { get; }
        public float w { get; }
        /// <summary>
        /// The outer depth. In the builder's methods a local d is usually the HouseDesign, so the
        /// depth there is p.d.
        /// </summary>
        public float d { get; }
        public float wallTop { get; }
        public float ridgeRise { get; }
        public float partitionX { get; }
        public bool hasStairs { get; }
        public int stepCount { get; }
        public float stairX0 { get; }
        public float stairX1 { get; }
        public float ladderZ { get; }

        public (float sill, float head) WindowBand()
        {
            var h = design.storeyHeight;
            // Tall storeys get a high band: 4.5 m gives 2.7 to 3.9. A 3 m storey gives 1.0 to 2.1,
            // and lower ones bring the sill down in proportion and keep 0.5 m of wall above the
            // window.
            return h > 3.5f ? (h - 1.8f, h - 0.6f) : (Math.Min(1f, h * 0.36f), Math.Min(2.1f, h - 0.5f));
        }

        /// <summary>Whether the back door's opening comes within <paramref name="halfWidth"/> of x.</summary>
        public bool BackDoorNear(float x, float halfWidth)
        {
            if (!design.backDoor)
            {
                return false;
            }

            var door = ((hasStairs ? 0.78f : 0.5f) - 0.5f) * w;
            // Half the door, half the furniture and 0.3 m to spare. In the townhouse the door is
            // at x = 2.38 and the bed would be at 2.95, well inside the 1.95 m limit, so the bed
            // is left out.
            return MathF.Abs(door - x) < (design.doorWidth * 0.5f) + halfWidth + 0.3f;
        }

        public bool DoorNear(float x)
        {
            foreach (var f in design.frontDoors)
            {
                if (MathF.Abs(((f - 0.5f) * w) - x) < (design.doorWidth * 0.5f) + 0.8f)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
