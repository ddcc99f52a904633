/*
 * Checks how a World replaces one scene with another, both by a plain load and by an asynchronous
 * one. CreateWorld registers a builder that returns at once and one that yields its progress, and
 * writes the name from sceneLoaded into the caller's list. The tests ask for a load and then call
 * Step, because the switch takes place inside a step and not inside the load call.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Tests.Core;

public class SceneTests
{
    private static World CreateWorld(List<string> loaded)
    {
        var world = new World();
        world.Scenes.Register("menu", w => new GameObject("menu-object"));
        world.Scenes.Register("island", BuildIsland);
        world.Scenes.sceneLoaded += (scene, _) => loaded.Add(scene.name);
        return world;
    }

    private static IEnumerable<float> BuildIsland(World world)
    {
        // Yields 0.25, 0.5, 0.75 and 1, with one new object before each yield, so the last object,
        // island-3, exists only once the builder has run to its final value.
        for (int i = 0; i < 4; i++)
        {
            new GameObject($"island-{i}");
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void LoadReplacesObjectsExceptKeptOnes()
    {
        var loaded = new List<string>();
        using World world = CreateWorld(loaded);
        GameObject kept, dropped;
        using (world.Enter())
        {
            kept = new GameObject("game-manager");
            EngineObject.DontDestroyOnLoad(kept);
            dropped = new GameObject("old");
            world.Scenes.LoadScene("menu");
            // LoadScene only queues the change, so the old object must still be found until the
            // next Step.
            Assert.NotNull(world.Find("old"));
        }
        world.Step(0.02f);
        Assert.Equal(new[] { "menu" }, loaded);
        Assert.Equal("menu", world.Scenes.activeScene.name);
        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
        Assert.NotNull(world.Find("menu-object"));
        Assert.Same(kept, world.Find("game-manager"));

        using (world.Enter())
        {
            world.Scenes.LoadScene("island");
        }
        world.Step(0.02f);
        Assert.Null(world.Find("menu-object"));
        Assert.NotNull(world.Find("island-3"));
        Assert.True(kept.IsAlive());
        // The step that performs the load also resets the level clock; its own 0.02 s must not be
        // counted.
        Assert.Equal(0f, world.Time.timeSinceLevelLoad);
    }

    [Fact]
    public void AsyncLoadReportsProgressThenSwitches()
    {
        var loaded = new List<string>();
        using World world = CreateWorld(loaded);
        world.Scenes.LoadScene("menu");
        world.Step(0.02f);
        SceneLoadOperation operation = world.Scenes.LoadSceneAsync("island")!;
        var progress = new List<float>();
        for (int i = 0; i < 10 && !operation.isDone; i++)
        {
            world.Step(0.02f);
            progress.Add(operation.progress);
            if (!operation.isDone)
            {
                Assert.NotNull(world.Find("menu-object"));
            }
        }
        Assert.True(operation.isDone);
        // The builder's final 1 is shown as 0.99 while the old scene is still active. Only the
        // fifth step makes the switch and reports 1.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0.99f, 1f }, progress);
        Assert.Null(world.Find("menu-object"));
        Assert.Equal("island", world.Scenes.activeScene.name);
        Assert.Equal(new[] { "menu", "island" }, loaded);
    }
}
