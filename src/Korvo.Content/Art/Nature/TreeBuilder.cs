using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Nature;

/// <summary>
/// Trees from a trunk and stacked cones or faceted spheres, each in a near form and a far form of a handful of
/// triangles. Sizes are the tree's full height in metres.
/// </summary>
public static class TreeBuilder
{
    public static readonly Color Bark = Color.FromHex("#5A4030");
    public static readonly Color BirchBark = Color.FromHex("#D8D2C4");
    public static readonly Color Autumn = Color.FromHex("#B0883A");

    /// <summary>Radius of the trunk at the foot, for the collider.</summary>
    public static float TrunkRadius(TreeKind kind, float height) => kind == TreeKind.Pine ? height * 0.05f : height * 0.055f;

    public static void AddNear(MeshBuilder b, TreeKind kind, Vector3 foot, float height, Color leaves, float turn)
    {
        ArgumentNullException.ThrowIfNull(b);
        var saved = b.transform;
        // Turn first, then move to the foot, then apply the caller's transform; another order
        // would swing the tree around the origin.
        b.transform = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(foot) * saved;
        switch (kind)
        {
            case TreeKind.Pine:
                {
                    var trunk = height * 0.24f;
                    // The trunk starts 0.4 below the foot to stay buried on slopes, and the added
                    // length brings its top level with the lowest cone's base.
                    b.AddCylinder(new Vector3(0f, -0.4f, 0f), TrunkRadius(kind, height), trunk + 0.4f, Bark, 5, topRadius: height * 0.035f, capped: false);
                    var radius = height * 0.27f;
                    var y = trunk;
                    for (var i = 0; i < 3; i++)
                    {
                        var tier = height * (0.44f - (i * 0.06f));
                        b.AddCone(new Vector3(0f, y, 0f), radius, tier, i == 1 ? leaves.Scaled(1.08f) : leaves, 7, capped: false);
                        // Each cone starts halfway up the one below, so they overlap. At height 10
                        // the bases sit at 2.4, 4.6 and 6.5, and the tip ends at 9.7.
                        y += tier * 0.5f;
                        radius *= 0.74f;
                    }

                    break;
                }

            case TreeKind.Birch:
                {
                    var trunk = height * 0.55f;
                    // Starting at -0.4 with 0.6 extra length, the trunk ends 0.2 above its nominal
                    // top, inside the crown. At height 10 the main crown is centred at 7 with a
                    // vertical radius of 3.
                    b.AddCylinder(new Vector3(0f, -0.4f, 0f), TrunkRadius(kind, height) * 0.7f, trunk + 0.6f, BirchBark, 5, topRadius: height * 0.02f, capped: false);
                    var crown = new Vector3(0f, trunk + (height * 0.15f), 0f);
                    b.AddEllipsoid(crown, new Vector3(height * 0.2f, height * 0.3f, height * 0.2f), leaves, 0);
                    b.AddEllipsoid(crown + new Vector3(height * 0.08f, -height * 0.14f, 0f), new Vector3(height * 0.15f, height * 0.18f, height * 0.15f), leaves.Scaled(1.12f), 0);
                    break;
                }

            // Broadleaf lands here, as would any kind without its own case. The second, lighter
            // sphere is offset up and sideways to break the round outline.
            default:
                {
                    var trunk = height * 0.42f;
                    b.AddCylinder(new Vector3(0f, -0.4f, 0f), TrunkRadius(kind, height), trunk + 0.6f, Bark, 5, topRadius: height * 0.035f, capped: false);
                    var crown = new Vector3(0f, trunk + (height * 0.22f), 0f);
                    b.AddEllipsoid(crown, new Vector3(height * 0.32f, height * 0.26f, height * 0.3f), leaves, 0);
                    b.AddEllipsoid(crown + new Vector3(height * 0.16f, height * 0.14f, height * 0.06f), new Vector3(height * 0.2f, height * 0.18f, height * 0.2f), leaves.Scaled(1.12f), 0);
                    break;
                }
        }

        b.transform = saved;
    }

    /// <summary>
    /// The far form: one cone (conifers) or one double cone (broadleaves), no trunk, of
    /// <paramref name="sides"/> sides (three will do for trees a few pixels tall).
    /// </summary>
    public static void AddFar(MeshBuilder b, TreeKind kind, Vector3 foot, float height, Color leaves, int sides = 5)
    {
        ArgumentNullException.ThrowIfNull(b);
        // Each tree turned its own way, so the faces of two neighbours never line up in one plane (they would flicker).
        var saved = b.transform;
        var turn = MathF.Abs((foot.X * 0.37f) + (foot.Z * 0.61f)) % MathF.Tau;
        b.transform = Matrix4x4.CreateTranslation(-foot) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(foot) * saved;
        if (kind == TreeKind.Pine)
        {
            b.AddCone(foot + new Vector3(0f, height * 0.2f, 0f), height * 0.27f, height * 0.8f, leaves, sides, capped: false);
        }
        else
        {
            var mid = foot + new Vector3(0f, height * (kind == TreeKind.Birch ? 0.68f : 0.62f), 0f);
            var r = height * (kind == TreeKind.Birch ? 0.2f : 0.32f);
            b.AddCone(mid, r, height * 0.32f, leaves, sides, capped: false);
            b.AddCone(mid, r, -height * 0.4f, leaves.Scaled(0.8f), sides, capped: false);
        }

        b.transform = saved;
    }
}
