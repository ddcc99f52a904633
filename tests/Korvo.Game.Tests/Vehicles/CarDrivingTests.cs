/*
 * Drives the shipped car and checks its torque, gears, steering, brakes, skid marks, pose updates,
 * roll and run-over damage. The long first test uses RidePeers: the client's driver gives the
 * input, the host's CarControl is measured, and the client's copy of the car is compared with it.
 * The other driving tests step a CarBed, a single car in its own world. By default the car's own
 * update is off there and the test feeds the engine; with unattended set to false the update runs
 * and finds nobody at the wheel. Speeds are in km/h, while distances and body velocities are in
 * metres and metres per second.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Templates;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Vehicles;

/// <summary>The shipped car's engine, gears, brakes and anti-roll bars, and what its clients see of them.</summary>
public sealed class CarDrivingTests
{
    [Fact]
    public void FullThrottleClimbsEveryGearToTheCapBrakingShiftsDownAndTheClientSeesTheWheelsAndHearsTheEngine()
    {
        using var peers = new RidePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem driver = RidePeers.Mine(client);
        // Heading across the ground's diagonal: the longest straight run it has.
        Car car = RidePeers.Spawn<Car>(peers.Host, VehicleTemplates.Car, new Vector3(5f, 0.2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        peers.Step(60);
        RidePeers.In(client, () => driver.GetComponent<CharacterDriver>()!.PickupCarCallback(RidePeers.CopyIn<Car>(client, car)));
        // Input counts only once the driver is seated on the host, so the test waits for the
        // host's seat to hold the client player's id.
        peers.StepUntil(() => car.Seats[0]!.PassengerID == (int)driver.netId.Value && car.hasDriver);
        CharacterDriver drives = driver.GetComponent<CharacterDriver>()!;
        CarControl control = car.GetComponent<CarControl>()!;
        CarControl seen = RidePeers.CopyIn<CarControl>(client, car);

        // The list starts with the present gear and Watch adds to it only on a change, so it ends
        // up as the sequence of gears without repeats.
        var gears = new List<int> { control.CurrentGear };
        var rpmAtShift = new List<(float Before, float After)>();
        float topSpeed = 0f, topPitch = 0f, topClientPitch = 0f;
        float? shiftedAt = null;
        // Runs once a frame. The pending shift is completed before a new one is looked for; the
        // other way round, a shift would be paired with the rpm of its own frame and show no drop.
        void Watch()
        {
            // A frame's rpm is read in the gear it started in; the new gear shows in the next frame's.
            if (shiftedAt is { } before)
            {
                rpmAtShift.Add((before, control.EngineRPM));
                shiftedAt = null;
            }

            if (control.CurrentGear != gears[^1])
            {
                gears.Add(control.CurrentGear);
                shiftedAt = control.EngineRPM;
            }

            topSpeed = MathF.Max(topSpeed, control.Speed);
            topPitch = MathF.Max(topPitch, car.GetComponent<AudioSource>()!.pitch);
            topClientPitch = MathF.Max(topClientPitch, seen.GetComponent<AudioSource>()!.pitch);
        }

        // Stops within 1 km/h of the cap, or after 1200 frames if the car never gets there, in
        // which case the speed check below fails.
        for (int frame = 0; frame < 60 * 20 && topSpeed < control.maxSpeed - 1f; frame++)
        {
            peers.StepWith(client, 1, () =>
            {
                drives.Drive(new Vector2(0f, 1f), false);
                Watch();
            });
        }

        // Another 60 frames at full throttle give the car the chance to overshoot the cap, which
        // topSpeed would record.
        peers.StepWith(client, 60, () =>
        {
            drives.Drive(new Vector2(0f, 1f), false);
            Watch();
        });

        // Every gear in turn, the engine dropping at each shift up, and never faster than the cap (give or take a frame's gain).
        Assert.Equal([0, 1, 2, 3], gears);
        Assert.All(rpmAtShift, s => Assert.True(s.After < s.Before, $"rpm {s.Before} -> {s.After} at a shift up"));
        Assert.InRange(topSpeed, control.maxSpeed - 3f, control.maxSpeed + 1f);
        Assert.True(seen.GetComponent<AudioSource>()!.isPlaying, "the client hears the engine");
        Assert.InRange(topPitch, 1.8f, CarControl.MaxPitch);
        Assert.InRange(topClientPitch, 1.8f, CarControl.MaxPitch);

        // The client's front wheels turn with the server's steering and spin with the car's speed.
        WheelAlignment frontLeft = seen.transform.Find(VehicleModels.Wheels[0])!.GetComponent<WheelAlignment>()!;
        float spinBefore = frontLeft.RotationValue;
        peers.StepWith(client, 20, () => drives.Drive(new Vector2(1f, 1f), false));
        Assert.Equal(control.SteerAngle, seen.steerAngleTemp, 2);
        Assert.Equal(control.SteerAngle, seen.Wheel_FL!.steerAngle, 2);
        Assert.Equal(control.SteerAngle, seen.Wheel_FR!.steerAngle, 2);
        Assert.True(seen.Wheel_FL.rpm > 300f, $"client wheel rpm {seen.Wheel_FL.rpm}");
        Assert.NotEqual(spinBefore, frontLeft.RotationValue);
        // The axle is the wheel's own X axis in world space. Rolling turns the wheel about that
        // axis and leaves it in place, so its angle to the car's right side is the steering alone.
        Vector3 axle = Vector3.Transform(Vector3.UnitX, frontLeft.transform.rotation);
        Vector3 carRight = RidePeers.CopyIn<Car>(client, car).transform.right;
        // Rounding can push the dot product just past 1, where Acos would return NaN, hence the
        // clamp. Acos gives no sign, which is enough here because the steering is to the right and
        // positive.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(axle, carRight), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, control.SteerAngle - 3f, control.SteerAngle + 3f);

        // With a low top rpm the pitch would pass 2: it stops there on the server and on the client.
        control.MaxEngineRPM = 10f;
        peers.StepWith(client, 30, () => drives.Drive(new Vector2(0f, 1f), false));
        Assert.Equal(CarControl.MaxPitch, car.GetComponent<AudioSource>()!.pitch);
        Assert.Equal(CarControl.MaxPitch, seen.GetComponent<AudioSource>()!.pitch);
        // The normal top rpm is put back so that the braking run below uses the shipped engine.
        control.MaxEngineRPM = CarTemplate.MaxEngineRPM;

        // The handbrake slows the car; the gears come down one by one.
        gears.Clear();
        // Recording starts again from the gear the car is in now, which must still be the top one,
        // 3, for the sequence below to hold.
        gears.Add(control.CurrentGear);
        peers.StepWith(client, 60 * 12, () =>
        {
            drives.Drive(Vector2.Zero, true);
            Watch();
        });
        Assert.Equal([3, 2, 1, 0], gears);
        Assert.True(control.Speed < 5f, $"still at {control.Speed} km/h");
        // A dot product above 0.99 means the car leans less than about 8 degrees from upright.
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.99f, "the car stays on its wheels");
    }

    [Theory]
    [InlineData(151f, 1f, 0f)]
    [InlineData(150f, 1f, 200f)]
    [InlineData(0f, 1f, 200f)]
    [InlineData(0f, -1f, -200f)]
    public void DrivenWheelsGetTheEnginesTorqueOverTheGearRatioUpToTheSpeedCap(float kmh, float throttle, float expected)
    {
        using var bed = new CarBed();
        bed.Control.EngineTorque = 600f;
        bed.Control.GearRatio = [3f, 2f];
        // Only the first ratio should count: 600 / 3 = 200 on each rear wheel, negative in
        // reverse. At exactly 150 km/h the torque is still given; at 151 it is cut to nothing.
        bed.Control.CurrentGear = 0;
        bed.Control.maxSpeed = 150f;

        // No physics step in the frame: the body keeps exactly the speed it is given.
        bed.World.Time.fixedDeltaTime = 1000f;
        bed.Body.velocity = new Vector3(0f, 0f, kmh / 3.6f);
        bed.Step(1, new Vector2(0f, throttle));

        Assert.Equal(kmh, bed.Control.Speed, 2);
        // A shift would bring in the second ratio and make the torque 600 / 2 = 300, so the gear
        // is checked before the wheels.
        Assert.Equal(0, bed.Control.CurrentGear);
        Assert.Equal(new[] { 0f, 0f, expected, expected }, bed.Wheels.Select(w => w.motorTorque));
    }

    [Fact]
    public void TheHandbrakeHoldsTheRearWheelsOnlyWhileHeldAndACarWithNobodyInItIsBraked()
    {
        using (var bed = new CarBed())
        {
            bed.Step(1, new Vector2(0f, 1f), brake: true);
            Assert.Equal(new[] { CarControl.HandbrakeTorque, CarControl.HandbrakeTorque }, bed.Wheels[2..].Select(w => w.brakeTorque));
            // The handbrake does not cut the engine: the rear wheels get drive and brake torque
            // together.
            Assert.True(bed.Wheels[2].motorTorque > 0f);
            bed.Step(1, new Vector2(0f, 1f));
            Assert.All(bed.Wheels, w => Assert.Equal(0f, w.brakeTorque));
        }

        using (var empty = new CarBed(unattended: false))
        {
            // Full throttle is passed in before each frame, but the car's own update finds no
            // driver and wins: the engine stays off and the rear brakes stay on.
            empty.Step(5, new Vector2(0f, 1f));
            Assert.False(empty.Control.IsEngineStarted);
            Assert.Equal(0f, empty.Control.EngineRPM);
            Assert.All(empty.Wheels, w => Assert.Equal(0f, w.motorTorque));
            Assert.Equal(new[] { CarControl.HandbrakeTorque, CarControl.HandbrakeTorque }, empty.Wheels[2..].Select(w => w.brakeTorque));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void AParkedCarLeavesNoSkidMarksAndASlidingOneLeavesThemAlongItsPathNotEveryFrame(float slope)
    {
        // Braked and left alone: on the flat it stands; on a steep slope it slides a little.
        using (var parked = new CarBed(unattended: false, slopeDegrees: slope))
        {
            float creep = Travel(parked, 400, default);
            // On the flat not one mark is allowed. On the slope the limit grows with the distance
            // the car really crept.
            int most = slope == 0f ? 0 : Most(parked, creep);
            Assert.InRange(parked.SkidMarks, 0, most);
        }

        using var bed = new CarBed();
        for (int i = 0; i < 1000 && bed.Control.Speed < 60f; i++)
        {
            bed.Step(1, new Vector2(0f, 1f));
        }

        float path = Travel(bed, 100, new Vector2(1f, 1f));
        // The upper limit is what rules out a mark every frame. For a path of ten spacings it is 4
        // × (10 + 2) = 48, where four tyres marking on each of 100 frames would leave 400.
        Assert.InRange(bed.SkidMarks, 1, Most(bed, path));
    }

    [Fact]
    public void ACarCreepingDownASlopeSendsItsPoseOnlyForRealMovesNotEveryStep()
    {
        // Braked and left alone on a steep slope the car slides a little (see the skid marks above).
        using var bed = new CarBed(unattended: false, slopeDegrees: 12f);
        Vector3 sent = bed.Car.positionSync, at = bed.Car.transform.position;
        int changes = 0;
        float path = 0f;
        // The callback runs before each world step, so it sees the pose left by the step before,
        // and the movement of the very last step is not counted.
        bed.Step(400, each: () =>
        {
            changes += bed.Car.positionSync != sent ? 1 : 0;
            sent = bed.Car.positionSync;
            path += Vector3.Distance(at, bed.Car.transform.position);
            at = bed.Car.transform.position;
        });

        // Without real movement the limit below would say little, so the test first makes sure
        // that the car crept.
        Assert.True(path > 0.05f, $"the car stood still ({path} m)");
        // One change is allowed per SyncStep of path, plus two for the ends: a path of 2.5 steps
        // allows 2 + 2 = 4 changes over the 400 frames.
        Assert.InRange(changes, 1, (int)(path / Vehicle.SyncStep) + 2);
    }

    // Four tyres, one mark per spacing of the path each at most (marks last longer than these runs).
    private static int Most(CarBed bed, float path) => (int)(4 * ((path / bed.Car.GetComponentInChildren<WheelAlignment>()!.SkidSpacing) + 2));

    /// <summary>
    /// Adds up the distance moved between frames, so a curve counts with its full length and not
    /// just the gap between its ends.
    /// </summary>
    private static float Travel(CarBed bed, int frames, Vector2 input)
    {
        Vector3 start = bed.Car.transform.position;
        float path = 0f;
        bed.Step(frames, input, each: () =>
        {
            path += Vector3.Distance(start, bed.Car.transform.position);
            start = bed.Car.transform.position;
        });
        return path;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHardTurnAt60KmhStaysUprightOnlyWithTheAntiRollBars(bool antiRoll)
    {
        using var bed = new CarBed();
        foreach (AntiRoll bar in bed.Car.GetComponents<AntiRoll>())
        {
            bar.enabled = antiRoll;
        }

        for (int i = 0; i < 1000 && bed.Control.Speed < 60f; i++)
        {
            bed.Step(1, new Vector2(0f, 1f));
        }

        // Both cases must enter the turn at nearly the same speed, or the difference in roll could
        // not be put down to the bars. This also fails if the run-up ended before reaching 60.
        Assert.InRange(bed.Control.Speed, 60f, 62f);
        float worstRoll = 0f;
        // The worst lean to either side is kept, so a car that tips and settles again is still
        // caught.
        bed.Step(150, new Vector2(1f, 1f), each: () => worstRoll = MathF.Max(worstRoll, MathF.Abs(bed.Roll)));
        if (antiRoll)
        {
            Assert.True(worstRoll < 5f, $"leaned {worstRoll} degrees");
            Assert.All(bed.Wheels, w => Assert.True(w.isGrounded));
        }
        else
        {
            Assert.True(worstRoll > 45f, $"leaned only {worstRoll} degrees");
        }
    }

    /// <summary>
    /// The product is capped at 255: 25.5 × 10 just reaches it, while 60 × 10 = 600 would not fit
    /// in a byte and is held there.
    /// </summary>
    [Theory]
    [InlineData(10f, 5, 50)]
    [InlineData(11.1f, 10, 111)]
    [InlineData(25.5f, 10, 255)]
    [InlineData(60f, 10, 255)]
    [InlineData(2000f, 255, 255)]
    public void ARunOverIsHurtBySpeedTimesTheClashDamageAndNeverMoreThanAByteHolds(float speed, byte clashDamage, byte expected) =>
        Assert.Equal(expected, CarDamage.Damage(speed, clashDamage));
}
