/*
 * Builds small props out of boxes, cylinders and flat faces, added to a SceneryBuffer that the
 * caller has already set to a frame with Place. Methods that take a turn rotate their parts about
 * the foot inside that frame; the others rely on the frame alone for their heading. Drawing and
 * collision are kept apart: fine parts pass solid: false, and some props add one plain box through
 * Solid in place of many small ones. The methods share no state and can be called in any order.
 */
using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Buildings;

/// <summary>Small static props, given in the current frame of a <see cref="SceneryBuffer"/>; positions are the prop's foot.</summary>
public static class PropBuilder
{
    public static readonly Color CrateWood = Color.FromHex("#A57C4B");
    public static readonly Color Rust = Color.FromHex("#8A4B32");
    public static readonly Color Sandbag = Color.FromHex("#B9A77E");

    public static void Crate(SceneryBuffer b, Vector3 foot, float size, float turn = 0f)
    {
        ArgumentNullException.ThrowIfNull(b);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        // Box takes a centre, so half the size is added to y to stand the crate on its foot.
        b.Box(foot + new Vector3(0f, size * 0.5f, 0f), new Vector3(size), rot, CrateWood);
        // Dark battens across two faces read as a crate from afar.
        var batten = CrateWood.Scaled(0.65f);
        // The band is 0.04 larger than the crate, so it stands 0.02 proud of the sides and does
        // not share a plane with them. This one runs level round all four sides; the next runs
        // upright over the top and the two local z faces.
        b.Box(foot + new Vector3(0f, size * 0.5f, 0f), new Vector3(size + 0.04f, size * 0.16f, size + 0.04f), rot, batten, solid: false);
        b.Box(foot + new Vector3(0f, size * 0.5f, 0f), new Vector3(size * 0.16f, size + 0.04f, size + 0.04f), rot, batten, solid: false);
    }

    public static void Barrel(SceneryBuffer b, Vector3 foot, Color color)
    {
        ArgumentNullException.ThrowIfNull(b);
        var m = b.mesh;
        // Cylinders go straight to the mesh, which draws them but records no collision, so the box
        // below has to be added by hand. Use b.mesh rather than a stored mesh, because DrawInto
        // can redirect it.
        m.AddCylinder(foot, 0.3f, 0.9f, color, 8);
        b.Solid(foot + new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.9f, 0.55f));
        m.AddCylinder(foot + new Vector3(0f, 0.3f, 0f), 0.31f, 0.06f, color.Scaled(0.7f), 8, capped: false);
        m.AddCylinder(foot + new Vector3(0f, 0.62f, 0f), 0.31f, 0.06f, color.Scaled(0.7f), 8, capped: false);
    }

    /// <summary>A shipping container, 6 × 2.5 × 2.4 m, long side along local x, with its doors at +x.</summary>
    public static void Container(SceneryBuffer b, Vector3 foot, float turn, Color color)
    {
        ArgumentNullException.ThrowIfNull(b);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        var size = new Vector3(6f, 2.5f, 2.4f);
        b.Box(foot + new Vector3(0f, size.Y * 0.5f, 0f), size, rot, color);
        // Five ribs at x = -2.4, -1.2, 0, 1.2 and 2.4. Each stands 0.03 proud of both long sides
        // and stops 0.05 short of the top and bottom. The offset is rotated too, since rot on its
        // own turns a box only about its own centre.
        for (var k = -2; k <= 2; k++)
        {
            var offset = Vector3.Transform(new Vector3(k * 1.2f, size.Y * 0.5f, 0f), rot);
            b.Box(foot + offset, new Vector3(0.12f, size.Y - 0.1f, size.Z + 0.06f), rot, color.Scaled(0.82f), solid: false);
        }
    }

    /// <summary>A low wall of sandbags <paramref name="length"/> long along local x.</summary>
    public static void Sandbags(SceneryBuffer b, Vector3 foot, float length, float turn)
    {
        ArgumentNullException.ThrowIfNull(b);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        // Bags sit 0.62 apart and the count rounds down: a length of 2 gives 3 bags, centred at x
        // = -0.69, -0.07 and 0.55 in the bottom row. Very short walls still get one.
        var count = Math.Max(1, (int)(length / 0.62f));
        for (var row = 0; row < 3; row++)
        {
            // The middle row has one bag fewer and is shifted by half a bag, 0.31, so its bags
            // bridge the joints below.
            for (var k = 0; k < count - (row % 2); k++)
            {
                var x = (-length * 0.5f) + 0.31f + (k * 0.62f) + ((row % 2) * 0.31f);
                var p = foot + Vector3.Transform(new Vector3(x, 0.13f + (row * 0.25f), 0f), rot);
                // Upper rows are 0.05 thinner each, and (k + row) % 3 cycles the shade through
                // 0.92, 1.0 and 1.08 so that neighbours differ.
                b.Box(p, new Vector3(0.58f, 0.24f, 0.45f - (row * 0.05f)), rot, Sandbag.Scaled(0.92f + (0.08f * ((k + row) % 3))), solid: false);
            }
        }

        // One box stands for the whole wall in collision; the bags themselves are drawn only.
        b.Solid(foot + new Vector3(0f, 0.4f, 0f), new Vector3(length, 0.8f, 0.5f), rot);
    }

    /// <summary>A village well: a round stone wall with a little roof on two posts.</summary>
    public static void Well(SceneryBuffer b, Vector3 foot)
    {
        ArgumentNullException.ThrowIfNull(b);
        var m = b.mesh;
        m.AddCylinder(foot, 0.9f, 0.8f, Colourway.Stone, 10);
        // The disc's top is at 0.81, just above the stone's 0.8, so the two surfaces do not
        // coincide.
        m.AddCylinder(foot + new Vector3(0f, 0.79f, 0f), 0.7f, 0.02f, Colourway.Glass, 10);
        b.Solid(foot + new Vector3(0f, 0.4f, 0f), new Vector3(1.7f, 0.8f, 1.7f));
        b.Box(foot + new Vector3(-0.8f, 1.2f, 0f), new Vector3(0.12f, 1.6f, 0.12f), Palette.Timber, solid: false);
        b.Box(foot + new Vector3(0.8f, 1.2f, 0f), new Vector3(0.12f, 1.6f, 0.12f), Palette.Timber, solid: false);
        // The slope is about 38.7 degrees. Turning the +z plane by a and the -z plane by -a lowers
        // their outer edges, and the inner edges meet as a ridge about 2.54 above the foot. The
        // undersides are drawn because they can be seen from below.
        var a = MathF.Atan(0.8f);
        b.Box(foot + new Vector3(0f, 2.2f, 0.4f), new Vector3(2f, 0.08f, 1.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a), Palette.BrickRoof, solid: false, bottom: true);
        b.Box(foot + new Vector3(0f, 2.2f, -0.4f), new Vector3(2f, 0.08f, 1.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a), Palette.BrickRoof, solid: false, bottom: true);
    }

    /// <summary>A street lamp: a dark post with an arm and a lantern, 3.4 m tall, the arm toward local +z.</summary>
    public static void Lamp(SceneryBuffer b, Vector3 foot)
    {
        ArgumentNullException.ThrowIfNull(b);
        var iron = Color.FromHex("#2A2A2C");
        b.Box(foot + new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Colourway.Stone);
        b.Box(foot + new Vector3(0f, 1.7f, 0f), new Vector3(0.11f, 3.4f, 0.11f), iron);
        // The arm runs from the post at z = 0 out to z = 0.7. It and the lantern are not solid;
        // only the base and post block movement.
        b.Box(foot + new Vector3(0f, 3.3f, 0.35f), new Vector3(0.07f, 0.07f, 0.7f), iron, solid: false);
        b.Box(foot + new Vector3(0f, 3.1f, 0.65f), new Vector3(0.24f, 0.3f, 0.24f), Color.FromHex("#F4E2A0"), solid: false);
        b.Box(foot + new Vector3(0f, 3.28f, 0.65f), new Vector3(0.3f, 0.06f, 0.3f), iron, solid: false);
    }

    /// <summary>A stack of split logs against a wall.</summary>
    public static void Woodpile(SceneryBuffer b, Vector3 foot, float turn)
    {
        ArgumentNullException.ThrowIfNull(b);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        for (var row = 0; row < 3; row++)
        {
            // Rows hold 5, 4 and 3 logs. Each row starts 0.18 further along, half the 0.36
            // spacing, so logs rest over the gaps below.
            for (var k = 0; k < 5 - row; k++)
            {
                var p = foot + Vector3.Transform(new Vector3((-0.9f + (k * 0.36f)) + (row * 0.18f), 0.17f + (row * 0.3f), 0f), rot);
                b.Box(p, new Vector3(0.3f, 0.3f, 1f), rot, Palette.Timber.Scaled(0.9f + (0.1f * ((k + row) % 2))), solid: false);
            }
        }

        b.Solid(foot + new Vector3(0f, 0.45f, 0f), new Vector3(1.9f, 0.9f, 1f), rot);
    }

    /// <summary>A small rowing boat on the water, pointing along local +z.</summary>
    public static void Boat(SceneryBuffer b, Vector3 waterline, float turn, Color hull)
    {
        ArgumentNullException.ThrowIfNull(b);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        // Turns a point given in the boat's own axes into the buffer's frame. y = 0 is the water
        // surface, so the keel at -0.3 is submerged.
        Vector3 P(float x, float y, float z) => waterline + Vector3.Transform(new Vector3(x, y, z), rot);
        // Sides as quads between the gunwale and the keel, bow and stern pointed.
        var bow = P(0f, 0.5f, 2.6f);
        var stern = P(0f, 0.45f, -2.2f);
        var keelBow = P(0f, -0.3f, 2.2f);
        var keelStern = P(0f, -0.3f, -1.9f);
        // s mirrors the same points to each side. Mirroring reverses the winding, but Quad and
        // Triangle reorder the corners to match outward, so one vertex order serves both sides.
        for (var s = -1; s <= 1; s += 2)
        {
            var g0 = P(s * 0.9f, 0.45f, -1.6f);
            var g1 = P(s * 1f, 0.5f, 0.9f);
            var k0 = P(s * 0.4f, -0.3f, -1.5f);
            var k1 = P(s * 0.45f, -0.3f, 0.9f);
            var outward = Vector3.Transform(new Vector3(s, 0f, 0f), rot);
            b.Quad(g0, g1, k1, k0, outward, hull);
            b.Triangle(g1, bow, keelBow, outward, hull.Scaled(0.95f));
            b.Triangle(g1, keelBow, k1, outward, hull.Scaled(0.95f));
            b.Triangle(stern, g0, k0, outward, hull.Scaled(0.9f));
            b.Triangle(stern, k0, keelStern, outward, hull.Scaled(0.9f));
            // Inside faces, darker.
            b.Quad(g0, g1, k1, k0, -outward, Palette.Timber);
            b.Triangle(g1, bow, keelBow, -outward, Palette.Timber);
            b.Triangle(stern, g0, k0, -outward, Palette.Timber);
        }

        var up = Vector3.UnitY;
        // The floor lies 0.02 above the keel line to stay clear of the hull's lower edge. Nothing
        // in the boat is recorded as solid.
        b.Quad(P(-0.42f, -0.28f, -1.5f), P(0.42f, -0.28f, -1.5f), P(0.45f, -0.28f, 0.9f), P(-0.45f, -0.28f, 0.9f), up, Palette.Timber.Scaled(0.8f));
        b.Box(waterline + new Vector3(0f, 0.2f, 0f), new Vector3(1.8f, 0.08f, 0.35f), rot, Palette.Timber, solid: false);
    }
}
