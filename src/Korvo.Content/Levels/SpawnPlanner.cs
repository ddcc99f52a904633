/*
 * Fills the level's layout with player spawns, bot areas, car spots and the airplane route. Each
 * site gets player spawns in a ring, then its bot area, then cars unless it is military; wild
 * spawns over the whole map follow. It has to run once buildings are down, because spawns and cars
 * are both tested against the placer's footprints. Its draws come from the placer's shared random,
 * so one draw more or less shifts everything chosen afterwards.
 */
using System;
using System.Numerics;
using Korvo.Content.Art.Terrain;

namespace Korvo.Content.Levels;

/// <summary>Chooses the player spawn points, the parking spots for cars and the areas for computer-controlled players.</summary>
internal static class SpawnPlanner
{
    public const float SpawnLift = 0.3f;

    public static void Plan(SitePlacer placer, GeneratedLevel level)
    {
        var layout = level.layout;
        var rng = placer.random;
        foreach (var site in level.plan.sites)
        {
            var made = 0;
            // A rejected try still costs an attempt, so a cramped or wet site ends with fewer than
            // four spawns.
            for (var attempt = 0; attempt < 80 && made < 4; attempt++)
            {
                var a = rng.Range(0f, MathF.Tau);
                // For a radius of 110 the ring runs from 60.5 to 132 m, so some spawns lie outside
                // the site.
                var r = rng.Range(0.55f, 1.2f) * site.radius;
                var p = site.center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                if (TryPlayerSpawn(placer, level, p, site.center))
                {
                    made++;
                }
            }

            var g = placer.Ground(site.center);
            layout.botAreas.Add(new SpawnArea(new Vector3(site.center.X, g, site.center.Y), new Vector3(site.radius * 1.6f, 1f, site.radius * 1.6f), site.name));
            if (site.kind != SiteKind.Military)
            {
                CarSpots(placer, level, site);
            }
        }

        var half = level.plan.size * 0.5f;
        var wild = 0;
        for (var attempt = 0; attempt < 2000 && wild < level.plan.wildSpawns; attempt++)
        {
            var p = new Vector2(rng.Range(-half, half), rng.Range(-half, half));
            // The 45 m gap also counts the site spawns, which is why those are placed first.
            if (level.shape.Inland(p.X, p.Y) < 0.08f || TooClose(layout, p, 45f))
            {
                continue;
            }

            if (TryPlayerSpawn(placer, level, p, Vector2.Zero))
            {
                wild++;
            }
        }

        if (level.plan.airplane is { } route)
        {
            layout.airplane = route;
        }
    }

    private static bool TryPlayerSpawn(SitePlacer placer, GeneratedLevel level, Vector2 p, Vector2 lookAt)
    {
        var field = level.field;
        // A normal with Y 0.85 means a slope of about 32 degrees.
        if (!field.Covers(p.X, p.Y) || field.Normal(p.X, p.Y).Y < 0.85f)
        {
            return false;
        }

        var g = placer.Ground(p);
        if (g < 1.2f)
        {
            return false;
        }

        foreach (var fp in placer.footprints)
        {
            if (fp.Contains(p, 3f))
            {
                return false;
            }
        }

        var look = lookAt - p;
        // X goes first in Atan2 so that 0 is +Z and 90 is +X; a point on its own target gets 0.
        var yaw = look.LengthSquared() > 1e-4f ? MathF.Atan2(look.X, look.Y) * 180f / MathF.PI : 0f;
        level.layout.playerSpawns.Add(new SpawnPoint(new Vector3(p.X, g + SpawnLift, p.Y), yaw));
        return true;
    }

    private static bool TooClose(LevelLayout layout, Vector2 p, float distance)
    {
        foreach (var s in layout.playerSpawns)
        {
            if (Vector2.Distance(new Vector2(s.position.X, s.position.Z), p) < distance)
            {
                return true;
            }
        }

        return false;
    }

    private static void CarSpots(SitePlacer placer, GeneratedLevel level, SitePlan site)
    {
        var made = 0;
        var want = site.kind == SiteKind.Hamlet ? 1 : 2;
        foreach (RoadPath road in level.roads)
        {
            for (var k = 3; k < road.points.Length - 3 && made < want; k += 5)
            {
                var p = road.points[k];
                var d = Vector2.Distance(p, site.center);
                if (d > site.radius * 0.9f || d < site.radius * 0.2f)
                {
                    continue;
                }

                var dir = road.Direction(k);
                // Flips with the number of cars placed, so a site's second car parks on the other
                // side.
                var side = new Vector2(dir.Y, -dir.X) * (made % 2 == 0 ? 1f : -1f);
                var spot = p + (side * (road.halfWidth + 1.3f));
                var yaw = MathF.Atan2(dir.X, dir.Y);
                var fp = new Footprint(spot, new Vector2(1.2f, 2.5f), yaw);
                if (!placer.IsClear(fp, 1f, 1.2f, allowRoad: true))
                {
                    continue;
                }

                // Keeps later cars, and the player spawns of later sites, off this spot.
                placer.Reserve(fp);
                level.layout.carSpots.Add(new SpawnPoint(new Vector3(spot.X, placer.Ground(spot) + SpawnLift, spot.Y), yaw * 180f / MathF.PI));
                made++;
                // Together with the loop's step of 5, the next car on this road is at least 25
                // points on.
                k += 20;
            }
        }
    }
}
