/*
 * Checks the geometry that MeshBuilder produces and the bookkeeping in Mesh: validation, version,
 * bounds and splitting for upload. Most tests build a small shape, then walk its triangle array
 * three indices at a time and compare FaceNormal, which depends on winding, with the expected
 * direction or the stored normals. Counts and extents are checked against values worked out from
 * the shape's size. The split tests compare triangles by corner position, because vertex indices
 * change between parts.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Tests.Rendering;

public class MeshBuildingTests
{
    /// <summary>
    /// Each name is both a test case and a key of the switch in Build, so a new one needs a case
    /// there or the test throws.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "smoothSphere", "cylinder", "cone", "frustum" };

    private static Mesh Build(string shape)
    {
        var b = new MeshBuilder();
        var c = Color.FromHex("#6E9B4A");
        switch (shape)
        {
            case "box": b.AddBox(Vector3.Zero, new Vector3(2f, 1f, 3f), c); break;
            case "sphere": b.AddSphere(Vector3.Zero, 1.5f, c, 2); break;
            case "smoothSphere": b.AddSphere(Vector3.Zero, 1.5f, c, 1, smooth: true); break;
            // The base is at y = -1 and the height is 2, which puts the origin inside the shape.
            // The outward check depends on this for the cylinder, cone and frustum alike.
            case "cylinder": b.AddCylinder(new Vector3(0f, -1f, 0f), 1f, 2f, c, 7); break;
            case "cone": b.AddCone(new Vector3(0f, -1f, 0f), 1f, 2f, c, 5); break;
            case "frustum": b.AddCylinder(new Vector3(0f, -1f, 0f), 1f, 2f, c, 6, topRadius: 0.4f); break;
            default: throw new ArgumentException(shape);
        }

        return b.ToMesh(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outward_with_matching_normals(string shape)
    {
        var mesh = Build(shape);
        Assert.Null(mesh.Validate());
        // Four triangles, a tetrahedron, are the fewest that can close a solid.
        Assert.True(mesh.triangleCount >= 4);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = MeshBuilder.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Every shape here is convex around the origin, so a front face looks away from it.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape} triangle {i / 3} faces inward");
            for (var k = 0; k < 3; k++)
            {
                // Only the same side is required, not equality: on the smooth sphere a vertex
                // normal may lean away from the flat face.
                Assert.True(Vector3.Dot(mesh.normals[t[i + k]], face) > 0f, $"{shape} normal at triangle {i / 3} disagrees with its winding");
            }
        }
    }

    [Fact]
    public void Box_and_plane_have_the_requested_extent_and_plane_faces_up()
    {
        var box = MeshBuilder.Box(new Vector3(2f, 1f, 3f), Color.white);
        // Four corners for each of six faces: corners are not shared between faces, so every face
        // can have its own normal. Two triangles per face make 12.
        Assert.Equal(24, box.vertexCount);
        Assert.Equal(12, box.triangleCount);
        Assert.Equal(new Vector3(1f, 0.5f, 1.5f), box.bounds.extents);

        var plane = MeshBuilder.Plane(10f, 4f, Color.white, cells: 3);
        // Three cells per side give 4 * 4 = 16 shared vertices and 3 * 3 * 2 = 18 triangles.
        Assert.Equal(16, plane.vertexCount);
        Assert.Equal(18, plane.triangleCount);
        Assert.Equal(new Vector3(5f, 0f, 2f), plane.bounds.extents);
        var v = plane.vertices;
        var t = plane.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Assert.Equal(Vector3.UnitY, MeshBuilder.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]));
        }
    }

    [Fact]
    public void Builder_transform_moves_points_and_keeps_normals_perpendicular_under_uneven_scale()
    {
        // System.Numerics applies the factors from left to right: stretch Y by 4, rotate, then
        // move. With the move last, the box centre lands at x = 10, unaffected by the rotation.
        var b = new MeshBuilder
        {
            transform = Matrix4x4.CreateScale(1f, 4f, 1f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(10f, 0f, 0f),
        };
        b.AddBox(Vector3.Zero, Vector3.One, Color.white);
        var mesh = b.ToMesh();
        Assert.InRange(mesh.bounds.center.X, 9.99f, 10.01f);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = MeshBuilder.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // FaceNormal is computed from the moved points, so this compares the stored normal
            // with the real surface. A unit normal more than about 2.6° off would fail.
            Assert.True(Vector3.Dot(mesh.normals[t[i]], face) > 0.999f);
        }
    }

    [Fact]
    public void Merge_places_each_part_and_tints_on_request()
    {
        var cube = MeshBuilder.Box(Vector3.One, Color.FromHex("#808080"));
        var merged = MeshBuilder.Merge([(cube, Matrix4x4.CreateTranslation(-5f, 0f, 0f)), (cube, Matrix4x4.CreateTranslation(5f, 0f, 0f))]);
        Assert.Equal(48, merged.vertexCount);
        // The unit cubes span -5.5 to -4.5 and 4.5 to 5.5 in X, so the half width of the whole is
        // 5.5.
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), merged.bounds.extents);
        Assert.Null(merged.Validate());

        var b = new MeshBuilder();
        b.AddMesh(cube, new Color(1f, 0f, 0f));
        // The tint multiplies the existing colour: grey times red keeps the red part and sets
        // green and blue to 0.
        Assert.All(b.ToMesh().colors, c => Assert.Equal(new Color(cube.colors[0].r, 0f, 0f), c));
    }

    [Fact]
    public void Validate_reports_mismatched_arrays_and_bad_indices()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first bad one.
        var mesh = new Mesh("bad") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 3] };
        Assert.Contains("index 3 out of range", mesh.Validate());
        mesh.triangles = [0, 1, 2];
        mesh.colors = [Color.white];
        Assert.Contains("1 colours for 3 vertices", mesh.Validate());
        // An empty colour array is valid and means the mesh has no vertex colours; any other
        // length must match the vertex count.
        mesh.colors = [];
        Assert.Null(mesh.Validate());
    }

    [Fact]
    public void Assigning_data_changes_the_version_and_bounds()
    {
        var mesh = MeshBuilder.Box(Vector3.One, Color.white);
        var before = mesh.version;
        // Select builds a new array, and assigning it through the property is what changes the
        // version and moves the bounds from centre 0 to 10.
        var moved = mesh.vertices.Select(p => p + new Vector3(0f, 10f, 0f)).ToArray();
        mesh.vertices = moved;
        Assert.NotEqual(before, mesh.version);
        Assert.Equal(10f, mesh.bounds.center.Y, 3);
    }

    /// <summary>
    /// The grids have (cells + 1)² vertices: 90601, 1681 and 121. A limit of 3 is the tightest
    /// possible, since each part must then hold exactly three vertices.
    /// </summary>
    [Theory]
    [InlineData(300, Mesh.MaxUploadVertices)]
    [InlineData(40, 100)]
    [InlineData(10, 3)]
    public void Split_keeps_every_triangle_within_the_vertex_limit(int cells, int limit)
    {
        var b = new MeshBuilder();
        // A shared-vertex grid: splitting must copy the vertices triangles share across part borders.
        b.AddPlane(Vector3.Zero, 100f, 100f, Color.white, cells);
        var mesh = b.ToMesh("grid");
        var parts = mesh.SplitForUpload(limit);
        // A mesh within the limit may come back as one part, so more than one is demanded only
        // above it.
        if (mesh.vertexCount > limit)
        {
            Assert.True(parts.Count > 1);
        }

        Assert.All(parts, p =>
        {
            Assert.InRange(p.vertexCount, 3, limit);
            Assert.Null(p.Validate());
        });
        Assert.Equal(mesh.triangleCount, parts.Sum(p => p.triangleCount));
        // Parts may hold triangles in any order, so both lists are sorted first. Comparing them in
        // full finds a triangle that was lost, doubled or altered even when the counts agree.
        Assert.Equal(Triangles(mesh).OrderBy(s => s, StringComparer.Ordinal), parts.SelectMany(Triangles).OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void Split_of_a_mesh_that_fits_returns_it_unchanged()
    {
        var mesh = MeshBuilder.Box(Vector3.One, Color.white);
        // The very same object comes back, not a copy, so changing the result changes the source
        // mesh.
        Assert.Same(mesh, Assert.Single(mesh.SplitForUpload()));
    }

    /// <summary>
    /// Gives each triangle a key made of its corner positions, which survive the renumbering of
    /// indices in a split. Corner order is part of the key, so reversed winding counts as a
    /// different triangle.
    /// </summary>
    private static IEnumerable<string> Triangles(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            yield return $"{v[t[i]]}{v[t[i + 1]]}{v[t[i + 2]]}";
        }
    }
}
