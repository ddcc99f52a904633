using System;
using System.Numerics;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Vehicles;

/// <summary>
/// The shipped car alone on flat ground in a world of its own, stepped at 50 frames a second with one physics
/// step each. With <see cref="Unattended"/> the car's own frame update is off, so a test runs the engine itself.
/// </summary>
internal sealed class CarBed : IDisposable
{
    public const float Frame = 0.02f;

    public CarBed(bool unattended = true, float slopeDegrees = 0f)
    {
        World = new World("car", new ManualClock());
        using (World.Enter())
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slopeDegrees * Mathf.Deg2Rad);
            ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
            Car = EngineObject.Instantiate(VehicleTemplates.Car, new Vector3(0f, 0.05f, 0f), Quaternion.Identity).GetComponent<Car>()!;
            Control = Car.GetComponent<CarControl>()!;
            Body = Car.GetComponent<Rigidbody>()!;
            Car.enabled = !unattended;
        }

        Step(50);
        if (unattended)
        {
            Control.IsEngineStarted = true;
        }
    }

    public World World { get; }

    public Car Car { get; }

    public CarControl Control { get; }

    public Rigidbody Body { get; }

    public WheelCollider[] Wheels => [Control.Wheel_FL!, Control.Wheel_FR!, Control.Wheel_RL!, Control.Wheel_RR!];

    /// <summary>How far the car leans sideways, in degrees.</summary>
    public float Roll => MathF.Asin(Math.Clamp(-Car.transform.right.Y, -1f, 1f)) * Mathf.Rad2Deg;

    /// <summary>Steps frames, giving the engine <paramref name="input"/> before each.</summary>
    public void Step(int frames, Vector2 input = default, bool brake = false, Action? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Control.Controller(input, brake);
            using (World.Enter())
            {
                each?.Invoke();
            }

            World.Step(Frame);
        }
    }

    /// <summary>Skid marks lying on the ground now.</summary>
    public int SkidMarks
    {
        get
        {
            using (World.Enter())
            {
                int marks = 0;
                foreach (GameObject obj in World.AllGameObjects())
                {
                    marks += obj.name.StartsWith(CarTemplate.SkidMarkName, StringComparison.Ordinal) && obj.activeInHierarchy ? 1 : 0;
                }

                return marks;
            }
        }
    }

    public void Dispose() => World.Dispose();
}
