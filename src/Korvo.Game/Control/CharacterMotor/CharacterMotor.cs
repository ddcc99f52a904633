using System;
using System.Collections;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;

namespace Korvo.Game.Control;

/// <summary>
/// Moves one character on its capsule controller: turns a wanted move direction and a jump request into velocity
/// with acceleration limits, gravity, a held-button jump boost, sliding down ground that is too steep, riding
/// moving platforms and ladder climbing. The character system writes the inputs every frame; for copies of
/// characters simulated elsewhere it only tests for ground.
/// </summary>
public class CharacterMotor : Behaviour
{
    /// <summary>When false, the wanted direction is cleared every step and jump presses are ignored.</summary>
    public bool canControl = true;

    /// <summary>When false the motor does not move the character; it only tests for ground.</summary>
    public bool isEnabled = true;

    /// <summary>Speed multiplier used in the speed ellipse.</summary>
    public float boostMults = 1.0f;

    public float maxForwardSpeed = 5.0f;

    /// <summary>
    /// MaxSpeedInDirection divides by this value, so it must not be zero.
    /// </summary>
    public float maxSidewaysSpeed = 5.0f;

    public float maxBackwardsSpeed = 5.0f;

    /// <summary>Capsule shape per body state.</summary>
    public MotorPreset[] MotorPreset = [new MotorPreset()];

    /// <summary>Selects the preset; written every frame by the character system from its body-state index.</summary>
    public int MovementIndex;

    /// <summary>True: one update step per physics step; false: one per frame.</summary>
    public bool useFixedUpdate = true;

    /// <summary>Speed factor by the slope angle of the current movement, in degrees (positive uphill).</summary>
    public SpeedCurve slopeSpeedMultiplier = new(new CurveKey(-90f, 1f), new CurveKey(0f, 1f), new CurveKey(90f, 0f));

    public float maxGroundAcceleration = 30f;

    public float maxAirAcceleration = 20f;

    public float gravity = 10f;

    public float maxFallSpeed = 20f;

    /// <summary>Wanted movement in world space; its length scales the wanted speed.</summary>
    public Vector3 inputMoveDirection;

    /// <summary>Jump button held.</summary>
    public bool inputJump;

    /// <summary>Set by <see cref="Climb"/> during a frame; cleared at the end of every full step.</summary>
    public bool climb;

    public CharacterMotorMovement movement = new();

    public CharacterMotorJumping jumping = new();

    public CharacterMotorMovingPlatform movingPlatform = new();

    public CharacterMotorSliding sliding = new();

    /// <summary>Standing on ground.</summary>
    public bool grounded = true;

    /// <summary>Normal of the ground touched in the last move (zero if none).</summary>
    public Vector3 groundNormal;

    /// <summary>Ground normal of the previous step.</summary>
    public Vector3 lastGroundNormal;

    /// <summary>The collider that is moved; found at creation on the same object.</summary>
    [NonSerialized]
    public CharacterController? controller;

    /// <summary>Layer number (not a mask) used by the remote ground test.</summary>
    public int layerMask = 8;

    /// <summary>Set by a ground contact during the move; cleared at the end of every full step.</summary>
    public bool ongroundtest;

    /// <summary>
    /// Jump times are stored and compared on this clock, which follows whichever loop is running
    /// the step.
    /// </summary>
    private float Now => world is { } w ? (w.Time.inFixedTimeStep ? w.Time.fixedTime : w.Time.time) : 0f;

    /// <summary>
    /// Without a world this is 0, which makes UpdateStep return before it moves anything.
    /// </summary>
    private float FrameTime => world?.Time.deltaTime ?? 0f;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        if (controller == null) world?.Log.Warning($"CharacterMotor on '{gameObject.name}' has no CharacterController");
    }

    protected override void FixedUpdate()
    {
        // Measured on physics steps even when the motor itself steps per frame, and before the
        // step so that a take-off inherits a current velocity.
        MeasurePlatformVelocity();
        if (useFixedUpdate) UpdateStep();
    }

    protected override void Update()
    {
        if (!useFixedUpdate) UpdateStep();
    }

    // ------------------------------------------------------------ operations

    public void Reset()
    {
        // Clears the input only; velocity, ground and jump state carry on.
        inputJump = false;
        inputMoveDirection = Vector3.Zero;
    }

    /// <summary>Climbing a ladder this frame: moves the character up by <paramref name="speed"/> × frame time at once.</summary>
    public void Climb(float speed)
    {
        // The flag makes the next step skip gravity and jumping and add no height of its own. The
        // rise below is written straight to the position, not through the controller's Move; a
        // non-finite speed sets the flag without moving.
        climb = true;
        Transform? t = controller != null ? controller.transform : null;
        if (t != null && float.IsFinite(speed)) t.position += Vector3.UnitY * (speed * FrameTime);
    }

    public void SetControllable(bool controllable) => canControl = controllable;

    /// <summary>Launches the character with a velocity from outside (a blast, a jump pad).</summary>
    public void SetVelocitys(Vector3 velocity)
    {
        // While grounded, a step cuts upward speed to zero and pushes the capsule down, which
        // would swallow the launch. Clearing frameVelocity keeps an earlier platform's speed out
        // of the flight.
        grounded = false;
        movement.velocity = velocity;
        movement.frameVelocity = Vector3.Zero;
        SendMessage("OnExternalVelocity");
    }

    public bool IsJumping() => jumping.jumping;

    public bool IsSliding() => grounded && sliding.enabled && TooSteep();

    public bool IsTouchingCeiling() => ((int)movement.collisionFlags & 2) != 0;

    public bool IsGrounded() => grounded;

    public Vector3 GetDirection() => inputMoveDirection;

    /// <summary>
    /// The normal's Y is the cosine of the slope angle. With a 45° limit the threshold is about
    /// 0.707, so a normal with Y 0.6 (about 53°) is too steep. A zero normal, meaning no contact,
    /// also passes, so callers check grounded first.
    /// </summary>
    public bool TooSteep() => groundNormal.Y <= MathF.Cos((controller?.slopeLimit ?? 45f) * 0.017453292f);

    /// <summary>
    /// UpdateStep zeroes groundNormal before Move, so a positive Y afterwards means that this very
    /// move touched ground.
    /// </summary>
    public bool IsGroundedTest() => groundNormal.Y > 0.01f;

    public bool MoveWithPlatform() =>
        movingPlatform.enabled && (grounded || movingPlatform.movementTransfer == MovementTransferOnJump.PermaLocked) && PlatformAlive(movingPlatform.activePlatform);

    public float GetMaxAcceleration(bool grounded) => grounded ? maxGroundAcceleration : maxAirAcceleration;

    /// <summary>
    /// Solves v² = 2gh: height 1.6 with gravity 10 gives √32, about 5.66 units per second.
    /// </summary>
    public float CalculateJumpVerticalSpeed(float targetJumpHeight) => MathF.Sqrt(2f * targetJumpHeight * gravity);

    /// <summary>Top speed for a direction in the character's local space: an ellipse of the forward, backward and sideways speeds.</summary>
    public float MaxSpeedInDirection(Vector3 desiredMovementDirection)
    {
        if (desiredMovementDirection == Vector3.Zero) return 0f;
        float baseSpeed = desiredMovementDirection.Z > 0f ? maxForwardSpeed : maxBackwardsSpeed;
        // Squashes the ellipse to a circle, normalises there and stretches back. With boost 1,
        // forward 6 and sideways 3 the multiplier is 2: straight ahead gives length 2 × 3 = 6,
        // pure sideways 1 × 3 = 3.
        float zAxisEllipseMultiplier = boostMults * (baseSpeed * boostMults / maxSidewaysSpeed);
        Vector3 temp = Vec3.Normalized(new Vector3(desiredMovementDirection.X, 0f, desiredMovementDirection.Z / zAxisEllipseMultiplier));
        float length = new Vector3(temp.X, 0f, temp.Z * zAxisEllipseMultiplier).Length() * maxSidewaysSpeed * boostMults;
        return length;
    }

    public Vector3 GetDesiredHorizontalVelocity()
    {
        Vector3 desiredLocalDirection = transform.InverseTransformDirection(inputMoveDirection);
        float maxSpeed = MaxSpeedInDirection(desiredLocalDirection);
        if (grounded)
        {
            // The slope comes from the last achieved velocity, not from the ground normal. Moving
            // up as fast as forward gives 45°, where the default curve yields 0.5 and halves the
            // speed.
            float movementSlopeAngle = MathF.Asin(Math.Clamp(Vec3.Normalized(movement.velocity).Y, -1f, 1f)) * 57.29578f;
            maxSpeed *= slopeSpeedMultiplier.Evaluate(movementSlopeAngle);
        }
        return transform.TransformDirection(desiredLocalDirection * maxSpeed);
    }

    public Vector3 AdjustGroundVelocityToNormal(Vector3 hVelocity, Vector3 groundNormal)
    {
        // Two cross products tilt the heading into the ground plane while the speed stays the
        // same. For (0, 0, 5) on a 45° rise towards +Z the result is about (0, 3.54, 3.54).
        Vector3 sideways = Vector3.Cross(Vector3.UnitY, hVelocity);
        return Vec3.Normalized(Vector3.Cross(sideways, groundNormal)) * hVelocity.Length();
    }

    public Vector3 ApplyInputVelocityChange(Vector3 velocity)
    {
        if (!canControl) inputMoveDirection = Vector3.Zero;
        Vector3 desiredVelocity;
        if (grounded && TooSteep())
        {
            // The horizontal part of the normal points downhill and is the base of the slide. With
            // default settings, unit input downhill gives (1 + 0.4) × 15 = 21 and the same input
            // uphill (1 − 0.4) × 15 = 9, so input slows a slide but does not reverse it.
            desiredVelocity = Vec3.Normalized(new Vector3(groundNormal.X, 0f, groundNormal.Z));
            Vector3 projectedMoveDir = Vec3.Project(inputMoveDirection, desiredVelocity);
            desiredVelocity = desiredVelocity + projectedMoveDir * sliding.speedControl + (inputMoveDirection - projectedMoveDir) * sliding.sidewaysControl;
            desiredVelocity *= sliding.slidingSpeed;
        }
        else
        {
            desiredVelocity = GetDesiredHorizontalVelocity();
        }
        if (movingPlatform.enabled && movingPlatform.movementTransfer == MovementTransferOnJump.PermaTransfer)
        {
            // Matters after leaving a platform, since each accepted ground contact sets
            // frameVelocity back to zero. The vertical part is dropped because gravity and jumping
            // own it.
            desiredVelocity += movement.frameVelocity * 10f;
            desiredVelocity.Y = 0f;
        }
        if (grounded) desiredVelocity = AdjustGroundVelocityToNormal(desiredVelocity, groundNormal);
        else velocity.Y = 0f;
        // The most the velocity may change in this step: 30 on the ground over 0.02 s allows 0.6
        // units per second.
        float maxVelocityChange = GetMaxAcceleration(grounded) * FrameTime;
        Vector3 velocityChangeVector = desiredVelocity - velocity;
        if (velocityChangeVector.LengthSquared() > maxVelocityChange * maxVelocityChange)
        {
            velocityChangeVector = Vec3.Normalized(velocityChangeVector) * maxVelocityChange;
        }
        // When the wanted heading is more than about 26° off the current one, half the gap closes
        // at once, on top of the limited change computed above. Reversing from 5 to −5 goes to 0
        // here, then to −0.6 with a limit of 0.6.
        if (Vector3.Dot(Vec3.Normalized(desiredVelocity), Vec3.Normalized(velocity)) < 0.9f)
        {
            velocity += (desiredVelocity - velocity) * 0.5f;
        }
        if (grounded || canControl) velocity += velocityChangeVector;
        if (grounded) velocity.Y = MathF.Min(velocity.Y, 0f);
        return velocity;
    }

    public Vector3 ApplyGravityAndJumping(Vector3 velocity)
    {
        // On a ladder neither gravity nor a jump applies; Climb has done the vertical movement.
        if (climb) return velocity;
        float now = Now;
        float dt = FrameTime;
        if (!inputJump || !canControl)
        {
            // Releasing the button also drops a press still waiting for the ground, so an early
            // press counts only while it is held.
            jumping.holdingJumpButton = false;
            jumping.lastButtonDownTime = -100f;
        }
        if (inputJump && jumping.lastButtonDownTime < 0f && canControl) jumping.lastButtonDownTime = now;
        if (grounded)
        {
            velocity.Y = MathF.Min(0f, velocity.Y) - gravity * dt;
        }
        else
        {
            // The input step zeroed the airborne Y, so vertical speed is taken from the last
            // achieved velocity. Gravity counts twice in the air.
            velocity.Y = movement.velocity.Y - gravity * dt * 2f;
            if (jumping.jumping && jumping.holdingJumpButton &&
                now < jumping.lastStartTime + jumping.extraHeight / CalculateJumpVerticalSpeed(jumping.baseHeight))
            {
                // While the button is held, this gives back one of the two gravity shares on a
                // straight-up jump. With the defaults the window lasts 1.6 / 5.66, about 0.28 s.
                velocity += jumping.jumpDir * gravity * dt;
            }
            velocity.Y = MathF.Max(velocity.Y, -maxFallSpeed);
        }
        if (grounded)
        {
            // A press up to 0.2 s old still counts: pressed at 10.00 and held, it jumps on a
            // landing at 10.15. The idle value of −100 fails this test.
            if (jumping.enabled && canControl && now - jumping.lastButtonDownTime < 0.2f)
            {
                // Cleared before the move so that UpdateStep does not push the character back down
                // in the same step.
                grounded = false;
                jumping.jumping = true;
                jumping.lastStartTime = now;
                jumping.lastButtonDownTime = -100f;
                jumping.holdingJumpButton = true;
                jumping.jumpDir = TooSteep()
                    ? Vec3.Slerp(Vector3.UnitY, groundNormal, jumping.steepPerpAmount)
                    : Vec3.Slerp(Vector3.UnitY, groundNormal, jumping.perpAmount);
                // Removes the downward speed built up on the ground, so it does not reduce the
                // take-off speed.
                velocity.Y = 0f;
                velocity += jumping.jumpDir * CalculateJumpVerticalSpeed(jumping.baseHeight);
                if (movingPlatform.enabled && TransfersOnLeaving())
                {
                    movement.frameVelocity = movingPlatform.platformVelocity;
                    velocity += movingPlatform.platformVelocity;
                }
                SendMessage("OnJump");
            }
            else
            {
                jumping.holdingJumpButton = false;
            }
        }
        return velocity;
    }

    /// <summary>At landing: takes the platform's velocity back out of the achieved velocity once it is known.</summary>
    public IEnumerator SubtractNewPlatformVelocity()
    {
        if (!movingPlatform.enabled || !TransfersOnLeaving()) yield break;
        if (movingPlatform.newPlatform)
        {
            // On a new platform, MeasurePlatformVelocity needs one pass to store a matrix and
            // another to derive a velocity from it, hence the two waits. The platform is
            // remembered to see whether the character is still on it.
            Transform? platform = movingPlatform.activePlatform;
            yield return WaitForFixedUpdate.Instance;
            yield return WaitForFixedUpdate.Instance;
            if (grounded && ReferenceEquals(platform, movingPlatform.activePlatform)) yield return null;
        }
        movement.velocity -= movingPlatform.platformVelocity;
    }

    // ------------------------------------------------------------ steps

    private bool TransfersOnLeaving() =>
        movingPlatform.movementTransfer is MovementTransferOnJump.InitTransfer or MovementTransferOnJump.PermaTransfer;

    private static bool PlatformAlive(Transform? platform) => platform != null && platform.IsAlive() && platform.gameObject.IsAlive();

    private void MeasurePlatformVelocity()
    {
        if (!movingPlatform.enabled) return;
        // The reference can outlast a destroyed platform.
        if (movingPlatform.activePlatform != null && !PlatformAlive(movingPlatform.activePlatform)) movingPlatform.activePlatform = null;
        Transform? platform = movingPlatform.activePlatform;
        if (platform != null)
        {
            float dt = FrameTime;
            if (!movingPlatform.newPlatform && dt > 0f)
            {
                // The same local feet point through the current and the previous matrix, so
                // turning platforms count too. A lift that rose 0.1 in 0.02 s gives 5 units per
                // second.
                Vector3 now = Vector3.Transform(movingPlatform.activeLocalPoint, platform.localToWorldMatrix);
                Vector3 before = Vector3.Transform(movingPlatform.activeLocalPoint, movingPlatform.lastMatrix);
                movingPlatform.platformVelocity = (now - before) / dt;
            }
            movingPlatform.lastMatrix = platform.localToWorldMatrix;
            movingPlatform.newPlatform = false;
        }
        else
        {
            movingPlatform.platformVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Farther than this (metres) between the end of one step and the start of the next, the character was put
    /// somewhere (a teleport, a respawn, a shooter put back on open ground), not moved: it keeps no speed from before.
    /// </summary>
    public const float TeleportDistance = 2f;

    [NonSerialized]
    private Vector3 _stepEnd;

    [NonSerialized]
    private bool _stepEnded;

    private void UpdateStep()
    {
        // 1
        if (!enabled) return;
        float dt = FrameTime;
        if (!(dt > 0f)) return; // paused: nothing moves, and nothing divides by a zero frame time
        Vector3 lastPosition = transform.position;
        CharacterController? cc = controller;

        // 2
        if (cc != null && MovementIndex >= 0 && MovementIndex < MotorPreset.Length && cc.enabled && MotorPreset[MovementIndex] is { } preset)
        {
            cc.height = preset.Height;
            cc.center = preset.Center;
            cc.radius = preset.Redius;
        }

        // 3
        if (!isEnabled)
        {
            RemoteGroundTest();
            return;
        }
        if (cc == null || !cc.enabled) return;

        if (_stepEnded && Vector3.DistanceSquared(lastPosition, _stepEnd) > TeleportDistance * TeleportDistance)
        {
            // Without this a body flung up and put back down flies straight up again from where it was put.
            movement.velocity = Vector3.Zero;
            movement.frameVelocity = Vector3.Zero;
            movingPlatform.activePlatform = null;
        }

        // 4
        Vector3 velocity = movement.velocity;
        velocity = ApplyInputVelocityChange(velocity);
        velocity = ApplyGravityAndJumping(velocity);

        // 5
        if (MoveWithPlatform())
        {
            Transform platform = movingPlatform.activePlatform!;
            Vector3 newGlobalPoint = platform.TransformPoint(movingPlatform.activeLocalPoint);
            Vector3 moveDistance = newGlobalPoint - movingPlatform.activeGlobalPoint;
            if (moveDistance != Vector3.Zero) cc.Move(moveDistance);
            Quaternion newGlobalRotation = platform.rotation * movingPlatform.activeLocalRotation;
            Quaternion rotationDiff = newGlobalRotation * Quat.Inverse(movingPlatform.activeGlobalRotation);
            float yRotation = Quat.ToEuler(rotationDiff).Y;
            if (yRotation != 0f) transform.Rotate(new Vector3(0f, yRotation, 0f));
        }

        // 6
        Vector3 currentMovementOffset = velocity * dt;
        float pushDownOffset = MathF.Max(cc.stepOffset, new Vector3(currentMovementOffset.X, 0f, currentMovementOffset.Z).Length());
        if (grounded) currentMovementOffset -= pushDownOffset * Vector3.UnitY;

        // 7
        if (climb)
        {
            currentMovementOffset.Y = 0f;
            if (Vector3.Dot(transform.forward, Vec3.Normalized(velocity)) < 0f && !ongroundtest)
            {
                currentMovementOffset.X = 0f;
                currentMovementOffset.Z = 0f;
            }
        }

        // 8
        movingPlatform.hitPlatform = null;
        groundNormal = Vector3.Zero;
        movement.collisionFlags = cc.Move(currentMovementOffset);
        movement.lastHitPoint = movement.hitPoint;
        lastGroundNormal = groundNormal;

        // 9
        if (movingPlatform.enabled && movingPlatform.hitPlatform != null && !ReferenceEquals(movingPlatform.activePlatform, movingPlatform.hitPlatform))
        {
            movingPlatform.activePlatform = movingPlatform.hitPlatform;
            movingPlatform.lastMatrix = movingPlatform.hitPlatform.localToWorldMatrix;
            movingPlatform.newPlatform = true;
        }

        // 10
        Vector3 oldHVelocity = new(velocity.X, 0f, velocity.Z);
        movement.velocity = (transform.position - lastPosition) / dt;
        Vector3 newHVelocity = new(movement.velocity.X, 0f, movement.velocity.Z);
        if (oldHVelocity == Vector3.Zero)
        {
            movement.velocity = new Vector3(0f, movement.velocity.Y, 0f);
        }
        else
        {
            float projectedNewVelocity = Vector3.Dot(newHVelocity, oldHVelocity) / oldHVelocity.LengthSquared();
            movement.velocity = oldHVelocity * Math.Clamp(projectedNewVelocity, 0f, 1f) + movement.velocity.Y * Vector3.UnitY;
        }

        // 11
        if (movement.velocity.Y < velocity.Y - 0.001f)
        {
            if (movement.velocity.Y < 0f) movement.velocity.Y = velocity.Y;
            else jumping.holdingJumpButton = false;
        }

        // 12
        if (grounded && !IsGroundedTest())
        {
            grounded = false;
            if (movingPlatform.enabled && TransfersOnLeaving())
            {
                movement.frameVelocity = movingPlatform.platformVelocity;
                movement.velocity += movingPlatform.platformVelocity;
            }
            SendMessage("OnFall");
            transform.position += pushDownOffset * Vector3.UnitY;
        }
        else if (!grounded && IsGroundedTest())
        {
            grounded = true;
            jumping.jumping = false;
            StartRoutine(SubtractNewPlatformVelocity());
            SendMessage("OnLand");
        }

        // 13
        if (MoveWithPlatform())
        {
            Transform platform = movingPlatform.activePlatform!;
            movingPlatform.activeGlobalPoint = transform.position + Vector3.UnitY * (cc.center.Y - cc.height * 0.5f + cc.radius);
            movingPlatform.activeLocalPoint = platform.InverseTransformPoint(movingPlatform.activeGlobalPoint);
            movingPlatform.activeGlobalRotation = transform.rotation;
            movingPlatform.activeLocalRotation = Quat.Inverse(platform.rotation) * movingPlatform.activeGlobalRotation;
        }

        // 14
        _stepEnd = transform.position;
        _stepEnded = true;
        ongroundtest = false;
        climb = false;
    }

    /// <summary>For a copy simulated elsewhere: grounded when a short ray under it meets something not its own.</summary>
    private void RemoteGroundTest()
    {
        grounded = false;
        CharacterController? cc = controller;
        if (cc == null) return;
        Vector3 origin = transform.position + cc.center + Vector3.UnitY * 0.01f;
        // The extra 0.01 makes up for the raised origin, so the ray ends exactly one step offset
        // below the capsule's bottom.
        float length = cc.height * 0.5f + cc.stepOffset + 0.01f;
        // Turns the layer number into a mask: 8 becomes 256.
        int mask = 1 << (layerMask & 31);
        if (Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, length, mask) &&
            !ReferenceEquals(hit.collider.transform.root, transform.root))
        {
            grounded = true;
        }
    }

    /// <summary>Ground contacts met during the controller's move.</summary>
    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // Accepts upward-facing surfaces met while moving down, and of several contacts in one
        // move keeps the flattest.
        if (hit.normal.Y > 0f && hit.normal.Y > groundNormal.Y && hit.moveDirection.Y < 0f)
        {
            if ((hit.point - movement.lastHitPoint).LengthSquared() > 0.001f || lastGroundNormal == Vector3.Zero)
            {
                groundNormal = hit.normal;
            }
            else
            {
                // A contact within about 0.03 units of the previous one keeps the old normal, so
                // it does not flicker while the character stands still.
                groundNormal = lastGroundNormal;
            }
            // Any ground is recorded here, moving or not; static ground simply measures a velocity
            // of zero.
            movingPlatform.hitPlatform = hit.collider.transform;
            movement.hitPoint = hit.point;
            movement.frameVelocity = Vector3.Zero;
            ongroundtest = true;
        }
    }
}
