using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Control;
using Korvo.Game.Vehicles;

namespace Korvo.Content.Templates.Vehicles;

/// <summary>
/// The four-seat car: a rigid body on four wheel colliders, rear-wheel drive, the driver's seat front left. The
/// seats sit on top of the chassis collider so a character getting out stands on the car, never inside it.
/// </summary>
public static class CarTemplate
{
    public const string Name = "Car";
    public const string WreckName = "CarWreck";
    public const float Mass = 1200f;
    public const float WheelRadius = 0.35f;
    public const float SuspensionTravel = 0.3f;

    public static readonly Vector3 ChassisCentre = new(0f, 0.35f, 0f);
    public static readonly Vector3 ChassisSize = new(1.7f, 0.6f, 4.0f);

    public static GameObject Build(GameObject? wreck)
    {
        GameObject root = GameObject.CreateTemplate(Name);
        root.AddComponent<NetworkIdentity>();
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        BoxCollider chassis = root.AddComponent<BoxCollider>();
        chassis.center = ChassisCentre;
        chassis.size = ChassisSize;
        Model(root, "Body", VehicleModels.Car(VehicleModels.CarPaint), VehicleModels.Lit);

        GameObject com = root.CreateChild("COM");
        com.transform.localPosition = new Vector3(0f, 0.1f, 0f);

        CarControl control = root.AddComponent<CarControl>();
        control.Type = MortorType.Rear;
        control.Wheel_FL = Wheel(root, "Wheel FL", new Vector3(-0.85f, 0f, 1.35f));
        control.Wheel_FR = Wheel(root, "Wheel FR", new Vector3(0.85f, 0f, 1.35f));
        control.Wheel_RL = Wheel(root, "Wheel RL", new Vector3(-0.85f, 0f, -1.35f));
        control.Wheel_RR = Wheel(root, "Wheel RR", new Vector3(0.85f, 0f, -1.35f));
        control.GearRatio = [1.2f, 1.9f, 2.8f, 3.8f];
        control.SteerAngle = 25f;
        control.COM = com.transform;

        Car car = root.AddComponent<Car>();
        car.VehicleName = "Car";
        car.DeadReplacement = wreck;
        float top = ChassisCentre.Y + ChassisSize.Y * 0.5f + 0.01f;
        car.Seats =
        [
            Seat(root, "Seat Driver", new Vector3(-0.4f, top, 0.1f), driver: true),
            Seat(root, "Seat Front", new Vector3(0.4f, top, 0.1f), driver: false),
            Seat(root, "Seat Rear L", new Vector3(-0.4f, top, -0.9f), driver: false),
            Seat(root, "Seat Rear R", new Vector3(0.4f, top, -0.9f), driver: false),
        ];
        foreach (Seat? seat in car.Seats)
        {
            seat!.VehicleRoot = car;
        }

        return root;
    }

    /// <summary>What a destroyed car leaves: the scorched shell, posed like the car was.</summary>
    public static GameObject BuildWreck()
    {
        GameObject root = GameObject.CreateTemplate(WreckName);
        Model(root, "Body", VehicleModels.Car(VehicleModels.Scorched, "Car wreck"), VehicleModels.Lit);
        return root;
    }

    internal static GameObject Model(GameObject parent, string name, Mesh mesh, Material material)
    {
        GameObject model = parent.CreateChild(name);
        model.AddComponent<MeshFilter>().sharedMesh = mesh;
        model.AddComponent<MeshRenderer>().sharedMaterial = material;
        return model;
    }

    private static WheelCollider Wheel(GameObject root, string name, Vector3 at)
    {
        GameObject wheel = root.CreateChild(name);
        wheel.transform.localPosition = at;
        WheelCollider collider = wheel.AddComponent<WheelCollider>();
        collider.radius = WheelRadius;
        collider.suspensionDistance = SuspensionTravel;
        collider.suspensionSpring = new JointSpring(40000f, 4000f, 0.5f);
        return collider;
    }

    private static Seat Seat(GameObject root, string name, Vector3 at, bool driver)
    {
        GameObject place = root.CreateChild(name);
        place.transform.localPosition = at;
        Seat seat = place.AddComponent<Seat>();
        seat.SeatID = name;
        seat.IsDriver = driver;
        seat.ForceView = PlayerViewType.ThirdView;
        seat.ViewDistance = 8f;
        seat.FixRotation = true;
        return seat;
    }
}
