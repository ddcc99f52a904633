/*
 * Builds the dog as a tree of named child objects, one per bone, each carrying its own mesh. Build
 * first obtains the mesh set from Meshes, which creates it once under a lock, then hangs body,
 * neck, head, tail and legs on each other with offsets in the parent's frame. Moving or turning a
 * bone therefore carries its children along. Bone offsets and mesh lengths are written separately
 * and have to agree, or gaps open at the joints.
 */
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>A dog-like animal on bones: body, neck, head, tail and four legs of two parts each, facing +z.</summary>
public static class DogModel
{
    /// <summary>
    /// These names serve both as child object names and as keys into the mesh dictionary, so the
    /// two uses stay in step.
    /// </summary>
    public const string Body = "Body";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string Tail = "Tail";
    /// <summary>
    /// Build reads the position from the words: "Left" gives negative x and a leading "Front" gives
    /// positive z. A name with neither lands at the back right.
    /// </summary>
    public static readonly string[] Legs = ["FrontLeft", "FrontRight", "BackLeft", "BackRight"];

    private static readonly Color Coat = Color.FromHex("#8A5A34");
    private static readonly Color Belly = Color.FromHex("#E0C89A");
    private static readonly Color Dark = Color.FromHex("#2A1E16");
    private static Dictionary<string, Mesh>? s_meshes;
    private static readonly object Gate = new();

    public static GameObject Build()
    {
        var m = Meshes();
        var root = GameObject.CreateTemplate("Dog");
        var model = ModelKit.Child(root, CharacterBones.Model, Vector3.Zero);
        // The standing height follows from the chain: 0.5 − 0.06 − 0.2 puts the lower leg joint at
        // 0.24, and the paw's centre, 0.23 lower, at 0.01.
        var body = ModelKit.Child(model, Body, new Vector3(0f, 0.5f, 0f), m[Body]);
        var neck = ModelKit.Child(body, Neck, new Vector3(0f, 0.06f, 0.28f), m[Neck]);
        ModelKit.Child(neck, Head, new Vector3(0f, 0.14f, 0.06f), m[Head]);
        ModelKit.Child(body, Tail, new Vector3(0f, 0.06f, -0.33f), m[Tail]);
        foreach (var leg in Legs)
        {
            var x = leg.Contains("Left", System.StringComparison.Ordinal) ? -0.09f : 0.09f;
            var z = leg.StartsWith("Front", System.StringComparison.Ordinal) ? 0.22f : -0.22f;
            var upper = ModelKit.Child(body, leg + "Leg", new Vector3(x, -0.06f, z), m["Upper"]);
            // The −0.2 equals the length of the upper leg's rod, so the knee sits at its end;
            // change both together.
            ModelKit.Child(upper, leg + "LowerLeg", new Vector3(0f, -0.2f, 0f), m["Lower"]);
        }

        BlobShadow.Add(root, 0.3f, 0.5f);
        return root;
    }

    private static Dictionary<string, Mesh> Meshes()
    {
        // Building inside the lock keeps two threads from each making a set. Later dogs share
        // these meshes, with one upper and one lower mesh serving four legs.
        lock (Gate)
        {
            return s_meshes ??= new Dictionary<string, Mesh>
            {
                [Body] = ModelKit.Mesh("Dog body", b =>
                {
                    ModelKit.Ball(b, Vector3.Zero, new Vector3(0.15f, 0.14f, 0.34f), Coat);
                    // The belly reaches down to −0.15, just past the coat's −0.14, so it shows
                    // underneath.
                    ModelKit.Ball(b, new Vector3(0f, -0.05f, 0.12f), new Vector3(0.12f, 0.1f, 0.18f), Belly, 0);
                }),
                [Neck] = ModelKit.Mesh("Dog neck", b => ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, 0.16f, 0.06f), 0.075f, Coat, 6, 0.06f)),
                [Head] = ModelKit.Mesh("Dog head", b =>
                {
                    ModelKit.Ball(b, new Vector3(0f, 0.03f, 0.02f), new Vector3(0.09f, 0.085f, 0.1f), Coat);
                    ModelKit.Box(b, new Vector3(0f, -0.01f, 0.13f), new Vector3(0.07f, 0.06f, 0.11f), Belly);
                    ModelKit.Box(b, new Vector3(0f, 0.015f, 0.19f), new Vector3(0.035f, 0.03f, 0.02f), Dark);
                    ModelKit.Box(b, new Vector3(-0.035f, 0.06f, 0.085f), new Vector3(0.02f, 0.02f, 0.01f), Dark);
                    ModelKit.Box(b, new Vector3(0.035f, 0.06f, 0.085f), new Vector3(0.02f, 0.02f, 0.01f), Dark);
                    // Opposite turns about z lean the ear tips outward, away from each other.
                    ModelKit.Box(b, new Vector3(-0.065f, 0.1f, -0.01f), new Vector3(0.03f, 0.08f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f), Coat.Scaled(0.7f));
                    ModelKit.Box(b, new Vector3(0.065f, 0.1f, -0.01f), new Vector3(0.03f, 0.08f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f), Coat.Scaled(0.7f));
                }),
                [Tail] = ModelKit.Mesh("Dog tail", b => ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, 0.14f, -0.16f), 0.03f, Coat, 5, 0.015f)),
                ["Upper"] = ModelKit.Mesh("Dog upper leg", b => ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, -0.2f, 0f), 0.045f, Coat, 6, 0.035f)),
                ["Lower"] = ModelKit.Mesh("Dog lower leg", b =>
                {
                    ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, -0.22f, 0f), 0.032f, Coat, 6, 0.028f);
                    ModelKit.Box(b, new Vector3(0f, -0.23f, 0.02f), new Vector3(0.06f, 0.035f, 0.08f), Belly);
                }),
            };
        }
    }
}
