/*
 * Loads a plan's scene into a world of its own on a manual clock, steps it twice and keeps the
 * generated level beside it. Whoever creates it must dispose it, which disposes the world.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;

namespace Korvo.Content.Tests.Levels;

/// <summary>A headless world with one level loaded, shared by the tests of that level (building it takes a second).</summary>
public sealed class LoadedLevel : IDisposable
{
    public LoadedLevel(LevelPlan plan)
    {
        this.plan = plan;
        world = new World("test", new ManualClock());
        // Subscribed before scenes are registered and loaded, so complaints from both are caught.
        // It is not removed, so later lines are added too.
        world.Log.LineWritten += line =>
        {
            if (line.Level != LogLevel.Info)
            {
                problems.Add(line.ToString());
            }
        };
        WorldScenes.RegisterAll(world);
        using (world.Enter())
        {
            world.Scenes.LoadScene(plan.name);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
        }

        level = LevelGenerator.Get(plan);
    }

    public LevelPlan plan { get; }
    public World world { get; }
    public GeneratedLevel level { get; }
    public List<string> problems { get; } = [];

    /// <summary>
    /// Evaluated lazily: the scene is walked afresh on each enumeration.
    /// </summary>
    public IEnumerable<GameObject> Named(string name) =>
        world.Scenes.activeScene.GetRootGameObjects().SelectMany(Descendants).Where(g => g.name == name);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Yields the object itself before its children, depth first, so Named can match root objects
    /// too.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        yield return root;
        for (var i = 0; i < root.transform.childCount; i++)
        {
            foreach (var d in Descendants(root.transform.GetChild(i).gameObject))
            {
                yield return d;
            }
        }
    }
}
