/*
 * Builds the templates for a plank wall and a framed door out of timber boxes, and fits box
 * colliders to them. Wall() and Door() each assemble a new object tree, while the meshes come from
 * static lazy fields that are built on first use and then shared by the trees. Mesh boxes and
 * collider boxes are given separately in the same local space (x across, y up from the ground, z
 * through the thickness), so a change of shape has to be made in both.
 */
using System;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>What players build: a plank wall and a framed door whose "Hinge" turns the "Leaf" open.</summary>
public static class PlaceableModels
{
    public const string HingeName = "Hinge";
    public const string LeafName = "Leaf";
    public const float WallWidth = 2.5f;
    public const float WallHeight = 2.6f;

    private static readonly Lazy<Mesh> WallMesh = new(() => ModelKit.Mesh("Placed wall", b =>
    {
        var planks = 10;
        var w = WallWidth / planks;
        for (var k = 0; k < planks; k++)
        {
            // Three tints repeat along the wall so that neighbouring planks differ: k = 0, 1, 2, 3
            // gives 1.08, 0.95, 1, 1.08.
            var shade = k % 3 == 0 ? 1.08f : (k % 3 == 1 ? 0.95f : 1f);
            // With w = 0.25 the centres run from -1.125 to 1.125, and each plank is 0.235 wide,
            // which leaves a 0.015 gap beside the next one.
            ModelKit.Box(b, new Vector3((-WallWidth * 0.5f) + ((k + 0.5f) * w), WallHeight * 0.5f, 0f), new Vector3(w - 0.015f, WallHeight, 0.1f), Palette.Timber.Scaled(shade));
        }

        // The two rails fill z -0.11 to -0.05, so they butt against the planks' back at -0.05 and
        // leave the +z face plain.
        ModelKit.Box(b, new Vector3(0f, 0.5f, -0.08f), new Vector3(WallWidth, 0.14f, 0.06f), Palette.DarkTimber);
        ModelKit.Box(b, new Vector3(0f, WallHeight - 0.5f, -0.08f), new Vector3(WallWidth, 0.14f, 0.06f), Palette.DarkTimber);
    }));

    /// <summary>
    /// The posts cover 0.53 to 0.67 on either side and the beam's underside is at 2.18, which fixes
    /// the opening the leaf must fit. Door() repeats the post sizes for its colliders.
    /// </summary>
    private static readonly Lazy<Mesh> FrameMesh = new(() => ModelKit.Mesh("Door frame", b =>
    {
        ModelKit.Box(b, new Vector3(-0.6f, 1.15f, 0f), new Vector3(0.14f, 2.3f, 0.16f), Palette.DarkTimber);
        ModelKit.Box(b, new Vector3(0.6f, 1.15f, 0f), new Vector3(0.14f, 2.3f, 0.16f), Palette.DarkTimber);
        ModelKit.Box(b, new Vector3(0f, 2.25f, 0f), new Vector3(1.34f, 0.14f, 0.16f), Palette.DarkTimber);
    }));

    // Plank panels either side of the frame, so a door takes a wall's width and lines up with walls.
    private static readonly Lazy<Mesh> SideMesh = new(() => ModelKit.Mesh("Door side panels", b =>
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var inner = 0.67f;
            var width = (WallWidth * 0.5f) - inner;
            for (var k = 0; k < 2; k++)
            {
                // 0.67 is a post's outer edge (0.6 + 0.07), so 0.58 is left on each side: two
                // planks centred at 0.815 and 1.105, mirrored by the sign of side.
                var x = side * (inner + ((k + 0.5f) * width / 2f));
                ModelKit.Box(b, new Vector3(x, WallHeight * 0.5f, 0f), new Vector3((width / 2f) - 0.015f, WallHeight, 0.1f), Palette.Timber.Scaled(k == 0 ? 1.05f : 0.95f));
            }
        }

        ModelKit.Box(b, new Vector3(0f, 2.45f, 0f), new Vector3(1.34f, 0.3f, 0.1f), Palette.Timber);
    }));

    private static readonly Lazy<Mesh> LeafMesh = new(() => ModelKit.Mesh("Door leaf", b =>
    {
        // x counts from the hinge, not from the door's middle: the leaf runs from 0.01 to 1.03,
        // which with the hinge at -0.53 becomes -0.52 to 0.50, just clear of the posts at 0.53 on
        // both sides.
        ModelKit.Box(b, new Vector3(0.52f, 1.08f, 0f), new Vector3(1.02f, 2.14f, 0.06f), Palette.Timber);
        ModelKit.Box(b, new Vector3(0.52f, 1.6f, 0.035f), new Vector3(0.8f, 0.6f, 0.01f), Palette.Timber.Scaled(0.85f));
        ModelKit.Box(b, new Vector3(0.52f, 0.6f, 0.035f), new Vector3(0.8f, 0.7f, 0.01f), Palette.Timber.Scaled(0.85f));
        ModelKit.Box(b, new Vector3(0.92f, 1.05f, 0.05f), new Vector3(0.04f, 0.04f, 0.06f), ItemModels.Brass);
        ModelKit.Box(b, new Vector3(0.92f, 1.05f, -0.05f), new Vector3(0.04f, 0.04f, 0.06f), ItemModels.Brass);
    }));

    /// <summary>A wall 2.5 m wide and 2.6 m high standing on the origin, its face toward +z, with a box collider.</summary>
    public static GameObject Wall()
    {
        var root = GameObject.CreateTemplate("Placed wall");
        ModelKit.Child(root, "Model", Vector3.Zero, WallMesh.Value);
        var box = root.AddComponent<BoxCollider>();
        // One box stands in for planks and rails together; it is shifted back by 0.02 and covers z
        // -0.10 to 0.06.
        box.center = new Vector3(0f, WallHeight * 0.5f, -0.02f);
        box.size = new Vector3(WallWidth, WallHeight, 0.16f);
        Weapons.ImpactEffects.Put(root, Game.Characters.SurfaceKind.Wood);
        return root;
    }

    /// <summary>A door in a frame as wide as a wall: the frame's posts and side panels collide; the "Leaf" under the "Hinge" (at the left post) has its own collider and turns with the hinge.</summary>
    public static GameObject Door()
    {
        var root = GameObject.CreateTemplate("Placed door");
        var frame = ModelKit.Child(root, "Frame", Vector3.Zero, FrameMesh.Value);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            var post = frame.AddComponent<BoxCollider>();
            post.center = new Vector3(x, 1.15f, 0f);
            post.size = new Vector3(0.14f, 2.3f, 0.16f);
        }

        var sides = ModelKit.Child(root, "Sides", Vector3.Zero, SideMesh.Value);
        // Same 0.67 and width as in SideMesh, so each collider spans both planks of its side, from
        // the post to the wall's edge at 1.25.
        var sideWidth = (WallWidth * 0.5f) - 0.67f;
        foreach (var x in new[] { -1f, 1f })
        {
            var panel = sides.AddComponent<BoxCollider>();
            panel.center = new Vector3(x * (0.67f + (sideWidth * 0.5f)), WallHeight * 0.5f, 0f);
            panel.size = new Vector3(sideWidth, WallHeight, 0.16f);
        }

        var lintel = sides.AddComponent<BoxCollider>();
        lintel.center = new Vector3(0f, 2.45f, 0f);
        lintel.size = new Vector3(1.34f, 0.3f, 0.16f);

        // The pivot lies on the left post's inner face. Since the leaf's mesh starts beside x = 0,
        // turning this object swings the leaf about its edge.
        var hinge = ModelKit.Child(root, HingeName, new Vector3(-0.53f, 0f, 0f));
        var leaf = ModelKit.Child(hinge, LeafName, Vector3.Zero, LeafMesh.Value);
        // The collider sits on the leaf rather than on the root, so it moves along when the hinge
        // turns.
        var box = leaf.AddComponent<BoxCollider>();
        box.center = new Vector3(0.52f, 1.08f, 0f);
        box.size = new Vector3(1.02f, 2.14f, 0.06f);
        return root;
    }
}
