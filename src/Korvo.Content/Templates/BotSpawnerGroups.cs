using System;
using System.Collections.Generic;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Game.AI;
using Korvo.Game.Extras;

namespace Korvo.Content.Templates;

/// <summary>
/// The enemy spawners of a single-player level: one group per difficulty, each with a spawner on every bot area
/// of the level, and the <see cref="Level"/> component that switches on the group of the stored difficulty.
/// Harder groups keep more shooters alive per area and bring new ones sooner.
/// </summary>
public static class BotSpawnerGroups
{
    public const string GroupName = "BotSpawner";

    /// <summary>The level's parent object of its bot area markers.</summary>
    public const string AreasName = "Bot Areas";

    /// <summary>Living shooters per area and seconds between two spawns, from easy to insane.</summary>
    public static readonly (int max, float every)[] Difficulty = [(2, 8f), (3, 5f), (5, 3f), (8, 2f)];

    /// <summary>
    /// Builds the groups (switched off) in the scene being built, over the bot areas found there, and the level's
    /// difficulty switch; returns the switch. Call it after the level's markers exist.
    /// </summary>
    public static Level Build(World world, IReadOnlyList<GameObject> botTemplates)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(botTemplates);
        var areas = new List<GameObject>();
        if (world.Find(AreasName) is { } parent)
        {
            for (int i = 0; i < parent.transform.childCount; i++)
            {
                Transform marker = parent.transform.GetChild(i);
                if (marker.gameObject.name == LevelScene.BotAreaName)
                {
                    areas.Add(marker.gameObject);
                }
            }
        }

        var groups = new GameObject[Difficulty.Length];
        var templates = new GameObject?[botTemplates.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            templates[i] = botTemplates[i];
        }

        for (int level = 0; level < Difficulty.Length; level++)
        {
            var group = new GameObject(GroupName + level);
            group.SetActive(false);
            foreach (GameObject area in areas)
            {
                var spot = new GameObject("EnemySpawner");
                spot.transform.SetParent(group.transform, false);
                spot.transform.position = area.transform.position;
                spot.transform.localScale = area.transform.lossyScale;
                EnemySpawner spawner = spot.AddComponent<EnemySpawner>();
                spawner.ObjectSpawn = templates;
                spawner.MaxObject = Difficulty[level].max;
                spawner.TimeSpawn = Difficulty[level].every;
                spawner.AutoSpawn = true;
            }

            groups[level] = group;
        }

        var holder = new GameObject("Level");
        holder.SetActive(false);
        Level switcher = holder.AddComponent<Level>();
        (switcher.BotSpawner0, switcher.BotSpawner1, switcher.BotSpawner2, switcher.BotSpawner3) = (groups[0], groups[1], groups[2], groups[3]);
        holder.SetActive(true);
        return switcher;
    }
}
