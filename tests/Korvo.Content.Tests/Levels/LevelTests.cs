/*
 * Checks that a loaded level agrees with its own layout and that physics agrees with what is
 * drawn. Each theory takes a level name, gets the shared LoadedLevel from the fixture and compares
 * two views of it: layout lists against scene objects, mesh levels against each other, sampled
 * heights against the terrain data, and spawn points against raycast hits. The tests that cast
 * rays enter the level's world first, since Physics is called statically. Nothing here changes the
 * level, so the tests can run in any order.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Levels;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so the classes that share
/// these worlds do not use them at the same moment.
/// </summary>
[Collection(LevelsCollection.Name)]
public class LevelTests(LevelsFixture levels)
{
    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void SceneBuildsHeadlessWithItsMarkersAndNoComplaints(string name)
    {
        var l = levels.Get(name);
        // Holds the log lines above Info level gathered since before the scene was loaded, so a
        // warning during the build fails here with its text.
        Assert.Empty(l.problems);
        Assert.Equal(name, l.world.Scenes.activeScene.name);
        var layout = l.level.layout;
        Assert.Equal(layout.playerSpawns.Count, l.Named(LevelScene.PlayerSpawnName).Count());
        Assert.Equal(layout.itemSpawns.Count, l.Named(LevelScene.ItemSpawnName).Count());
        Assert.Equal(layout.carSpots.Count, l.Named(LevelScene.CarSpotName).Count());
        Assert.Equal(layout.ladders.Count, l.Named(LevelScene.LadderName).Count());
        Assert.Single(l.Named(LevelScene.LevelCameraName));
        // Item spawners scatter over their object's scale.
        var spawner = l.Named(LevelScene.ItemSpawnName).First();
        Assert.True(spawner.transform.localScale.X >= 1f);
    }

    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void EveryMeshIsValidAndFitsOneUpload(string name)
    {
        var level = levels.Get(name).level;
        var meshes = new List<Mesh>();
        meshes.AddRange(level.chunks.SelectMany(c => c.levels));
        // OfType drops nulls, so a cluster lacking one of these meshes adds nothing for it. The
        // same goes for plant cells without a collision mesh on the next line.
        meshes.AddRange(level.clusters.SelectMany(c => new[] { c.nearMesh!, c.farMesh!, c.collisionMesh }).OfType<Mesh>());
        meshes.AddRange(level.vegetation.SelectMany(v => v.near.Concat(v.far).Append(v.collisionMesh!)).OfType<Mesh>());
        meshes.AddRange(level.roadMeshes);
        meshes.AddRange(level.terrainBlocks.Select(b => b.mesh));
        meshes.AddRange(level.vegetationBlocks.SelectMany(b => new[] { b.mesh, b.distantMesh }));
        meshes.AddRange(level.water.Concat(level.deepWater));

        // An empty list would pass the loop below without checking anything.
        Assert.NotEmpty(meshes);
        foreach (var m in meshes)
        {
            // Validate reports a problem by returning it, so null means that the mesh passed.
            Assert.Null(m.Validate());
            Assert.True(m.vertexCount <= Mesh.MaxUploadVertices, $"{m.name}: {m.vertexCount} vertices");
        }

        // Each terrain chunk gets coarser level by level.
        foreach (var chunk in level.chunks.Where(c => c.levels.Length > 1))
        {
            for (var i = 1; i < chunk.levels.Length; i++)
            {
                Assert.True(chunk.levels[i].triangleCount < chunk.levels[i - 1].triangleCount, chunk.levels[i].name);
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void PhysicsGroundIsTheDrawnGround(string name)
    {
        var level = levels.Get(name).level;
        var data = level.terrainData!;
        var origin = level.field.origin;
        // A fixed seed gives the same 200 points on each run, so a failure can be repeated.
        var rng = new DeterministicRandom(3);
        for (var k = 0; k < 200; k++)
        {
            var x = rng.Range(origin.X, origin.X + level.field.sizeX);
            var z = rng.Range(origin.Z, origin.Z + level.field.sizeZ);
            // The terrain data works from its own corner, so x and z are shifted by the origin on
            // the way in and the height is raised by it on the way out. With an origin X of -400,
            // world x = -380 is sampled at 20. The two heights must agree to three decimals.
            Assert.Equal(level.Ground(x, z), origin.Y + data.SampleHeight(x - origin.X, z - origin.Z), 3);
        }

        // The finest terrain mesh puts its corners exactly on the height samples.
        var chunk = level.chunks.First(c => c.levels.Length > 1);
        foreach (var v in chunk.levels[0].vertices.Take(600))
        {
            // The range is lopsided: a corner may hang up to 3.01 below the ground, but may stand
            // no more than a millimetre above it.
            Assert.InRange(v.Y - level.Ground(v.X, v.Z), -3.01f, 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void PlayerSpawnsStandOnOpenGround(string name)
    {
        var l = levels.Get(name);
        var layout = l.level.layout;
        using (l.world.Enter())
        {
            foreach (var s in layout.playerSpawns)
            {
                var ground = l.level.Ground(s.position.X, s.position.Z);
                Assert.InRange(s.position.Y - ground, 0.05f, 1f);
                Assert.False(layout.InsideBuilding(s.position, 0.5f), $"spawn {s.position} is in a building");
                // Nothing solid overhead or underfoot but the terrain.
                Assert.True(Physics.Raycast(s.position + new Vector3(0f, 60f, 0f), -Vector3.UnitY, out var hit, 100f));
                // The ray starts 60 above the spawn and is 100 long, so it reaches 40 below it. A
                // roof, a branch or a rock in the way would be hit before the terrain and fail
                // here.
                Assert.IsType<TerrainCollider>(hit.collider);
                Assert.InRange(s.position.Y - hit.point.Y, 0.05f, 1f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void ItemSpawnersStandOverAFloor(string name)
    {
        var l = levels.Get(name);
        var layout = l.level.layout;
        var inside = 0;
        using (l.world.Enter())
        {
            foreach (var s in layout.itemSpawns)
            {
                if (layout.InsideBuilding(s.position))
                {
                    inside++;
                }

                // An item dropped from the spawner lands on a floor just below it.
                Assert.True(Physics.Raycast(s.position, -Vector3.UnitY, out var hit, 5f), $"nothing under {s.position}");
                // The ray is longer than the allowed drop, so a floor 3 below fails here with its
                // distance, while no floor within 5 fails above.
                Assert.InRange(s.position.Y - hit.point.Y, 0.01f, 1.2f);
            }
        }

        // A tenth of the spawners may stand outdoors: of 120, at least 108 must be inside.
        Assert.True(inside >= layout.itemSpawns.Count * 0.9f, $"{inside} of {layout.itemSpawns.Count} inside buildings");
    }
}
