using System;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// A wheel of the rigid body above it. Each fixed step a ray is cast down the object's local −Y from
/// <see cref="center"/> over the suspension travel plus the radius; where it meets ground, a spring-damper
/// suspension holds the body up and the tyre pushes it with motor, brake and friction forces limited by the
/// friction curves. On a kinematic body the wheel only rolls along with the body's motion. Queries do not see
/// wheels.
/// </summary>
public sealed class WheelCollider : Collider
{
    private const float MinSlipSpeed = 1f;

    /// <summary>Seconds over which a wheel on a kinematic body takes up a change of ground speed.</summary>
    private const float KinematicSmoothing = 0.3f;

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private float _forceAppPointDistance;
    private float _wheelDampingRate = 0.25f;

    [NonSerialized]
    private float angularVelocity;

    [NonSerialized]
    private float spin;

    [NonSerialized]
    private float compression;

    [NonSerialized]
    private bool grounded;

    [NonSerialized]
    private WheelHit lastHit;

    [NonSerialized]
    private Vector3 lastAnchor;

    [NonSerialized]
    private bool hasLastAnchor;

    public WheelCollider()
    {
        suspensionSpring = new JointSpring(35000f, 4500f, 0.5f);
        forwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, 1f);
        sidewaysFriction = new WheelFrictionCurve(0.2f, 1f, 0.5f, 0.75f, 1f);
    }

    /// <summary>Top of the suspension (the wheel centre when fully compressed), in local space.</summary>
    public Vector3 center
    {
        get => _center;
        set => _center = Geometry.IsFinite(value) ? value : _center;
    }

    public float radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value > 0f ? value : _radius;
    }

    public float mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 0f ? value : _mass;
    }

    /// <summary>Suspension travel from fully compressed to fully extended.</summary>
    public float suspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = float.IsFinite(value) ? MathF.Max(0f, value) : _suspensionDistance;
    }

    /// <summary>Where forces act, measured up from the bottom of the wheel.</summary>
    public float forceAppPointDistance
    {
        get => _forceAppPointDistance;
        set => _forceAppPointDistance = float.IsFinite(value) ? value : _forceAppPointDistance;
    }

    /// <summary>Torque per radian per second that slows a freely spinning wheel.</summary>
    public float wheelDampingRate
    {
        get => _wheelDampingRate;
        set => _wheelDampingRate = float.IsFinite(value) ? MathF.Max(0f, value) : _wheelDampingRate;
    }

    public JointSpring suspensionSpring { get; set; }

    public WheelFrictionCurve forwardFriction { get; set; }

    public WheelFrictionCurve sidewaysFriction { get; set; }

    /// <summary>Drive torque in newton metres (positive drives forwards).</summary>
    public float motorTorque { get; set; }

    /// <summary>Braking torque in newton metres (never negative).</summary>
    public float brakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the local Y axis (positive turns right).</summary>
    public float steerAngle { get; set; }

    public bool isGrounded => grounded;

    /// <summary>Turning speed in revolutions per minute.</summary>
    public float rpm => angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Share of the body's mass this wheel carries.</summary>
    public float sprungMass { get; private set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = lastHit;
        return grounded;
    }

    /// <summary>World position and rotation of the wheel as drawn (suspension, steering and spin applied).</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        Vector3 up = transform.up;
        pos = transform.TransformPoint(_center) - up * (_suspensionDistance - compression);
        quat = transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f)) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Physics?.Register(this);
    }

    protected override void OnDisable()
    {
        Physics?.Unregister(this);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Physics?.Unregister(this);
        base.OnDestroy();
    }

    internal override bool InScene => false;

    internal override bool TryBuildShape(out ShapeData shape)
    {
        shape = default;
        return false;
    }

    internal override void CreateSimulation()
    {
    }

    internal override void TransformChanged()
    {
    }

    /// <summary>One fixed step of suspension and tyre forces on the body; <paramref name="wheelsOnBody"/> share its mass.</summary>
    internal void Simulate(float dt, int wheelsOnBody)
    {
        Rigidbody? body = Body;
        PhysicsWorld? physics = Physics;
        if (body == null || body.Sim == null || physics == null)
        {
            grounded = false;
            hasLastAnchor = false;
            return;
        }
        if (body.isKinematic)
        {
            FollowKinematic(dt, body, physics);
            return;
        }
        hasLastAnchor = false;
        if (!float.IsFinite(motorTorque) || !float.IsFinite(brakeTorque) || !float.IsFinite(steerAngle))
        {
            physics.Warn($"WheelCollider on '{gameObject.name}': ignored a non-finite torque or steering angle");
            motorTorque = float.IsFinite(motorTorque) ? motorTorque : 0f;
            brakeTorque = float.IsFinite(brakeTorque) ? brakeTorque : 0f;
            steerAngle = float.IsFinite(steerAngle) ? steerAngle : 0f;
        }
        sprungMass = body.mass / Math.Max(1, wheelsOnBody);
        float inertia = 0.5f * _mass * _radius * _radius;
        Vector3 up = transform.up;
        Vector3 anchor = transform.TransformPoint(_center);
        float reach = _suspensionDistance + _radius;
        var filter = new QueryFilter(physics.CollisionMask(body.gameObject.layer), hitTriggers: false, body.GetInstanceID());
        float brake = MathF.Max(0f, brakeTorque);
        if (!physics.Scene.Raycast(anchor, -up, reach, filter, out SceneHit ground))
        {
            grounded = false;
            compression = 0f;
            float free = angularVelocity + motorTorque / inertia * dt;
            free = Toward(free, 0f, (brake + _wheelDampingRate * MathF.Abs(free)) / inertia * dt);
            angularVelocity = free;
            spin = Wrap(spin + angularVelocity * dt);
            lastHit = default;
            return;
        }
        grounded = true;
        compression = Math.Clamp(reach - ground.Distance, 0f, _suspensionDistance);
        Vector3 n = ground.Normal;
        Vector3 contact = ground.Point;
        JointSpring springSettings = suspensionSpring;
        float gravity = MathF.Abs(physics.Gravity.Y);
        Vector3 pointVelocity = body.GetPointVelocity(contact);
        float closing = -Vector3.Dot(pointVelocity, up);
        float load = sprungMass * gravity + springSettings.spring * (compression - springSettings.targetPosition * _suspensionDistance) + springSettings.damper * closing;
        load = MathF.Max(0f, load);

        TyreDirections(up, n, out Vector3 forward, out Vector3 side);
        float vf = Vector3.Dot(pointVelocity, forward);
        float vs = Vector3.Dot(pointVelocity, side);

        // Wheel spin before the ground pushes back.
        float spinFree = angularVelocity + motorTorque / inertia * dt;
        spinFree = Toward(spinFree, 0f, (brake + _wheelDampingRate * MathF.Abs(spinFree)) / inertia * dt);

        // Longitudinal: friction from the slip, never more than what brings tyre and ground to the same speed.
        float mismatch = spinFree * _radius - vf;
        float slipRatio = mismatch / MathF.Max(MathF.Abs(vf), MinSlipSpeed);
        float matching = mismatch / (dt * (_radius * _radius / inertia + 1f / sprungMass));
        float longitudinal = MathF.Sign(mismatch) * MathF.Min(MathF.Abs(matching), forwardFriction.Evaluate(slipRatio) * load);
        angularVelocity = spinFree - longitudinal * _radius / inertia * dt;

        // Sideways: friction from the slip angle, never more than what stops the sideways motion this step.
        float slipAngle = vs / MathF.Max(MathF.Abs(vf), MinSlipSpeed);
        float stop = sprungMass * MathF.Abs(vs) / dt;
        float lateral = -MathF.Sign(vs) * MathF.Min(stop, sidewaysFriction.Evaluate(slipAngle) * load);

        // Both together cannot exceed the larger of the two grips (a friction circle).
        float limit = MathF.Max(forwardFriction.Evaluate(slipRatio), sidewaysFriction.Evaluate(slipAngle)) * load;
        float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
        if (total > limit && total > 0f)
        {
            float k = limit / total;
            longitudinal *= k;
            lateral *= k;
        }

        Vector3 at = anchor - up * (_suspensionDistance - compression + _radius - _forceAppPointDistance);
        Vector3 force = up * load + forward * longitudinal + side * lateral;
        if (Geometry.IsFinite(force)) body.AddForceAtPosition(force, at, ForceMode.Force);
        spin = Wrap(spin + angularVelocity * dt);
        lastHit = new WheelHit
        {
            point = contact,
            normal = n,
            forwardDir = forward,
            sidewaysDir = side,
            force = load,
            forwardSlip = slipRatio,
            sidewaysSlip = slipAngle,
            collider = (Collider)physics.Scene[ground.Item].Owner!,
        };
    }

    /// <summary>
    /// A kinematic body is moved by its owner (a networked car on a client): the wheel only touches the ground it
    /// passes over and rolls with the ground speed under it, so it still reports rpm, compression and slip.
    /// </summary>
    private void FollowKinematic(float dt, Rigidbody body, PhysicsWorld physics)
    {
        Vector3 up = transform.up;
        Vector3 anchor = transform.TransformPoint(_center);
        Vector3 moved = hasLastAnchor ? (anchor - lastAnchor) / dt : Vector3.Zero;
        lastAnchor = anchor;
        hasLastAnchor = true;
        if (!Geometry.IsFinite(moved))
        {
            moved = Vector3.Zero;
        }
        float reach = _suspensionDistance + _radius;
        var filter = new QueryFilter(physics.CollisionMask(body.gameObject.layer), hitTriggers: false, body.GetInstanceID());
        if (!physics.Scene.Raycast(anchor, -up, reach, filter, out SceneHit ground))
        {
            grounded = false;
            compression = 0f;
            angularVelocity = Toward(angularVelocity, 0f, _wheelDampingRate * MathF.Abs(angularVelocity) / (0.5f * _mass * _radius * _radius) * dt);
            spin = Wrap(spin + angularVelocity * dt);
            lastHit = default;
            return;
        }
        grounded = true;
        compression = Math.Clamp(reach - ground.Distance, 0f, _suspensionDistance);
        Vector3 n = ground.Normal;
        TyreDirections(up, n, out Vector3 forward, out Vector3 side);
        float vf = Vector3.Dot(moved, forward);
        float vs = Vector3.Dot(moved, side);
        // The owner's poses come in bursts: the roll follows their average, not each jump.
        angularVelocity += (vf / _radius - angularVelocity) * (1f - MathF.Exp(-dt / KinematicSmoothing));
        spin = Wrap(spin + angularVelocity * dt);
        lastHit = new WheelHit
        {
            point = ground.Point,
            normal = n,
            forwardDir = forward,
            sidewaysDir = side,
            force = sprungMass * MathF.Abs(physics.Gravity.Y),
            forwardSlip = 0f,
            sidewaysSlip = vs / MathF.Max(MathF.Abs(vf), MinSlipSpeed),
            collider = (Collider)physics.Scene[ground.Item].Owner!,
        };
    }

    /// <summary>The steered rolling direction and the sideways direction of the tyre on ground of normal <paramref name="n"/>.</summary>
    private void TyreDirections(Vector3 up, Vector3 n, out Vector3 forward, out Vector3 side)
    {
        Quaternion steer = Quaternion.CreateFromAxisAngle(up, steerAngle * (MathF.PI / 180f));
        forward = Vector3.Transform(transform.forward, steer);
        forward -= n * Vector3.Dot(forward, n);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(transform.right, n));
        side = Vector3.Normalize(Vector3.Cross(n, forward));
    }

    private static float Toward(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;

    private static float Wrap(float angle) => angle % (2f * MathF.PI);

}
