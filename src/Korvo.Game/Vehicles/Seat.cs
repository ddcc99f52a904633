using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Control;

namespace Korvo.Game.Vehicles;

/// <summary>
/// One place to sit in a vehicle. The vehicle decides who sits here; the seat only carries the passenger as its
/// child and lets go of whoever is still attached when it is freed.
/// </summary>
public class Seat : Behaviour
{
    public Vehicle? VehicleRoot;
    public string SeatID = "S1";
    public string CharacterID = string.Empty;

    /// <summary>Network identity of the seated character, -1 for a free seat.</summary>
    public int PassengerID = -1;

    /// <summary>Input from this seat drives the vehicle.</summary>
    public bool IsDriver;

    public bool Active;

    [System.NonSerialized]
    public CharacterDriver? passenger;

    /// <summary>View forced on the passenger; <see cref="PlayerViewType.None"/> keeps the passenger's own.</summary>
    public PlayerViewType ForceView = PlayerViewType.FirstVeiw;

    /// <summary>The passenger faces the way the seat faces every frame.</summary>
    public bool FixRotation;

    /// <summary>Orbit distance given to the passenger's view together with <see cref="ForceView"/>.</summary>
    public float ViewDistance = 30f;

    /// <summary>Third-person camera offset given to the passenger's rig while seated; zero keeps the rig's own.</summary>
    public System.Numerics.Vector3 CameraOffset;

    /// <summary>Where the passenger stands after getting out; none leaves it where it sat.</summary>
    public Transform? ExitPoint;

    protected override void Start()
    {
        if (!VehicleRoot.Exists())
        {
            VehicleRoot = transform.root.GetComponent<Vehicle>();
        }
    }

    /// <summary>Puts every character still attached to this seat back on foot and forgets the passenger.</summary>
    public void CleanSeat()
    {
        if (transform.childCount > 0)
        {
            foreach (CharacterDriver attached in GetComponentsInChildren<CharacterDriver>(includeInactive: true))
            {
                if (attached.transform.parent != null)
                {
                    attached.NoVehicle();
                    attached.transform.SetParent(null, worldPositionStays: true);
                    attached.DrivingSeat = null;
                }
            }
        }

        if (passenger.Exists())
        {
            passenger.NoVehicle();
        }

        passenger = null;
    }

    public void CheckSeat()
    {
        if (transform.childCount == 0)
        {
            Active = false;
            passenger = null;
        }
    }
}
