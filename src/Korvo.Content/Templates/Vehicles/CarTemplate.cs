using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Control;
using Korvo.Game.Vehicles;

namespace Korvo.Content.Templates.Vehicles;

/// <summary>
/// The four-seat car on the car model: a rigid body on four wheel colliders, rear-wheel drive, the driver's seat
/// front left. The chassis collider stops just under the seats, so a character getting out stands on it, never
/// inside it.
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

    private static readonly string[] WheelColliderNames = ["WheelColliderFL", "WheelColliderFR", "WheelColliderRL", "WheelColliderRR"];

    public static GameObject Build(GameObject? wreck)
    {
        GameObject root = VehicleModels.Car();
        root.name = Name;
        root.AddComponent<NetworkIdentity>();
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        BoxCollider chassis = root.AddComponent<BoxCollider>();
        chassis.center = ChassisCentre;
        chassis.size = ChassisSize;

        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            // The suspension rests half compressed: its top sits that much above the drawn wheel's centre.
            Vector3 centre = Find(root, VehicleModels.Wheels[i]).localPosition;
            GameObject holder = root.CreateChild(WheelColliderNames[i]);
            holder.transform.localPosition = centre + new Vector3(0f, SuspensionTravel * 0.5f, 0f);
            WheelCollider wheel = holder.AddComponent<WheelCollider>();
            wheel.radius = WheelRadius;
            wheel.suspensionDistance = SuspensionTravel;
            wheel.suspensionSpring = new JointSpring(40000f, 4000f, 0.5f);
            wheels[i] = wheel;
        }

        CarControl control = root.AddComponent<CarControl>();
        control.Type = MortorType.Rear;
        control.Wheel_FL = wheels[0];
        control.Wheel_FR = wheels[1];
        control.Wheel_RL = wheels[2];
        control.Wheel_RR = wheels[3];
        control.GearRatio = [1.2f, 1.9f, 2.8f, 3.8f];
        control.SteerAngle = 25f;
        control.COM = Find(root, VehicleModels.CenterOfMassName);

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
            seat.FixRotation = true;
            seats[i] = seat;
        }

        car.Seats = seats;
        return root;
    }

    /// <summary>What a destroyed car leaves: the car's shapes, burnt dark, posed like the car was.</summary>
    public static GameObject BuildWreck()
    {
        GameObject root = VehicleModels.Car();
        root.name = WreckName;
        var burnt = new Material(Color.FromHex("#3A3430"), "Burnt");
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.sharedMaterial = burnt;
        }

        return root;
    }

    private static Transform Find(GameObject root, string name) =>
        root.transform.Find(name) ?? throw new System.InvalidOperationException($"The car model has no \"{name}\"");
}
