using System;
using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Game.AI;
using Korvo.Game.Extras;

namespace Korvo.Content.Templates;

/// <summary>
/// The round's shooters by difficulty: one group per difficulty, each holding the spawner the round asks for its
/// field when the battle starts (over the level's bot areas) and the skill its shooters get, and the
/// <see cref="Level"/> switch that turns on the group of the difficulty stored on the device.
/// </summary>
public static class RoundShooterGroups
{
    /// <summary>Aim, pause between bursts, turning speed and chase distance, from easy to insane.</summary>
    public static readonly (float accuracy, float attackDelay, float turnSpeed, float chase)[] Skills =
    [
        (0.3f, 0.9f, 5f, 15f),
        (0.5f, 0.5f, 10f, 20f),
        (0.7f, 0.35f, 14f, 30f),
        (0.85f, 0.2f, 20f, 40f),
    ];

    /// <summary>Builds the groups (all off; the switch turns one on) over the given bot areas; returns the switch.</summary>
    public static Level Build(IReadOnlyList<SubSpawner> areas, GameObject?[] rivals)
    {
        ArgumentNullException.ThrowIfNull(areas);
        ArgumentNullException.ThrowIfNull(rivals);
        var groups = new GameObject[Skills.Length];
        for (int level = 0; level < Skills.Length; level++)
        {
            var group = new GameObject(BotSpawnerGroups.GroupName + level);
            group.SetActive(false);
            GameObject holder = group.CreateChild(Scenes.LevelPlay.ShootersName);
            EnemySpawner spawner = holder.AddComponent<EnemySpawner>();
            spawner.ObjectSpawn = rivals;
            spawner.SubSpawner = [.. areas];
            spawner.AutoSpawn = false;
            spawner.PlayerEnter = false;
            spawner.MaxObject = 0;
            ShooterSkill skill = holder.AddComponent<ShooterSkill>();
            (skill.Accuracy, skill.AttackDelay, skill.TurnSpeed, skill.DistanceMoveTo) = Skills[level];
            groups[level] = group;
        }

        var switcher = new GameObject("Level");
        switcher.SetActive(false);
        Level choice = switcher.AddComponent<Level>();
        (choice.BotSpawner0, choice.BotSpawner1, choice.BotSpawner2, choice.BotSpawner3) = (groups[0], groups[1], groups[2], groups[3]);
        switcher.SetActive(true);
        return choice;
    }
}
