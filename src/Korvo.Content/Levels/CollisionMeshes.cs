using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art.Buildings;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Levels;

/// <summary>Turns lists of solid boxes into one triangle mesh per group, for a static mesh collider.</summary>
public static class CollisionMeshes
{
    public static Mesh FromBoxes(IEnumerable<StaticBox> boxes, string name)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        Span<Vector3> c = stackalloc Vector3[8];
        foreach (var box in boxes)
        {
            var h = box.size * 0.5f;
            for (var i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                c[i] = box.center + Vector3.Transform(local, box.rotation);
            }

            var start = vertices.Count;
            foreach (var v in c)
            {
                vertices.Add(v);
            }

            // Six faces, two triangles each (winding does not matter to the physics: both faces collide).
            ReadOnlySpan<int> faces = [1, 3, 7, 5, 0, 4, 6, 2, 2, 6, 7, 3, 0, 1, 5, 4, 4, 5, 7, 6, 0, 2, 3, 1];
            for (var f = 0; f < 24; f += 4)
            {
                triangles.Add(start + faces[f]);
                triangles.Add(start + faces[f + 1]);
                triangles.Add(start + faces[f + 2]);
                triangles.Add(start + faces[f]);
                triangles.Add(start + faces[f + 2]);
                triangles.Add(start + faces[f + 3]);
            }
        }

        return new Mesh(name) { vertices = [.. vertices], triangles = [.. triangles] };
    }

    /// <summary>Tree trunks as tall thin boxes (a trunk stops a player; the crown does not).</summary>
    public static IEnumerable<StaticBox> Trunks(IEnumerable<TreeInstance> trees)
    {
        ArgumentNullException.ThrowIfNull(trees);
        foreach (var t in trees)
        {
            var w = MathF.Max(0.25f, t.trunkRadius * 1.6f);
            yield return new StaticBox(t.foot + new Vector3(0f, 1.5f, 0f), new Vector3(w, 4f, w), Quaternion.Identity);
        }
    }
}
