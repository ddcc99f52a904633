using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Network;

namespace Korvo.Game.Vehicles;

/// <summary>
/// A character's side of riding: the seat and vehicle it is in, and the remote operations that ask the server
/// for a seat, pass on driving input and get out. The engine accepts these commands only from the connection
/// that owns the character, so a client can only ever seat, drive or unseat its own character.
/// </summary>
public class CharacterDriver : NetworkBehaviour, ICharacterDriver
{
    public const string OutOfVehicleMessage = "OnOutOfVehicle";

    [NonSerialized]
    public Seat? DrivingSeat;

    [NonSerialized]
    public CharacterSystem? character;

    [NonSerialized]
    public Vehicle? CurrentVehicle;

    /// <summary>Leaving the current vehicle needs a parachute (copied from the vehicle every frame).</summary>
    public bool NeedParachute;

    /// <summary>Seconds after getting out during which the body and the car pass through each other.</summary>
    public const float ExitPassThroughSeconds = 1f;

    [NonSerialized]
    private readonly List<(Collider Capsule, Collider Part)> _leftVehicle = [];

    [NonSerialized]
    private float _passThroughUntil;

    [NonSerialized]
    private Vector3? _ownCameraOffset;

    [NonSerialized]
    private FPSCamera? _offsetRig;

    Component? ICharacterDriver.DrivingSeat => DrivingSeat;

    bool ICharacterDriver.IsDriving => DrivingSeat.Exists() && DrivingSeat.IsDriver;

    protected override void Start() => character = GetComponent<CharacterSystem>();

    public void Drive(Vector2 input, bool brake) => CmdDrive(input, brake);

    public void OutVehicle() => CmdOutVehicle();

    /// <summary>
    /// Receiver of "PickupCarCallback". On the server the reach of the character was already checked where the
    /// vehicle was reached (or the match seats it), so the seat is taken at once; a client asks the server.
    /// </summary>
    public virtual void PickupCarCallback(Vehicle car)
    {
        if (!car.Exists())
        {
            return;
        }

        if (isServer || netId.IsEmpty())
        {
            TakeSeat(car);
            return;
        }

        CmdRequstToGetCar(car.netId);
    }

    /// <summary>Back on foot: detached beside the seat it sat in, the capsule collides again, no seat and no vehicle.</summary>
    public void NoVehicle()
    {
        transform.SetParent(null, worldPositionStays: true);

        // A seated body sits low in the car: standing up where it sat would put it inside the car.
        if (DrivingSeat.Exists() && DrivingSeat.ExitPoint != null)
        {
            transform.rotation = Quat.Euler(0f, Quat.ToEuler(transform.rotation).Y, 0f);
            if (isServer && GetComponent<CharacterSystem>() is { } body)
            {
                // The server puts the body there itself: the owner's reports are measured from the exit on.
                body.ServerTeleport(DrivingSeat.ExitPoint.position);
            }
            else
            {
                transform.position = DrivingSeat.ExitPoint.position;
            }
        }

        if (GetComponent<CharacterController>() is { } capsule)
        {
            capsule.enabled = true;
            if (CurrentVehicle.Exists())
            {
                PassThrough(capsule, CurrentVehicle);
            }
        }

        if (_ownCameraOffset is { } own && _offsetRig.Exists())
        {
            _offsetRig.ThirdViewOffset = own;
        }

        _ownCameraOffset = null;
        DrivingSeat = null;
        CurrentVehicle = null;
    }

    /// <summary>While seated: the rig's third-person camera sits where the seat wants it (its own is given back on foot).</summary>
    public void UseCameraOffset(FPSCamera rig, Vector3 offset)
    {
        if (_ownCameraOffset == null)
        {
            _ownCameraOffset = rig.ThirdViewOffset;
            _offsetRig = rig;
        }

        rig.ThirdViewOffset = offset;
    }

    protected override void Update()
    {
        if (_leftVehicle.Count > 0 && CurrentWorld.Time.time >= _passThroughUntil)
        {
            EndPassThrough();
        }
    }

    /// <summary>
    /// For a moment after getting out, the body and the car it left do not push each other: a copy of the body
    /// that still hears where it sat (its owner's report from before getting out) must not shove the car.
    /// </summary>
    private void PassThrough(CharacterController capsule, Vehicle vehicle)
    {
        EndPassThrough();
        foreach (Collider part in vehicle.GetComponentsInChildren<Collider>())
        {
            if (!part.isTrigger && part is not WheelCollider && !ReferenceEquals(part, capsule))
            {
                Physics.IgnoreCollision(capsule, part, true);
                _leftVehicle.Add((capsule, part));
            }
        }

        _passThroughUntil = CurrentWorld.Time.time + ExitPassThroughSeconds;
    }

    private void EndPassThrough()
    {
        foreach ((Collider capsule, Collider part) in _leftVehicle)
        {
            if (capsule.IsAlive() && part.IsAlive())
            {
                Physics.IgnoreCollision(capsule, part, false);
            }
        }

        _leftVehicle.Clear();
    }

    /// <summary>
    /// Driving input, sent every frame by a seated driver. The server takes it only from the character its own
    /// seats record at a driver's seat; a passenger's client does not send it at all.
    /// </summary>
    [Command(Channel = Channels.DefaultUnreliable)]
    public void CmdDrive(Vector2 input, bool brake)
    {
        // The device that controls the character (a client, or the host for its own player and its bots) sends
        // nothing from a passenger's seat; only what arrives from another device is checked and refused.
        if ((!isServer || hasAuthority) && !netId.IsEmpty() && !(DrivingSeat.Exists() && DrivingSeat.IsDriver))
        {
            return;
        }

        if (SendCommand(nameof(CmdDrive), input, brake))
        {
            return;
        }

        if (!CanDrive(input, out Vehicle? vehicle, out string why))
        {
            // The host's own passengers send their stick too (it drives nothing); only a remote client's is refused.
            if (commandSender != null)
            {
                CommandRefusals.Refuse(this, nameof(CmdDrive), why);
            }

            return;
        }

        // Input is a stick or keys: anything beyond full deflection would only multiply the engine's torque.
        var clamped = new Vector2(Math.Clamp(input.X, -1f, 1f), Math.Clamp(input.Y, -1f, 1f));
        vehicle.Drive(clamped, brake);
    }

    private bool CanDrive(Vector2 input, [NotNullWhen(true)] out Vehicle? vehicle, out string why)
    {
        vehicle = DrivingSeat.Exists() ? DrivingSeat.VehicleRoot : null;
        why = !DrivingSeat.Exists() ? "not in a seat"
            : !DrivingSeat.IsDriver ? "not in a driver's seat"
            : !vehicle.Exists() ? "the seat has no vehicle"
            : DrivingSeat.PassengerID != Vehicle.IdentityOf(this) ? "the seat is not this character's"
            : character.Exists() && !character.IsAlive ? "the character is dead"
            : !float.IsFinite(input.X) || !float.IsFinite(input.Y) ? "the input is not a number"
            : string.Empty;
        return why.Length == 0;
    }

    public void CmdOutVehicle()
    {
        if (SendCommand(nameof(CmdOutVehicle)))
        {
            return;
        }

        Vehicle? vehicle = transform.root.GetComponent<Vehicle>();
        vehicle?.GetOutTheVehicle(this);
        RpcOutVehicle();

        // The get-out button is also the interact button: pressed on foot, long after a jump from the airplane,
        // it must not start another jump.
        bool needParachute = vehicle != null && NeedParachute;
        SendMessageUpwards(OutOfVehicleMessage, needParachute, SendMessageOptions.DontRequireReceiver);
    }

    public void RpcOutVehicle()
    {
        if (SendRpc(nameof(RpcOutVehicle)))
        {
            return;
        }

        // The server's new occupancy text may come a little later: free the seat here too, or the next frame
        // would put the character straight back on it until the text arrives.
        if (!isServer && (CurrentVehicle.Exists() ? CurrentVehicle : transform.root.GetComponent<Vehicle>()) is { } vehicle)
        {
            vehicle.FreeSeatOf(Vehicle.IdentityOf(this));
        }

        NoVehicle();
    }

    /// <summary>A client asks for a seat in the vehicle <paramref name="carid"/>; it must stand within the vehicle's reach.</summary>
    public void CmdRequstToGetCar(NetworkInstanceId carid)
    {
        if (SendCommand(nameof(CmdRequstToGetCar), carid))
        {
            return;
        }

        if (Vehicle.FindLocalObject(CurrentWorld, carid)?.GetComponent<Vehicle>() is not { } car)
        {
            Network.CommandRefusals.Refuse(this, nameof(CmdRequstToGetCar), $"a seat in {carid}, which is no vehicle");
            return;
        }

        float distance = Vector3.Distance(transform.position, car.transform.position);
        if (distance > car.EnterReach)
        {
            Network.CommandRefusals.Refuse(this, nameof(CmdRequstToGetCar), $"cannot get in {car.gameObject.name}: {distance.ToString("0.0", CultureInfo.InvariantCulture)} m away, farther than {car.EnterReach.ToString(CultureInfo.InvariantCulture)} m");
            RpcCarCallback(carid, netId, -1);
            return;
        }

        TakeSeat(car);
    }

    public void RpcCarCallback(NetworkInstanceId carid, NetworkInstanceId driverid, int seatid)
    {
        if (SendRpc(nameof(RpcCarCallback), carid, driverid, seatid))
        {
            return;
        }

        CurrentWorld.Log.Info("Found a car netID(" + carid + ") callback : Find open seat = " + seatid.ToString(CultureInfo.InvariantCulture));
        if (seatid != -1 && Vehicle.FindLocalObject(CurrentWorld, carid)?.GetComponent<Vehicle>() is { } car)
        {
            car.GetInTheVehicle(this, seatid);
        }
    }

    /// <summary>
    /// Server: the first free seat, announced to every client (-1 when there is none). A character holds one
    /// seat at a time: two would each pull it onto themselves, and getting out frees only one.
    /// </summary>
    private void TakeSeat(Vehicle car)
    {
        int seat;
        if (CurrentVehicle.Exists() || car.SeatOf(Vehicle.IdentityOf(this)) != -1)
        {
            CurrentWorld.Log.Warning($"{gameObject.name} is already seated in {(CurrentVehicle.Exists() ? CurrentVehicle : car).gameObject.name}");
            seat = -1;
        }
        else
        {
            seat = car.FindOpenSeatID();
            car.GetInTheVehicle(this, seat);
        }

        RpcCarCallback(car.netId, netId, seat);
    }
}
