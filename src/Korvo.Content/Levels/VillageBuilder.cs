/*
 * Furnishes one settlement of a level with a well, houses, gardens, lamps, street props and, for a
 * harbour, a jetty. Build runs the steps in a fixed order, because footprints reserved by one step
 * hold later ones off through placer.IsClear. Houses take the roadsides first, then random spots
 * within the radius until site.buildings is met or the attempts run out; Lamps, StreetClutter and
 * Harbour use the space that is left. Random choices come from placer.random, except in
 * StreetClutter, so adding or dropping a draw changes what is laid out after it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art.Buildings;
using Korvo.Content.Art.Nature;
using Korvo.Content.Art.Terrain;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Levels;

/// <summary>
/// Lays out villages, hamlets, harbours and towns: houses face the roads through the site on both sides, more
/// stand round the village green, some have fenced gardens, and a harbour gets a jetty with boats.
/// </summary>
internal static class VillageBuilder
{
    /// <summary>
    /// An index is drawn evenly from these lists, so a repeated entry is a weight: a cottage comes
    /// up in two of four hamlet draws, a townhouse in two of six town draws.
    /// </summary>
    private static readonly HouseDesign[] HamletDesigns = [HouseDesign.Cottage, HouseDesign.Farmhouse, HouseDesign.Longhouse, HouseDesign.Cottage];
    private static readonly HouseDesign[] HarbourDesigns = [HouseDesign.Townhouse, HouseDesign.FlatHouse, HouseDesign.Cottage, HouseDesign.Townhouse, HouseDesign.Longhouse];
    private static readonly HouseDesign[] TownDesigns = [HouseDesign.Townhouse, HouseDesign.FlatHouse, HouseDesign.Townhouse, HouseDesign.Office, HouseDesign.Farmhouse, HouseDesign.Cottage];

    public static void Build(SitePlacer placer, GeneratedLevel level, SitePlan site)
    {
        var rng = placer.random;
        var loot = site.kind switch
        {
            SiteKind.Harbour => LootTable.Harbour,
            SiteKind.Hamlet => LootTable.Farm,
            _ => LootTable.Homes,
        };
        var designs = site.kind switch
        {
            SiteKind.Hamlet => HamletDesigns,
            SiteKind.Harbour => HarbourDesigns,
            SiteKind.Town => TownDesigns,
            _ => HouseDesign.VillageDesigns,
        };
        // Counts houses from both passes below; gardens and props do not count toward
        // site.buildings.
        var placed = 0;

        // The green in the middle first, so houses keep off it.
        // A town's square sits in a corner of its crossroads.
        var green = site.kind == SiteKind.Town ? site.center + new Vector2(15f, 15f) : site.center;
        // Only the small middle has to be clear, but a 12 m square is then reserved, as a
        // footprint takes half sizes. If the test fails there is neither well nor reservation, and
        // houses may stand in the middle.
        if (placer.IsClear(new Footprint(green, new Vector2(1.5f), 0f), 2f, 3f, allowRoad: false))
        {
            var c = placer.Cluster(site.name, green);
            // Place sets the origin and heading for the props that follow, which is why they are
            // built at Vector3.Zero. The well is sunk 5 cm so that no gap shows on uneven ground.
            c.near.Place(new Vector3(green.X, placer.Ground(green) - 0.05f, green.Y), 0f);
            PropBuilder.Well(c.near, Vector3.Zero);
            c.far.Place(new Vector3(green.X, placer.Ground(green) - 0.05f, green.Y), 0f);
            PropBuilder.Well(c.far, Vector3.Zero);
            placer.Reserve(new Footprint(green, new Vector2(6f), 0f));
        }

        // The share of houses for the roadside pass, rounded up: of 12 houses a village puts up to
        // 9 by the roads (8.4) and a town up to 11 (10.8). The rest, and any that found no room
        // here, fall to the scatter pass.
        var alongRoads = (int)MathF.Ceiling(site.buildings * (site.kind == SiteKind.Town ? 0.9f : 0.7f));
        foreach (var road in level.roads)
        {
            // How far along the road each side is already taken, in metres. The sides advance
            // independently, and the lowest float lets the first point inside the site qualify.
            var cursor = new float[] { float.MinValue, float.MinValue };
            for (var k = 0; k < road.points.Length && placed < alongRoads; k++)
            {
                var p = road.points[k];
                // Skips the point rather than ending the road, since a road may start outside the
                // site or come back into it.
                if (Vector2.Distance(p, site.center) > site.radius)
                {
                    continue;
                }

                // Road points are taken to be 2 m apart; the steps of 13 and 9 points in Lamps and
                // StreetClutter rest on the same spacing.
                var along = k * 2f;
                for (var s = 0; s < 2 && placed < alongRoads; s++)
                {
                    if (along < cursor[s])
                    {
                        continue;
                    }

                    var side = s == 0 ? -1f : 1f;
                    var design = designs[rng.Range(0, designs.Length)];
                    var dir = road.Direction(k);
                    var normal = new Vector2(dir.Y, -dir.X) * side;
                    // Measured from the road's middle to the house's middle. With a half width of
                    // 3 and a depth of 8 it is 9.5 to 11 m, which leaves 2.5 to 4 m between road
                    // edge and front wall.
                    var setback = road.halfWidth + 2.5f + (design.depth * 0.5f) + rng.Range(0f, 1.5f);
                    var center = p + (normal * setback);
                    var facing = -normal;
                    // X comes before Y because yaw 0 faces +Z and the plane's Y is the level's Z.
                    // Garden relies on this: the front of the house is local +Z.
                    var yaw = MathF.Atan2(facing.X, facing.Y);
                    var paint = Colourway.Village[rng.Range(0, Colourway.Village.Length)];
                    var info = placer.TryHouse(site.name, design, paint, center, yaw, loot);
                    if (info is not null)
                    {
                        placed++;
                        // A house 8 m wide placed at 10 m moves the cursor to between 21 and 26 m,
                        // so this side is next tried at point 11, 12 or 13.
                        cursor[s] = along + design.width + 3f + rng.Range(0f, 5f);
                        if (rng.NextFloat() < 0.4f)
                        {
                            Garden(placer, site, design, center, yaw);
                        }
                    }
                    else
                    {
                        // Nothing fitted, so the side tries again at the very next point, with a
                        // newly drawn design and setback.
                        cursor[s] = along + 2f;
                    }
                }
            }
        }

        // The cap ends the search on crowded ground, so a site can finish with fewer houses than
        // planned.
        for (var attempt = 0; attempt < 400 && placed < site.buildings; attempt++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            // The lower bound keeps the spot away from the exact middle, where the Normalize below
            // would have no direction to work with.
            var r = rng.Range(0.3f, 0.95f) * site.radius;
            var center = site.center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
            var facing = Vector2.Normalize(site.center - center);
            // A heading of 100 degrees, for example, is 2.2 steps of 45 and becomes 90.
            var yaw = MathF.Atan2(facing.X, facing.Y);
            // Snap headings to eight directions so the houses line up as a village would.
            yaw = MathF.Round(yaw / (MathF.PI / 4f)) * (MathF.PI / 4f);
            // The barn is chosen only while no house stands, so a hamlet that got one by a road
            // has none. A failed try leaves placed at 0 and the barn is tried again elsewhere.
            var design = site.kind == SiteKind.Hamlet && placed == 0 ? HouseDesign.Barn : designs[rng.Range(0, designs.Length)];
            var paint = design == HouseDesign.Barn ? Colourway.Plank : Colourway.Village[rng.Range(0, Colourway.Village.Length)];
            var info = placer.TryHouse(site.name, design, paint, center, yaw, design == HouseDesign.Barn ? LootTable.Farm : loot);
            if (info is not null)
            {
                placed++;
                if (rng.NextFloat() < 0.3f)
                {
                    Garden(placer, site, design, center, yaw);
                }
            }
        }

        // Runs after the houses so that lamps yield to them. StreetClutter comes later still, and
        // yields to the lamps as well.
        Lamps(placer, level, site);
        StreetClutter(placer, level, site);
        if (site.kind == SiteKind.Harbour)
        {
            Harbour(placer, level, site);
        }
    }

    /// <summary>Street lamps along the roads inside the site, every 26 m on alternate sides, and a barrel or two by them.</summary>
    private static void Lamps(SitePlacer placer, GeneratedLevel level, SitePlan site)
    {
        foreach (var road in level.roads)
        {
            var side = 1f;
            // Points 6, 19, 32 and so on, which is 12, 38 and 64 m from the road's start, counted
            // whether or not they lie in the site.
            for (var k = 6; k < road.points.Length; k += 13)
            {
                var p = road.points[k];
                if (Vector2.Distance(p, site.center) > site.radius * 0.9f)
                {
                    continue;
                }

                var dir = road.Direction(k);
                var normal = new Vector2(dir.Y, -dir.X) * side;
                // Flipped before the space test, so a blocked lamp still uses up its turn and the
                // next one stands on the other side.
                side = -side;
                var spot = p + (normal * (road.halfWidth + 0.9f));
                var fp = new Footprint(spot, new Vector2(0.4f), 0f);
                if (!placer.IsClear(fp, 0.6f, 1.5f, allowRoad: true))
                {
                    continue;
                }

                placer.Reserve(fp);
                var cluster = placer.Cluster(site.name, spot);
                // The lamp's arm reaches out over the road.
                var yaw = MathF.Atan2(-normal.X, -normal.Y);
                cluster.near.Place(new Vector3(spot.X, placer.Ground(spot), spot.Y), yaw);
                PropBuilder.Lamp(cluster.near, Vector3.Zero);
                cluster.far.Place(new Vector3(spot.X, placer.Ground(spot), spot.Y), yaw);
                PropBuilder.Lamp(cluster.far, Vector3.Zero);
                var barrel = spot + (dir * 1.2f);
                var barrelFp = new Footprint(barrel, new Vector2(0.4f), 0f);
                // The chance is drawn before the space test, so one draw is spent here even where
                // the barrel has no room. Barrels go into the near cluster only.
                if (placer.random.NextFloat() < 0.35f && placer.IsClear(barrelFp, 0.2f, 1.5f, allowRoad: true))
                {
                    cluster.near.Place(new Vector3(barrel.X, placer.Ground(barrel), barrel.Y), 0f);
                    PropBuilder.Barrel(cluster.near, Vector3.Zero, placer.random.NextFloat() < 0.5f ? PropBuilder.Rust : Color.FromHex("#3E5566"));
                    placer.Reserve(barrelFp);
                }
            }
        }
    }

    /// <summary>
    /// What makes a street lived in: a cart, a bench, a trough, a flower bed or a stack of crates every 18 m along
    /// the roads inside the site, on alternate sides beyond the verge (where cars park), and a signpost where each
    /// road enters it.
    /// </summary>
    private static void StreetClutter(SitePlacer placer, GeneratedLevel level, SitePlan site)
    {
        // Its own draws, from the site's place, so the rest of the level comes out as it did without them.
        var rng = new DeterministicRandom(((int)site.center.X * 7919) ^ ((int)site.center.Y * 104729) ^ 0x5C1A);
        foreach (var road in level.roads)
        {
            // Starts on the opposite side to the one Lamps starts on.
            var side = -1f;
            // Whether the previous point lay inside, so that each crossing of the edge is noticed
            // once. A road running right through gets a sign try at both ends, the second at its
            // first point outside.
            var inside = false;
            for (var k = 0; k < road.points.Length; k++)
            {
                var p = road.points[k];
                var d = Vector2.Distance(p, site.center);
                var dir = road.Direction(k);
                if (d > site.radius * 0.9f)
                {
                    if (inside)
                    {
                        Sign(placer, site, road, k, dir);
                    }

                    inside = false;
                    continue;
                }

                // A road that begins inside the site never enters it, so its first point gets no
                // sign.
                if (!inside && k > 0)
                {
                    Sign(placer, site, road, k, dir);
                }

                inside = true;
                // Leaves points 4, 13, 22 and so on, one every 18 m.
                if (k % 9 != 4)
                {
                    continue;
                }

                var normal = new Vector2(dir.Y, -dir.X) * side;
                side = -side;
                var kind = rng.Range(0, 5);
                // Half sizes, X along the road and Y away from it: a cart takes 2.2 by 2 m, the
                // other kinds 1.8 by 0.9 m. Adding half.Y to the offset below keeps the near edge
                // 2.9 m from the road for either size.
                var half = kind == 0 ? new Vector2(1.1f, 1f) : new Vector2(0.9f, 0.45f);
                // Beyond the verge where cars park and drive off, and clear of every house's door steps.
                var spot = p + (normal * (road.halfWidth + 2.9f + half.Y));
                var yaw = MathF.Atan2(-normal.X, -normal.Y);
                var fp = new Footprint(spot, half, yaw);
                if (!placer.IsClear(fp, 0.4f, 0.8f, allowRoad: true) || NearDoor(level.layout, spot, 3f))
                {
                    continue;
                }

                placer.Reserve(fp);
                var cluster = placer.Cluster(site.name, spot);
                cluster.near.Place(new Vector3(spot.X, placer.Ground(spot), spot.Y), yaw);
                switch (kind)
                {
                    case 0: StreetPropBuilder.Cart(cluster.near, Vector3.Zero, rng.NextUInt()); break;
                    case 1: StreetPropBuilder.Bench(cluster.near, Vector3.Zero); break;
                    case 2: StreetPropBuilder.Trough(cluster.near, Vector3.Zero); break;
                    case 3: StreetPropBuilder.FlowerBed(cluster.near, Vector3.Zero, rng.NextUInt()); break;
                    default:
                        PropBuilder.Crate(cluster.near, new Vector3(-0.4f, 0f, 0f), 0.8f, 0.2f);
                        PropBuilder.Crate(cluster.near, new Vector3(0.45f, 0f, 0.05f), 0.7f, -0.3f);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Compares distances on the ground plane only, over the buildings of the whole level, so the
    /// houses must be in the layout before this is asked.
    /// </summary>
    private static bool NearDoor(LevelLayout layout, Vector2 p, float distance)
    {
        foreach (var b in layout.buildings)
        {
            foreach (var step in b.doorsteps)
            {
                if (Vector2.Distance(new Vector2(step.X, step.Z), p) < distance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A signpost by the verge where a road comes into the site.</summary>
    private static void Sign(SitePlacer placer, SitePlan site, RoadPath road, int k, Vector2 dir)
    {
        // No side factor here, so signs for entering and leaving stand on the same side relative
        // to the road's direction.
        var normal = new Vector2(dir.Y, -dir.X);
        var spot = road.points[k] + (normal * (road.halfWidth + 2.6f));
        var fp = new Footprint(spot, new Vector2(0.6f), 0f);
        if (!placer.IsClear(fp, 0.3f, 1f, allowRoad: true))
        {
            return;
        }

        placer.Reserve(fp);
        var cluster = placer.Cluster(site.name, spot);
        cluster.near.Place(new Vector3(spot.X, placer.Ground(spot), spot.Y), MathF.Atan2(dir.X, dir.Y));
        StreetPropBuilder.Signpost(cluster.near, Vector3.Zero);
        cluster.far.Place(new Vector3(spot.X, placer.Ground(spot), spot.Y), MathF.Atan2(dir.X, dir.Y));
        StreetPropBuilder.Signpost(cluster.far, Vector3.Zero);
    }

    /// <summary>A fenced garden behind a house, with a gate in the far side and a woodpile.</summary>
    private static void Garden(SitePlacer placer, SitePlan site, HouseDesign design, Vector2 center, float yaw)
    {
        // Drawn before the space test, so a garden that is turned down still uses up a random
        // number.
        var depth = 6f + placer.random.Range(0f, 3f);
        var hw = (design.width * 0.5f) + 1f;
        var back = (design.depth * 0.5f) + 0.6f;
        var rot = Matrix4x4.CreateRotationY(yaw);
        // Turns a point in the house's own frame, with -z behind it, into a level position.
        Vector2 P(float x, float z)
        {
            var v = Vector3.Transform(new Vector3(x, 0f, z), rot);
            return center + new Vector2(v.X, v.Z);
        }

        // For a house 8 m wide and 8 m deep with a 6 m garden, the plot runs from 4.6 to 10.6 m
        // behind the house's middle and 5 m to either side.
        var gardenCenter = P(0f, -back - (depth * 0.5f));
        var fp = new Footprint(gardenCenter, new Vector2(hw, depth * 0.5f), yaw);
        if (!placer.IsClear(fp, 1f, 3f))
        {
            return;
        }

        placer.Reserve(fp);
        var cluster = placer.Cluster(site.name, center);
        Vector3 G(Vector2 p) => new(p.X, placer.Ground(p), p.Y);
        // Each fence runs from a back corner of the house outward and then in along the far side,
        // stopping 0.9 m short of the middle; the 1.8 m between them is the gate. The side toward
        // the house stays open.
        var left = new List<Vector3> { G(P(-hw, -back)), G(P(-hw, -back - depth)), G(P(-0.9f, -back - depth)) };
        var right = new List<Vector3> { G(P(0.9f, -back - depth)), G(P(hw, -back - depth)), G(P(hw, -back)) };
        // The fence points are level positions, so the fences are added before Place sets an
        // origin for the woodpile.
        FenceBuilder.AddWooden(cluster.near, left, Art.Palette.Timber);
        FenceBuilder.AddWooden(cluster.near, right, Art.Palette.Timber);
        var pile = P(hw - 1.4f, -back - 0.9f);
        cluster.near.Place(G(pile), yaw);
        PropBuilder.Woodpile(cluster.near, Vector3.Zero, 0f);
    }

    private static void Harbour(SitePlacer placer, GeneratedLevel level, SitePlan site)
    {
        // The shortest way from the middle of the site to the water.
        Vector2 bestShore = default;
        Vector2 bestDir = default;
        var bestDistance = float.MaxValue;
        // Walks outward along 32 headings in 2 m steps and stops each at the first ground below
        // -0.6. With heights 0.5 at 20 m, 0.1 at 22 m and -0.7 at 24 m, the distance is 24 and the
        // shore point 20 m, the last ground above 0.3. On a tie the earlier heading stays.
        for (var k = 0; k < 32; k++)
        {
            var a = k * MathF.Tau / 32f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var last = site.center;
            for (var d = 4f; d < site.radius * 2.5f; d += 2f)
            {
                var p = site.center + (dir * d);
                var h = placer.Ground(p);
                if (h < -0.6f)
                {
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        bestShore = last;
                        bestDir = dir;
                    }

                    break;
                }

                if (h > 0.3f)
                {
                    last = p;
                }
            }
        }

        // No water within two and a half radii: the harbour gets no jetty, boats, quay goods or
        // item spawn.
        if (bestDistance == float.MaxValue)
        {
            return;
        }

        var cluster = placer.Cluster(site.name, bestShore);
        // The deck starts at least 0.6 above the water level of 0, and as the direction has no
        // height it stays level for its whole length.
        var start = new Vector3(bestShore.X, MathF.Max(0.6f, placer.Ground(bestShore)), bestShore.Y);
        var length = 32f;
        var end = start + (new Vector3(bestDir.X, 0f, bestDir.Y) * length);
        TowerBuilder.Jetty(cluster.near, start, end);
        TowerBuilder.Jetty(cluster.far, start, end);
        var yaw = MathF.Atan2(bestDir.X, bestDir.Y);
        var side = new Vector2(bestDir.Y, -bestDir.X);
        Color[] hulls = [Color.FromHex("#2F5F7A"), Color.FromHex("#9C4A3A"), Color.FromHex("#E8DFCC")];
        for (var b = 0; b < 3; b++)
        {
            // Boats lie 10, 18 and 26 m out, 3.4 m to alternate sides of the jetty's line, each
            // turned slightly differently. One with less than 0.8 m of water under it is left out,
            // and the others are still tried.
            var along = 10f + (b * 8f);
            var offset = (b % 2 == 0 ? 1f : -1f) * 3.4f;
            var p = bestShore + (bestDir * along) + (side * offset);
            if (placer.Ground(p) > -0.8f)
            {
                continue;
            }

            cluster.near.Place(new Vector3(p.X, 0f, p.Y), yaw + 0.15f * (b - 1));
            PropBuilder.Boat(cluster.near, Vector3.Zero, 0f, hulls[b]);
            cluster.far.Place(new Vector3(p.X, 0f, p.Y), yaw + 0.15f * (b - 1));
            PropBuilder.Boat(cluster.far, Vector3.Zero, 0f, hulls[b]);
        }

        // Crates and barrels on the quay where the jetty begins.
        var quay = bestShore - (bestDir * 4f) + (side * 4f);
        var quayFp = new Footprint(quay, new Vector2(2.5f), yaw);
        if (placer.IsClear(quayFp, 0.5f, 2f))
        {
            placer.Reserve(quayFp);
            cluster.near.Place(new Vector3(quay.X, placer.Ground(quay), quay.Y), yaw);
            PropBuilder.Crate(cluster.near, new Vector3(-0.8f, 0f, 0f), 1f);
            PropBuilder.Crate(cluster.near, new Vector3(0.4f, 0f, 0.2f), 1f, 0.3f);
            // Raised by 1 m, the height of the two crates it rests on.
            PropBuilder.Crate(cluster.near, new Vector3(-0.3f, 1f, 0.1f), 0.9f, 0.1f);
            PropBuilder.Barrel(cluster.near, new Vector3(1.5f, 0f, -0.6f), PropBuilder.Rust);
            PropBuilder.Barrel(cluster.near, new Vector3(1.5f, 0f, 0.4f), Color.FromHex("#3E5566"));
        }

        // Food appears on the jetty 3 m short of its far end, 29 m from the shore, even if the
        // quay had no room for its crates.
        level.layout.itemSpawns.Add(new ItemSpawnPoint(new Vector3(end.X, start.Y + 1.1f, end.Z) - (new Vector3(bestDir.X, 0f, bestDir.Y) * 3f), new Vector3(2f, 1f, 2f), LootKind.Food, site.name));
    }
}
