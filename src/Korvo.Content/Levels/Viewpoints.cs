using System;
using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>
/// Picks a level's named camera poses: over the whole level, down a village street, along the main street in the
/// heart of the largest village, and inside a house.
/// </summary>
internal static class Viewpoints
{
    public const string Air = "air";
    public const string Street = "street";
    public const string Inside = "inside";
    public const string Village = "village";

    public static void Choose(GeneratedLevel level)
    {
        var size = level.plan.size;
        var layout = level.layout;
        layout.viewpoints.Add(new Viewpoint(Air, new Vector3(-size * 0.2f, size * 0.3f, -size * 0.62f), new Vector3(0f, 0f, size * 0.04f)));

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

        // In the heart of the village: the road point nearest its middle, looking along the road.
        var heart = float.MaxValue;
        Vector2 mid = village.center, midDir = Vector2.UnitY;
        foreach (var road in level.roads)
        {
            for (var k = 1; k < road.points.Length - 1; k++)
            {
                var d = Vector2.Distance(road.points[k], village.center);
                if (d < heart)
                {
                    heart = d;
                    mid = road.points[k];
                    midDir = road.Direction(k);
                }
            }
        }

        var midLook = mid + (midDir * 45f);
        layout.viewpoints.Add(new Viewpoint(Village, new Vector3(mid.X, level.Ground(mid.X, mid.Y) + 1.7f, mid.Y), new Vector3(midLook.X, level.Ground(midLook.X, midLook.Y) + 1.9f, midLook.Y)));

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
}
