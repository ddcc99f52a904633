using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Buildings;

/// <summary>
/// The clutter of a village street, in the current frame of a <see cref="SceneryBuffer"/> (positions are the
/// prop's foot, local +z its front): a hand cart, a bench, a signpost, a water trough, a flower bed. Touching
/// parts are sized so no two faces lie in one plane.
/// </summary>
public static class StreetPropBuilder
{
    public static readonly Color Paint = Color.FromHex("#5E7F4A");
    private static readonly Color[] Flowers = [Color.FromHex("#D9534F"), Color.FromHex("#F2A93B"), Color.FromHex("#E8DFCC"), Color.FromHex("#9C6ADE")];

    /// <summary>A two-wheeled hand cart, its bed along local x and the shafts resting on the ground toward −x.</summary>
    public static void Cart(SceneryBuffer b, Vector3 foot, uint variation)
    {
        ArgumentNullException.ThrowIfNull(b);
        var wood = Palette.Timber.Scaled(0.95f + (0.1f * (variation % 3u)));
        var m = b.mesh;
        // The bed with low sides, on an axle over two spoked wheels (drawn as eight-sided discs).
        b.Box(foot + new Vector3(0f, 0.7f, 0f), new Vector3(1.8f, 0.08f, 1.1f), wood);
        b.Box(foot + new Vector3(0f, 0.88f, 0.53f), new Vector3(1.76f, 0.3f, 0.06f), wood.Scaled(0.9f), solid: false);
        b.Box(foot + new Vector3(0f, 0.88f, -0.53f), new Vector3(1.76f, 0.3f, 0.06f), wood.Scaled(0.9f), solid: false);
        b.Box(foot + new Vector3(0.88f, 0.88f, 0f), new Vector3(0.06f, 0.3f, 1f), wood.Scaled(0.9f), solid: false);
        b.Box(foot + new Vector3(0.2f, 0.45f, 0f), new Vector3(0.08f, 0.08f, 1.5f), Palette.DarkTimber, solid: false);
        for (var s = -1; s <= 1; s += 2)
        {
            var hub = foot + new Vector3(0.2f, 0.45f, s * 0.7f);
            var turn = Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(hub);
            var saved = m.transform;
            m.transform = turn * saved;
            m.AddCylinder(new Vector3(0f, -0.04f, 0f), 0.45f, 0.08f, Palette.DarkTimber, 8);
            m.AddCylinder(new Vector3(0f, -0.06f, 0f), 0.1f, 0.12f, FurnitureBuilder.Iron, 6);
            m.transform = saved;
        }

        // Shafts down to the ground.
        var a = MathF.Atan2(0.62f, 1.4f);
        for (var s = -1; s <= 1; s += 2)
        {
            b.Box(foot + new Vector3(-1.5f, 0.38f, s * 0.42f), new Vector3(1.55f, 0.06f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a), wood.Scaled(0.8f), solid: false);
        }

        // A load: two sacks or a crate, by variation.
        if ((variation & 1) == 0)
        {
            b.Box(foot + new Vector3(-0.35f, 0.93f, 0.1f), new Vector3(0.6f, 0.38f, 0.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), PropBuilder.Sandbag, solid: false);
            b.Box(foot + new Vector3(0.35f, 0.92f, -0.15f), new Vector3(0.55f, 0.36f, 0.42f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.2f), PropBuilder.Sandbag.Scaled(0.9f), solid: false);
        }
        else
        {
            b.Box(foot + new Vector3(0.1f, 1.08f, 0f), new Vector3(0.7f, 0.68f, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.15f), PropBuilder.CrateWood, solid: false);
        }

        b.Solid(foot + new Vector3(0f, 0.6f, 0f), new Vector3(1.9f, 1.2f, 1.5f));
    }

    /// <summary>A bench 1.6 m long along local x, its seat facing +z.</summary>
    public static void Bench(SceneryBuffer b, Vector3 foot)
    {
        ArgumentNullException.ThrowIfNull(b);
        var wood = Palette.Timber.Scaled(1.1f);
        b.Box(foot + new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.06f, 0.42f), wood);
        b.Box(foot + new Vector3(0f, 0.78f, -0.2f), new Vector3(1.6f, 0.22f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f), wood, solid: false);
        for (var s = -1; s <= 1; s += 2)
        {
            b.Box(foot + new Vector3(s * 0.68f, 0.21f, 0f), new Vector3(0.07f, 0.42f, 0.36f), FurnitureBuilder.Iron, solid: false);
            b.Box(foot + new Vector3(s * 0.68f, 0.62f, -0.2f), new Vector3(0.07f, 0.34f, 0.06f), FurnitureBuilder.Iron, solid: false);
        }
    }

    /// <summary>A signpost with two pointing boards, one toward local +x, one toward −z.</summary>
    public static void Signpost(SceneryBuffer b, Vector3 foot)
    {
        ArgumentNullException.ThrowIfNull(b);
        b.Box(foot + new Vector3(0f, 1.2f, 0f), new Vector3(0.1f, 2.4f, 0.1f), Palette.DarkTimber);
        var board = Color.FromHex("#E3D3B0");
        b.Box(foot + new Vector3(0.5f, 2f, 0f), new Vector3(0.9f, 0.22f, 0.04f), board, solid: false);
        b.Triangle(foot + new Vector3(0.95f, 1.89f, 0.021f), foot + new Vector3(1.12f, 2f, 0.021f), foot + new Vector3(0.95f, 2.11f, 0.021f), Vector3.UnitZ, board);
        b.Triangle(foot + new Vector3(0.95f, 1.89f, -0.021f), foot + new Vector3(1.12f, 2f, -0.021f), foot + new Vector3(0.95f, 2.11f, -0.021f), -Vector3.UnitZ, board);
        b.Box(foot + new Vector3(0.45f, 2f, 0.022f), new Vector3(0.6f, 0.06f, 0.01f), Palette.DarkTimber, solid: false);
        b.Box(foot + new Vector3(0f, 1.65f, -0.45f), new Vector3(0.04f, 0.22f, 0.8f), board.Scaled(0.92f), solid: false);
        b.Box(foot + new Vector3(0.022f, 1.65f, -0.42f), new Vector3(0.01f, 0.06f, 0.55f), Palette.DarkTimber, solid: false);
    }

    /// <summary>A stone water trough 1.6 m long along local x.</summary>
    public static void Trough(SceneryBuffer b, Vector3 foot)
    {
        ArgumentNullException.ThrowIfNull(b);
        b.Box(foot + new Vector3(0f, 0.3f, 0f), new Vector3(1.6f, 0.6f, 0.6f), Colourway.Stone.Scaled(0.95f));
        b.Box(foot + new Vector3(0f, 0.61f, 0f), new Vector3(1.4f, 0.02f, 0.4f), Color.FromHex("#3E7FA8"), solid: false);
    }

    /// <summary>A raised flower bed 1.4 m long along local x, planted in a row of colours.</summary>
    public static void FlowerBed(SceneryBuffer b, Vector3 foot, uint variation)
    {
        ArgumentNullException.ThrowIfNull(b);
        b.Box(foot + new Vector3(0f, 0.18f, 0f), new Vector3(1.4f, 0.36f, 0.5f), Palette.Timber.Scaled(0.9f), solid: false);
        b.Box(foot + new Vector3(0f, 0.37f, 0f), new Vector3(1.3f, 0.02f, 0.4f), Color.FromHex("#5A4030"), solid: false);
        for (var k = 0; k < 6; k++)
        {
            var x = -0.55f + (k * 0.22f);
            var leaves = Color.FromHex("#4F7A3A").Scaled(0.9f + (0.05f * (k % 3)));
            b.Box(foot + new Vector3(x, 0.47f, (k % 2 == 0 ? 0.07f : -0.07f)), new Vector3(0.16f, 0.18f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * 0.5f), leaves, solid: false);
            b.Box(foot + new Vector3(x, 0.6f, (k % 2 == 0 ? 0.07f : -0.07f)), new Vector3(0.09f, 0.07f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * 0.5f + 0.4f), Flowers[(int)((variation + (uint)k) % (uint)Flowers.Length)], solid: false);
        }
    }
}
