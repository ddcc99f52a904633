/*
 * Builds a watchtower and a jetty from boxes added to a SceneryBuffer, in a local frame that Place
 * must set first. The tower's shape is written once in Emit, which runs for the near buffer and,
 * when one is given, again for the far buffer with less detail and no solids. Both builders leave
 * the buffer in their own frame, so later parts need a fresh Place.
 */
using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Buildings;

/// <summary>Open structures: a watchtower on four legs with a ladder, and a timber jetty on posts.</summary>
public static class TowerBuilder
{
    /// <summary>
    /// Local height of the deck's walking surface: its slab is 0.2 thick and centred 0.1 lower.
    /// </summary>
    public const float PlatformHeight = 6f;

    /// <summary>A watchtower whose ladder faces local +z; <paramref name="foot"/> is the ground at its centre.</summary>
    public static BuildingInfo Watchtower(SceneryBuffer near, SceneryBuffer? far, Vector3 foot, float yaw, Color wood)
    {
        ArgumentNullException.ThrowIfNull(near);
        near.Place(foot, yaw);
        var info = new BuildingInfo("watchtower", foot, yaw, new StaticBox(near.ToWorld(new Vector3(0f, 4.5f, 0f)), new Vector3(3.4f, 9f, 3.4f), near.rotation));
        Emit(near, wood, true);
        // These numbers must agree with Emit: x = 0.6 is the ladder's centre line, and z = 1 lies
        // inside the front breastwork at 1.65, so the climb ends over the deck.
        info.ladders.Add(new LadderInfo(near.ToWorld(new Vector3(0.6f, 0f, 2.1f)), near.ToWorld(new Vector3(0.6f, PlatformHeight + 0.1f, 1f)), near.DirectionToWorld(Vector3.UnitZ)));
        info.roofTop = near.ToWorld(new Vector3(0f, PlatformHeight + 0.1f, 0f));
        info.rooms.Add(new RoomInfo(near.ToWorld(new Vector3(-0.5f, PlatformHeight + 0.1f, -0.5f)), new Vector2(2.6f, 2.6f), 1));
        if (far is not null)
        {
            far.Place(foot, yaw);
            // The far copy would record the same legs, deck and walls again, so collecting is off
            // while it is drawn and the caller's setting is then put back.
            var solids = far.collectSolids;
            far.collectSolids = false;
            Emit(far, wood, false);
            far.collectSolids = solids;
        }

        return info;
    }

    private static void Emit(SceneryBuffer b, Color wood, bool detail)
    {
        const float half = 1.5f;
        var top = PlatformHeight;
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2)
            {
                // Each leg is 9 tall and centred at 3.9, so it runs from 0.6 below the foot to
                // 8.4, ending inside the roof slab.
                b.Box(new Vector3(sx * half, (top + 2.4f) * 0.5f - 0.3f, sz * half), new Vector3(0.22f, top + 2.4f + 0.6f, 0.22f), wood.Scaled(0.85f));
            }
        }

        if (detail)
        {
            // Cross braces between the legs.
            var a = MathF.Atan2(top * 0.5f, half * 2f);
            for (var side = 0; side < 4; side++)
            {
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI * 0.5f);
                var offset = Vector3.Transform(new Vector3(0f, top * 0.45f, half), rot);
                // The right-hand factor applies first: the brace tilts about z, then turns to its
                // side of the tower. The rise and run are both 3 here, giving 45 degrees and a
                // length of about 4.24.
                var brace = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
                var len = MathF.Sqrt((4f * half * half) + (top * top * 0.25f));
                b.Box(offset, new Vector3(len, 0.12f, 0.08f), brace, wood.Scaled(0.75f), solid: false);
            }
        }

        b.Box(new Vector3(0f, top - 0.1f, 0f), new Vector3(3.4f, 0.2f, 3.4f), wood, bottom: true);
        // Breastwork round the platform, open where the ladder arrives.
        var wall = wood.Scaled(1.1f);
        b.Box(new Vector3(0f, top + 0.55f, -1.65f), new Vector3(3.4f, 1.1f, 0.1f), wall);
        b.Box(new Vector3(-1.65f, top + 0.55f, 0f), new Vector3(0.1f, 1.1f, 3.2f), wall);
        b.Box(new Vector3(1.65f, top + 0.55f, 0f), new Vector3(0.1f, 1.1f, 3.2f), wall);
        // Spans x from -1.7 to 0.2, leaving the way in between 0.2 and the side wall's inner face
        // at 1.6.
        b.Box(new Vector3(-0.75f, top + 0.55f, 1.65f), new Vector3(1.9f, 1.1f, 0.1f), wall);
        b.Box(new Vector3(0f, top + 2.45f, 0f), new Vector3(3.9f, 0.16f, 3.9f), Palette.SlateRoof, bottom: true);
        // The ladder up the +z side.
        var lz = 2.05f;
        var height = top + 1.1f;
        b.Box(new Vector3(0.35f, height * 0.5f, lz), new Vector3(0.07f, height, 0.07f), wood.Scaled(0.7f), solid: false);
        b.Box(new Vector3(0.85f, height * 0.5f, lz), new Vector3(0.07f, height, 0.07f), wood.Scaled(0.7f), solid: false);
        if (detail)
        {
            for (var y = 0.3f; y < height - 0.2f; y += 0.3f)
            {
                b.Box(new Vector3(0.6f, y, lz), new Vector3(0.5f, 0.04f, 0.04f), wood.Scaled(0.8f), solid: false);
            }

        }

        // Boards behind the rungs, up to the platform: a climber has something to climb against.
        b.Box(new Vector3(0.6f, (top - 0.2f) * 0.5f, 1.78f), new Vector3(0.9f, top - 0.2f, 0.06f), wood.Scaled(0.8f));
    }

    /// <summary>A jetty from <paramref name="start"/> (on the shore) to <paramref name="end"/> (over the water), deck at the start's height + 0.3.</summary>
    public static void Jetty(SceneryBuffer b, Vector3 start, Vector3 end, float width = 2.6f)
    {
        ArgumentNullException.ThrowIfNull(b);
        var flat = new Vector2(end.X - start.X, end.Z - start.Z);
        var length = flat.Length();
        // flat.Y holds the z difference, so this yaw turns local +z toward the end point. The
        // end's height is ignored and the deck stays level.
        var yaw = MathF.Atan2(flat.X, flat.Y);
        var deckY = start.Y + 0.3f;
        b.Place(new Vector3(start.X, deckY, start.Z), yaw);
        var plank = Palette.Timber.Scaled(1.15f);
        for (var z = 0f; z < length; z += 1.2f)
        {
            // The last board takes what is left: a length of 3 gives 1.2, 1.2 and 0.6, each drawn
            // 0.04 shorter to leave a gap.
            var seg = MathF.Min(1.2f, length - z);
            b.Box(new Vector3(0f, -0.08f, z + (seg * 0.5f)), new Vector3(width, 0.16f, seg - 0.04f), ((int)(z / 1.2f) % 2 == 0) ? plank : plank.Scaled(0.93f), bottom: true);
        }

        for (var z = 1f; z < length; z += 3f)
        {
            for (var s = -1; s <= 1; s += 2)
            {
                // Makes the post end at world y = -4 whatever the shore's height, with its top 1
                // above the deck.
                var post = 4f + deckY;
                // Posts stand 2 cm proud of the deck's edge: flush faces would flicker.
                b.Box(new Vector3(s * ((width * 0.5f) - 0.08f), -post * 0.5f + 0.5f, z), new Vector3(0.2f, post + 1f, 0.2f), Palette.DarkTimber);
            }
        }
    }
}
