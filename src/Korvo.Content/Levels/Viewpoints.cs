using System;
using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>
/// Picks a level's named camera poses: over the whole level, down a village street, along the main street in the
/// heart of the largest village, inside a house, and on a beach looking out to sea.
/// </summary>
internal static class Viewpoints
{
    public const string Air = "air";
    public const string Street = "street";
    public const string Inside = "inside";
    public const string Village = "village";
    public const string Shore = "shore";

    public static void Choose(GeneratedLevel level)
    {
        var size = level.plan.size;
        var layout = level.layout;
        layout.viewpoints.Add(new Viewpoint(Air, new Vector3(-size * 0.2f, size * 0.3f, -size * 0.62f), new Vector3(0f, 0f, size * 0.04f)));

        if (level.plan.sea)
        {
            Beach(level);
        }

        SitePlan? village = null;
        foreach (var s in level.plan.sites)
        {
            if ((s.kind is SiteKind.Village or SiteKind.Town) && (village is null || s.buildings > village.buildings))
            {
                village = s;
            }
        }

        if (village is null)
        {
            return;
        }

        // Down the street: a road point well inside the village, looking toward its middle.
        var bestScore = float.MaxValue;
        Vector2 at = village.center, dir = Vector2.UnitY;
        foreach (var road in level.roads)
        {
            for (var k = 1; k < road.points.Length - 1; k++)
            {
                var d = Vector2.Distance(road.points[k], village.center);
                var score = MathF.Abs(d - (village.radius * 0.6f));
                if (score < bestScore)
                {
                    bestScore = score;
                    at = road.points[k];
                    var along = road.Direction(k);
                    dir = Vector2.Dot(along, village.center - at) >= 0f ? along : -along;
                }
            }
        }

        // In the heart of the village: a road point near its middle from which the road runs on fairly straight
        // for 40 m, looking down it.
        var heart = float.MaxValue;
        Vector2 mid = village.center, ahead = village.center + (Vector2.UnitY * 40f);
        foreach (var road in level.roads)
        {
            for (var k = 0; k + 20 < road.points.Length; k++)
            {
                var d = Vector2.Distance(road.points[k], village.center);
                if (d < heart && Vector2.Distance(road.points[k], road.points[k + 20]) > 36f)
                {
                    heart = d;
                    mid = road.points[k];
                    ahead = road.points[k + 20];
                }
            }
        }

        layout.viewpoints.Add(new Viewpoint(Village, new Vector3(mid.X, level.Ground(mid.X, mid.Y) + 1.7f, mid.Y), new Vector3(ahead.X, level.Ground(ahead.X, ahead.Y) + 1.9f, ahead.Y)));

        var street = new Vector3(at.X, level.Ground(at.X, at.Y) + 1.7f, at.Y);
        var look = at + (dir * 40f);
        layout.viewpoints.Add(new Viewpoint(Street, street, new Vector3(look.X, level.Ground(look.X, look.Y) + 2.5f, look.Y)));

        foreach (var b in layout.buildings)
        {
            if (Vector2.Distance(new Vector2(b.position.X, b.position.Z), village.center) > village.radius || b.rooms.Count < 2 || b.rooms[0].storey != 0 || b.rooms[1].storey != 0)
            {
                continue;
            }

            // From the room's front corner across to the back corner by the inner wall.
            var room = b.rooms[1];
            var rot = Matrix4x4.CreateRotationY(b.yaw);
            var eye = room.floorCenter + Vector3.Transform(new Vector3(room.size.X * 0.32f, 1.65f, room.size.Y * 0.3f), rot);
            var target = room.floorCenter + Vector3.Transform(new Vector3(-room.size.X * 0.5f, 0.9f, -room.size.Y * 0.35f), rot);
            layout.viewpoints.Add(new Viewpoint(Inside, eye, target));
            break;
        }
    }

    /// <summary>
    /// On the gentlest beach: the way out from the middle along which the ground takes longest to fall from 3 m
    /// to the sea, standing where it is 1.5 m high and looking out over the water and along the shore.
    /// </summary>
    private static void Beach(GeneratedLevel level)
    {
        var best = 0f;
        Vector3 eye = default, look = default;
        for (var k = 0; k < 48; k++)
        {
            var a = k * MathF.Tau / 48f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float high = float.NaN, dry = float.NaN, wet = float.NaN;
            for (var d = 0f; d < level.plan.size; d += 2f)
            {
                var p = dir * d;
                var h = level.Ground(p.X, p.Y);
                if (h > 3f)
                {
                    high = d;
                    dry = wet = float.NaN;
                }
                else if (h > 1.5f)
                {
                    dry = float.NaN;
                }
                else if (h > 0f && float.IsNaN(dry))
                {
                    dry = d;
                }
                else if (h <= 0f)
                {
                    wet = d;
                    break;
                }
            }

            if (float.IsNaN(high) || float.IsNaN(dry) || float.IsNaN(wet) || wet - high <= best)
            {
                continue;
            }

            best = wet - high;
            var at = dir * (dry - 4f);
            var side = new Vector2(-dir.Y, dir.X);
            var target = (dir * (wet + 30f)) + (side * 25f);
            eye = new Vector3(at.X, level.Ground(at.X, at.Y) + 1.7f, at.Y);
            look = new Vector3(target.X, 0.5f, target.Y);
        }

        if (best > 0f)
        {
            level.layout.viewpoints.Add(new Viewpoint(Shore, eye, look));
        }
    }
}
