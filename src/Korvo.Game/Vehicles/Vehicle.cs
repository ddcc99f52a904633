using System;
using System.Globalization;
using System.Numerics;
using System.Text;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Game.Vehicles;

/// <summary>
/// A damageable networked object with seats. The server decides who sits where and publishes it as one text of
/// seat occupants; every machine then places the passengers on their seats each frame from that text, and
/// clients follow the server's position and rotation of the vehicle.
/// </summary>
public class Vehicle : DamageManager
{
    public const string PickupCallbackMessage = "PickupCarCallback";
    public const string GetInPrompt = "Get in";

    /// <summary>Passengers leaving this vehicle need a parachute.</summary>
    public bool NeedParachute;

    /// <summary>The seats; seat index = position here. Filled from the children when left empty.</summary>
    public Seat?[] Seats = Array.Empty<Seat?>();

    public string VehicleName = string.Empty;

    [SyncVar(64)]
    public string VehicleID { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    /// <summary>Someone is giving driving input.</summary>
    public bool incontrol;

    [SyncVar(128, Hook = nameof(OnSeatDataChanged))]
    public string SeatsData { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    [SyncVar(256)]
    public Vector3 positionSync { get; set => SetSyncVar(ref field, value); }

    [SyncVar(512)]
    public Quaternion rotationSync { get; set => SetSyncVar(ref field, value); } = Quaternion.Identity;

    /// <summary>Metres a vehicle moves before the server sends its new position.</summary>
    public const float SyncStep = 0.1f;

    /// <summary>Seconds between two poses sent of a vehicle someone is in, and of one nobody is in.</summary>
    public const float DrivenSendInterval = 0.1f, ParkedSendInterval = 0.5f;

    // Cosine of half a degree's half: a turn smaller than a degree is not sent.
    private static readonly float SyncTurnCos = MathF.Cos(0.5f * MathF.PI / 180f);

    /// <summary>At least one seat is occupied (recomputed every frame).</summary>
    public bool hasDriver;

    /// <summary>How far from the vehicle, in metres, a character may stand when it asks for a seat itself.</summary>
    public float EnterReach = 5f;

    [NonSerialized]
    private readonly StringBuilder _seatsText = new();

    protected override void Awake()
    {
        if (Seats.Length == 0)
        {
            Seats = GetComponentsInChildren<Seat>(includeInactive: true);
        }

        positionSync = transform.position;
        rotationSync = transform.rotation;
    }

    protected override void Start()
    {
        base.Start();
        if (isServer)
        {
            VehicleID = netId.ToString();
        }
    }

    public override void OnStartClient()
    {
        base.OnStartClient();

        // A client that joins late gets the occupancy text as state, without the change handler: read it here.
        if (!isServer)
        {
            OnSeatDataChanged(SeatsData);
        }
    }

    protected override void Update()
    {
        UpdateFunction();
        UpdateDriver();
    }

    /// <summary>Answer to "Pickup": the character is told which vehicle it reached, and asks for a seat.</summary>
    public void Pickup(CharacterSystem character)
    {
        if (character.Exists())
        {
            character.gameObject.SendMessage(PickupCallbackMessage, this, SendMessageOptions.DontRequireReceiver);
        }
    }

    /// <summary>Index of the first free seat, or -1 when the vehicle is full.</summary>
    public int FindOpenSeatID()
    {
        for (int i = 0; i < Seats.Length; i++)
        {
            if (Seats[i] is { } seat && seat.PassengerID == -1)
            {
                return i;
            }
        }

        return -1;
    }

    public void GetInTheVehicle(CharacterDriver? driver, int seatID)
    {
        if (!driver.Exists() || seatID < 0 || seatID >= Seats.Length || Seats[seatID] is not { } seat)
        {
            return;
        }

        driver.CurrentVehicle = this;
        seat.PassengerID = IdentityOf(driver);
        seat.passenger = driver;
    }

    public void GetOutTheVehicle(CharacterDriver? driver)
    {
        if (!driver.Exists())
        {
            return;
        }

        int id = IdentityOf(driver);
        CurrentWorld.Log.Debug("Get out this car " + id.ToString(CultureInfo.InvariantCulture));
        FreeSeatOf(id);
    }

    /// <summary>Throws every passenger out through its own get-out request.</summary>
    public void EjectAllSeat()
    {
        foreach (Seat? seat in Seats)
        {
            if (seat.Exists() && seat.passenger.Exists())
            {
                seat.passenger.OutVehicle();
            }
        }
    }

    /// <summary>Publishes the occupancy text: each seat's passenger identity followed by ",", -1 for a free seat.</summary>
    public void GenSeatsData()
    {
        _seatsText.Clear();
        foreach (Seat? seat in Seats)
        {
            _seatsText.Append((seat.Exists() ? seat.PassengerID : -1).ToString(CultureInfo.InvariantCulture)).Append(',');
        }

        SeatsData = _seatsText.ToString();
    }

    /// <summary>Change handler of <see cref="SeatsData"/>: a text with fewer parts than seats is ignored as a whole.</summary>
    public void OnSeatDataChanged(string seatsdata)
    {
        SeatsData = seatsdata;
        string[] parts = (seatsdata ?? string.Empty).Split(',');
        if (parts.Length < Seats.Length)
        {
            return;
        }

        for (int i = 0; i < Seats.Length; i++)
        {
            if (Seats[i] is { } seat)
            {
                seat.PassengerID = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;
            }
        }
    }

    /// <summary>Puts every seated character on its seat; a dead passenger's seat is freed for the next frame.</summary>
    public void UpdatePassengerOnSeats()
    {
        hasDriver = false;
        foreach (Seat? seat in Seats)
        {
            if (!seat.Exists())
            {
                continue;
            }

            if (seat.PassengerID == -1)
            {
                seat.CleanSeat();
                continue;
            }

            GameObject? rider = FindLocal(seat.PassengerID);
            if (!rider.IsAlive() || rider.GetComponent<CharacterDriver>() is not { } driver)
            {
                continue;
            }

            driver.NeedParachute = NeedParachute;
            rider.GetComponent<FPSController>()?.FixedRotation();
            if (seat.ForceView != PlayerViewType.None && rider.GetComponent<PlayerView>() is { } view)
            {
                view.View = seat.ForceView;
                view.OrbitDistance = seat.ViewDistance;
                if (seat.CameraOffset != Vector3.Zero && view.FPSCamera.Exists())
                {
                    driver.UseCameraOffset(view.FPSCamera, seat.CameraOffset);
                }
            }

            Transform body = rider.transform;
            if (seat.FixRotation)
            {
                body.rotation = seat.transform.rotation;
            }

            if (rider.GetComponent<CharacterMotor>() is { } motor)
            {
                motor.grounded = false;
            }

            body.position = seat.transform.position;
            if (body.parent != seat.transform)
            {
                body.SetParent(seat.transform, worldPositionStays: true);
            }

            driver.CurrentVehicle = this;
            if (rider.GetComponent<CharacterController>() is { } capsule)
            {
                capsule.enabled = false;
            }

            driver.DrivingSeat = seat;
            hasDriver = true;
            if (rider.GetComponent<CharacterSystem>() is { IsAlive: false })
            {
                seat.PassengerID = -1;
            }
        }

        if (IsServerSide)
        {
            // Nobody aboard, nobody waits on its pose: twice a second is enough for a car that rolls or is pushed.
            sendInterval = hasDriver ? DrivenSendInterval : ParkedSendInterval;
            GenSeatsData();
        }
    }

    /// <summary>The shared frame step: damage upkeep, passengers, and the server's pose (followed halfway each frame elsewhere).</summary>
    public void UpdateFunction()
    {
        DamageUpdate();
        UpdatePassengerOnSeats();
        if (IsServerSide)
        {
            // A parked car settles and creeps by millimetres every step (the tyres hold it only while it slides): only a
            // real move goes to the clients, whose copies glide to it.
            if (Vector3.DistanceSquared(positionSync, transform.position) > SyncStep * SyncStep
                || MathF.Abs(Quaternion.Dot(rotationSync, transform.rotation)) < SyncTurnCos)
            {
                positionSync = transform.position;
                rotationSync = transform.rotation;
            }

            return;
        }

        transform.position = Vector3.Lerp(transform.position, positionSync, 0.5f);
        if (rotationSync.LengthSquared() > 0f)
        {
            transform.rotation = Quaternion.Slerp(transform.rotation, rotationSync, 0.5f);
        }
    }

    public void UpdateDriver()
    {
        foreach (Seat? seat in Seats)
        {
            if (seat.Exists() && seat.IsDriver && seat.passenger.Exists())
            {
                return;
            }
        }

        incontrol = false;
    }

    /// <summary>Driving input from the driver's seat; the base vehicle has nothing to drive.</summary>
    public virtual void Drive(Vector2 input, bool brake)
    {
    }

    /// <summary>Answer to the "GetInfo" look-at message.</summary>
    public void GetInfo()
    {
        if (Korvo.Hud is IInfoDisplay display)
        {
            display.ShowInfo(GetInPrompt + "\n" + VehicleName, transform.position);
        }
    }

    public override void OnDestroyed()
    {
        foreach (Seat? seat in Seats)
        {
            if (seat.Exists())
            {
                seat.CleanSeat();
            }
        }
    }

    /// <summary>
    /// A vehicle that dies hides its parts and is removed a little later, together with everything under it:
    /// its passengers are put out first (through their get-out request on the server, at once everywhere else).
    /// </summary>
    public override void SetEnable(bool enable)
    {
        if (!enable)
        {
            ReleaseAllSeats();
        }

        base.SetEnable(enable);
    }

    /// <summary>Frees every seat and puts its characters on foot; on the server they get out as if they asked.</summary>
    public void ReleaseAllSeats()
    {
        if (IsServerSide)
        {
            EjectAllSeat();
        }

        foreach (Seat? seat in Seats)
        {
            if (seat.Exists())
            {
                seat.PassengerID = -1;
                seat.CleanSeat();
            }
        }

        if (IsServerSide)
        {
            GenSeatsData();
        }
    }

    /// <summary>Frees the first seat held by the character with network identity <paramref name="id"/>.</summary>
    internal void FreeSeatOf(int id)
    {
        foreach (Seat? seat in Seats)
        {
            if (seat.Exists() && seat.PassengerID == id)
            {
                seat.PassengerID = -1;
                return;
            }
        }
    }

    /// <summary>The seat held by the character with network identity <paramref name="id"/>, or -1.</summary>
    public int SeatOf(int id)
    {
        for (int i = 0; i < Seats.Length; i++)
        {
            if (Seats[i] is { } seat && seat.PassengerID == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The server's copy of a spawned vehicle, or one that was never spawned (it runs everything itself).</summary>
    protected bool IsServerSide => isServer || netId.IsEmpty();

    internal static int IdentityOf(NetworkBehaviour behaviour) => unchecked((int)behaviour.netId.Value);

    /// <summary>This machine's object with network identity <paramref name="id"/>, if it has one.</summary>
    internal GameObject? FindLocal(int id) => id <= 0 ? null : FindLocalObject(CurrentWorld, new NetworkInstanceId(unchecked((uint)id)));

    /// <summary>The object with that network identity on this machine: the server's on a host, the client's elsewhere.</summary>
    internal static GameObject? FindLocalObject(World world, NetworkInstanceId netId)
    {
        NetworkSystem net = NetworkSystem.Of(world);
        return net.server.active ? net.server.FindLocalObject(netId) : net.client.FindLocalObject(netId);
    }
}
