/*
 * Generates Stonecross with the bare option, loads the scene into a world flagged as drawing
 * nothing, and compares both with the fixture's drawn level. The bare level must have no chunk or
 * terrain block meshes and the loaded scene no chunk renderers, yet spawns and ground heights must
 * match.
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

/// <summary>A level loaded into a world nothing draws (a dedicated server).</summary>
[Collection(LevelsCollection.Name)]
public class BareLevelTests(LevelsFixture levels)
{
    [Fact]
    public void AWorldNothingDrawsGetsTheLevelWithoutTheTerrainsMeshesButWithTheSameGround()
    {
        LoadedLevel drawn = levels.Get(StonecrossPlan.SceneName);
        GeneratedLevel bare = LevelGenerator.Get(StonecrossPlan.Create(), bare: true);
        Assert.Empty(bare.chunks);
        Assert.Empty(bare.terrainBlocks);
        Assert.NotEmpty(drawn.level.chunks);
        Assert.Equal(drawn.level.layout.playerSpawns, bare.layout.playerSpawns);

        using var world = new World("server", new ManualClock());
        // Set before the scenes are registered and loaded, so the flag already holds when the
        // level is built.
        RenderRegistry.Of(world).drawsNothing = true;
        WorldScenes.RegisterAll(world);
        List<float> heights;
        using (world.Enter())
        {
            world.Scenes.LoadScene(StonecrossPlan.SceneName);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            Assert.Equal(StonecrossPlan.SceneName, world.Scenes.activeScene.name);
            Assert.DoesNotContain(RenderRegistry.Of(world).renderers, r => r.gameObject.name.StartsWith("Chunk ", StringComparison.Ordinal));
            heights = Ground(bare);
        }

        // The ground is still there to stand and land on, where the drawn level has it.
        using (drawn.world.Enter())
        {
            Assert.Contains(RenderRegistry.Of(drawn.world).renderers, r => r.gameObject.name.StartsWith("Chunk ", StringComparison.Ordinal));
            Assert.Equal(Ground(drawn.level), heights);
        }
    }

    /// <summary>
    /// Casts from 50 above each of the first eight spawns, reaching 150 below it, against the
    /// colliders of the world the caller has entered. Heights are rounded to two decimals before
    /// comparison, and a miss gives NaN, which equals no real height.
    /// </summary>
    private static List<float> Ground(GeneratedLevel level) =>
        level.layout.playerSpawns.Take(8).Select(s =>
            Physics.Raycast(s.position + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out RaycastHit hit, 200f) ? MathF.Round(hit.point.Y, 2) : float.NaN).ToList();
}
