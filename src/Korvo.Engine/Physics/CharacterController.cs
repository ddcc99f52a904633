using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvo.Engine.Core;

namespace Korvo.Engine.Physics;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it sweeps and slides along what it meets, climbs steps
/// up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, keeps <see cref="skinWidth"/> away
/// from surfaces, and reports each contact to <c>OnControllerColliderHit</c> on its object. Rigid bodies collide
/// with it as with a moving wall. Its capsule is not rotated or scaled with the transform.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _height = 2f;
    private float _radius = 0.5f;
    private Vector3 _center;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.08f;
    private float _minMoveDistance = 0.001f;
    private bool _detectCollisions = true;

    [NonSerialized]
    private Vector3 _velocity;

    [NonSerialized]
    private CollisionFlags _collisionFlags;

    [NonSerialized]
    private float fallSpeed;

    [NonSerialized]
    private RigidBody? kinematic;

    [NonSerialized]
    private Vector3 simCentre;

    [NonSerialized]
    private bool simPlaced;

    [NonSerialized]
    private bool moving;

    [NonSerialized]
    private readonly List<MoverHit> hits = [];

    public float height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    public float radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    /// <summary>Capsule centre relative to the transform's position (not rotated).</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (_center == value || !Geometry.IsFinite(value)) return;
            _center = value;
            SettingsChanged();
        }
    }

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : _slopeLimit;
    }

    public float stepOffset
    {
        get => _stepOffset;
        set => _stepOffset = float.IsFinite(value) ? MathF.Max(0f, value) : _stepOffset;
    }

    public float skinWidth
    {
        get => _skinWidth;
        set => _skinWidth = float.IsFinite(value) ? MathF.Max(1e-4f, value) : _skinWidth;
    }

    /// <summary>Moves shorter than this are ignored.</summary>
    public float minMoveDistance
    {
        get => _minMoveDistance;
        set => _minMoveDistance = float.IsFinite(value) ? MathF.Max(0f, value) : _minMoveDistance;
    }

    /// <summary>When false, rigid bodies and other controllers pass through this one (its own moves still collide).</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            SettingsChanged();
        }
    }

    /// <summary>Velocity of the last move: its displacement over the frame time.</summary>
    public Vector3 velocity => _velocity;

    public CollisionFlags collisionFlags => _collisionFlags;

    /// <summary>The last move touched ground below.</summary>
    public bool isGrounded => (_collisionFlags & CollisionFlags.Below) != 0;

    /// <summary>
    /// Moves by <paramref name="motion"/>, sliding along what is in the way. Returns where the capsule was touched.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        PhysicsWorld? physics = Physics;
        if (physics == null || !isActiveAndEnabled)
        {
            world?.Log.Warning($"CharacterController.Move called on an inactive controller on '{gameObject.name}'");
            return CollisionFlags.None;
        }
        if (!Geometry.IsFinite(motion))
        {
            physics.Warn($"CharacterController on '{gameObject.name}': ignored a move by a non-finite offset");
            return CollisionFlags.None;
        }
        Vector3 start = transform.position;
        Vector3 position = start;
        var settings = new MoverSettings
        {
            Radius = _radius,
            Height = _height,
            Center = _center,
            StepOffset = _stepOffset,
            SlopeLimit = _slopeLimit,
            SkinWidth = _skinWidth,
            MinMoveDistance = _minMoveDistance,
        };
        var filter = new QueryFilter(physics.CollisionMask(gameObject.layer), hitTriggers: false, Group);
        hits.Clear();
        CollisionFlags flags = physics.Mover.Move(ref position, motion, settings, filter, isGrounded, hits);
        if (!Geometry.IsFinite(position))
        {
            physics.Warn($"CharacterController on '{gameObject.name}': a move gave a non-finite position; it stays where it was");
            position = start;
        }
        if (position != start)
        {
            transform.position = position;
            SeenVersion = transform.version;
            physics.UpdateSceneShape(this, moved: true);
        }
        float dt = physics.World.Time.deltaTime;
        _velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        _collisionFlags = flags;
        if (hits.Count > 0) Report(physics);
        return flags;
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> (units per second, its vertical part ignored) with gravity added;
    /// returns whether the controller is grounded.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        PhysicsWorld? physics = Physics;
        if (physics == null) return false;
        float dt = physics.World.Time.deltaTime;
        fallSpeed = isGrounded ? 0f : fallSpeed + physics.Gravity.Y * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, fallSpeed * dt, 0f));
        return isGrounded;
    }

    private void Report(PhysicsWorld physics)
    {
        var batch = hits.ToArray();
        foreach (MoverHit h in batch)
        {
            if (!IsDestroyed && gameObject.IsAlive() && physics.Scene[h.Item].Owner is Collider other && Alive(other))
            {
                var hit = new ControllerColliderHit(this, other, h.Point, h.Normal, h.MoveDirection, h.MoveLength);
                physics.Deliver(gameObject, hit, static (b, x) => b.InvokeOnControllerColliderHit(x), "OnControllerColliderHit");
            }
        }
    }

    private static bool Alive(Collider c) => PhysicsWorld.Alive(c);

    private void SetShape(ref float field, float value)
    {
        if (field == value) return;
        if (!float.IsFinite(value))
        {
            Physics?.Warn($"CharacterController on '{gameObject.name}': ignored a non-finite size");
            return;
        }
        field = value;
        SettingsChanged();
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

    internal override bool InScene => _detectCollisions;

    internal override bool IsMover => true;

    internal override Rigidbody? FindBody() => null;

    internal override bool TryBuildShape(out ShapeData shape)
    {
        float r = CheckSize(_radius, "radius");
        float h = float.IsFinite(_height) ? _height : 0f;
        shape = ShapeData.Capsule(transform.position + _center, Quaternion.Identity, r, MathF.Max(0f, h * 0.5f - r));
        return true;
    }

    internal override void CreateSimulation()
    {
        if (!_detectCollisions) return;
        PhysicsWorld physics = Physics!;
        RigidBody body = physics.Sim.CreateRigidBody();
        body.MotionType = MotionType.Kinematic;
        body.Tag = this;
        var shape = new CapsuleShape(MathF.Max(WorldShape.Radius, JitterShapes.MinSize), WorldShape.HalfHeight * 2f);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = WorldShape.Center.ToJ();
        physics.AddShapeOwner(shape, this);
        kinematic = body;
        SimShapes = [shape];
        simCentre = WorldShape.Center;
        simPlaced = true;
    }

    internal override void DestroySimulation()
    {
        if (kinematic != null && Physics != null)
        {
            foreach (RigidBodyShape s in kinematic.Shapes) Physics.RemoveShapeOwner(s);
            Physics.Sim.Remove(kinematic);
        }
        kinematic = null;
        simPlaced = false;
        SimShapes = null;
    }

    internal override void TransformChanged() => Physics!.UpdateSceneShape(this, moved: true);

    /// <summary>Lets the simulation see how far the capsule moved this step, so it pushes bodies on its way.</summary>
    internal void BeforeStep(float dt)
    {
        if (kinematic == null) return;
        Vector3 now = transform.position + _center;
        if (simPlaced && now == simCentre)
        {
            moving = false;
            return; // standing still: leave the body alone so its contacts carry over
        }
        if (!simPlaced || Vector3.DistanceSquared(now, simCentre) > 100f)
        {
            kinematic.Position = now.ToJ();
            kinematic.Velocity = JVector.Zero;
        }
        else
        {
            kinematic.Position = simCentre.ToJ();
            kinematic.Velocity = ((now - simCentre) / dt).ToJ();
        }
        simCentre = now;
        simPlaced = true;
        moving = true;
    }

    internal void AfterStep()
    {
        if (kinematic == null || !moving) return;
        kinematic.Position = simCentre.ToJ();
        kinematic.Velocity = JVector.Zero;
        moving = false;
    }
}
