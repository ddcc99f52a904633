using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Game.Items;

/// <summary>
/// Keeps a few random items lying in its area (its own horizontal scale), on the server: once when a player first
/// comes near, or again <see cref="timeSpawn"/> seconds after one of a full set has been taken.
/// </summary>
public class ItemSpawner : Behaviour
{
    public string PlayerTag = "Player";
    public bool SpawnByPlayerEnter = true;
    public bool SpawnJustOnce = true;
    public bool SpawnOnStart = true;
    public float timeSpawn = 120f;

    /// <summary>Candidates; none means the whole catalogue.</summary>
    public ItemData?[] Item = System.Array.Empty<ItemData?>();

    public int ItemMax = 3;
    public Vector3 Offset;
    public float timeTemp;
    public List<GameObject> itemList = new();
    public bool alreadySpawned;
    public bool full;
    public int ObjectsNumber;

    /// <summary>Seconds between two looks for a player nearby: as often as the shooters' lists of players are renewed.</summary>
    public const float NearCheckInterval = 0.1f;

    [System.NonSerialized]
    private float _nextNearCheck;

    private bool IsServerSide => NetworkSystem.Of(CurrentWorld).server.active;

    protected override void Start()
    {
        alreadySpawned = false;
        full = false;
        // Spread over the interval (a level has hundreds of spawners, a round a hundred players), without a draw
        // from the world's random sequence.
        _nextNearCheck = CurrentWorld.Time.time + (GetInstanceID() % 6 * NearCheckInterval / 6f);
        if (IsServerSide && SpawnOnStart)
        {
            Spawn();
        }
    }

    /// <summary>Server: one item at a random point of the area.</summary>
    public GameObject? Spawn()
    {
        if (!IsServerSide || LootPlacement.Pick(Item, CurrentWorld.Random) is not { } template
            || Korvo.gameNetwork is not { } network || !network.IsAlive())
        {
            return null;
        }

        Vector3 position = LootPlacement.Ground(LootPlacement.RandomArea(transform, CurrentWorld.Random), Offset);
        GameObject? item = network.RequestSpawnItem(template, template.NumTag, template.Quantity, position, Quaternion.Identity);
        if (item != null)
        {
            itemList.Add(item);
        }

        return item;
    }

    protected override void Update()
    {
        if (!IsServerSide || (SpawnJustOnce && alreadySpawned))
        {
            return;
        }

        if (SpawnByPlayerEnter)
        {
            float time = CurrentWorld.Time.time;
            if (time < _nextNearCheck && time >= _nextNearCheck - NearCheckInterval)
            {
                return;
            }

            _nextNearCheck = time + NearCheckInterval;
            if (!IsPlayerNear())
            {
                return;
            }
        }

        if (SpawnJustOnce)
        {
            alreadySpawned = true;
            int n = CurrentWorld.Random.Range(1, ItemMax + 1);
            for (int i = 0; i < n; i++)
            {
                Spawn();
            }

            return;
        }

        itemList.RemoveAll(item => !item.IsAlive());
        ObjectsNumber = itemList.Count;
        float now = CurrentWorld.Time.time;
        if (ObjectsNumber < ItemMax)
        {
            if (full)
            {
                timeTemp = now;
                full = false;
            }

            if (now > timeTemp + timeSpawn)
            {
                Spawn();
                timeTemp = now;
            }
        }
        else
        {
            full = true;
        }
    }

    private bool IsPlayerNear()
    {
        // The shooters' target lists are refreshed a few times a second; without them the tag is looked up here.
        GameObject[]? players = Korvo.aiManager is { } ai && ai.IsAlive()
            ? ai.FindTargetTag(PlayerTag)?.Targets
            : CurrentWorld.FindGameObjectsWithTag(PlayerTag);
        if (players == null)
        {
            return false;
        }

        float reach = transform.localScale.X;
        foreach (GameObject player in players)
        {
            if (player.IsAlive() && Vector3.Distance(player.transform.position, transform.position) < reach)
            {
                return true;
            }
        }

        return false;
    }
}
