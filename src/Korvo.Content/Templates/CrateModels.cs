/*
 * Makes templates for containers and parachutes. Each public method creates a new root object on
 * every call and hangs shared meshes under it, which are built once, on first use, through Lazy
 * fields. Moving parts such as lids and the crate's canopy are separate named children, so they
 * can be turned or removed apart from the body. Colliders sit on the root with sizes that repeat
 * the mesh dimensions by hand, so a change to a mesh has to be carried over to its collider and to
 * the offsets of its children.
 */
using System;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Content.Art.Buildings;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>
/// Containers that read as such from afar: the airdropped supply crate (closed box in two parts under a striped
/// parachute), the treasure chest, the storage box, and the players' parachute.
/// </summary>
public static class CrateModels
{
    /// <summary>
    /// These names are the handle by which a child of a finished template can be found, so a rename
    /// affects whoever looks them up. "Lid" serves both the chest and the storage box, and
    /// "Parachute" is both the crate's child and the root of the player's own canopy.
    /// </summary>
    public const string LowerBoxName = "LowerBox";
    public const string UpperBoxName = "UpperBox";
    public const string ParachuteName = "Parachute";
    public const string LidName = "Lid";

    private static readonly Color CrateGreen = Color.FromHex("#5B6340");
    private static readonly Color Band = Color.FromHex("#2A2A2C");
    private static readonly Color Amber = Color.FromHex("#F2A93B");
    private static readonly Color Canvas = Color.FromHex("#EDE7DA");
    /// <summary>
    /// Lazy delays the build until a template first asks for Value, and then runs it once even if
    /// several threads ask together. If the build throws, the same exception comes back on every
    /// later use.
    /// </summary>
    private static readonly Lazy<Mesh> Lower = new(() => ModelKit.Mesh("Supply crate", b =>
    {
        ModelKit.Box(b, new Vector3(0f, 0.42f, 0f), new Vector3(1.2f, 0.84f, 1.2f), CrateGreen);
        ModelKit.Box(b, new Vector3(0f, 0.42f, 0f), new Vector3(1.24f, 0.14f, 1.24f), Band);
        ModelKit.Box(b, new Vector3(0f, 0.43f, 0.61f), new Vector3(0.5f, 0.3f, 0.02f), Amber);
        ModelKit.Box(b, new Vector3(0f, 0.43f, -0.61f), new Vector3(0.5f, 0.3f, 0.02f), Amber);
    }));

    private static readonly Lazy<Mesh> Upper = new(() => ModelKit.Mesh("Supply crate lid", b =>
    {
        // Shaped from its own underside at y = 0, so the child only has to be lifted by the lower
        // box's height of 0.84. It overhangs that box by 0.03 on each side.
        ModelKit.Box(b, new Vector3(0f, 0.1f, 0f), new Vector3(1.26f, 0.2f, 1.26f), CrateGreen.Scaled(0.9f));
        ModelKit.Box(b, new Vector3(0f, 0.21f, 0f), new Vector3(0.16f, 0.02f, 1.2f), Band);
        ModelKit.Box(b, new Vector3(0f, 0.21f, 0f), new Vector3(1.2f, 0.02f, 0.16f), Band);
    }));

    private static readonly Lazy<Mesh> BigCanopy = new(() => Canopy("Crate parachute", 2.6f, 1.3f, 4.6f, 0.65f));
    private static readonly Lazy<Mesh> PlayerCanopy = new(() => Canopy("Parachute", 3.2f, 1.1f, 5.2f, 0.25f));

    private static readonly Lazy<Mesh> Chest = new(() => ModelKit.Mesh("Treasure box", b =>
    {
        var wood = Palette.Timber;
        ModelKit.Box(b, new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 0.56f), wood);
        // The bands are 0.02 larger than the chest in height and depth, so they show 0.01 proud of
        // each face.
        ModelKit.Box(b, new Vector3(-0.3f, 0.25f, 0f), new Vector3(0.06f, 0.52f, 0.58f), Band);
        ModelKit.Box(b, new Vector3(0.3f, 0.25f, 0f), new Vector3(0.06f, 0.52f, 0.58f), Band);
    }));

    private static readonly Lazy<Mesh> ChestLid = new(() => ModelKit.Mesh("Treasure box lid", b =>
    {
        // The origin is the hinge line, at the back edge. The rod's axis lies 0.28 in front of it,
        // over the middle of the chest, and its radius is half the chest's depth: closed, the
        // upper half forms the rounded lid and the lower half is sunk in the base.
        ModelKit.Rod(b, new Vector3(-0.45f, 0f, 0.28f), new Vector3(0.45f, 0f, 0.28f), 0.28f, Palette.Timber.Scaled(1.1f), 8);
        ModelKit.Rod(b, new Vector3(-0.33f, 0f, 0.28f), new Vector3(-0.27f, 0f, 0.28f), 0.29f, Band, 8);
        ModelKit.Rod(b, new Vector3(0.27f, 0f, 0.28f), new Vector3(0.33f, 0f, 0.28f), 0.29f, Band, 8);
        ModelKit.Box(b, new Vector3(0f, -0.05f, 0.57f), new Vector3(0.12f, 0.14f, 0.03f), ItemModels.Brass);
    }));

    private static readonly Lazy<Mesh> Storage = new(() => ModelKit.Mesh("Storage box", b =>
    {
        var wood = PropBuilder.CrateWood;
        ModelKit.Box(b, new Vector3(0f, 0.33f, 0f), new Vector3(1f, 0.66f, 0.7f), wood);
        ModelKit.Box(b, new Vector3(0f, 0.33f, 0.36f), new Vector3(0.9f, 0.1f, 0.03f), wood.Scaled(0.7f));
        ModelKit.Box(b, new Vector3(0f, 0.33f, -0.36f), new Vector3(0.9f, 0.1f, 0.03f), wood.Scaled(0.7f));
    }));

    private static readonly Lazy<Mesh> StorageLid = new(() => ModelKit.Mesh("Storage box lid", b =>
        ModelKit.Box(b, new Vector3(0f, 0.04f, 0.36f), new Vector3(1.04f, 0.08f, 0.74f), PropBuilder.CrateWood.Scaled(0.85f))));

    /// <summary>The supply crate: "LowerBox", "UpperBox" and "Parachute" children, a box collider round the crate.</summary>
    public static GameObject SupplyCrate()
    {
        var root = GameObject.CreateTemplate("Supply crate");
        ModelKit.Child(root, LowerBoxName, Vector3.Zero, Lower.Value);
        ModelKit.Child(root, UpperBoxName, new Vector3(0f, 0.84f, 0f), Upper.Value);
        ModelKit.Child(root, ParachuteName, Vector3.Zero, BigCanopy.Value, ModelMaterials.Cloth);
        var box = root.AddComponent<BoxCollider>();
        // Covers y = 0 to 1.04, the lower box's 0.84 plus the lid's 0.2, at the lid's width. The
        // canopy and its lines are left out, so they collide with nothing.
        box.center = new Vector3(0f, 0.52f, 0f);
        box.size = new Vector3(1.26f, 1.04f, 1.26f);
        BlobShadow.Add(root, 0.9f, 0.9f);
        Weapons.ImpactEffects.Put(root, Game.Characters.SurfaceKind.Wood);
        return root;
    }

    /// <summary>A wooden chest with a rounded "Lid" hinged at its back.</summary>
    public static GameObject TreasureBox()
    {
        var root = GameObject.CreateTemplate("Treasure box");
        ModelKit.Child(root, "Base", Vector3.Zero, Chest.Value);
        // Placed on the top back edge of the base, so turning this child about x swings the lid
        // open. The collider belongs to the root and keeps its shape whatever the lid does.
        ModelKit.Child(root, LidName, new Vector3(0f, 0.5f, -0.28f), ChestLid.Value);
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.38f, 0f);
        box.size = new Vector3(0.92f, 0.76f, 0.58f);
        Weapons.ImpactEffects.Put(root, Game.Characters.SurfaceKind.Wood);
        return root;
    }

    /// <summary>A storage crate with its "Lid" hinged at the back.</summary>
    public static GameObject StorageBox()
    {
        var root = GameObject.CreateTemplate("Storage box");
        ModelKit.Child(root, "Base", Vector3.Zero, Storage.Value);
        ModelKit.Child(root, LidName, new Vector3(0f, 0.66f, -0.36f), StorageLid.Value);
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.37f, 0f);
        // Matches the closed box exactly in height, 0.66 for the body plus 0.08 for the lid, and
        // takes the lid's width and depth.
        box.size = new Vector3(1.04f, 0.74f, 0.74f);
        Weapons.ImpactEffects.Put(root, Game.Characters.SurfaceKind.Wood);
        return root;
    }

    /// <summary>A player's parachute: canopy overhead with lines down to the harness at the origin.</summary>
    public static GameObject Parachute()
    {
        var root = GameObject.CreateTemplate(ParachuteName);
        ModelKit.Child(root, "Canopy", Vector3.Zero, PlayerCanopy.Value, ModelMaterials.Cloth);
        return root;
    }

    /// <summary>A striped dome of <paramref name="radius"/>, its rim <paramref name="height"/> above the origin, with lines to a square of half size <paramref name="harness"/>.</summary>
    private static Mesh Canopy(string name, float radius, float rise, float height, float harness) => ModelKit.Mesh(name, b =>
    {
        const int segments = 12;
        const int rings = 4;
        for (var s = 0; s < segments; s++)
        {
            // The stripes close up because the number of segments is even: 11 is canvas and meets
            // 0, which is amber. With an odd number two amber stripes would touch.
            var colour = s % 2 == 0 ? Amber : Canvas;
            for (var r = 0; r < rings; r++)
            {
                Vector3 P(int seg, int ring)
                {
                    // A point of the dome: ring 0 is the rim and ring 4 the top. For the crate's
                    // canopy (radius 2.6, rise 1.3, height 4.6), ring 2 gives a radius of 2.6 x
                    // 0.707 = 1.84 at y = 4.6 + 0.92 = 5.52. At ring 4 the radius shrinks to
                    // practically nothing, so the uppermost quads are in effect triangles.
                    var a = seg * MathF.Tau / segments;
                    var t = ring / (float)rings;
                    var rr = radius * MathF.Cos(t * MathF.PI * 0.5f);
                    return new Vector3(MathF.Sin(a) * rr, height + (rise * MathF.Sin(t * MathF.PI * 0.5f)), MathF.Cos(a) * rr);
                }

                var p00 = P(s, r);
                var p10 = P(s + 1, r);
                var p01 = P(s, r + 1);
                var p11 = P(s + 1, r + 1);
                // Direction from a point on the axis below the rim to the middle of the quad, a
                // reference for "outside". The cross product uses the lower edge and a diagonal,
                // which keep their length in the top ring, where the upper edge collapses.
                var outward = Vector3.Normalize(((p00 + p11) * 0.5f) - new Vector3(0f, height - radius, 0f));
                var n = Vector3.Cross(p10 - p00, p11 - p00);
                // Picks the corner order whose cross product points away from the axis, so every
                // quad of the dome faces the same way.
                if (Vector3.Dot(n, outward) < 0f)
                {
                    b.AddQuad(p00, p01, p11, p10, colour);
                }
                else
                {
                    b.AddQuad(p00, p10, p11, p01, colour);
                }
            }
        }

        // Every third segment gives four lines, at 0, 3, 6 and 9, a quarter turn apart. The angle
        // formula is the one the dome uses, so each line ends on a vertex of the rim.
        for (var s = 0; s < segments; s += 3)
        {
            var a = s * MathF.Tau / segments;
            var rim = new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
            // The harness size also selects the height where the lines start: 0.65 for the crate
            // gives 1.04, the top of its lid, and 0.25 for a player gives 0.3. A new canopy with a
            // half size above 0.5 gets the crate's height.
            var corner = new Vector3(MathF.Sign(rim.X) * harness, harness > 0.5f ? 1.04f : 0.3f, MathF.Sign(rim.Z) * harness);
            ModelKit.Rod(b, corner, rim, 0.015f, Band, 3, capped: false);
        }
    });
}
