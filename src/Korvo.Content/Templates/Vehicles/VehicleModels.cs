/*
 * Assembles the car, airplane, crate and parachute meshes from boxes and cylinders, giving each
 * part a plain colour as it is added. Every public mesh method starts its own MeshBuilder, adds
 * the parts and returns a new mesh, so nothing is cached and a second call builds the shape again.
 * The builder's transform is the state to watch: it applies to the parts added while it is set, so
 * the order of assignments and Add calls decides where a part ends up. The two materials are
 * single static instances, so changing one changes it for all its users.
 */
using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates.Vehicles;

/// <summary>
/// Low-poly shapes for the vehicles, the supply crate and the parachute, all vertex-coloured for one lit
/// material. Sizes are in metres and match the colliders and seats of the templates.
/// </summary>
public static class VehicleModels
{
    public static readonly Color CarPaint = Color.FromHex("#B8432F");
    public static readonly Color Glass = Color.FromHex("#2B3A45");
    public static readonly Color Tyre = Color.FromHex("#1E1E1E");
    public static readonly Color Rim = Color.FromHex("#9A9A9A");
    public static readonly Color Scorched = Color.FromHex("#2E2A27");
    public static readonly Color PlaneBody = Color.FromHex("#C9CDD1");
    public static readonly Color PlaneStripe = Color.FromHex("#F2A93B");
    public static readonly Color CrateWood = Color.FromHex("#6B4A2F");
    public static readonly Color CrateBand = Color.FromHex("#3F4A3C");
    public static readonly Color Canopy = Color.FromHex("#E36A3A");
    public static readonly Color CanopyLight = Color.FromHex("#F2E6D0");

    /// <summary>Lit, vertex-coloured, opaque.</summary>
    public static Material Lit { get; } = new(Color.white, "Vehicle");

    /// <summary>Parachute cloth, seen from both sides.</summary>
    public static Material Cloth { get; } = new(Color.white, "Parachute cloth") { doubleSided = true };

    /// <summary>A small car, 4.2 m long, its origin at the top of the wheels (<paramref name="paint"/> scorched for the wreck).</summary>
    public static Mesh Car(Color paint, string name = "Car")
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(1.7f, 0.6f, 4.0f), paint);
        b.AddBox(new Vector3(0f, 0.95f, -0.3f), new Vector3(1.5f, 0.6f, 2.0f), paint);
        // The cabin box spans z -1.3 to 0.7, so a pane 0.06 thick centred at 0.72 stands 0.05
        // proud of it. Moved further in, the glass would vanish inside the cabin or flicker
        // against its face.
        b.AddBox(new Vector3(0f, 0.95f, 0.72f), new Vector3(1.4f, 0.5f, 0.06f), Glass);
        b.AddBox(new Vector3(0f, 0.95f, -1.32f), new Vector3(1.4f, 0.5f, 0.06f), Glass);
        b.AddBox(new Vector3(0.76f, 0.95f, -0.3f), new Vector3(0.02f, 0.45f, 1.8f), Glass);
        b.AddBox(new Vector3(-0.76f, 0.95f, -0.3f), new Vector3(0.02f, 0.45f, 1.8f), Glass);
        foreach (float z in new[] { 1.35f, -1.35f })
        {
            foreach (float x in new[] { -0.85f, 0.85f })
            {
                AddWheel(b, new Vector3(x, -0.15f, z), 0.35f, 0.25f);
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>The airplane: fuselage along +Z, wings, tail; about 24 m long with a 26 m span.</summary>
    public static Mesh Airplane()
    {
        var b = new MeshBuilder();
        // Cylinders grow along +Y from their base point, and this quarter turn takes +Y to +Z. The
        // hull therefore runs from z -12 to 8, the nose on to 11 and the tail back to -14.5, with
        // radius 1.6 at both joints.
        b.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        b.AddCylinder(new Vector3(0f, -12f, 0f), 1.6f, 20f, PlaneBody, segments: 10);
        b.AddCylinder(new Vector3(0f, 8f, 0f), 1.6f, 3f, PlaneBody, segments: 10, topRadius: 0.5f);
        b.AddCylinder(new Vector3(0f, -14.5f, 0f), 0.6f, 2.5f, PlaneBody, segments: 10, topRadius: 1.6f);
        // The boxes below are written in plain axes; with the turn still set, the wings would
        // stand on edge.
        b.transform = Matrix4x4.Identity;
        b.AddBox(new Vector3(0f, -0.4f, 1f), new Vector3(26f, 0.3f, 3.2f), PlaneBody);
        b.AddBox(new Vector3(0f, -0.25f, 1f), new Vector3(26.2f, 0.05f, 0.6f), PlaneStripe);
        b.AddBox(new Vector3(0f, 0.3f, -13f), new Vector3(9f, 0.2f, 2f), PlaneBody);
        b.AddBox(new Vector3(0f, 2.2f, -13.3f), new Vector3(0.25f, 3.6f, 2.4f), PlaneStripe);
        foreach (float x in new[] { -6f, 6f })
        {
            b.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f);
            // Under the turn a local z of 0.6 becomes y -0.6, so each pod hangs below the wing and
            // runs from z -0.5 to 2.9.
            b.AddCylinder(new Vector3(x, -0.5f, 0.6f), 0.7f, 3.4f, PlaneStripe, segments: 8);
            b.transform = Matrix4x4.Identity;
        }

        return b.ToMesh("Airplane");
    }

    /// <summary>A 1 m wooden crate with painted bands, centred on its origin.</summary>
    public static Mesh Crate()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(1f, 1f, 1f), CrateWood);
        // The extra 0.02 lifts the bands 0.01 off each face they cross, which keeps them from
        // flickering against the wood.
        b.AddBox(Vector3.Zero, new Vector3(1.02f, 0.16f, 1.02f), CrateBand);
        b.AddBox(Vector3.Zero, new Vector3(0.16f, 1.02f, 1.02f), CrateBand);
        return b.ToMesh("Supply crate");
    }

    /// <summary>A canopy <paramref name="height"/> above the origin.</summary>
    public static Mesh Parachute(float radius, float height)
    {
        var b = new MeshBuilder();
        // An open bell narrowing to 0.45 of the radius, where the pale cap takes over at the same
        // width. For radius 4 the bell is 1.4 high and the cap 0.48.
        b.AddCylinder(new Vector3(0f, height, 0f), radius, radius * 0.35f, Canopy, segments: 10, topRadius: radius * 0.45f, capped: false);
        b.AddCylinder(new Vector3(0f, height + radius * 0.35f, 0f), radius * 0.45f, radius * 0.12f, CanopyLight, segments: 10, topRadius: 0.01f);
        return b.ToMesh("Parachute");
    }

    private static void AddWheel(MeshBuilder b, Vector3 centre, float radius, float width)
    {
        // The caller's transform is put back at the end, so adding a wheel doesn't shift parts
        // added after it.
        Matrix4x4 previous = b.transform;
        // Row-vector order: the cylinder is first laid along X, then moved to the centre. Swapped,
        // the turn would swing the centre around the origin too.
        b.transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre);
        b.AddCylinder(new Vector3(0f, -width * 0.5f, 0f), radius, width, Tyre, segments: 10);
        // The rim is 0.01 longer than the tyre at both ends, so it shows on either side of the
        // wheel.
        b.AddCylinder(new Vector3(0f, -width * 0.5f - 0.01f, 0f), radius * 0.55f, width + 0.02f, Rim, segments: 8);
        b.transform = previous;
    }
}
