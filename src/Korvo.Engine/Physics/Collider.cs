using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Physics;

/// <summary>
/// A shape the physics knows about. It takes part while enabled on an active object: queries see it, and unless
/// it is a trigger it collides. Without a <see cref="Rigidbody"/> above it, it is static level geometry; it may
/// still be moved through its transform (a door, a lift), which the physics notices at the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    [NonSerialized]
    internal PhysicsWorld? Physics;

    [NonSerialized]
    internal int ListIndex = -1;

    [NonSerialized]
    internal bool Cold;

    [NonSerialized]
    internal bool CountedTrigger;

    [NonSerialized]
    internal int SceneId = -1;

    [NonSerialized]
    internal Rigidbody? Body;

    [NonSerialized]
    internal int SeenVersion;

    // The object and transform, kept at registration so the per-step check touches as little as possible.
    [NonSerialized]
    internal GameObject Owner = null!;

    [NonSerialized]
    internal Transform Pose = null!;

    [NonSerialized]
    internal int Layer;

    [NonSerialized]
    internal bool HasShape;

    [NonSerialized]
    internal ShapeData WorldShape;

    [NonSerialized]
    internal RigidBody? StaticSim;

    [NonSerialized]
    internal List<RigidBodyShape>? SimShapes;

    [NonSerialized]
    private Vector3 staticScale;

    internal Collider()
    {
    }

    /// <summary>A trigger reports overlaps through the trigger callbacks and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Physics?.Refresh(this);
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => Body;

    /// <summary>World-space bounds of the shape.</summary>
    public Bounds bounds
    {
        get
        {
            Aabb b = SceneId >= 0 && Physics != null ? Physics.Scene[SceneId].Bounds
                : TryBuildShape(out ShapeData s) ? s.ComputeBounds() : new Aabb(transform.position, transform.position);
            return Bounds.FromMinMax(b.Min, b.Max);
        }
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (Physics == null || SceneId < 0 || !(maxDistance > 0f)) return false;
        var query = new QueryRay(ray.origin, ray.direction);
        if (!Physics.Scene.RayItem(SceneId, query, maxDistance, out SceneHit h)) return false;
        hitInfo = new RaycastHit { point = h.Point, normal = h.Normal, distance = h.Distance, triangleIndex = h.Triangle, collider = this };
        return true;
    }

    protected override void OnEnable()
    {
        if (world is { } w) PhysicsWorld.For(w).Register(this);
    }

    protected override void OnDisable() => Physics?.Unregister(this);

    protected override void OnDestroy() => Physics?.Unregister(this);

    /// <summary>Call after a shape setting changed.</summary>
    internal void SettingsChanged() => Physics?.Refresh(this);

    /// <summary>The rigid body whose simulation this collider joins.</summary>
    internal virtual Rigidbody? FindBody()
    {
        Rigidbody? rb = gameObject.GetComponentInParent<Rigidbody>();
        return rb != null && rb.Sim != null ? rb : null;
    }

    /// <summary>Whether queries see this collider.</summary>
    internal virtual bool InScene => true;

    /// <summary>Moves on its own without a rigid body (a character controller).</summary>
    internal virtual bool IsMover => false;

    /// <summary>Colliders of one group never meet each other in queries made for the group.</summary>
    internal int Group => Body != null ? Body.GetInstanceID() : IsMover ? GetInstanceID() : 0;

    /// <summary>The shape in world space, or false when there is none (no mesh, no terrain data).</summary>
    internal abstract bool TryBuildShape(out ShapeData shape);

    /// <summary>Creates the simulation side of a collider with no rigid body: a static body of its own.</summary>
    internal virtual void CreateSimulation()
    {
        PhysicsWorld physics = Physics!;
        var shapes = new List<RigidBodyShape>();
        (Vector3 position, Quaternion rotation) = StaticFrame();
        try
        {
            JitterShapes.Create(WorldShape, position, rotation, moving: false, shapes);
        }
        catch (Exception exception)
        {
            physics.Warn($"{GetType().Name} on '{gameObject.name}': its shape could not be simulated ({exception.Message})");
            return;
        }
        if (shapes.Count == 0) return;
        RigidBody body = physics.Sim.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
        body.Tag = this;
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (RigidBodyShape s in shapes) physics.AddShapeOwner(s, this);
        StaticSim = body;
        SimShapes = shapes;
        staticScale = transform.lossyScale;
    }

    internal virtual void DestroySimulation()
    {
        if (StaticSim != null)
        {
            if (SimShapes != null)
            {
                foreach (RigidBodyShape s in SimShapes) Physics?.RemoveShapeOwner(s);
            }
            Physics?.Sim.Remove(StaticSim);
            StaticSim = null;
        }
        SimShapes = null;
    }

    private (Vector3, Quaternion) StaticFrame() => WorldShape.Type == ShapeType.Mesh
        ? (WorldShape.LocalToWorld.Translation, transform.rotation)
        : (WorldShape.Center, WorldShape.Rotation);

    /// <summary>The transform's world pose changed since the physics last looked.</summary>
    internal virtual void TransformChanged()
    {
        PhysicsWorld physics = Physics!;
        if (Body != null)
        {
            // Moved with its body: the body puts it in place after the step. Moved on its own: new body shapes.
            if (Body.transform.version == Body.WrittenVersion) Body.ShapesDirty = true;
            physics.UpdateSceneShape(this, moved: true);
            return;
        }
        physics.UpdateSceneShape(this, moved: true);
        if (StaticSim == null) return;
        if (transform.lossyScale != staticScale)
        {
            physics.Refresh(this);
            return;
        }
        (Vector3 position, Quaternion rotation) = StaticFrame();
        StaticSim.Position = position.ToJ();
        StaticSim.Orientation = rotation.ToJ();
    }

    /// <summary>Largest absolute component of a scale, for radii.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>A finite, non-negative size; a bad one is replaced and reported.</summary>
    internal float CheckSize(float value, string what)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Physics?.Warn($"{GetType().Name} on '{gameObject.name}': {what} {value} is not a positive number; using {JitterShapes.MinSize}");
        return JitterShapes.MinSize;
    }
}
