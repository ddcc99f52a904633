/*
 * Drives a four-wheeled car on flat ground to check suspension, motor, brakes and steering of
 * WheelCollider. The constructor builds the car for every test: one body with a hull collider and
 * four wheel children, kept in the wheels array. Tests set torque or steering on wheels by index,
 * step the world and read the car's pose and velocity. The driving tests first run 100 steps so
 * that the car has dropped from its start height and settled.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Engine.Tests.Physics;

public sealed class WheelColliderTests : IDisposable
{
    private const float Radius = 0.35f;
    private const float Travel = 0.3f;
    private const float AxleHeight = 0f; // wheel tops sit at the body's origin

    private readonly World world = new("car", new ManualClock());
    private Rigidbody car = null!;
    private readonly WheelCollider[] wheels = new WheelCollider[4];

    public WheelColliderTests()
    {
        using (world.Enter())
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            var body = new GameObject("car");
            body.transform.position = new Vector3(0, 1.2f, 0);
            BoxCollider hull = body.AddComponent<BoxCollider>();
            hull.size = new Vector3(1.6f, 0.5f, 4f);
            hull.center = new Vector3(0, 0.4f, 0);
            car = body.AddComponent<Rigidbody>();
            car.mass = 1200f;
            car.centerOfMass = new Vector3(0, 0.1f, 0);
            int i = 0;
            // The loop order fixes the indices used by the tests: 0 and 1 are the front left and
            // right wheels, 2 and 3 the rear ones.
            foreach (float z in new[] { 1.4f, -1.4f })
            {
                foreach (float x in new[] { -0.8f, 0.8f })
                {
                    GameObject w = body.CreateChild($"wheel{i}");
                    w.transform.localPosition = new Vector3(x, AxleHeight, z);
                    WheelCollider wc = w.AddComponent<WheelCollider>();
                    wc.radius = Radius;
                    wc.suspensionDistance = Travel;
                    // The 0.5 goes with the half travel that the rest height test expects; change
                    // them together.
                    wc.suspensionSpring = new JointSpring(40000f, 4000f, 0.5f);
                    wheels[i++] = wc;
                }
            }
        }
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Signed speed along the car's nose: sideways sliding does not count and rolling backwards is
    /// negative.
    /// </summary>
    private float Speed => Vector3.Dot(car.velocity, car.transform.forward);

    [Fact]
    public void SettlesAtTheSuspensionRestHeight()
    {
        PhysicsScene.Run(world, 250);
        // Resting at half travel: the axle line is the radius plus half the travel above the ground.
        float expected = Radius + Travel * 0.5f - AxleHeight;
        // Expected is 0.35 + 0.15 = 0.5. One decimal is a coarse check, and the next line narrows
        // it to 3 cm.
        Assert.Equal(expected, car.transform.position.Y, 1);
        Assert.InRange(car.transform.position.Y, expected - 0.03f, expected + 0.03f);
        Assert.True(car.velocity.Length() < 0.05f, $"{car.velocity}");
        foreach (WheelCollider w in wheels)
        {
            Assert.True(w.isGrounded);
            Assert.True(w.GetGroundHit(out WheelHit hit));
            // The wheels are placed evenly around the centre of mass, so each carries a quarter of
            // the weight: 1200 * 9.81 / 4 = 2943 N, within 10%.
            Assert.InRange(hit.force, 1200f * 9.81f / 4f * 0.9f, 1200f * 9.81f / 4f * 1.1f);
        }
    }

    [Fact]
    public void AcceleratesUnderMotorTorqueThenStopsUnderBrakeTorque()
    {
        PhysicsScene.Run(world, 100);
        // Two rear wheels at 800 Nm on a 0.35 m radius push with about 4570 N, or 3.8 m/s² for
        // 1200 kg. That is some 11 m/s after 3 s without losses, so 5 is a loose floor.
        wheels[2].motorTorque = wheels[3].motorTorque = 800f;
        PhysicsScene.Run(world, 150);
        float speed = Speed;
        Assert.True(speed > 5f, $"only {speed} m/s after 3 s");
        Assert.True(wheels[2].rpm > 100f, $"rpm {wheels[2].rpm}");
        Assert.True(MathF.Abs(car.transform.position.X) < 0.2f, "drove straight");
        wheels[2].motorTorque = wheels[3].motorTorque = 0f;
        foreach (WheelCollider w in wheels) w.brakeTorque = 3000f;
        int steps = 0;
        // The cap of 300 ends the loop if the car never stops; the assertion below then fails and
        // reports the remaining speed.
        while (Speed > 0.05f && steps < 300)
        {
            world.Step(0.02f);
            steps++;
        }
        Assert.True(steps < 200, $"still {Speed} m/s after {steps} steps of braking");
        float z = car.transform.position.Z;
        // The brakes stay on for another second to show that the stopped car does not creep.
        PhysicsScene.Run(world, 50);
        Assert.Equal(z, car.transform.position.Z, 1);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void TurnsWithSteerAngle(float steer)
    {
        PhysicsScene.Run(world, 100);
        wheels[0].steerAngle = wheels[1].steerAngle = steer;
        wheels[2].motorTorque = wheels[3].motorTorque = 400f;
        PhysicsScene.Run(world, 200);
        // Heading is 0 along +Z and positive towards +X. It wraps at 180°, so a longer run or more
        // torque could turn the car far enough to flip the sign.
        float yaw = MathF.Atan2(car.transform.forward.X, car.transform.forward.Z) * 180f / MathF.PI;
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 30f, $"heading {yaw} for steer {steer}");
        Assert.True(MathF.Sign(car.transform.position.X) == MathF.Sign(steer), $"{car.transform.position}");
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.95f, "stayed upright");
    }
}
