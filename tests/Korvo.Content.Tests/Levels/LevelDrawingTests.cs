/*
 * Compares the meshes of a generated level with one another, and with what a render frame holds
 * once it is built from chosen camera poses. The first two tests read the shared level without
 * changing it: ground is compared as sorted lists of face strings from UpFaces, plants by triangle
 * counts, and the sea by the alpha and position of its triangles. The third test moves the level
 * camera of the shared world, builds a frame for each pose and asks which meshes are in it. It
 * must put the camera back, because other tests get the same world from the fixture.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Art.Terrain;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Levels;

/// <summary>What the merged far meshes and the opaque sea stand for, and that a view never draws a piece twice or leaves one out.</summary>
[Collection(LevelsCollection.Name)]
public class LevelDrawingTests(LevelsFixture levels)
{
    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void Far_blocks_show_exactly_the_faces_of_their_chunks_and_plants(string name)
    {
        var level = levels.Get(name).level;
        var drawnChunks = level.chunks.Where(c => !c.deep).ToList();
        // The sum counts a chunk once for each block that lists it, while the distinct count on
        // the next line does not. With 10 drawn chunks, one listed twice and another missing still
        // sums to 10, but only 9 are distinct.
        Assert.Equal(drawnChunks.Count, level.terrainBlocks.Sum(b => b.chunks.Count));
        Assert.Equal(drawnChunks.Count, level.terrainBlocks.SelectMany(b => b.chunks).Distinct().Count());
        foreach (var block in level.terrainBlocks)
        {
            // Switching between a block and its chunks at their coarsest level must not change the ground.
            var expected = block.chunks.SelectMany(c => UpFaces(c.levels[^1])).Order().ToList();
            // Sorting makes the order of triangles irrelevant but keeps repeats, so a face that is
            // missing, doubled or recoloured fails. The order of corners within a triangle still
            // counts, since it is part of the text.
            Assert.Equal(expected, UpFaces(block.mesh).Order().ToList());
            Assert.All(block.chunks, c => Assert.True(Inside(c.bounds, block.bounds), $"{c.x},{c.z} outside its block"));
        }

        // The finest level drawn in quarters is the same ground.
        foreach (var chunk in drawnChunks)
        {
            Assert.Equal(4, chunk.quarters.Length);
            Assert.Equal(UpFaces(chunk.levels[0]).Order().ToList(), chunk.quarters.SelectMany(UpFaces).Order().ToList());
        }

        Assert.Equal(level.vegetation.Count, level.vegetationBlocks.Sum(b => b.cells.Count));
        foreach (var block in level.vegetationBlocks)
        {
            // Plants are compared by number of triangles, not face by face: the block's mesh must
            // add up to the far meshes of its cells, and its distant mesh to their distant ones.
            Assert.Equal(block.cells.Sum(c => c.far.Sum(m => m.triangleCount)), block.mesh.triangleCount);
            Assert.Equal(block.cells.Sum(c => c.distant.Sum(m => m.triangleCount)), block.distantMesh.triangleCount);
            Assert.True(block.distantMesh.triangleCount < block.mesh.triangleCount, $"plant block {block.x},{block.z}: distant form no lighter");
            Assert.All(block.cells, c => Assert.True(Inside(c.bounds, block.bounds)));
        }
    }

    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void Ground_left_undrawn_lies_under_opaque_sea(string name)
    {
        var level = levels.Get(name).level;
        // These two lines belong together: water is already opaque at the depth DeepFrom, and the
        // seabed counts as hidden only below a height lower than that. If the second limit rose
        // above the first, undrawn seabed could lie under water that still shows through.
        Assert.True(WaterMeshBuilder.ColourAt(-WaterMeshBuilder.DeepFrom).a >= 1f);
        Assert.True(LevelGenerator.SeabedHiddenBelow < -WaterMeshBuilder.DeepFrom);
        var deep = level.chunks.Where(c => c.deep).ToList();
        // A level without water has nothing to cover a missing chunk, so it may have no deep ones
        // at all.
        if (level.water.Count + level.deepWater.Count == 0)
        {
            Assert.Empty(deep);
            return;
        }

        // No see-through water over a chunk that is not drawn.
        foreach (var piece in level.water)
        {
            var v = piece.vertices;
            var t = piece.triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                // The triangle's centroid stands for the whole triangle and is compared in X and Z
                // alone. The comparison is strict, so a centroid right on a chunk's edge does not
                // count as over it.
                var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                Assert.DoesNotContain(deep, d => MathF.Abs(c.X - d.bounds.center.X) < d.bounds.extents.X && MathF.Abs(c.Z - d.bounds.center.Z) < d.bounds.extents.Z);
            }
        }

        Assert.All(level.deepWater.SelectMany(m => m.colors), c => Assert.Equal(1f, c.a));
    }

    [Fact]
    public void Each_view_draws_a_block_or_its_pieces_never_both()
    {
        var loaded = levels.Get(MarrowfenPlan.SceneName);
        var world = loaded.world;
        var level = loaded.level;
        var registry = RenderRegistry.Of(world);
        var camera = loaded.Named(LevelScene.LevelCameraName).Single().transform;
        var (position, rotation) = (camera.position, camera.rotation);
        var frame = new RenderFrame();
        var shown = new Dictionary<string, int>();
        try
        {
            // From the air, from a village street, and from low over the middle of the island looking out.
            var poses = level.layout.viewpoints.Select(p => (p.position, p.target)).Append((new Vector3(0f, level.Ground(0f, 0f) + 2f, 0f), new Vector3(400f, 0f, 300f)));
            foreach (var (eye, target) in poses)
            {
                // The camera is written inside the entered world, and the frame is built after
                // leaving it.
                using (world.Enter())
                {
                    camera.position = eye;
                    camera.rotation = Korvo.Engine.Maths.Quat.LookRotation(target - eye, Vector3.UnitY);
                }

                registry.BuildFrame(frame);
                // Collected into a set because the checks below ask about the same meshes for
                // block after block.
                var drawn = frame.views[0].opaque.Select(i => i.mesh).ToHashSet();
                foreach (var block in level.terrainBlocks)
                {
                    // Counts chunks, not meshes: a chunk drawn as three of its quarters is still
                    // one piece.
                    var pieces = block.chunks.Count(c => c.levels.Concat(c.quarters).Any(drawn.Contains));
                    // The quarters hold the same ground as the finest level, so drawing both would
                    // put the same faces down twice.
                    Assert.DoesNotContain(block.chunks, c => drawn.Contains(c.levels[0]) && c.quarters.Any(drawn.Contains));
                    Assert.False(drawn.Contains(block.mesh) && pieces > 0, $"terrain block {block.x},{block.z} drawn with {pieces} of its chunks");
                    // Tallies the form each block took in this view. "none" is a valid outcome, as
                    // a block may be out of sight, and it is kept for the failure message at the
                    // end.
                    Count(shown, drawn.Contains(block.mesh) ? "block" : pieces > 0 ? "chunks" : "none");
                }

                foreach (var block in level.vegetationBlocks)
                {
                    var pieces = block.cells.Count(c => c.near.Concat(c.far).Any(drawn.Contains));
                    Assert.False(drawn.Contains(block.mesh) && pieces > 0, $"plant block {block.x},{block.z} drawn with {pieces} of its cells");
                }
            }
        }
        finally
        {
            // Runs even when an assertion above throws, so a failure here does not leave the
            // shared camera in a strange pose for later tests.
            using (world.Enter())
            {
                camera.position = position;
                camera.rotation = rotation;
            }
        }

        // Both forms turn up over the views, so the test looked at both.
        Assert.True(shown.GetValueOrDefault("block") > 0 && shown.GetValueOrDefault("chunks") > 0, string.Join(", ", shown));
    }

    /// <summary>
    /// A key not yet present counts as 0, so its first use stores 1.
    /// </summary>
    private static void Count(Dictionary<string, int> counts, string key) => counts[key] = counts.GetValueOrDefault(key) + 1;

    // Within a millimetre: boxes kept as centre and extents round their corners a little.
    private static bool Inside(Bounds inner, Bounds outer)
    {
        // How far the inner box sticks out on the low side, axis by axis; an axis that stays
        // inside gives a negative difference, which is raised to zero. Sticking out by 0.0005
        // passes the limit below, 0.002 does not.
        var below = Vector3.Max(outer.min - inner.min, Vector3.Zero);
        var above = Vector3.Max(inner.max - outer.max, Vector3.Zero);
        return MathF.Max(below.Length(), above.Length()) < 1e-3f;
    }

    /// <summary>The mesh's upward faces as text (corners rounded to centimetres, colour), skirts left out.</summary>
    private static IEnumerable<string> UpFaces(Mesh mesh)
    {
        var v = mesh.vertices;
        var c = mesh.colors;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var d = v[t[i + 2]];
            // Leaves out faces whose normal has almost no vertical part, which means those within
            // about 3 degrees of upright. The sign is dropped, so a face pointing down is kept
            // like one pointing up.
            if (MathF.Abs(Vector3.Normalize(Vector3.Cross(b - a, d - a)).Y) < 0.05f)
            {
                continue;
            }

            // The colour is taken from the first corner alone, so a different colour at the other
            // two goes unnoticed.
            yield return FormattableString.Invariant($"{R(a)} {R(b)} {R(d)} {c[t[i]]}");
        }
    }

    /// <summary>
    /// Rounding lets corners that differ by float noise give the same text: 1.2341 and 1.2339 both
    /// become 1.23.
    /// </summary>
    private static string R(Vector3 p) => FormattableString.Invariant($"({MathF.Round(p.X, 2)},{MathF.Round(p.Y, 2)},{MathF.Round(p.Z, 2)})");
}
