/*
 * Builds a level the first time a test asks for it, then hands out the same LoadedLevel until
 * Dispose ends them all. All turns Names into theory rows and Plan turns a name into its plan, so
 * a new level has to be added to both Names and Plan.
 */
using System;
using System.Collections.Generic;
using Korvo.Content.Levels;

namespace Korvo.Content.Tests.Levels;

/// <summary>Each level loaded once for all the tests that look at it.</summary>
public sealed class LevelsFixture : IDisposable
{
    private readonly Dictionary<string, LoadedLevel> _loaded = [];

    public static readonly string[] Names = [MarrowfenPlan.SceneName, StonecrossPlan.SceneName];

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (var n in Names)
        {
            data.Add(n);
        }

        return data;
    }

    public static LevelPlan Plan(string name) => name switch
    {
        MarrowfenPlan.SceneName => MarrowfenPlan.Create(),
        StonecrossPlan.SceneName => StonecrossPlan.Create(),
        _ => throw new ArgumentException($"no level {name}", nameof(name)),
    };

    public LoadedLevel Get(string name)
    {
        // Held during the build too, so two callers at once cannot build the same level twice.
        lock (_loaded)
        {
            if (!_loaded.TryGetValue(name, out var level))
            {
                _loaded[name] = level = new LoadedLevel(Plan(name));
            }

            return level;
        }
    }

    public void Dispose()
    {
        foreach (var l in _loaded.Values)
        {
            l.Dispose();
        }
    }
}
