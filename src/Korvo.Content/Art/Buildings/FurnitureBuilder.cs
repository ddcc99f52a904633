using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Buildings;

/// <summary>
/// Pieces that make a room read as a kitchen or a bedroom: a counter with a sink, a stove and a shelf of jars
/// over it, a wardrobe, a hearth, hay bales. Given in the house's local frame, each standing with its back to a
/// wall; parts that touch are sized so no two faces lie in one plane. Nothing taller than a table reaches more
/// than <see cref="WallDepth"/> into the room, so the loot dropped in a room's middle never falls inside a piece.
/// </summary>
public static class FurnitureBuilder
{
    /// <summary>How far the tall pieces reach from their wall (a room's loot is dropped at least 0.6 m from it).</summary>
    public const float WallDepth = 0.58f;

    public static readonly Color Iron = Color.FromHex("#2E2E30");
    public static readonly Color Worktop = Color.FromHex("#C9B48E");
    public static readonly Color Steel = Color.FromHex("#A9B0B4");
    private static readonly Color[] Jars = [Color.FromHex("#8C3B34"), Color.FromHex("#E3D3B0"), Color.FromHex("#3F6B3A"), Color.FromHex("#B08A3A"), Color.FromHex("#2F5F7A")];

    /// <summary>
    /// A kitchen along a wall running in z at <paramref name="wallX"/> (the room is on the <paramref name="side"/> of it,
    /// +1 or −1), from <paramref name="z0"/> for <paramref name="length"/> metres: cupboards under a worktop with a sink,
    /// an iron stove with its pipe at the far end, and a shelf of jars on the wall above.
    /// </summary>
    public static void Kitchen(SceneryBuffer b, float wallX, float side, float z0, float length, float floorY, Color cupboards, uint variation)
    {
        System.ArgumentNullException.ThrowIfNull(b);
        const float depth = 0.54f;
        var stove = 0.7f;
        var counter = length - stove;
        var x = wallX + (side * (depth * 0.5f + 0.02f));
        if (counter > 0.6f)
        {
            var zc = z0 + (counter * 0.5f);
            b.Box(new Vector3(x, floorY + 0.44f, zc), new Vector3(depth, 0.88f, counter), cupboards);
            // The worktop juts 2 cm over the cupboards' front and ends.
            b.Box(new Vector3(x + (side * 0.02f), floorY + 0.9f, zc), new Vector3(depth + 0.04f, 0.04f, counter + 0.04f), Worktop, solid: false);
            // Cupboard doors: dark gaps standing a centimetre off the front.
            var front = x + (side * ((depth * 0.5f) + 0.01f));
            for (var z = z0 + 0.5f; z < z0 + counter - 0.1f; z += 0.5f)
            {
                b.Box(new Vector3(front, floorY + 0.44f, z), new Vector3(0.02f, 0.7f, 0.03f), cupboards.Scaled(0.6f), solid: false);
            }

            // The sink: a steel basin set into the worktop, its rim a centimetre proud.
            b.Box(new Vector3(x, floorY + 0.93f, z0 + (counter * 0.35f)), new Vector3(0.42f, 0.02f, 0.5f), Steel, solid: false);
            b.Box(new Vector3(wallX + (side * 0.06f), floorY + 1.08f, z0 + (counter * 0.35f)), new Vector3(0.04f, 0.3f, 0.04f), Steel.Scaled(0.8f), solid: false);
        }

        // The stove with two rings and its pipe up the wall.
        var sz = z0 + counter + (stove * 0.5f) + 0.01f;
        b.Box(new Vector3(x, floorY + 0.45f, sz), new Vector3(depth - 0.04f, 0.9f, stove - 0.06f), Iron);
        b.Box(new Vector3(x + (side * 0.05f), floorY + 0.915f, sz - 0.14f), new Vector3(0.22f, 0.03f, 0.22f), Iron.Scaled(1.6f), solid: false);
        b.Box(new Vector3(x - (side * 0.08f), floorY + 0.915f, sz + 0.15f), new Vector3(0.18f, 0.03f, 0.18f), Iron.Scaled(1.6f), solid: false);
        b.Box(new Vector3(wallX + (side * 0.12f), floorY + 1.7f, sz), new Vector3(0.14f, 1.6f, 0.14f), Iron.Scaled(1.2f), solid: false);

        // A shelf over the worktop with a row of jars and pots.
        if (counter > 0.9f)
        {
            var shelfX = wallX + (side * 0.14f);
            b.Box(new Vector3(shelfX, floorY + 1.62f, z0 + (counter * 0.5f)), new Vector3(0.26f, 0.04f, counter - 0.2f), Palette.DarkTimber, solid: false);
            var k = (int)(variation % 5u);
            for (var z = z0 + 0.25f; z < z0 + counter - 0.25f; z += 0.23f)
            {
                var h = 0.12f + (0.05f * (k % 3));
                b.Box(new Vector3(shelfX, floorY + 1.64f + (h * 0.5f), z), new Vector3(0.13f, h, 0.13f), Jars[k % Jars.Length], solid: false);
                k++;
            }
        }
    }

    /// <summary>A wardrobe 1 m wide with its back to a wall running in z at <paramref name="wallX"/>, centred at <paramref name="z"/>.</summary>
    public static void Wardrobe(SceneryBuffer b, float wallX, float side, float z, float floorY, Color wood)
    {
        System.ArgumentNullException.ThrowIfNull(b);
        var x = wallX + (side * 0.3f);
        b.Box(new Vector3(x, floorY + 0.95f, z), new Vector3(0.56f, 1.9f, 1f), wood);
        // The crown and the split between the doors.
        b.Box(new Vector3(x, floorY + 1.93f, z), new Vector3(0.6f, 0.06f, 1.04f), wood.Scaled(0.8f), solid: false);
        b.Box(new Vector3(x + (side * 0.285f), floorY + 0.95f, z), new Vector3(0.02f, 1.7f, 0.03f), wood.Scaled(0.5f), solid: false);
        b.Box(new Vector3(x + (side * 0.29f), floorY + 1f, z - 0.08f), new Vector3(0.03f, 0.12f, 0.03f), Steel, solid: false);
        b.Box(new Vector3(x + (side * 0.29f), floorY + 1f, z + 0.08f), new Vector3(0.03f, 0.12f, 0.03f), Steel, solid: false);
    }

    /// <summary>A stone hearth with a fire-blackened mouth and a mantel, its back to a wall running in z.</summary>
    public static void Hearth(SceneryBuffer b, float wallX, float side, float z, float floorY)
    {
        System.ArgumentNullException.ThrowIfNull(b);
        var x = wallX + (side * 0.27f);
        b.Box(new Vector3(x, floorY + 0.6f, z), new Vector3(0.54f, 1.2f, 1.2f), Colourway.Stone);
        b.Box(new Vector3(x + (side * 0.17f), floorY + 0.35f, z), new Vector3(0.24f, 0.5f, 0.7f), Iron, solid: false);
        b.Box(new Vector3(x + (side * 0.01f), floorY + 1.24f, z), new Vector3(0.58f, 0.08f, 1.36f), Palette.DarkTimber, solid: false);
        b.Box(new Vector3(x + (side * 0.12f), floorY + 1.9f, z), new Vector3(0.3f, 1.3f, 0.7f), Colourway.Stone.Scaled(0.92f), solid: false);
    }

    /// <summary>Two hay bales, one on the other turned a little, at <paramref name="foot"/> on the floor.</summary>
    public static void HayBales(SceneryBuffer b, Vector3 foot)
    {
        System.ArgumentNullException.ThrowIfNull(b);
        var hay = Color.FromHex("#CDB25E");
        b.Box(foot + new Vector3(0f, 0.25f, 0f), new Vector3(1.1f, 0.5f, 0.6f), hay);
        b.Box(foot + new Vector3(0.35f, 0.25f, 0.75f), new Vector3(1.1f, 0.5f, 0.6f), hay.Scaled(0.94f));
        b.Box(foot + new Vector3(0.12f, 0.75f, 0.36f), new Vector3(1.05f, 0.5f, 0.58f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f), hay.Scaled(1.05f));
    }
}
