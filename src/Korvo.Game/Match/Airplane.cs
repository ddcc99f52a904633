using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Match;

/// <summary>
/// The round's airplane: it flies straight and level, drops one supply crate near its target when sent as a
/// supply plane, throws every passenger out after <see cref="EjectDistance"/> and is removed after
/// <see cref="FlyDistance"/>. The server decides the drop, the ejection and the removal.
/// </summary>
public class Airplane : Vehicle
{
    /// <summary>How close, horizontally, the plane must pass its drop point to drop the crate.</summary>
    public const float DropRange = 20f;

    public float FlyDistance = 1000f;
    public float EjectDistance = 500f;

    /// <summary>Flying speed in units per second.</summary>
    public float Speed = 20f;

    public bool DropSupply;

    /// <summary>The supply crate's template.</summary>
    public GameObject? DropObject;

    public Vector3 initialPos;

    /// <summary>Where the crate is dropped (height 0).</summary>
    public Vector3 dropPos;

    public bool dropped;
    public bool ejected;

    protected override void Start()
    {
        base.Start();
        initialPos = transform.position;
        dropped = false;
        ejected = false;
    }

    protected override void Update()
    {
        UpdateFunction();
        transform.position += transform.forward * Speed * CurrentWorld.Time.deltaTime;
        if (!IsServerSide)
        {
            return;
        }

        Vector3 position = transform.position;
        if (DropSupply && Vector3.Distance(new Vector3(position.X, 0f, position.Z), dropPos) <= DropRange)
        {
            CmdDrop();
        }

        float travelled = Vector3.Distance(initialPos, position);
        if (travelled >= EjectDistance && !ejected)
        {
            EjectAllSeat();
            ejected = true;
        }

        if (travelled >= FlyDistance)
        {
            CmdRemove();
        }
    }

    public void SetDrop(Vector3 position) => dropPos = new Vector3(position.X, 0f, position.Z);

    /// <summary>Drops the crate once.</summary>
    public void CmdDrop()
    {
        if (SendCommand(nameof(CmdDrop)))
        {
            return;
        }

        if (dropped)
        {
            return;
        }

        if (DropObject.IsAlive())
        {
            if (Korvo.gameNetwork is { } network && network.IsAlive())
            {
                network.RequestSpawnObject(DropObject, transform.position, DropObject.transform.rotation);
            }
            else
            {
                CurrentWorld.Log.Warning($"{gameObject.name} cannot drop its crate: no game network in the scene");
            }
        }

        dropped = true;
    }

    public void CmdRemove()
    {
        if (SendCommand(nameof(CmdRemove)))
        {
            return;
        }

        RpcRemove();
    }

    public void RpcRemove()
    {
        if (SendRpc(nameof(RpcRemove)))
        {
            return;
        }

        // Whoever is still on board is let go first: removing the plane removes everything under it.
        ReleaseAllSeats();
        Destroy(gameObject);
    }
}
