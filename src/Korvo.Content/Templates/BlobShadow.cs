using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>A soft dark disc laid on the ground under a character, an animal, a vehicle or a crate.</summary>
public static class BlobShadow
{
    private static readonly Mesh Disc = Build();

    /// <summary>Adds a child "Shadow" of the given radii (x, z) just above the object's foot.</summary>
    public static GameObject Add(GameObject parent, float radiusX, float radiusZ, float lift = 0.03f)
    {
        var shadow = ModelKit.Child(parent, "Shadow", new Vector3(0f, lift, 0f), Disc, ModelMaterials.Shadow);
        shadow.transform.localScale = new Vector3(radiusX, 1f, radiusZ);
        return shadow;
    }

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        const int segments = 16;
        var center = b.AddVertex(Vector3.Zero, Vector3.UnitY, Color.white, Vector2.Zero);
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            // Fades to nothing at the rim.
            b.AddVertex(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), Vector3.UnitY, Color.white.WithAlpha(0f), Vector2.Zero);
        }

        for (var i = 0; i < segments; i++)
        {
            // Clockwise from above: centre, this rim point, the next (turning from +z toward +x).
            b.AddIndices(center, center + 1 + i, center + 2 + i);
        }

        return b.ToMesh("Blob shadow");
    }
}
