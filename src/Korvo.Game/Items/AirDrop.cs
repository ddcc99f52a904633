using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;

namespace Korvo.Game.Items;

/// <summary>
/// A supply crate: it sinks under its parachute, loses the parachute when it touches anything, and opens once,
/// on the server, when a player comes close, releasing <see cref="ItemNum"/> items around it. What each peer
/// shows (parachute, closed crate) follows the server through client calls.
/// </summary>
public class AirDrop : NetworkBehaviour
{
    public GameObject? Parachute;
    public GameObject? LowerBox;
    public GameObject? UpperBox;

    /// <summary>Candidates; none means the whole catalogue.</summary>
    public ItemData?[] Item = System.Array.Empty<ItemData?>();

    public int ItemNum = 3;
    public Vector3 Offset = new(0f, 0.1f, 0f);
    public List<GameObject> itemList = new();
    public bool unpackaged;
    public string PlayerTag = "Player";
    public float DistanceUnpack = 3f;
    public Rigidbody? rig;
    public float FloatForce = 10f;

    private bool IsServerSide => isServer || netId.IsEmpty();

    protected override void Start() => rig = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsServerSide && Parachute.IsAlive() && Parachute.activeSelf)
        {
            RpcLanded();
        }
    }

    public void RpcLanded()
    {
        if (SendRpc(nameof(RpcLanded)))
        {
            return;
        }

        Parachute?.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        // A steady lift under the open parachute keeps the descent slow.
        if (IsServerSide && rig.IsAlive() && Parachute.IsAlive() && Parachute.activeSelf)
        {
            rig.AddForce(Vector3.UnitY * FloatForce);
        }
    }

    protected override void Update()
    {
        if (!IsServerSide || unpackaged)
        {
            return;
        }

        GameObject[]? players = Korvo.aiManager is { } ai && ai.IsAlive()
            ? ai.FindTargetTag(PlayerTag)?.Targets
            : CurrentWorld.FindGameObjectsWithTag(PlayerTag);
        if (players == null)
        {
            return;
        }

        foreach (GameObject player in players)
        {
            if (player.IsAlive() && Vector3.Distance(player.transform.position, transform.position) < DistanceUnpack)
            {
                unpackaged = true;
                Spawn();
                RpcUnpack();
                return;
            }
        }
    }

    /// <summary>Hides the closed crate and lets players walk into it; the body is held still, or it would fall through the ground.</summary>
    public void RpcUnpack()
    {
        if (SendRpc(nameof(RpcUnpack)))
        {
            return;
        }

        unpackaged = true;
        if (rig.IsAlive())
        {
            rig.isKinematic = true;
        }

        LowerBox?.SetActive(false);
        UpperBox?.SetActive(false);
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.isTrigger = true;
        }
    }

    /// <summary>Server: releases <see cref="ItemNum"/> items around the crate.</summary>
    public void Spawn()
    {
        if (Korvo.gameNetwork is not { } network || !network.IsAlive())
        {
            return;
        }

        for (int i = 0; i < ItemNum; i++)
        {
            if (LootPlacement.Pick(Item, CurrentWorld.Random) is not { } template)
            {
                return;
            }

            Vector3 position = LootPlacement.Ground(LootPlacement.RandomArea(transform, CurrentWorld.Random), Offset, transform);
            network.RequestSpawnItem(template, template.NumTag, template.Quantity, position, Quaternion.Identity);
        }
    }
}
