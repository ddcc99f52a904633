using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;

namespace Korvo.Game.Items;

/// <summary>
/// Keeps up to <see cref="ObjMax"/> random world objects (logs, rocks, a crate) inside its own area on the server:
/// one attempt when the server starts and one every <see cref="timeSpawn"/> seconds, each put down on the ground
/// at a random whole-metre spot within the object's scale.
/// </summary>
public class ObjectsSpawner : NetworkBehaviour
{
    public bool SpawnOnStart = true;
    public float timeSpawn = 120f;
    public GameObject?[] Obj = Array.Empty<GameObject?>();
    public int ObjMax = 3;
    public Vector3 Offset;
    public bool PlaceOnGround = true;
    public float timeTemp;

    /// <summary>Seconds from the start to the first attempt.</summary>
    public float FirstDelay = 2f;

    [NonSerialized]
    public List<GameObject> itemList = new();

    public int ObjectsNumber;

    /// <summary>The server decides; a scene copy without an identity spawns only where a server runs, or with no network at all.</summary>
    private bool IsServerSide
    {
        get
        {
            NetworkSystem net = NetworkSystem.Of(CurrentWorld);
            return isServer || (netId.IsEmpty() && (net.server.active || !net.client.active));
        }
    }

    [NonSerialized]
    private bool _firstPending;

    protected override void Start()
    {
        timeTemp = CurrentWorld.Time.time;
        _firstPending = SpawnOnStart;
    }

    protected override void Update()
    {
        if (!IsServerSide)
        {
            return;
        }

        // The first attempt waits a moment: what the server spawns while the level is still being set up for
        // the players (the scene change, the network's own start) does not survive it.
        if ((_firstPending && CurrentWorld.Time.time > timeTemp + FirstDelay) || CurrentWorld.Time.time > timeTemp + timeSpawn)
        {
            _firstPending = false;
            Spawn();
        }
    }

    /// <summary>One spawn attempt (server).</summary>
    public void Spawn()
    {
        itemList.RemoveAll(o => !o.IsAlive());
        ObjectsNumber = itemList.Count;
        if (ObjectsNumber < ObjMax && Obj.Length > 0 && Obj[RandomRange(0, Obj.Length)] is { } template && template.IsAlive())
        {
            Vector3 scale = transform.lossyScale;
            int halfX = (int)(scale.X / 2f);
            int halfZ = (int)(scale.Z / 2f);
            Vector3 position = transform.position + new Vector3(RandomRange(-halfX, halfX), 0f, RandomRange(-halfZ, halfZ));
            if (PlaceOnGround && Physics.Raycast(position, -Vector3.UnitY, out RaycastHit hit, 1000f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                position = hit.point + Offset;
            }

            GameObject? made = Korvo.gameNetwork?.RequestSpawnObject(template, position, Quaternion.Identity);
            if (made == null && !NetworkSystem.Of(CurrentWorld).client.active)
            {
                made = Instantiate(template, position, Quaternion.Identity);
            }

            if (made != null)
            {
                itemList.Add(made);
            }
        }

        timeTemp = CurrentWorld.Time.time;
    }

    [NonSerialized]
    private DeterministicRandom? _random;

    // A uniform whole number in [min, max); min when the range is empty. Each area draws from its own generator,
    // seeded by where it stands, so a level plays out the same way every time and takes nothing from the others.
    private int RandomRange(int min, int max)
    {
        Vector3 p = transform.position;
        _random ??= new DeterministicRandom(unchecked(((int)MathF.Round(p.X * 10f) * 73856093) ^ ((int)MathF.Round(p.Z * 10f) * 19349663)));
        return max > min ? _random.Range(min, max) : min;
    }
}
