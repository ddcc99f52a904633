using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.AI;

/// <summary>
/// The scene's lists of tagged objects for computer-controlled shooters. A list is refreshed at most every
/// <see cref="UpdateInterval"/> and only when someone asked for it since the last refresh, so many shooters
/// share one scene search per tag.
/// </summary>
public class AIManager : Behaviour
{
    [System.NonSerialized]
    public Dictionary<string, TargetCollector?> TargetList = new();

    /// <summary>Number of lists refreshed in the last refresh.</summary>
    public int TargetTypeCount;

    public float UpdateInterval = 0.1f;
    public float timeTmp;
    public string PlayerTag = "Player";

    protected override void Update()
    {
        float now = CurrentWorld.Time.time;
        if (now <= timeTmp + UpdateInterval)
        {
            return;
        }

        int refreshed = 0;
        foreach (KeyValuePair<string, TargetCollector?> pair in TargetList)
        {
            if (pair.Value is { IsActive: true } list)
            {
                list.SetTarget(pair.Key);
                list.IsActive = false;
                refreshed++;
            }
        }

        TargetTypeCount = refreshed;
        timeTmp = now;
    }

    /// <summary>
    /// The list of objects carrying <paramref name="tag"/>, marked as wanted for the next refresh. A tag asked for
    /// the first time gets a list filled at once, but this call returns none.
    /// </summary>
    public TargetCollector? FindTargetTag(string tag)
    {
        if (!TargetList.TryGetValue(tag, out TargetCollector? list) || list == null)
        {
            list = new TargetCollector();
            list.SetTarget(tag);
            TargetList[tag] = list;
            return null;
        }

        list.IsActive = true;
        return list;
    }

    /// <summary>
    /// True when any object of the <see cref="PlayerTag"/> list is within <paramref name="distance"/> of
    /// <paramref name="position"/>. A computer player carrying the tag (a round's shooters) is nobody's eyes: it
    /// does not count, or shooters near each other would stream their positions as if a person watched.
    /// </summary>
    public bool IsPlayerAround(Vector3 position, float distance)
    {
        if (FindTargetTag(PlayerTag)?.Targets is not { } players)
        {
            return false;
        }

        foreach (GameObject player in players)
        {
            if (player.IsAlive() && player.GetComponent<CharacterSystem>() is not { NetID: -1 }
                && Vector3.Distance(player.transform.position, position) <= distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets every list (the game is left).</summary>
    public void Clear()
    {
        foreach (TargetCollector? list in TargetList.Values)
        {
            list?.Clear();
        }

        TargetList.Clear();
        TargetList = new Dictionary<string, TargetCollector?>();
    }
}
