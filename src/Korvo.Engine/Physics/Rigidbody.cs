/*
 * Ties a transform and its attached colliders to one Jitter body. CreateSimulation makes the body
 * and DestroySimulation removes it; while Sim is null, velocity changes are kept in stored fields.
 * Around a physics step, BeforeStep turns gathered forces, outside transform changes and kinematic
 * targets into body state, and AfterStep writes the resulting pose back to the transform. The
 * body's position is its centre of mass, not the transform's origin, so comLocal is added on the
 * way in and taken off on the way out.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvo.Engine.Core;

namespace Korvo.Engine.Physics;

/// <summary>
/// Puts an object under simulation: the colliders on it and below it move as one body, and its transform follows
/// the body after every fixed step. A kinematic body is moved by its transform (or <see cref="MovePosition"/>)
/// and pushes dynamic bodies without being pushed.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _centerOfMass;
    private bool _customCenterOfMass;
    private CollisionDetectionMode _collisionDetectionMode;

    [NonSerialized]
    internal RigidBody? Sim;

    [NonSerialized]
    internal PhysicsWorld? Physics;

    [NonSerialized]
    internal int ListIndex = -1;

    /// <summary>
    /// The transform version last taken over or written here. BeforeStep reads a different version
    /// as a move from outside.
    /// </summary>
    [NonSerialized]
    internal int WrittenVersion;

    /// <summary>
    /// Asks the next BeforeStep for a rebuild, so several collider changes between steps cost one
    /// rebuild.
    /// </summary>
    [NonSerialized]
    internal bool ShapesDirty;

    [NonSerialized]
    internal readonly List<Collider> Attached = [];

    /// <summary>
    /// The velocity handed to the solver, recorded at the end of BeforeStep with forces already in
    /// it, so it can be compared with the result of the step.
    /// </summary>
    [NonSerialized]
    internal Vector3 PreVelocity;

    [NonSerialized]
    internal Vector3 PreAngularVelocity;

    [NonSerialized]
    internal Vector3 PreCentre;

    /// <summary>
    /// Offset from the transform's origin to the centre of mass, rotated but not scaled when used.
    /// Changing it without also moving Sim.Position would shift the object at the next AfterStep.
    /// </summary>
    [NonSerialized]
    private Vector3 comLocal;

    /// <summary>
    /// World-space force gathered since the last step; BeforeStep applies it over dt and clears it.
    /// </summary>
    [NonSerialized]
    private Vector3 force;

    /// <summary>
    /// World-space torque about the centre of mass, gathered and cleared like the force.
    /// </summary>
    [NonSerialized]
    private Vector3 torque;

    /// <summary>
    /// Holds the velocity while there is no body: DestroySimulation saves it here and
    /// CreateSimulation gives it to a dynamic body.
    /// </summary>
    [NonSerialized]
    private Vector3 storedVelocity;

    [NonSerialized]
    private Vector3 storedAngularVelocity;

    /// <summary>
    /// True from a kinematic move request until AfterStep has completed it; the two target fields
    /// mean something only while it is set.
    /// </summary>
    [NonSerialized]
    private bool hasTarget;

    [NonSerialized]
    private Vector3 targetPosition;

    [NonSerialized]
    private Quaternion targetRotation = Quaternion.Identity;

    /// <summary>
    /// Pose of the centre of mass, not of the transform, after the last step; AfterStep returns to
    /// it when the solver's result is not finite.
    /// </summary>
    [NonSerialized]
    private Vector3 lastGoodPosition;

    [NonSerialized]
    private Quaternion lastGoodRotation = Quaternion.Identity;

    /// <summary>
    /// The shapes now in the body, kept so their owner entries can be removed later. A collider's
    /// SimShapes is a copied range of this list.
    /// </summary>
    [NonSerialized]
    private readonly List<RigidBodyShape> shapes = [];

    public float mass
    {
        get => _mass;
        set
        {
            // Written as a negated comparison so that NaN is refused along with zero and negative
            // values.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Warn($"Rigidbody on '{gameObject.name}': ignored a mass of {value}");
                return;
            }
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float drag
    {
        get => _drag;
        // A non-finite value leaves the old one in place, and a negative one becomes 0.
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : _drag;
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : _angularDrag;
    }

    /// <summary>Upper limit of the turning speed in radians per second.</summary>
    public float maxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsFinite(value) ? MathF.Max(0f, value) : _maxAngularVelocity;
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Sim != null) Sim.AffectedByGravity = value;
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Sim == null) return;
            Sim.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                // Drops the motion it had as a dynamic body; from here on BeforeStep derives the
                // velocity from targets.
                Sim.Velocity = JVector.Zero;
                Sim.AngularVelocity = JVector.Zero;
            }
            foreach (Collider c in Attached)
            {
                if (c.SceneId >= 0) Physics?.Scene.SetDynamic(c.SceneId, !value);
            }
            RebuildShapes();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyConstraints();
        }
    }

    /// <summary>Shorthand for freezing all three rotation axes.</summary>
    public bool freezeRotation
    {
        // True only when all three rotation bits are set, so freezing one axis reads as false. The
        // setter leaves the position bits alone.
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (Sim != null) Sim.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Centre of mass in local space; computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => _customCenterOfMass ? _centerOfMass : comLocal;
        set
        {
            if (!Geometry.IsFinite(value))
            {
                Warn($"Rigidbody on '{gameObject.name}': ignored a non-finite centre of mass");
                return;
            }
            // Shapes are built relative to the centre of mass, so moving it means rebuilding them
            // rather than just storing the value.
            _centerOfMass = value;
            _customCenterOfMass = true;
            RebuildShapes();
        }
    }

    public Vector3 worldCenterOfMass => Sim != null ? Sim.Position.ToN() : transform.TransformPoint(centerOfMass);

    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        RebuildShapes();
    }

    public Vector3 velocity
    {
        get => Sim != null ? Sim.Velocity.ToN() : storedVelocity;
        set
        {
            if (!Geometry.IsFinite(value))
            {
                Warn($"Rigidbody on '{gameObject.name}': ignored a non-finite velocity");
                return;
            }
            // On a kinematic body the value is only stored, since BeforeStep sets that body's
            // velocity itself; the getter keeps reading the body.
            storedVelocity = value;
            if (Sim != null && !_isKinematic) Sim.Velocity = value.ToJ();
        }
    }

    /// <summary>Turning speed about each world axis in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Sim != null ? Sim.AngularVelocity.ToN() : storedAngularVelocity;
        set
        {
            if (!Geometry.IsFinite(value))
            {
                Warn($"Rigidbody on '{gameObject.name}': ignored a non-finite angular velocity");
                return;
            }
            storedAngularVelocity = value;
            if (Sim != null && !_isKinematic) Sim.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Where the body is (the transform's position as the simulation sees it).</summary>
    public Vector3 position
    {
        get => transform.position;
        // Writes only the transform; the body follows in the next BeforeStep, which places a
        // dynamic body there and gives a kinematic one a velocity towards it.
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        if (!Geometry.IsFinite(worldPosition))
        {
            Warn($"Rigidbody on '{gameObject.name}': ignored MovePosition to a non-finite position");
            return;
        }
        if (!_isKinematic || Sim == null)
        {
            transform.position = worldPosition;
            return;
        }
        // Fills in the other half of the target, or a rotation left from an earlier move would
        // turn the body. When a target is already pending its rotation is kept, so MovePosition
        // and MoveRotation combine in either order.
        if (!hasTarget) targetRotation = transform.rotation;
        targetPosition = worldPosition;
        hasTarget = true;
    }

    public void MoveRotation(Quaternion worldRotation)
    {
        if (!Geometry.IsFinite(worldRotation))
        {
            Warn($"Rigidbody on '{gameObject.name}': ignored MoveRotation to a non-finite rotation");
            return;
        }
        // BeforeStep reads an angle out of this quaternion's W, which holds only at unit length.
        worldRotation = Quaternion.Normalize(worldRotation);
        if (!_isKinematic || Sim == null)
        {
            transform.rotation = worldRotation;
            return;
        }
        if (!hasTarget) targetPosition = transform.position;
        targetRotation = worldRotation;
        hasTarget = true;
    }

    public bool IsSleeping() => Sim != null && !Sim.IsActive;

    public void Sleep() => Sim?.SetActivationState(false);

    public void WakeUp() => Sim?.SetActivationState(true);

    /// <summary>
    /// With mass 2, a force of 10 and a step of 0.02 s, Force adds 0.1 to the speed in the next
    /// step and Acceleration 0.2, while Impulse adds 5 at once and the remaining mode 10. Kinematic
    /// bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "AddForce") || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                this.force += force;
                break;
            case ForceMode.Acceleration:
                // Multiplied by the mass here because BeforeStep divides the gathered force by it.
                this.force += force * _mass;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass);
                break;
            default:
                ChangeVelocity(force);
                break;
        }
        // Lets the push move a body that had gone to sleep; without a body this does nothing.
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(localForce), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Check(torque, "AddTorque") || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                this.torque += torque;
                break;
            case ForceMode.Acceleration:
                // One step's worth of turning, added at once and without the inertia, unlike
                // AddForce, which gathers accelerations for the step. The step length falls back
                // to 0.02 s when there is no physics world.
                ChangeAngularVelocity(torque * (Physics?.World.Time.fixedDeltaTime ?? 0.02f));
                break;
            case ForceMode.Impulse:
                ChangeAngularVelocity(ApplyInverseInertia(torque));
                break;
            default:
                ChangeAngularVelocity(torque);
                break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(localTorque), mode);

    /// <summary>A force applied at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "AddForceAtPosition") || !Check(worldPosition, "AddForceAtPosition") || _isKinematic) return;
        Vector3 arm = worldPosition - worldCenterOfMass;
        // A force through the centre of mass gives zero here and only pushes. An arm of (1, 0, 0)
        // with a force of (0, 2, 0) gives a turn of (0, 0, 2).
        Vector3 turn = Vector3.Cross(arm, force);
        switch (mode)
        {
            case ForceMode.Force:
                this.force += force;
                torque += turn;
                break;
            case ForceMode.Acceleration:
                this.force += force * _mass;
                torque += turn * _mass;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass);
                ChangeAngularVelocity(ApplyInverseInertia(turn));
                break;
            default:
                ChangeVelocity(force);
                // A velocity change equals an impulse of mass times that change, so the turn is
                // scaled by the mass before the inertia divides it.
                ChangeAngularVelocity(ApplyInverseInertia(turn * _mass));
                break;
        }
        WakeUp();
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the body is pushed away from it, at the point of its
    /// bounds nearest the blast, with a strength falling linearly to zero at <paramref name="explosionRadius"/>
    /// (0: no fall-off). <paramref name="upwardsModifier"/> moves the blast's apparent centre down, so things
    /// are thrown upwards more.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !Check(explosionPosition, "AddExplosionForce")) return;
        Aabb box = BodyBounds();
        // A blast inside the bounds is its own nearest point, so its distance is 0 and it acts at
        // full strength.
        Vector3 nearest = Vector3.Clamp(explosionPosition, box.Min, box.Max);
        float distance = Vector3.Distance(nearest, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        // With a radius of 10 and a distance of 2.5 the scale is 0.75. The early return above
        // keeps it from going negative.
        float scale = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        // Only the direction uses the lowered centre; the distance and the point of attack keep
        // the real one.
        Vector3 centre = explosionPosition - Vector3.UnitY * upwardsModifier;
        Vector3 dir = worldCenterOfMass - centre;
        // With the centre of mass on the blast's centre there is no direction to normalize, so the
        // push goes straight up.
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        AddForceAtPosition(Vector3.Normalize(dir) * explosionForce * scale, nearest, mode);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    protected override void OnEnable()
    {
        if (world is { } w) PhysicsWorld.For(w).Register(this);
    }

    protected override void OnDisable() => Physics?.Unregister(this);

    protected override void OnDestroy() => Physics?.Unregister(this);

    // ------------------------------------------------------------ simulation

    internal void CreateSimulation(PhysicsWorld physics)
    {
        Physics = physics;
        RigidBody body = physics.Sim.CreateRigidBody();
        // Leads from a Jitter body back to this component.
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _collisionDetectionMode != CollisionDetectionMode.Discrete;
        Sim = body;
        // The body has no shapes yet, so an unset centre of mass starts at the origin until
        // RebuildShapes computes it. This must come before PlaceBody, which reads it.
        comLocal = _customCenterOfMass ? _centerOfMass : Vector3.Zero;
        PlaceBody();
        if (!_isKinematic)
        {
            body.Velocity = storedVelocity.ToJ();
            body.AngularVelocity = storedAngularVelocity.ToJ();
        }
        ApplyMass();
        ApplyConstraints();
        // Marks the pose just placed as known, so the first BeforeStep does not take it for an
        // outside move.
        WrittenVersion = transform.version;
        lastGoodPosition = body.Position.ToN();
        lastGoodRotation = body.Orientation.ToN();
    }

    internal void DestroySimulation()
    {
        if (Sim == null || Physics == null) return;
        // Must be read before the body is removed, so that a body created later carries on with
        // the same motion.
        storedVelocity = Sim.Velocity.ToN();
        storedAngularVelocity = Sim.AngularVelocity.ToN();
        foreach (RigidBodyShape s in shapes) Physics.RemoveShapeOwner(s);
        shapes.Clear();
        Physics.Sim.Remove(Sim);
        Sim = null;
        hasTarget = false;
    }

    private void PlaceBody()
    {
        Quaternion r = transform.rotation;
        // With the transform at (0, 1, 0), no rotation and comLocal (0, 0.5, 0), the body sits at
        // (0, 1.5, 0). AfterStep undoes the same offset. Sim must not be null.
        Sim!.Position = (transform.position + Vector3.Transform(comLocal, r)).ToJ();
        Sim.Orientation = r.ToJ();
    }

    /// <summary>Rebuilds the body's shapes from its colliders (after one was added, removed, changed or moved).</summary>
    internal void RebuildShapes()
    {
        ShapesDirty = false;
        if (Sim == null || Physics == null) return;
        // The owner entries go first, while the list still names the old shapes.
        foreach (RigidBodyShape s in shapes) Physics.RemoveShapeOwner(s);
        // Preserve leaves mass and inertia alone during the swap; ApplyMass sets them once at the
        // end.
        Sim.ClearShapes(MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        Quaternion r = transform.rotation;
        // Two passes are needed: the centre of mass depends on the whole set of shapes, and the
        // Jitter shapes are then created relative to it.
        var worldShapes = new List<ShapeData>();
        foreach (Collider c in Attached)
        {
            if (c.isTrigger || !c.HasShape) continue;
            // When building fails, the collider's previous WorldShape is used again.
            if (c.TryBuildShape(out ShapeData s)) c.WorldShape = s;
            worldShapes.Add(c.WorldShape);
        }
        comLocal = _customCenterOfMass ? _centerOfMass : JitterShapes.CentreOf(worldShapes, transform.position, r);
        Vector3 frame = transform.position + Vector3.Transform(comLocal, r);
        foreach (Collider c in Attached)
        {
            c.SimShapes = null;
            if (c.isTrigger || !c.HasShape) continue;
            int before = shapes.Count;
            try
            {
                JitterShapes.Create(c.WorldShape, frame, r, moving: true, shapes);
            }
            catch (Exception exception)
            {
                Warn($"{c.GetType().Name} on '{c.gameObject.name}': its shape could not be simulated ({exception.Message})");
                // Takes out whatever this collider had added before failing. Its SimShapes stays
                // null and the body keeps its other shapes.
                shapes.RemoveRange(before, shapes.Count - before);
                continue;
            }
            c.SimShapes = shapes.GetRange(before, shapes.Count - before);
        }
        // The body moves along with the new centre of mass; otherwise AfterStep would subtract the
        // new offset from the old position and the object would jump.
        Sim.Position = frame.ToJ();
        Sim.Orientation = r.ToJ();
        if (shapes.Count > 0)
        {
            Sim.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            foreach (Collider c in Attached)
            {
                if (c.SimShapes == null) continue;
                foreach (RigidBodyShape s in c.SimShapes) Physics.AddShapeOwner(s, c);
            }
        }
        // Comes last because the inertia is derived from the shapes now in the body.
        ApplyMass();
    }

    private void ApplyMass()
    {
        if (Sim == null) return;
        try
        {
            Sim.SetMassInertia(_mass);
        }
        catch (Exception)
        {
            // Shapes without volume: fall back to a unit sphere's inertia scaled to the mass.
            Sim.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * _mass), _mass, false);
        }
    }

    private void ApplyConstraints()
    {
        if (Sim == null) return;
        // Starts from full freedom on each call, so clearing a flag frees its axis again.
        MotionAxes axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        Sim.AllowedMotion = axes;
    }

    internal void BeforeStep(float dt)
    {
        if (Sim == null) return;
        // Comes first because a rebuild can change comLocal and the inertia, which the code below
        // uses.
        if (ShapesDirty) RebuildShapes();
        if (transform.version != WrittenVersion)
        {
            // Moved from outside: a kinematic body travels there this step, a dynamic one is put there.
            if (_isKinematic)
            {
                // A target set through MovePosition or MoveRotation wins over a direct change of
                // the transform.
                if (!hasTarget)
                {
                    targetPosition = transform.position;
                    targetRotation = transform.rotation;
                    hasTarget = true;
                }
            }
            else
            {
                PlaceBody();
            }
            WrittenVersion = transform.version;
        }
        if (_isKinematic)
        {
            if (hasTarget)
            {
                Vector3 goal = targetPosition + Vector3.Transform(comLocal, targetRotation);
                // The speed that covers the gap in exactly one step: 0.1 units in 0.02 s gives 5
                // per second. Moving by velocity rather than by placement is what lets the body
                // push others.
                Sim.Velocity = ((goal - Sim.Position.ToN()) / dt).ToJ();
                Quaternion delta = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(Sim.Orientation.ToN()));
                // A quaternion and its negative are the same rotation; a positive W picks the
                // shorter way round, so a turn of 270° becomes 90° the other way.
                if (delta.W < 0f) delta = -delta;
                // Rounding can lift W just past 1, where Acos would return NaN.
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                // s is the sine of half the angle. Near zero the axis is undefined, so the turn is
                // dropped instead of dividing by almost nothing.
                Vector3 axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                Sim.AngularVelocity = (axis * (angle / dt)).ToJ();
            }
            else
            {
                Sim.Velocity = JVector.Zero;
                Sim.AngularVelocity = JVector.Zero;
            }
        }
        else
        {
            if (force != Vector3.Zero) ChangeVelocity(force / _mass * dt);
            if (torque != Vector3.Zero) ChangeAngularVelocity(ApplyInverseInertia(torque) * dt);
            // The share of speed lost in this step. Drag 1 at 0.02 s gives about 0.0196, drag 0
            // gives 0, and however large the drag it cannot exceed 1, so damping never reverses
            // the motion.
            float linear = 1f - 1f / (1f + _drag * dt);
            float angular = 1f - 1f / (1f + _angularDrag * dt);
            Sim.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        }
        // Cleared for kinematic bodies too, so forces gathered before a switch to kinematic do not
        // return later.
        force = Vector3.Zero;
        torque = Vector3.Zero;
        PreVelocity = Sim.Velocity.ToN();
        PreAngularVelocity = Sim.AngularVelocity.ToN();
        PreCentre = Sim.Position.ToN();
    }

    internal void AfterStep(float dt)
    {
        if (Sim == null || Physics == null) return;
        Vector3 p = Sim.Position.ToN();
        Quaternion q = Sim.Orientation.ToN();
        // Tested before anything reaches the transform, as one NaN would otherwise spread to the
        // colliders and scene shapes.
        if (!Geometry.IsFinite(p) || !Geometry.IsFinite(q) || !Geometry.IsFinite(Sim.Velocity.ToN()) || !Geometry.IsFinite(Sim.AngularVelocity.ToN()))
        {
            Warn($"Rigidbody on '{gameObject.name}': the simulation gave a non-finite state; put back where it last was");
            Sim.Position = lastGoodPosition.ToJ();
            Sim.Orientation = lastGoodRotation.ToJ();
            Sim.Velocity = JVector.Zero;
            Sim.AngularVelocity = JVector.Zero;
            p = lastGoodPosition;
            q = lastGoodRotation;
        }
        if (_isKinematic && hasTarget)
        {
            // The target is used up: the body is set exactly on it, removing integration error,
            // and stopped so that it does not drift on without a new target.
            hasTarget = false;
            q = Quaternion.Normalize(targetRotation);
            p = targetPosition + Vector3.Transform(comLocal, q);
            Sim.Position = p.ToJ();
            Sim.Orientation = q.ToJ();
            Sim.Velocity = JVector.Zero;
            Sim.AngularVelocity = JVector.Zero;
        }
        else if (!_isKinematic)
        {
            Vector3 w = Sim.AngularVelocity.ToN();
            float wl = w.Length();
            // Scales the whole vector so the axis of rotation stays: at a limit of 7, a speed of
            // 14 is halved on all axes.
            if (wl > _maxAngularVelocity && wl > 0f) Sim.AngularVelocity = (w * (_maxAngularVelocity / wl)).ToJ();
        }
        q = Quaternion.Normalize(q);
        lastGoodPosition = p;
        lastGoodRotation = q;
        // From the centre of mass back to the transform's origin, using the new rotation.
        Vector3 origin = p - Vector3.Transform(comLocal, q);
        // A body that has barely moved is not written back, which spares the transform change and
        // the scene update of its colliders.
        if (Vector3.DistanceSquared(origin, transform.position) > 1e-12f || Quaternion.Dot(q, transform.rotation) < 0.9999999f)
        {
            transform.SetPositionAndRotation(origin, q);
            foreach (Collider c in Attached)
            {
                Physics.UpdateSceneShape(c, moved: true);
                // Records the version this write produced, so the collider's own bookkeeping
                // matches the pose just sent to the scene.
                c.SeenVersion = c.transform.version;
            }
        }
        // Covers the write above, so the next BeforeStep does not treat it as a move from outside
        // and place the body again.
        WrittenVersion = transform.version;
    }

    /// <summary>World bounds of the body's colliders, grown by its motion over a step (for terrain patches).</summary>
    internal Aabb SweptBounds(float dt)
    {
        Aabb box = BodyBounds();
        // Uses the present velocity, so it covers one step of straight motion; the margin of 0.5
        // leaves room beyond that.
        Vector3 travel = Sim != null ? Sim.Velocity.ToN() * dt : Vector3.Zero;
        return box.Swept(travel).Expanded(new Vector3(0.5f));
    }

    private Aabb BodyBounds()
    {
        Aabb box = Aabb.Empty;
        foreach (Collider c in Attached)
        {
            // Triggers count here too, although RebuildShapes leaves them out of the body.
            if (c.HasShape) box.Encapsulate(c.WorldShape.ComputeBounds());
        }
        // With no shaped collider the bounds shrink to the centre of mass, so callers such as
        // AddExplosionForce still get a usable point.
        if (!box.IsValid)
        {
            Vector3 p = worldCenterOfMass;
            box = new Aabb(p, p);
        }
        return box;
    }

    private void ChangeVelocity(Vector3 delta)
    {
        if (Sim == null)
        {
            // Adds up until CreateSimulation hands the total to the new body.
            storedVelocity += delta;
            return;
        }
        Sim.Velocity = (Sim.Velocity.ToN() + delta).ToJ();
    }

    private void ChangeAngularVelocity(Vector3 delta)
    {
        if (Sim == null)
        {
            storedAngularVelocity += delta;
            return;
        }
        Sim.AngularVelocity = (Sim.AngularVelocity.ToN() + delta).ToJ();
    }

    /// <summary>
    /// Turns a world-space angular impulse into a change of angular velocity. The inverse inertia
    /// is in the body's frame, so the vector is rotated into it, multiplied by the symmetric matrix
    /// and rotated back. Without a body there is no inertia to use, so it divides by the mass.
    /// </summary>
    private Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (Sim == null) return v / _mass;
        JSymmetricMatrix inv = Sim.InverseInertia;
        Quaternion q = Sim.Orientation.ToN();
        Vector3 l = Vector3.Transform(v, Quaternion.Conjugate(q));
        var u = new Vector3(
            inv.M11 * l.X + inv.M12 * l.Y + inv.M13 * l.Z,
            inv.M12 * l.X + inv.M22 * l.Y + inv.M23 * l.Z,
            inv.M13 * l.X + inv.M23 * l.Y + inv.M33 * l.Z);
        return Vector3.Transform(u, q);
    }

    /// <summary>
    /// Callers test this before looking at _isKinematic, so bad values are reported on kinematic
    /// bodies as well.
    /// </summary>
    private bool Check(Vector3 v, string what)
    {
        if (Geometry.IsFinite(v)) return true;
        Warn($"Rigidbody on '{gameObject.name}': ignored {what} with a non-finite value");
        return false;
    }

    private void Warn(string text)
    {
        // Goes through the physics world once one has been assigned, otherwise to the log of the
        // object's world; with neither, the text is dropped.
        if (Physics != null) Physics.Warn(text);
        else world?.Log.Warning(text);
    }
}
