/*
 * Drives CharacterMotor through jumps, falls, slides, climbs, platforms and a paused world, and
 * compares its motion with figures worked out by hand. MotorRig builds a world with one motor and,
 * unless told otherwise, ground beneath it; each Step advances the world by a fixed time. A test
 * sets inputs such as inputJump or inputMoveDirection, steps, and then reads the motor's state,
 * the position or the messages the rig has heard. The motor starts out grounded, so most tests
 * step a little before they measure. Changes made from outside, such as SetVelocitys, are wrapped
 * in World.Enter.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Control;

namespace Korvo.Game.Tests.Control;

public class CharacterMotorTests
{
    /// <summary>
    /// Drops the vertical part, so falling or being pushed onto the ground does not count as speed.
    /// </summary>
    private static float HorizontalSpeed(Vector3 v) => new Vector3(v.X, 0, v.Z).Length();

    /// <summary>
    /// With steps of 0.01 s, a press 0.19 s before landing is remembered, while one made 0.21 s or
    /// more before is forgotten.
    /// </summary>
    [Theory]
    [InlineData(19, true)]
    [InlineData(21, false)]
    [InlineData(30, false)]
    public void JumpPressedShortlyBeforeLandingStartsAJumpOnLanding(int stepsEarly, bool jumps)
    {
        const float dt = 0.01f;
        int landing;
        // A first fall without any press finds the landing frame. The second rig starts from the
        // same place with the same step, so it lands in the same frame, and the press can be timed
        // from the end of the fall.
        using (var probe = new MotorRig(new Vector3(0, 1.5f, 0), dt))
        {
            probe.StepUntil(() => probe.Messages.FrameOf("OnLand") > 0 && probe.Motor.grounded, 400);
            landing = probe.Messages.FrameOf("OnLand");
        }
        Assert.True(landing > 30, "the fall is long enough to press early");
        using var rig = new MotorRig(new Vector3(0, 1.5f, 0), dt);
        // The press is seen in the step it is made; a buffered jump fires in the step after landing.
        int pressFrame = landing + 1 - stepsEarly;
        rig.StepUntil(() => rig.World.Time.frameCount == pressFrame - 1);
        rig.Motor.inputJump = true;
        rig.Step(stepsEarly + 5);
        Assert.Equal(jumps, rig.Messages.FrameOf("OnJump") == landing + 1);
        // A frame of -1 means that the message was not heard at all, so a late jump would fail
        // here too.
        if (!jumps) Assert.Equal(-1, rig.Messages.FrameOf("OnJump"));
    }

    [Fact]
    public void TakeOffSpeedAndHeldButtonBoost()
    {
        const float dt = 0.01f;
        using var rig = new MotorRig(new Vector3(0, 0.03f, 0), dt);
        // The motor starts 0.03 m above the ground; these steps let it settle before the jump.
        rig.Step(20);
        CharacterMotor m = rig.Motor;
        Assert.Equal(5.657f, m.CalculateJumpVerticalSpeed(m.jumping.baseHeight), 3);
        m.inputJump = true;
        rig.Step(1);
        Assert.True(m.IsJumping());
        Assert.Equal(5.657f, m.movement.velocity.Y, 2);
        // Held: gravity is doubled in the air but the boost gives one gravity back for 1.6 / 5.657 = 0.283 s.
        float before = m.movement.velocity.Y;
        rig.Step(10);
        // One gravity remains, so ten steps of 0.01 s take 10 * 0.1 = 1 m/s off the speed.
        Assert.Equal(before - 10 * 10f * dt, m.movement.velocity.Y, 2);
        // After this the jump is 31 steps old, 0.31 s, which is past the 0.283 s of boost. The
        // next ten steps therefore lose 2 m/s at full air gravity.
        rig.Step(20);
        before = m.movement.velocity.Y;
        rig.Step(10);
        Assert.Equal(before - 10 * 20f * dt, m.movement.velocity.Y, 2);
    }

    [Fact]
    public void TapJumpIsLowerThanHeldJump()
    {
        // Returns the greatest height reached in 120 steps after a jump. The button is down for
        // the take-off step in both cases; hold decides only whether it stays down.
        float Apex(bool hold)
        {
            using var rig = new MotorRig(new Vector3(0, 0.03f, 0));
            rig.Step(10);
            rig.Motor.inputJump = true;
            rig.Step(1);
            rig.Motor.inputJump = hold;
            float top = 0f;
            for (int i = 0; i < 120; i++)
            {
                rig.Step();
                top = MathF.Max(top, rig.Position.Y);
            }
            return top;
        }
        float tap = Apex(false), held = Apex(true);
        Assert.InRange(tap, 0.7f, 0.95f);
        Assert.True(held > tap + 0.4f, $"tap {tap}, held {held}");
    }

    [Fact]
    public void FallSpeedIsCappedAtTwentyAndAirGravityIsTwenty()
    {
        using var rig = new MotorRig(new Vector3(0, 200, 0), 0.02f);
        rig.Step(5);
        // Measured after five steps, because the motor starts grounded and its first steps are not
        // plain falling.
        float v0 = rig.Motor.movement.velocity.Y;
        rig.Step(10);
        Assert.Equal(v0 - 10 * 20f * 0.02f, rig.Motor.movement.velocity.Y, 2);
        float fastest = 0f;
        // 150 steps are 3 s, enough to reach 60 m/s without a cap. At 20 m/s the motor falls about
        // 60 m of its 200, so the ground does not interfere.
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            // Falling speeds are negative, so the fastest is the smallest value.
            fastest = MathF.Min(fastest, rig.Motor.movement.velocity.Y);
        }
        Assert.Equal(-20f, fastest, 2);
    }

    [Fact]
    public void ABodyFlungUpAndPutBackDownStaysDown()
    {
        using var rig = new MotorRig(new Vector3(0, 2.03f, 0), 0.02f, () => MotorRig.Box("ground", new Vector3(0, 1f, 0), new Vector3(40, 2, 40)));
        CharacterMotor m = rig.Motor;
        rig.Step(10);
        using (rig.World.Enter()) m.SetVelocitys(new Vector3(0, 400, 0));
        rig.Step(5);
        // Five steps at 400 m/s are 0.1 s and nearly 40 m, so the motor is far off the ground when
        // it is put back.
        Assert.True(m.transform.position.Y > 20f);

        // Put back on the ground by something else (a teleport between two steps).
        using (rig.World.Enter()) m.transform.position = new Vector3(3, 2.03f, 0);
        rig.Step(50);
        // The top of the box is at 2 m. If the motor kept its upward speed after being put back,
        // it would be far above this range a second later.
        Assert.InRange(m.transform.position.Y, 1.9f, 2.2f);
        Assert.True(m.grounded);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SlidesDownSteepGroundAtSlidingSpeedSteeredSideways(float sideways)
    {
        // Turning the box 60° about X leans its upper face toward +Z, which is the way down.
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathF.PI / 180f);
        using var rig = new MotorRig(new Vector3(0, 30f, 0), 0.02f, () => MotorRig.Box("slope", new Vector3(0, 0, 0), new Vector3(200, 2, 200), tilt), ground: false);
        rig.StepUntil(() => rig.Messages.FrameOf("OnLand") > 0, 300);
        rig.Step(2);
        Assert.True(rig.Motor.IsSliding());
        rig.Motor.inputMoveDirection = new Vector3(sideways, 0, 0);
        float x0 = rig.Position.X;
        rig.Step(60);
        Assert.True(rig.Motor.IsSliding());
        Vector3 v = rig.Motor.movement.velocity;
        // The slope falls toward +Z. Down its fall line the slide keeps the sliding speed; sideways input
        // only adds a sideways part.
        float downhill = new Vector3(0, v.Y, v.Z).Length();
        Assert.True(v.Z > 5f, $"{v}");
        Assert.InRange(downhill, 15f * 0.9f, sideways == 0f ? 15f * 1.1f : 21.3f);
        float drift = rig.Position.X - x0;
        // Without input the motor must keep its line to within 0.1 m. With input it must drift
        // more than 2 m to the side asked for in 60 steps.
        if (sideways == 0f) Assert.InRange(drift, -0.1f, 0.1f);
        else Assert.True(MathF.Sign(drift) == MathF.Sign(sideways) && MathF.Abs(drift) > 2f, $"drift {drift}");
    }

    [Fact]
    public void BoostShapesTheSpeedEllipse()
    {
        using var rig = new MotorRig(new Vector3(0, 0.03f, 0));
        CharacterMotor m = rig.Motor;
        m.boostMults = 1.2f;
        // 8.64 is 6 * 1.2 * 1.2: the boost counts twice along Z, while the sideways limit stays at
        // 6.
        Assert.Equal(8.64f, m.MaxSpeedInDirection(Vector3.UnitZ), 3);
        Assert.Equal(6f, m.MaxSpeedInDirection(Vector3.UnitX), 3);
        Assert.Equal(8.64f, m.MaxSpeedInDirection(-Vector3.UnitZ), 3); // backwards uses the same ellipse (equal speeds)
        // A direction of zero length must give 0, not the NaN that normalising it would produce.
        Assert.Equal(0f, m.MaxSpeedInDirection(Vector3.Zero));
        m.inputMoveDirection = Vector3.UnitZ;
        // A hundred steps let the walking speed build up to the limit computed above; the 50 steps
        // after the input is released let it run out.
        rig.Step(100);
        Assert.Equal(8.64f, HorizontalSpeed(m.movement.velocity), 1);
        m.inputMoveDirection = Vector3.Zero;
        rig.Step(50);
        Assert.Equal(0f, HorizontalSpeed(m.movement.velocity), 2);
    }

    [Fact]
    public void SharpTurnsSnapHalfWayAndGentleOnesDoNot()
    {
        using var rig = new MotorRig(new Vector3(0, 0.03f, 0));
        rig.Step(10);
        CharacterMotor m = rig.Motor;
        // The ground state and velocity are set by hand so that ApplyInputVelocityChange can be
        // called on its own with known values.
        m.grounded = true;
        m.groundNormal = Vector3.UnitY;
        m.movement.velocity = Vector3.Zero;
        // The most that the velocity may change in one step.
        float dv = m.maxGroundAcceleration * rig.World.Time.deltaTime;

        m.inputMoveDirection = Vector3.UnitZ; // 90° from the current velocity
        Vector3 sharp = m.ApplyInputVelocityChange(new Vector3(5, 0, 0));
        // The wanted velocity is (0, 0, 5), the same speed in the new direction. The snap goes to
        // (2.5, 0, 2.5), half-way from (5, 0, 0), and the limited change then continues along the
        // same line.
        Vector3 change = Vector3.Normalize(new Vector3(-5, 0, 5)) * dv;
        Assert.Equal(new Vector3(2.5f, 0, 2.5f) + change, sharp, new Near(1e-3f));

        float a = 20f * MathF.PI / 180f;
        m.inputMoveDirection = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)); // 20°: dot 0.94
        Vector3 gentle = m.ApplyInputVelocityChange(new Vector3(0, 0, 5));
        Vector3 wanted = m.inputMoveDirection * 5f;
        // No snap here: the limited change starts from the current (0, 0, 5) and points at the
        // wanted velocity.
        Assert.Equal(new Vector3(0, 0, 5) + Vector3.Normalize(wanted - new Vector3(0, 0, 5)) * dv, gentle, new Near(1e-3f));
    }

    [Fact]
    public void ClimbingBackwardsInMidAirDoesNotMoveButOnTheGroundItDoes()
    {
        using var rig = new MotorRig(new Vector3(0, 5f, 0));
        CharacterMotor m = rig.Motor;
        m.inputMoveDirection = -Vector3.UnitZ;
        m.Climb(0f);
        rig.Step(); // the motor starts grounded: leaving the ground undoes the push-down once
        // The height is taken only after that first step, so the two loops below can ask for no
        // vertical movement at all.
        float y = rig.Position.Y;
        for (int i = 0; i < 30; i++)
        {
            m.Climb(0f);
            rig.Step();
        }
        Assert.Equal(0f, rig.Position.X, 3);
        Assert.Equal(0f, rig.Position.Z, 3);
        Assert.Equal(y, rig.Position.Y, 3);

        // A ground contact during the step (ongroundtest) lets the backward step through.
        for (int i = 0; i < 30; i++)
        {
            m.Climb(0f);
            // Set before every step, together with Climb, so that each of the 30 steps has its
            // contact.
            m.ongroundtest = true;
            rig.Step();
        }
        Assert.True(rig.Position.Z < -0.5f, $"{rig.Position}");
        Assert.Equal(y, rig.Position.Y, 3);
    }

    [Fact]
    public void GroundContactsSetTheGroundStateThroughTheHitHandler()
    {
        using var rig = new MotorRig(new Vector3(0, 0.5f, 0));
        rig.Step(30);
        CharacterMotor m = rig.Motor;
        Assert.True(m.IsGrounded());
        Assert.Equal(Vector3.UnitY, m.groundNormal, new Near(1e-3f));
        Assert.Equal("ground", m.movingPlatform.hitPlatform?.gameObject.name);
        Assert.Equal(0f, m.movement.hitPoint.Y, 1);
        Assert.False(m.IsSliding());
        Assert.Contains(rig.Messages.Heard, h => h.StartsWith("OnLand@", StringComparison.Ordinal));
    }

    [Fact]
    public void RemoteCopyNeverMovesAndOnlyGroundsOnOthersColliders()
    {
        using var rig = new MotorRig(new Vector3(0, 5f, 0), 0.02f, () => MotorRig.Box("floor", new Vector3(0, 4.7f, 0), new Vector3(4, 0.2f, 4), layer: 8), ground: false);
        CharacterMotor m = rig.Motor;
        // A disabled motor stands for the copy of a character that is moved elsewhere: it must
        // stay at 5 m with nothing under it but the floor, yet still report whether it is
        // grounded.
        m.isEnabled = false;
        rig.Step(20);
        Assert.Equal(new Vector3(0, 5f, 0), rig.Position);
        Assert.True(m.grounded, "the floor is 0.2 m below the feet, inside the 0.31 m probe");

        // The floor's top is now at 4.1 m, 0.9 m below the feet and out of the probe's reach.
        rig.World.Find("floor")!.transform.position = new Vector3(0, 4.0f, 0);
        rig.Step(5);
        Assert.False(m.grounded);

        using (rig.World.Enter())
        {
            GameObject own = m.gameObject.CreateChild("hitbox");
            own.layer = 8;
            // The top of this box is 0.2 m below the feet and on layer 8, just like the floor that
            // counted before. Only its belonging to the motor's own object can keep it from
            // grounding the motor.
            own.transform.localPosition = new Vector3(0, -0.25f, 0);
            own.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.1f, 0.5f);
        }
        rig.Step(5);
        Assert.False(m.grounded, "its own collider does not count");
        Assert.Equal(new Vector3(0, 5f, 0), rig.Position);
    }

    [Fact]
    public void MessagesForJumpFallLandAndExternalVelocity()
    {
        using var rig = new MotorRig(new Vector3(0, 2.03f, 0), 0.02f, () => MotorRig.Box("ledge", new Vector3(0, 1f, 0), new Vector3(4, 2, 4)));
        CharacterMotor m = rig.Motor;
        rig.Step(10);
        m.inputJump = true;
        rig.Step(1);
        // Released at once, so that the landing is not followed by another jump.
        m.inputJump = false;
        rig.StepUntil(() => m.grounded && !m.IsJumping(), 200);
        // The ledge reaches 2 m to each side, so walking along X leads over its edge and gives a
        // fall without a jump.
        m.inputMoveDirection = Vector3.UnitX;
        rig.StepUntil(() => !m.grounded, 200);
        m.inputMoveDirection = Vector3.Zero;
        rig.StepUntil(() => m.grounded, 200);
        using (rig.World.Enter()) m.SetVelocitys(new Vector3(0, 5, 0));
        // No step has run since SetVelocitys, so the motor must leave the ground and send its
        // message within the call itself.
        Assert.False(m.grounded);
        // Messages are kept as name@frame; only the names are compared, in the order they were
        // heard.
        string[] kinds = rig.Messages.Heard.ConvertAll(h => h.Split('@')[0]).ToArray();
        // The motor starts grounded, so the first message is the take-off.
        Assert.Equal(["OnJump", "OnLand", "OnFall", "OnLand", "OnExternalVelocity"], kinds);
        Assert.Equal(5f, m.movement.velocity.Y);
    }

    [Fact]
    public void RidesAMovingPlatformAndTurnsWithIt()
    {
        GameObject platform = null!;
        using var rig = new MotorRig(new Vector3(0, 1.03f, 0), 0.02f, () => platform = MotorRig.Box("platform", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6)));
        rig.Step(20);
        Vector3 start = rig.Position;
        float yaw0 = rig.Motor.transform.eulerAngles.Y;
        for (int i = 0; i < 100; i++)
        {
            // The platform is moved by its transform alone, so the rider has to pick up the motion
            // from the change between steps.
            platform.transform.position += new Vector3(0.03f, 0, 0);
            platform.transform.Rotate(new Vector3(0, 0.3f, 0));
            rig.Step();
        }
        // 100 steps of 0.03 m: 3 m; the rider, not at the centre, also swings round with the 30° turn.
        Assert.InRange(rig.Position.X - start.X, 2.6f, 3.4f);
        Assert.True(rig.Motor.grounded);
        Assert.Same(platform.transform, rig.Motor.movingPlatform.activePlatform);
        // DeltaAngle keeps the result right if the yaw passes 360°. The global:: prefix makes the
        // name start at the root namespace and not at the type Korvo.
        float turned = global::Korvo.Engine.Maths.Mathf.DeltaAngle(yaw0, rig.Motor.transform.eulerAngles.Y);
        Assert.InRange(turned, 25f, 32f);
        // 0.03 m in a step of 0.02 s is 1.5 m/s.
        Assert.InRange(rig.Motor.movingPlatform.platformVelocity.X, 1.2f, 1.8f);
    }

    [Fact]
    public void PausedWorldMovesNothing()
    {
        using var rig = new MotorRig(new Vector3(0, 3f, 0));
        rig.Motor.useFixedUpdate = false;
        // With no time passing, a speed worked out as distance over time could become infinite or
        // NaN, which is why the velocity is also checked for being finite.
        rig.World.Time.timeScale = 0f;
        rig.Step(10);
        Assert.Equal(new Vector3(0, 3f, 0), rig.Position);
        Assert.True(float.IsFinite(rig.Motor.movement.velocity.Y));
    }

    [Fact]
    public void MissingControllerIsReportedAndTheMotorDoesNothing()
    {
        using var world = new World("bare", new ManualClock());
        GameObject go;
        using (world.Enter())
        {
            go = new GameObject("nobody");
            // Only the motor is added, without the controller it moves with. It must log that once
            // stepped and leave the object at the origin in spite of the forward input.
            go.AddComponent<CharacterMotor>().inputMoveDirection = Vector3.UnitZ;
        }
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Assert.True(world.Log.Contains("CharacterMotor on 'nobody' has no CharacterController"));
    }

    /// <summary>
    /// Compares vectors by distance, for Assert.Equal on results that carry rounding errors.
    /// </summary>
    private sealed class Near(float tolerance) : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// a simple way to ensure it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
