/*
 * Checks CollisionScene queries against answers found in a simpler way. Two tests fire seeded
 * random rays and compare each result with an exhaustive search, over all items in one and over
 * all terrain triangles in the other. The remaining tests use small layouts whose hit counts and
 * distances can be worked out by hand, including a scene changed after Optimize. Each test builds
 * its own scene, so item ids do not carry over between them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Physics;

namespace Korvo.Engine.Tests.Physics;

public class CollisionSceneTests
{
    private static readonly QueryFilter All = new(~0, hitTriggers: true);

    [Fact]
    public void TreeAndTerrainAnswerLikeBruteForce()
    {
        // The fixed seed repeats the same numbers on a given runtime. Shapes and rays draw from
        // this one generator, so adding or reordering a draw changes everything after it.
        var rng = new Random(7);
        var scene = new CollisionScene();
        var terrain = new TerrainData(65, 65, 2f);
        terrain.SetHeights((x, z) => 3f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + 0.02f * x);
        var shapes = new List<ShapeData> { ShapeData.FromTerrain(terrain, new Vector3(-64, 0, -64)) };
        for (int i = 0; i < 400; i++)
        {
            var c = new Vector3(rng.NextSingle() * 120 - 60, rng.NextSingle() * 10, rng.NextSingle() * 120 - 60);
            // W is fixed at 1, so the quaternion cannot have zero length and Normalize is well
            // defined.
            Quaternion q = Quaternion.Normalize(new Quaternion(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), 1f));
            shapes.Add((i % 3) switch
            {
                0 => ShapeData.Box(c, q, new Vector3(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle())),
                1 => ShapeData.Sphere(c, 0.2f + rng.NextSingle()),
                _ => ShapeData.Capsule(c, q, 0.2f + 0.5f * rng.NextSingle(), rng.NextSingle()),
            });
        }
        // The search below uses list indexes as item ids, so it needs a new scene that numbers
        // items from 0 in the order they are added.
        foreach (ShapeData s in shapes) scene.Add(s, 0, false, false, 0, null);
        int hits = 0;
        for (int r = 0; r < 2000; r++)
        {
            var o = new Vector3(rng.NextSingle() * 140 - 70, 2 + rng.NextSingle() * 12, rng.NextSingle() * 140 - 70);
            // Y runs from -0.7 to 0.3 before normalising, so more rays go down towards the terrain
            // than up; some still miss everything.
            Vector3 d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.7f, rng.NextSingle() - 0.5f));
            bool got = scene.Raycast(o, d, 200f, All, out SceneHit hit);
            // Brute force: every item, exact test, closest wins.
            var ray = new QueryRay(o, d);
            float best = float.MaxValue;
            int bestItem = -1;
            for (int id = 0; id < shapes.Count; id++)
            {
                if (scene.RayItem(id, ray, 200f, out SceneHit h) && h.Distance < best)
                {
                    best = h.Distance;
                    bestItem = id;
                }
            }
            Assert.Equal(bestItem >= 0, got);
            if (got)
            {
                hits++;
                // Distances are compared rather than ids, because overlapping shapes can be hit at
                // practically the same distance.
                Assert.Equal(best, hit.Distance, 3);
            }
        }
        Assert.True(hits > 500, $"only {hits} hits: the fixture does not exercise the tree");
    }

    [Fact]
    public void TerrainPyramidMatchesCellByCellMarch()
    {
        // 129 by 97 samples make 128 by 96 cells of 1.5 m, an area of 192 by 144 m. The unequal
        // sides and the shifted corner make swapped axes or a forgotten offset show up as wrong
        // distances.
        var terrain = new TerrainData(129, 97, 1.5f);
        terrain.SetHeights((x, z) => 6f * MathF.Sin(x * 0.05f + z * 0.03f) + 2f * MathF.Cos(z * 0.21f));
        var corner = new Vector3(10, -3, 20);
        var scene = new CollisionScene();
        scene.Add(ShapeData.FromTerrain(terrain, corner), 0, false, false, 0, null);
        var rng = new Random(3);
        for (int r = 0; r < 1000; r++)
        {
            var o = corner + new Vector3(rng.NextSingle() * 190, 4 + rng.NextSingle() * 10, rng.NextSingle() * 140);
            // Y lies between 0 and -0.4 before normalising, so many rays run shallow across a lot
            // of cells, and some leave the terrain without a hit.
            Vector3 d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -rng.NextSingle() * 0.4f, rng.NextSingle() - 0.5f));
            bool got = scene.Raycast(o, d, 500f, All, out SceneHit hit);
            float best = float.MaxValue;
            var ray = new QueryRay(o, d);
            for (int cz = 0; cz < terrain.CellsZ; cz++)
            {
                for (int cx = 0; cx < terrain.CellsX; cx++)
                {
                    terrain.GetCellTriangles(cx, cz, corner, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 e, out Vector3 f, out Vector3 g);
                    // Each cell is two triangles. The variable t is shared by both tests and is
                    // read only when its own test succeeds.
                    if (RayTests.Triangle(ray, a, b, c, 500f, out float t, out _)) best = MathF.Min(best, t);
                    if (RayTests.Triangle(ray, e, f, g, 500f, out t, out _)) best = MathF.Min(best, t);
                }
            }
            Assert.Equal(best < float.MaxValue, got);
            if (got)
            {
                Assert.Equal(best, hit.Distance, 3);
                // A second check that does not use the triangles: the hit point must lie on the
                // sampled surface. SampleHeight works from the corner, so the corner is taken off
                // the position and its height is added back.
                Assert.Equal(terrain.SampleHeight(hit.Point.X - corner.X, hit.Point.Z - corner.Z) + corner.Y, hit.Point.Y, 2);
            }
        }
    }

    [Fact]
    public void MovedRemovedAndReaddedStaticsAreSeenOnce()
    {
        var scene = new CollisionScene();
        var ids = new List<int>();
        for (int i = 0; i < 100; i++) ids.Add(scene.Add(ShapeData.Box(new Vector3(i * 3, 0, 0), Quaternion.Identity, new Vector3(0.5f)), 0, false, false, 0, null));
        // Runs before the changes below, so the move, removal and addition act on a scene that has
        // already been optimised.
        scene.Optimize();
        scene.SetShape(ids[10], ShapeData.Box(new Vector3(30, 0, 5), Quaternion.Identity, new Vector3(0.5f)), becameMobile: true);
        scene.Remove(ids[20]);
        int again = scene.Add(ShapeData.Sphere(new Vector3(60, 0, 0), 0.5f), 0, false, false, 0, null);
        var hits = new List<SceneHit>();
        scene.RaycastAll(new Vector3(-5, 0, 0), Vector3.UnitX, 1000f, All, hits);
        // Of 100 boxes along the ray, one was moved aside and one removed, and the sphere took the
        // removed one's place: 100 - 1 - 1 + 1 = 99. A stale or doubled entry would change the
        // count.
        Assert.Equal(99, hits.Count);
        Assert.DoesNotContain(hits, h => h.Item == ids[10]);
        Assert.Single(hits, h => h.Item == again);
        Assert.True(scene.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, 10f, All, out SceneHit moved));
        Assert.Equal(ids[10], moved.Item);
        // The moved box is centred at z = 5 with half extent 0.5, so its near face is at 4.5.
        Assert.Equal(4.5f, moved.Distance, 3);
    }

    [Fact]
    public void SphereCastAgainstBoxAndTerrain()
    {
        var scene = new CollisionScene();
        // No heights are set, and the downward cast below expects the surface at y = 0.
        var terrain = new TerrainData(33, 33, 1f);
        int ground = scene.Add(ShapeData.FromTerrain(terrain, new Vector3(-16, 0, -16)), 0, false, false, 0, null);
        int box = scene.Add(ShapeData.Box(new Vector3(0, 1, 5), Quaternion.Identity, new Vector3(1)), 0, false, false, 0, null);
        var sphere = new CastShape(new Vector3(0, 1, 0), Quaternion.Identity, 0.5f, 0f);
        Assert.True(scene.ShapeCast(sphere, Vector3.UnitZ, 10f, All, out SceneHit h));
        Assert.Equal(box, h.Item);
        // The distance is how far the centre travels: the box face at z = 4 less the radius 0.5.
        // The downward cast gives 4 - 0.5 = 3.5 in the same way.
        Assert.Equal(3.5f, h.Distance, 2);
        Assert.Equal(-1f, h.Normal.Z, 2);
        var high = new CastShape(new Vector3(-5, 4, -5), Quaternion.Identity, 0.5f, 0f);
        Assert.True(scene.ShapeCast(high, -Vector3.UnitY, 10f, All, out h));
        Assert.Equal(ground, h.Item);
        Assert.Equal(3.5f, h.Distance, 2);
        Assert.Equal(1f, h.Normal.Y, 2);
    }
}
