using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;

namespace Korvo.Game.AI;

/// <summary>
/// Creates computer-controlled shooters (or any networked template) through the network spawn service, on the
/// server only: while a player is inside its area (its scale), or always when <see cref="PlayerEnter"/> is off,
/// one every <see cref="TimeSpawn"/> seconds up to <see cref="MaxObject"/> living ones. New objects appear in a
/// random sub-spawner area, or in the spawner's own area when it has none, on the ground.
/// </summary>
public class EnemySpawner : NetworkBehaviour
{
    public bool AutoSpawn;
    public GameObject?[] ObjectSpawn = System.Array.Empty<GameObject?>();
    public SubSpawner?[] SubSpawner = System.Array.Empty<SubSpawner?>();
    public float TimeSpawn = 3f;
    public int MaxObject = 10;
    public string PlayerTag = "Player";

    /// <summary>Spawn only while a player is inside the area.</summary>
    public bool PlayerEnter = true;

    public float timetemp;
    public int indexSpawn;

    [System.NonSerialized]
    public List<GameObject?> spawnList = new();

    /// <summary>The spawner was active this frame.</summary>
    public bool OnActive;

    /// <summary>How far a new object may be moved to stand on walkable ground.</summary>
    public const float WalkableReach = 12f;

    private static bool OnServer => World.Current is { } world && NetworkSystem.Of(world).server.active;

    protected override void Start() => timetemp = CurrentWorld.Time.time;

    protected override void Update()
    {
        OnActive = false;
        if (!OnServer)
        {
            return;
        }

        OnActive = !PlayerEnter || IsPlayerInside();
        float now = CurrentWorld.Time.time;
        if (OnActive && AutoSpawn && now > timetemp + TimeSpawn)
        {
            Spawn();
            timetemp = now;
        }
    }

    /// <summary>One new object, or none when the spawner is full, the chosen template is missing, or this is no server.</summary>
    public GameObject? Spawn()
    {
        int count = ObjectSpawnedCount();
        indexSpawn = CurrentWorld.Random.Range(0, ObjectSpawn.Length);
        GameObject? template = indexSpawn < ObjectSpawn.Length ? ObjectSpawn[indexSpawn] : null;
        if (!template.IsAlive() || count >= MaxObject)
        {
            return null;
        }

        // A spawner without sub-spawner areas spawns in its own area.
        Transform area = transform;
        var areas = new List<SubSpawner>(SubSpawner.Length);
        foreach (SubSpawner? sub in SubSpawner)
        {
            if (sub.IsAlive())
            {
                areas.Add(sub);
            }
        }

        if (areas.Count > 0)
        {
            area = areas[CurrentWorld.Random.Range(0, areas.Count)].transform;
        }

        Vector3 position = OnWalkableGround(DetectGround(RandomPointIn(area)));
        if (Korvo.gameNetwork is not { } network || !network.IsAlive() || network.RequestSpawnObject(template, position, Quaternion.Identity) is not { } spawned)
        {
            return null;
        }

        spawnList.Add(spawned);
        return spawned;
    }

    /// <summary>Calls <see cref="Spawn()"/> <paramref name="number"/> times; entries are empty where nothing was made.</summary>
    public GameObject?[] Spawn(int number)
    {
        var made = new GameObject?[System.Math.Max(0, number)];
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = Spawn();
        }

        return made;
    }

    /// <summary>Spawned objects that still exist.</summary>
    public int ObjectSpawnedCount()
    {
        int alive = 0;
        foreach (GameObject? spawned in spawnList)
        {
            if (spawned.IsAlive())
            {
                alive++;
            }
        }

        return alive;
    }

    /// <summary>The first solid surface straight below <paramref name="position"/>, or the position itself when there is none.</summary>
    public Vector3 DetectGround(Vector3 position) =>
        Physics.Raycast(position, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? hit.point
            : position;

    /// <summary>
    /// The nearest walkable point within <see cref="WalkableReach"/> when the level has a navigation graph, on its
    /// largest connected part where there is one: ground found by the ray may be a roof, a ledge or a room that no
    /// path leaves, where a shooter would stand for good.
    /// </summary>
    public static Vector3 OnWalkableGround(Vector3 position) =>
        NavMesh.SampleMainPosition(position, out NavMeshHit hit, WalkableReach) || NavMesh.SamplePosition(position, out hit, WalkableReach)
            ? hit.position
            : position;

    private bool IsPlayerInside()
    {
        float reach = transform.lossyScale.X;
        foreach (GameObject player in CurrentWorld.FindGameObjectsWithTag(PlayerTag))
        {
            if (player.IsAlive() && Vector3.Distance(player.transform.position, transform.position) < reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A point with whole-metre offsets inside an area's footprint, raised by the area's height so that ground a
    /// little above the area's centre (a slope) is still found below it.
    /// </summary>
    private Vector3 RandomPointIn(Transform area)
    {
        Vector3 scale = area.lossyScale;
        int halfX = (int)(scale.X / 2f);
        int x = CurrentWorld.Random.Range(-halfX, halfX);
        int z = CurrentWorld.Random.Range((int)(-scale.Z / 2f), (int)(scale.Z / 2f));
        return area.position + new Vector3(x, System.MathF.Max(1f, System.MathF.Abs(scale.Y)), z);
    }
}
