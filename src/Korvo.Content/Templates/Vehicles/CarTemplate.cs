using System.Numerics;
using System;
using Korvo.Content.Sounds;
using Korvo.Content.Weapons;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Control;
using Korvo.Game.Vehicles;

namespace Korvo.Content.Templates.Vehicles;

/// <summary>
/// The four-seat car on the car model: a rigid body on four wheel colliders with an anti-roll bar on each axle,
/// rear-wheel drive through four gears, the driver's seat front left. The drawn wheels follow their colliders
/// and leave skid marks; a trigger volume around the body hurts what the car runs into. Passengers sit low in
/// the open cabin and get out at the exit beside their seat.
/// </summary>
public static class CarTemplate
{
    public const string Name = "Car";
    public const string WreckName = "CarWreck";
    public const float Mass = 1200f;
    public const float WheelRadius = 0.38f;
    public const float SuspensionTravel = 0.3f;

    public static readonly Vector3 ChassisCentre = new(0f, 0.58f, 0f);
    public static readonly Vector3 ChassisSize = new(1.8f, 0.32f, 4.1f);

    public const string SkidMarkName = "SkidMark";
    public const float SkidMarkSeconds = 8f;

    private static readonly Lazy<Mesh> SkidMarkMesh = new(() => ModelKit.Mesh("Skid mark", b =>
        ModelKit.Rod(b, new Vector3(0f, 0.015f, 0f), new Vector3(0f, 0.02f, 0f), 0.16f, Color.FromHex("#151515"), 8)));

    private static readonly Material SkidMarkMaterial = new(Color.white.WithAlpha(0.7f), "Skid mark") { transparent = true };

    private static readonly string[] WheelColliderNames = ["WheelColliderFL", "WheelColliderFR", "WheelColliderRL", "WheelColliderRR"];

    /// <summary>Wheel speed times the ratio is the engine's rpm; the torque on a driven wheel is the engine's over the ratio.</summary>
    public static readonly float[] GearRatio = [3.0f, 2.4f, 1.95f, 1.6f];

    public const float EngineTorque = 2000f;
    public const float MaxEngineRPM = 900f;
    public const float MinEngineRPM = 450f;
    public const float MaxSpeed = 80f;
    public const float SteerAngle = 25f;
    public const float AntiRollStiffness = 12000f;
    public const byte ClashDamage = 10;

    /// <summary>Sideways slip (the tangent of the tyre's slip angle) above which a tyre skids.</summary>
    public const float SkidSlip = 0.35f;

    /// <summary>The chase camera from a seat: above and behind the car, clear of its roof and boot.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 1.5f, -6.5f);

    public static readonly Vector3 DamageVolumeCentre = new(0f, 0.95f, 0f);
    public static readonly Vector3 DamageVolumeSize = new(2.0f, 1.1f, 4.5f);

    public static GameObject Build(GameObject? wreck, GameObject skidMark)
    {
        GameObject root = VehicleModels.Car();
        root.name = Name;
        root.AddComponent<NetworkIdentity>();
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        BoxCollider chassis = root.AddComponent<BoxCollider>();
        chassis.center = ChassisCentre;
        chassis.size = ChassisSize;
        Weapons.ImpactEffects.Put(root, Game.Characters.SurfaceKind.Metal);

        AudioSource engine = root.AddComponent<AudioSource>();
        engine.clip = VehicleSounds.Engine;
        engine.loop = true;
        engine.playOnAwake = false;
        engine.volume = 0.55f;
        Place(engine, 4f, 70f);

        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            // The suspension rests half compressed: its top sits that much above the drawn wheel's centre.
            Transform model = Find(root, VehicleModels.Wheels[i]);
            GameObject holder = root.CreateChild(WheelColliderNames[i]);
            holder.transform.localPosition = model.localPosition + new Vector3(0f, SuspensionTravel * 0.5f, 0f);
            WheelCollider wheel = holder.AddComponent<WheelCollider>();
            wheel.radius = WheelRadius;
            wheel.suspensionDistance = SuspensionTravel;
            wheel.suspensionSpring = new JointSpring(40000f, 4000f, 0.5f);

            // Grippy tyres: the drive's torque stays within what the road takes, and the car holds a turn.
            wheel.forwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.75f, 2f);
            wheel.sidewaysFriction = new WheelFrictionCurve(0.2f, 1f, 0.5f, 0.75f, 1.6f);
            wheels[i] = wheel;

            WheelAlignment alignment = model.gameObject.AddComponent<WheelAlignment>();
            alignment.CorrespondingCollider = wheel;
            alignment.SlipPrefab = skidMark;
            alignment.SkidSlip = SkidSlip;
        }

        GameObject skid = root.CreateChild("SkidSound");
        skid.transform.localPosition = new Vector3(0.82f, 0.1f, -1.3f);
        AudioSource skidAudio = skid.AddComponent<AudioSource>();
        skidAudio.clip = VehicleSounds.Skid;
        skidAudio.loop = true;
        skidAudio.playOnAwake = true;
        skidAudio.volume = 0.45f;
        skidAudio.enabled = false;
        Place(skidAudio, 3f, 50f);

        CarControl control = root.AddComponent<CarControl>();
        control.Type = MortorType.Rear;
        control.Wheel_FL = wheels[0];
        control.Wheel_FR = wheels[1];
        control.Wheel_RL = wheels[2];
        control.Wheel_RR = wheels[3];
        control.GearRatio = [.. GearRatio];
        control.EngineTorque = EngineTorque;
        control.MaxEngineRPM = MaxEngineRPM;
        control.MinEngineRPM = MinEngineRPM;
        control.maxSpeed = MaxSpeed;
        control.SteerAngle = SteerAngle;
        control.COM = Find(root, VehicleModels.CenterOfMassName);
        control.skidAudio = skidAudio;
        control.SkidSlip = SkidSlip;

        AntiRoll front = root.AddComponent<AntiRoll>();
        front.WheelL = wheels[0];
        front.WheelR = wheels[1];
        front.antiRoll = AntiRollStiffness;
        AntiRoll rear = root.AddComponent<AntiRoll>();
        rear.WheelL = wheels[2];
        rear.WheelR = wheels[3];
        rear.antiRoll = AntiRollStiffness;

        Car car = root.AddComponent<Car>();
        car.VehicleName = "Car";
        car.DeadReplacement = wreck;
        var seats = new Seat?[VehicleModels.Seats.Length];
        for (int i = 0; i < seats.Length; i++)
        {
            Seat seat = Find(root, VehicleModels.Seats[i]).gameObject.AddComponent<Seat>();
            seat.VehicleRoot = car;
            seat.SeatID = VehicleModels.Seats[i];
            seat.IsDriver = i == 0;
            seat.ForceView = PlayerViewType.ThirdView;
            seat.ViewDistance = 8f;
            seat.CameraOffset = CameraOffset;
            seat.FixRotation = true;
            seat.ExitPoint = Find(root, VehicleModels.Exits[i]);
            seats[i] = seat;
        }

        car.Seats = seats;

        // Around the body, above the wheels' reach to the ground: what it meets, the car runs into.
        GameObject volume = root.CreateChild("DamageVolume");
        BoxCollider trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = DamageVolumeCentre;
        trigger.size = DamageVolumeSize;
        CarDamage damage = volume.AddComponent<CarDamage>();
        damage.Root = car;
        damage.ClashSound = VehicleSounds.Clash;
        damage.ClashDamage = ClashDamage;
        return root;
    }

    /// <summary>One dark patch of rubber on the ground, left where a tyre slides; it wears off after a while.</summary>
    public static GameObject BuildSkidMark()
    {
        GameObject root = GameObject.CreateTemplate(SkidMarkName);
        ModelKit.Child(root, "Mark", Vector3.Zero, SkidMarkMesh.Value, SkidMarkMaterial);
        EffectLife life = root.AddComponent<EffectLife>();
        life.lifetime = SkidMarkSeconds;
        life.startScale = 1f;
        life.peakScale = 1f;
        life.endScale = 0.5f;
        life.peakAt = 0.6f;
        return root;
    }

    private static void Place(AudioSource source, float near, float far)
    {
        source.spatialBlend = 1f;
        source.minDistance = near;
        source.maxDistance = far;
    }

    /// <summary>What a destroyed car leaves: the car's shapes, burnt dark, posed like the car was.</summary>
    public static GameObject BuildWreck()
    {
        GameObject root = VehicleModels.Car();
        root.name = WreckName;
        Find(root, VehicleModels.GlassName).gameObject.SetActive(false);
        var burnt = new Material(Color.FromHex("#3A3430"), "Burnt");
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.sharedMaterial = burnt;
        }

        return root;
    }

    private static Transform Find(GameObject root, string name) =>
        root.transform.Find(name) ?? throw new InvalidOperationException($"The car model has no \"{name}\"");
}
