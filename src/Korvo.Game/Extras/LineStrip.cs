using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Game.Extras;

/// <summary>
/// Draws a line through points as a flat ribbon lying in the horizontal plane (map and ground markings such
/// as the safe circle), through the object's own <see cref="MeshFilter"/> and <see cref="MeshRenderer"/>.
/// </summary>
public sealed class LineStrip : Behaviour
{
    public float width = 1f;

    /// <summary>Points in the object's local space unless <see cref="useWorldSpace"/>.</summary>
    public bool useWorldSpace;

    public Color color = Color.white;

    [NonSerialized]
    private Vector3[] _points = [];

    [NonSerialized]
    private Mesh? _mesh;

    public int positionCount
    {
        get => _points.Length;
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        _points = (Vector3[])positions.Clone();
        Rebuild();
    }

    public void SetPosition(int index, Vector3 position)
    {
        _points[index] = position;
        Rebuild();
    }

    private void Rebuild()
    {
        var b = new MeshBuilder();
        var half = width * 0.5f;
        for (var i = 0; i + 1 < _points.Length; i++)
        {
            var a = useWorldSpace ? transform.InverseTransformPoint(_points[i]) : _points[i];
            var c = useWorldSpace ? transform.InverseTransformPoint(_points[i + 1]) : _points[i + 1];
            var along = c - a;
            along.Y = 0f;
            if (along.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var side = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X)) * half;
            // Clockwise from above so the ribbon faces up.
            b.AddQuad(a - side, c - side, c + side, a + side, color);
        }

        _mesh ??= new Mesh("Line");
        var built = b.ToMesh("Line");
        _mesh.vertices = built.vertices;
        _mesh.normals = built.normals;
        _mesh.colors = built.colors;
        _mesh.uv = built.uv;
        _mesh.triangles = built.triangles;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
        if (GetComponent<MeshRenderer>() is null)
        {
            gameObject.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, "Line") { lit = false, doubleSided = true };
        }
    }
}
