/*
 * Lays out one camp in a square that is turned so that its gate is in front. GateSide picks the
 * side, the fence is drawn round the square, and Slot maps fractions of the half side into the
 * world, so the same numbers serve all four directions. Containers, crates and parking places are
 * added only where SitePlacer finds the ground clear, and each reserves its footprint, so earlier
 * items win. Props go into the site's cluster, parking places into the level's layout.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art.Buildings;
using Korvo.Content.Art.Nature;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Levels;

/// <summary>
/// A fenced military compound: a wire fence with a gate toward the road, barracks, an office, a hangar,
/// bunkers, watchtowers at the corners, containers, crates and sandbag walls, and parking for cars.
/// </summary>
internal static class MilitaryCampBuilder
{
    public static readonly HouseDesign Bunker = new() { name = "bunker", width = 6f, depth = 5f, storeyHeight = 2.5f, roof = RoofKind.Flat, partition = 0f, windowSpacing = 2.2f, shutters = false, doorWidth = 1.2f };

    public static void Build(SitePlacer placer, GeneratedLevel level, SitePlan site)
    {
        var half = site.radius * 0.75f;
        var c = site.center;
        var gateSide = GateSide(level, site);
        var cluster = placer.Cluster(site.name, c);

        // The fence: four sides, the gate side split round an 8 m opening.
        Vector2 Corner(int sx, int sz) => c + new Vector2(sx * half, sz * half);
        Vector3 G(Vector2 p) => new(p.X, placer.Ground(p), p.Y);
        var corners = new[] { Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1) };
        // Side s runs from corner s to the next, which matches the numbers GateSide returns.
        // Reordering the corners would put the opening on another side than the one the buildings
        // are turned to.
        for (var s = 0; s < 4; s++)
        {
            var a = corners[s];
            var b = corners[(s + 1) % 4];
            var line = new List<Vector3>();
            if (s == gateSide)
            {
                var mid = (a + b) * 0.5f;
                var dir = Vector2.Normalize(b - a);
                // The first half stops 4 m before the middle and is added at once; the second goes
                // into a new list, added by the shared call below. A single list would run wire
                // across the opening.
                Segment(line, a, mid - (dir * 4f), G);
                FenceBuilder.AddWire(cluster.near, line);
                line = [];
                Segment(line, mid + (dir * 4f), b, G);
            }
            else
            {
                Segment(line, a, b, G);
            }

            // Thin wire reads only up close: the far copy leaves the fence out.
            FenceBuilder.AddWire(cluster.near, line);
        }

        // Buildings on a grid of slots turned so the gate side is "front".
        var turn = gateSide switch { 0 => MathF.PI, 1 => MathF.PI * 0.5f, 2 => 0f, _ => -MathF.PI * 0.5f };
        // The turn takes local +z to the gate side. For side 1 it is a quarter turn, so with half
        // = 52.5, Slot(0, 1) lands 52.5 m along +x, in the middle of the gate.
        var rot = Matrix4x4.CreateRotationY(turn);
        Vector2 Slot(float x, float z)
        {
            var v = Vector3.Transform(new Vector3(x * half, 0f, z * half), rot);
            return c + new Vector2(v.X, v.Z);
        }

        var loot = LootTable.Military;
        var paint = Colourway.Military;
        // The results are not used, so the camp simply goes on without a building that could not
        // be placed.
        placer.TryHouse(site.name, HouseDesign.Hangar, Colourway.Bunker, Slot(-0.45f, -0.4f), turn, loot, 2f);
        placer.TryHouse(site.name, HouseDesign.Barracks, paint, Slot(0.42f, -0.55f), turn, loot, 2f);
        placer.TryHouse(site.name, HouseDesign.Barracks, paint, Slot(0.42f, -0.05f), turn, loot, 2f);
        placer.TryHouse(site.name, HouseDesign.Office, Colourway.Bunker, Slot(-0.45f, 0.25f), turn + MathF.PI * 0.5f, loot, 2f);
        placer.TryHouse(site.name, Bunker, Colourway.Bunker, Slot(0.65f, 0.55f), turn + MathF.PI, loot, 2f);
        placer.TryHouse(site.name, Bunker, Colourway.Bunker, Slot(-0.72f, 0.72f), turn, loot, 2f);
        placer.TryTower(site.name, Slot(-0.88f, -0.88f), turn + MathF.PI * 0.25f, loot);
        placer.TryTower(site.name, Slot(0.88f, 0.88f), turn + MathF.PI * 1.25f, loot);
        placer.TryTower(site.name, Slot(0.88f, -0.88f), turn - MathF.PI * 0.25f, loot);

        // Containers and crates in the yard, sandbags either side of the gate.
        var colours = new[] { Color.FromHex("#3E5566"), PropBuilder.Rust, Colourway.Olive, Color.FromHex("#2F5F7A") };
        for (var k = 0; k < 4; k++)
        {
            var p = Slot(-0.1f + (k * 0.02f), -0.75f + (k * 0.11f));
            var fp = new Footprint(p, new Vector2(3.2f, 1.4f), turn);
            if (placer.IsClear(fp, 1f, 2.5f, allowRoad: true))
            {
                placer.Reserve(fp);
                cluster.near.Place(new Vector3(p.X, placer.Ground(p) - 0.05f, p.Y), turn);
                PropBuilder.Container(cluster.near, Vector3.Zero, 0f, colours[k]);
                cluster.far.Place(new Vector3(p.X, placer.Ground(p) - 0.05f, p.Y), turn);
                PropBuilder.Container(cluster.far, Vector3.Zero, 0f, colours[k]);
            }
        }

        for (var k = 0; k < 6; k++)
        {
            // Two rows of three: k = 4 is column 1 of row 1, so Slot(0.14, 0.42).
            var p = Slot(0.05f + (0.09f * (k % 3)), 0.35f + (0.07f * (k / 3)));
            var fp = new Footprint(p, new Vector2(0.8f), 0f);
            if (placer.IsClear(fp, 0.5f, 2f, allowRoad: true))
            {
                placer.Reserve(fp);
                cluster.near.Place(new Vector3(p.X, placer.Ground(p), p.Y), turn);
                PropBuilder.Crate(cluster.near, Vector3.Zero, 1.1f, k * 0.4f);
            }
        }

        // These walls are placed without a clearance test, then reserved ahead of the parking
        // below. With half = 52.5 they stand 8.4 m either side of the gate's middle line, and
        // their inner ends, 6 m from it, leave the 8 m opening free.
        for (var s = -1; s <= 1; s += 2)
        {
            var p = Slot(s * 0.16f, 0.86f);
            cluster.near.Place(new Vector3(p.X, placer.Ground(p), p.Y), turn);
            PropBuilder.Sandbags(cluster.near, Vector3.Zero, 4.5f, 0f);
            cluster.far.Place(new Vector3(p.X, placer.Ground(p), p.Y), turn);
            PropBuilder.Sandbags(cluster.far, Vector3.Zero, 4.5f, 0f);
            placer.Reserve(new Footprint(p, new Vector2(2.4f, 0.5f), turn));
        }

        // Three parking places in a row inside the gate.
        for (var k = 0; k < 3; k++)
        {
            var p = Slot(0.55f + (k * 0.07f), 0.2f);
            var fp = new Footprint(p, new Vector2(1.2f, 2.5f), turn);
            if (placer.IsClear(fp, 0.8f, 1.5f, allowRoad: true))
            {
                placer.Reserve(fp);
                // The spawn point is given its turn in degrees, while the rest of the method works
                // in radians.
                level.layout.carSpots.Add(new SpawnPoint(new Vector3(p.X, placer.Ground(p) + 0.3f, p.Y), turn * 180f / MathF.PI));
            }
        }
    }

    /// <summary>Which side of the square (0 −z, 1 +x, 2 +z, 3 −x) faces where the nearest road comes from.</summary>
    private static int GateSide(GeneratedLevel level, SitePlan site)
    {
        // Points within 0.9 of the radius are skipped, so a road that runs on into the camp is
        // judged by where it comes in. With no point left, toward stays +z and the gate is on side
        // 2.
        var best = float.MaxValue;
        var toward = Vector2.UnitY;
        foreach (var road in level.roads)
        {
            foreach (var p in road.points)
            {
                var d = Vector2.Distance(p, site.center);
                if (d > site.radius * 0.9f && d < best)
                {
                    best = d;
                    toward = p - site.center;
                }
            }
        }

        // toward.Y is world z. An offset of (0, -64) gives side 0, and an exact diagonal goes to a
        // z side.
        return MathF.Abs(toward.X) > MathF.Abs(toward.Y) ? (toward.X > 0f ? 1 : 3) : (toward.Y > 0f ? 2 : 0);
    }

    /// <summary>
    /// Adds points from a to b, both included, each set on the ground so that the fence follows
    /// slopes. The count is rounded down: 48.5 m gives 16 pieces of about 3.03 m. The minimum of
    /// one piece keeps k / n from dividing by zero on short runs.
    /// </summary>
    private static void Segment(List<Vector3> line, Vector2 a, Vector2 b, Func<Vector2, Vector3> ground)
    {
        var n = Math.Max(1, (int)(Vector2.Distance(a, b) / 3f));
        for (var k = 0; k <= n; k++)
        {
            line.Add(ground(Vector2.Lerp(a, b, k / (float)n)));
        }
    }
}
