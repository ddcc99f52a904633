using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art;

/// <summary>Low-poly scenery parts added into a <see cref="MeshBuilder"/>, so many can be merged into one mesh.</summary>
public static class Props
{
    /// <summary>A conifer: a trunk and three stacked cones narrowing upward.</summary>
    public static void AddPine(MeshBuilder b, Vector3 foot, float height, Color leaves, float turn = 0f)
    {
        var saved = b.transform;
        b.transform = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(foot) * saved;
        var trunk = height * 0.22f;
        b.AddCylinder(new Vector3(0f, -0.3f, 0f), height * 0.05f, trunk + 0.3f, Palette.Timber, 5);
        var radius = height * 0.3f;
        var y = trunk;
        for (var i = 0; i < 3; i++)
        {
            var tier = height * (0.42f - (i * 0.07f));
            b.AddCone(new Vector3(0f, y, 0f), radius, tier, i == 1 ? leaves.Scaled(1.08f) : leaves, 7);
            y += tier * 0.52f;
            radius *= 0.74f;
        }

        b.transform = saved;
    }

    /// <summary>A broadleaf tree: a trunk and a cluster of faceted spheres.</summary>
    public static void AddBroadleaf(MeshBuilder b, Vector3 foot, float height, Color leaves)
    {
        var trunk = height * 0.45f;
        b.AddCylinder(foot - new Vector3(0f, 0.3f, 0f), height * 0.06f, trunk + 0.3f, Palette.Timber, 5, topRadius: height * 0.04f);
        var crown = foot + new Vector3(0f, trunk + (height * 0.2f), 0f);
        b.AddEllipsoid(crown, new Vector3(height * 0.3f, height * 0.26f, height * 0.3f), leaves, 1);
        b.AddEllipsoid(crown + new Vector3(height * 0.18f, height * 0.12f, height * 0.05f), new Vector3(height * 0.2f), leaves.Scaled(1.1f), 0);
    }

    /// <summary>A rock: a squashed icosahedron with its corners pushed about, half sunk into the ground.</summary>
    public static void AddRock(MeshBuilder b, Vector3 foot, float size, ValueNoise noise, int seed)
    {
        var rock = new MeshBuilder();
        rock.AddEllipsoid(Vector3.Zero, new Vector3(size, size * 0.65f, size * 0.85f), Palette.Rock, 0);
        var mesh = rock.ToMesh();
        var v = mesh.vertices;
        // Flat-shaded faces share no vertices, so move each corner position consistently by hashing it.
        for (var i = 0; i < v.Length; i++)
        {
            var key = v[i] * 10f;
            var d = noise.Hash01((int)MathF.Round(key.X) + seed, (int)MathF.Round(key.Y * 3f + key.Z)) - 0.5f;
            v[i] *= 1f + (d * 0.35f);
        }

        mesh.vertices = v;
        var shaded = new MeshBuilder();
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            shaded.AddTriangle(v[t[i]], v[t[i + 1]], v[t[i + 2]], Palette.Rock.Scaled(0.92f + (0.14f * noise.Hash01(i, seed))));
        }

        var saved = b.transform;
        b.transform = Matrix4x4.CreateRotationY(seed * 1.7f) * Matrix4x4.CreateTranslation(foot + new Vector3(0f, size * 0.2f, 0f)) * saved;
        b.AddMesh(shaded.ToMesh());
        b.transform = saved;
    }

    /// <summary>A small timber-framed hut with a gable roof, a door, two windows and a chimney; its front faces -Z before turning.</summary>
    public static void AddHut(MeshBuilder b, Vector3 foot, float turn, Color roof)
    {
        var saved = b.transform;
        b.transform = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(foot) * saved;
        const float w = 4.2f, d = 3.4f, h = 2.4f, rise = 1.6f, over = 0.35f;
        // Stone footing, walls, corner posts.
        b.AddBox(new Vector3(0f, -0.15f, 0f), new Vector3(w + 0.3f, 0.6f, d + 0.3f), Palette.Rock);
        b.AddBox(new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), Palette.WarmWall);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            b.AddBox(new Vector3(x * w * 0.5f, h * 0.5f, z * d * 0.5f), new Vector3(0.22f, h, 0.22f), Palette.Timber);
        }

        b.AddBox(new Vector3(0f, h - 0.1f, -d * 0.5f), new Vector3(w, 0.18f, 0.24f), Palette.Timber);
        // Door and windows sit just proud of the front wall.
        b.AddBox(new Vector3(-0.6f, 0.85f, -d * 0.5f - 0.04f), new Vector3(0.9f, 1.7f, 0.1f), Palette.DarkTimber);
        b.AddBox(new Vector3(1.2f, 1.4f, -d * 0.5f - 0.04f), new Vector3(0.8f, 0.7f, 0.1f), Color.FromHex("#2B3A44"));
        b.AddBox(new Vector3(1.2f, 1.4f, -d * 0.5f - 0.06f), new Vector3(0.95f, 0.12f, 0.1f), Palette.Timber);
        b.AddBox(new Vector3(w * 0.5f + 0.04f, 1.4f, 0.3f), new Vector3(0.1f, 0.7f, 0.8f), Color.FromHex("#2B3A44"));

        // Gable roof: two sloped slabs from the ridge (along X) past the eaves, then the two gable ends.
        var run = d * 0.5f;
        var length = MathF.Sqrt((run * run) + (rise * rise));
        var slope = MathF.Atan2(rise, run);
        for (var side = -1; side <= 1; side += 2)
        {
            var down = new Vector3(0f, -rise, side * run) / length;
            var center = new Vector3(0f, h + (rise * 0.5f) + (0.1f / MathF.Cos(slope)), side * run * 0.5f) + (down * (over * 0.5f));
            var outer = b.transform;
            b.transform = Matrix4x4.CreateRotationX(side * slope) * Matrix4x4.CreateTranslation(center) * outer;
            b.AddBox(Vector3.Zero, new Vector3(w + (2f * over), 0.2f, length + over), roof);
            b.transform = outer;
        }

        foreach (var x in new[] { -w * 0.5f, w * 0.5f })
        {
            var s = MathF.Sign(x);
            var a = new Vector3(x, h, -d * 0.5f);
            var top = new Vector3(x, h + rise, 0f);
            var c = new Vector3(x, h, d * 0.5f);
            if (s > 0f)
            {
                b.AddTriangle(a, top, c, Palette.WarmWall.Scaled(0.96f));
            }
            else
            {
                b.AddTriangle(c, top, a, Palette.WarmWall.Scaled(0.96f));
            }
        }

        b.AddBox(new Vector3(w * 0.28f, h + rise + 0.2f, d * 0.18f), new Vector3(0.5f, 1.6f, 0.5f), Palette.Rock.Scaled(0.9f));
        b.transform = saved;
    }

    /// <summary>A plank jetty on posts, running from <paramref name="start"/> along <paramref name="direction"/> (on the water plane).</summary>
    public static void AddJetty(MeshBuilder b, Vector3 start, float turn, float length)
    {
        var saved = b.transform;
        b.transform = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(start) * saved;
        const float width = 1.6f;
        var planks = (int)(length / 0.5f);
        for (var i = 0; i < planks; i++)
        {
            var shade = (i % 3) == 0 ? 0.9f : 1f;
            b.AddBox(new Vector3(0f, 0.55f, (i * 0.5f) + 0.25f), new Vector3(width, 0.1f, 0.44f), Palette.Timber.Scaled(1.25f * shade));
        }

        for (var z = 0f; z <= length; z += 2f)
        {
            foreach (var x in new[] { -width * 0.5f, width * 0.5f })
            {
                b.AddCylinder(new Vector3(x, -2f, z), 0.12f, 2.9f, Palette.DarkTimber, 5);
            }
        }

        b.transform = saved;
    }
}
