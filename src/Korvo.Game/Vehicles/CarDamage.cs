using System;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;

namespace Korvo.Game.Vehicles;

/// <summary>
/// The trigger volume around a car: whatever the moving car runs into is hurt by the car's speed times
/// <see cref="ClashDamage"/>, credited to the car's driver. The damage is dealt on the server only; every peer
/// hears the clash.
/// </summary>
public class CarDamage : Behaviour
{
    /// <summary>Team of a car's hit: it hurts every team but this one.</summary>
    public const byte CarTeam = 3;

    public const string DirectDamageMessage = "DirectDamage";

    public AudioClip? ClashSound;

    /// <summary>Damage per metre per second of the car's speed.</summary>
    public byte ClashDamage;

    public Car? Root;

    /// <summary>Below this speed (metres per second) a touch makes no clash sound.</summary>
    public float VelocityThreshold = 3f;

    [NonSerialized]
    private Vector3 _lastPosition;

    [NonSerialized]
    private Vector3 _followedVelocity;

    [NonSerialized]
    private bool _hasLastPosition;

    protected override void Start()
    {
        if (!Root.Exists())
        {
            Root = transform.root.GetComponent<Car>();
        }
    }

    /// <summary>A client's car body is kinematic and reports no velocity: its speed is measured from its motion.</summary>
    protected override void FixedUpdate()
    {
        if (!Root.Exists())
        {
            return;
        }

        Vector3 position = Root.transform.position;
        float dt = CurrentWorld.Time.fixedDeltaTime;
        _followedVelocity = _hasLastPosition && dt > 0f ? (position - _lastPosition) / dt : Vector3.Zero;
        _lastPosition = position;
        _hasLastPosition = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Root.Exists() || Root.GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }

        // Another trigger (a hit zone, an item's pick-up volume), the ground under the wheels, or the car itself
        // and its passengers is not run into.
        if (other.isTrigger || other is TerrainCollider || other.transform.root == Root.transform)
        {
            return;
        }

        Vector3 velocity = body.isKinematic ? _followedVelocity : body.velocity;
        float speed = velocity.Length();
        if (!float.IsFinite(speed))
        {
            return;
        }

        if (Root.Audiosource.IsAlive() && ClashSound != null && speed > VelocityThreshold)
        {
            Root.Audiosource.PlayOneShot(ClashSound);
        }

        // A touch too slow to hurt is no hit: it must not make the touched character grunt or forget who last hit it.
        byte damage = Damage(speed, ClashDamage);
        if ((!Root.isServer && !Root.netId.IsEmpty()) || damage == 0)
        {
            return;
        }

        var pack = new DamagePackage
        {
            Position = transform.position,
            Direction = velocity * 2f,
            Normal = speed > 0f ? velocity / speed : Vector3.Zero,
            Damage = damage,
            ID = DriverNetID(Root),
            Team = CarTeam,
            DamageType = 0,
        };
        other.transform.root.gameObject.SendMessage(DirectDamageMessage, pack, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Speed times damage per unit of speed, whole, and never more than a byte holds.</summary>
    public static byte Damage(float speed, byte clashDamage) =>
        (byte)Math.Clamp(speed * clashDamage, 0f, byte.MaxValue);

    /// <summary>The player the driving character belongs to (the kill feed's name), or -1 with nobody at the wheel.</summary>
    public static int DriverNetID(Vehicle car)
    {
        foreach (Seat? seat in car.Seats)
        {
            if (seat.Exists() && seat.IsDriver && seat.PassengerID != -1
                && car.FindLocal(seat.PassengerID)?.GetComponent<CharacterSystem>() is { } driver)
            {
                return driver.NetID;
            }
        }

        return -1;
    }
}
