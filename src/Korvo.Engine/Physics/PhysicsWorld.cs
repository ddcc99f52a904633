/*
 * Keeps two copies of the colliders in line with their transforms: items in the collision scene
 * for queries, and Jitter2 shapes for the simulation. For creates one instance per world on first
 * use and adds it to that world as a system. Registering a collider attaches it to both copies,
 * and a changed setting detaches and attaches it again. Each fixed step syncs the transforms, runs
 * the hooks and the simulation, gathers contacts and triggers, and only then calls behaviours.
 * Queries check their input, ask the scene and turn its hits into RaycastHit values.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Physics;

/// <summary>
/// The physics of one <see cref="World"/>: the collision scene the queries read, the Jitter2 simulation stepped
/// at the fixed step, the registered colliders, bodies, controllers and wheels, the layer collision matrix, and
/// the trigger and collision callbacks.
/// </summary>
internal sealed class PhysicsWorld : IWorldSystem, IBroadPhaseFilter
{
    private const float DiagnosticRepeatSeconds = 5f;

    /// <summary>
    /// Row a has bit b set when layers a and b collide. The matrix is kept symmetric, so one row is
    /// enough to answer for a layer.
    /// </summary>
    private readonly int[] layerRows = new int[32];
    /// <summary>
    /// Holds PairKey values. Unregister leaves them in place, so an ignored pair stays ignored when
    /// a collider is registered again.
    /// </summary>
    private readonly HashSet<long> ignoredPairs = [];
    private readonly Dictionary<ulong, (Collider Owner, RigidBody? Body)> shapeOwners = [];
    // Colliders that move or may move, checked every frame; and static ones that have never moved, checked all
    // at each fixed step but only a quarter at a time at the end of other frames, so a large level costs little.
    private readonly List<Collider> hot = [];
    /// <summary>
    /// A registered collider is in exactly one of hot and cold: Cold says which and ListIndex says
    /// where. Place and Unplace keep the three in agreement.
    /// </summary>
    private readonly List<Collider> cold = [];
    private int coldSlice;
    /// <summary>
    /// Attached colliders with CountedTrigger set. While it is zero and no trigger contact is
    /// tracked, Step skips the trigger search.
    /// </summary>
    private int triggerCount;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<CharacterController> controllers = [];
    private readonly List<WheelCollider> wheels = [];
    private readonly List<TerrainCollider> terrains = [];
    private readonly Dictionary<string, float> diagnostics = [];
    private readonly ContactEvents contacts;
    private readonly TriggerEvents triggers;
    /// <summary>
    /// Both scratch lists are cleared and refilled by each query that uses them. The results are
    /// copied to a new array before the query returns, so no caller holds a list that a later query
    /// overwrites.
    /// </summary>
    private readonly List<int> scratchIds = [];
    private readonly List<SceneHit> scratchHits = [];

    // Copies of an object's behaviours for one delivery, reused: contacts are reported every step. A stack,
    // because a callback may cause another delivery.
    private readonly Stack<List<Behaviour>> deliveryLists = new();

    private PhysicsWorld(World world)
    {
        World = world;
        // -1 has all 32 bits set, so at first every layer collides with every layer.
        Array.Fill(layerRows, -1);
        Sim = new Jitter2.World { BroadPhaseFilter = this, NarrowPhaseFilter = new TriangleEdgeCollisionFilter() };
        Sim.Gravity = new Vector3(0f, -9.81f, 0f).ToJ();
        Mover = new CapsuleMover(Scene);
        contacts = new ContactEvents(this);
        triggers = new TriggerEvents(this);
    }

    /// <summary>
    /// The last answer of For, kept per thread. The two fields belong together, and sharing them
    /// between threads could pair one thread's world with another's physics.
    /// </summary>
    [ThreadStatic]
    private static World? lastWorld;

    [ThreadStatic]
    private static PhysicsWorld? lastPhysics;

    public static PhysicsWorld For(World world)
    {
        // Queries ask for the current world's physics on every call: remember the last answer.
        if (ReferenceEquals(world, lastWorld) && lastPhysics != null) return lastPhysics;
        // The world's service entry is the real record and the remembered pair only a shortcut to
        // it, so a thread that has not asked before still gets the same instance.
        PhysicsWorld? physics = world.Services.Get<PhysicsWorld>();
        if (physics == null)
        {
            physics = new PhysicsWorld(world);
            world.Services.Set(physics);
            world.AddSystem(physics);
        }
        lastWorld = world;
        lastPhysics = physics;
        return physics;
    }

    /// <summary>The physics of <see cref="World.Current"/>, or null outside any world.</summary>
    public static PhysicsWorld? Current => World.Current is { } w ? For(w) : null;

    public World World { get; }

    public CollisionScene Scene { get; } = new();

    public Jitter2.World Sim { get; }

    public CapsuleMover Mover { get; }

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Rises once per Step, even if the simulation threw. Terrain chunks get it as their clock in
    /// Touch and Trim.
    /// </summary>
    public int StepCount { get; private set; }


    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public Vector3 Gravity
    {
        get => Sim.Gravity.ToN();
        set
        {
            if (!Geometry.IsFinite(value))
            {
                Warn("Physics.gravity: ignored a non-finite gravity");
                return;
            }
            Sim.Gravity = value.ToJ();
        }
    }

    // ------------------------------------------------------------ layers and pairs

    public bool LayersCollide(int a, int b) => (layerRows[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Mask of the layers a collider on <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => layerRows[layer & 31];

    /// <summary>
    /// Ignoring layers 3 and 5 clears bit 5 of row 3 and bit 3 of row 5. Both rows must change
    /// together, because LayersCollide(3, 5) reads only row 3 and LayersCollide(5, 3) only row 5.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            Warn($"Physics.IgnoreLayerCollision: layers {a} and {b} must be 0-31");
            return;
        }
        if (ignore)
        {
            layerRows[a] &= ~(1 << b);
            layerRows[b] &= ~(1 << a);
        }
        else
        {
            layerRows[a] |= 1 << b;
            layerRows[b] |= 1 << a;
        }
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a, b);
        if (ignore) ignoredPairs.Add(key);
        else ignoredPairs.Remove(key);
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Gives one key for both orders of a pair, with the smaller id in the upper 32 bits: ids 7 and
    /// 3 give 3 above and 7 below either way. The uint cast stops the sign bits of a negative id
    /// from overwriting the upper half.
    /// </summary>
    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>Whether two colliders may touch at all: layers, ignored pairs, not parts of one body.</summary>
    public bool MayCollide(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b)) return false;
        // The null test matters: two static colliders both have a null Body and would otherwise
        // count as parts of the same one.
        if (a.Body != null && ReferenceEquals(a.Body, b.Body)) return false;
        return LayersCollide(a.Layer, b.Layer) && !IsIgnored(a, b);
    }

    /// <summary>
    /// Jitter2 asks this for pairs found by its broad phase, and false drops the pair. Pairs with a
    /// shape that has no recorded owner are let through.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!shapeOwners.TryGetValue(sa.ShapeId, out var a) || !shapeOwners.TryGetValue(sb.ShapeId, out var b)) return true;
        return MayCollide(a.Owner, b.Owner);
    }

    // ------------------------------------------------------------ registration

    public void Register(Collider collider)
    {
        if (ReferenceEquals(collider.Physics, this)) return;
        // Set before Attach, because building a shape may write a warning through it, as
        // MeshCollider does.
        collider.Physics = this;
        if (collider is TerrainCollider terrain) terrains.Add(terrain);
        Attach(collider);
        // Attach finds the body, so the list can be chosen only after it. Colliders with no body
        // that are not movers start out cold.
        Place(collider, collider.Body == null && !collider.IsMover);
    }

    public void Unregister(Collider collider)
    {
        if (!ReferenceEquals(collider.Physics, this)) return;
        Detach(collider);
        Unplace(collider);
        if (collider is TerrainCollider terrain) terrains.Remove(terrain);
        collider.Physics = null;
    }

    private void Place(Collider c, bool coldList)
    {
        List<Collider> list = coldList ? cold : hot;
        c.Cold = coldList;
        c.ListIndex = list.Count;
        list.Add(c);
    }

    /// <summary>
    /// The last collider takes the freed slot, so removal costs the same for any list length but
    /// does not keep the order. When c is itself the last, it is written over itself, and so its
    /// ListIndex may be set to -1 only at the end.
    /// </summary>
    private void Unplace(Collider c)
    {
        if (c.ListIndex < 0) return;
        List<Collider> list = c.Cold ? cold : hot;
        int slot = c.ListIndex;
        Collider last = list[^1];
        list[slot] = last;
        last.ListIndex = slot;
        list.RemoveAt(list.Count - 1);
        c.ListIndex = -1;
    }

    /// <summary>A static collider moved (or joined a body): from now on it is checked every step.</summary>
    internal void Heat(Collider c)
    {
        // This goes one way: a hot collider returns to the cold list only by being unregistered
        // and registered again.
        if (!c.Cold || c.ListIndex < 0) return;
        Unplace(c);
        Place(c, false);
    }

    /// <summary>Rebuilds a collider's scene item and simulation shapes after one of its settings changed.</summary>
    public void Refresh(Collider collider)
    {
        if (!ReferenceEquals(collider.Physics, this)) return;
        // Detach has to come first, since it gives back the scene item, the trigger count and the
        // simulation shapes that Attach is about to make anew. The collider keeps its place in its
        // list unless it now has a body or is a mover.
        Detach(collider);
        Attach(collider);
        if (collider.Body != null || collider.IsMover) Heat(collider);
    }

    private void Attach(Collider c)
    {
        c.Owner = c.gameObject;
        c.Pose = c.transform;
        c.Body = c.FindBody();
        // Marks the pose used below as seen, so the next Check does not treat it as a move.
        c.SeenVersion = c.transform.version;
        c.Layer = c.gameObject.layer;
        c.HasShape = c.TryBuildShape(out ShapeData shape);
        // Without a shape the collider stays registered but gets no scene item and no simulation
        // shapes. A later Refresh tries again.
        if (!c.HasShape) return;
        // The flag records that this collider was counted. isTrigger may have changed by the time
        // Detach runs, and the count must go down exactly when it went up.
        c.CountedTrigger = c.isTrigger && c.InScene;
        if (c.CountedTrigger) triggerCount++;
        c.WorldShape = shape;
        if (c.InScene)
        {
            c.SceneId = Scene.Add(shape, c.Layer, c.isTrigger, c.Body != null || c.IsMover, c.Group, c);
            Scene.SetDynamic(c.SceneId, c.Body != null && !c.Body.isKinematic);
        }
        if (c.Body != null)
        {
            c.Body.Attached.Add(c);
            // Triggers get a scene item but no simulation shapes, so they never push anything.
            // Other colliders become part of their body's shapes or, without a body, get a
            // simulation of their own.
            if (!c.isTrigger) c.Body.RebuildShapes();
            return;
        }
        if (!c.isTrigger) c.CreateSimulation();
    }

    private void Detach(Collider c)
    {
        if (c.CountedTrigger)
        {
            triggerCount--;
            c.CountedTrigger = false;
        }
        if (c.SceneId >= 0)
        {
            Scene.Remove(c.SceneId);
            c.SceneId = -1;
        }
        Rigidbody? body = c.Body;
        // Read before anything is taken apart. A collider without simulation shapes, such as a
        // trigger, added nothing to the body, so the body need not be rebuilt when it leaves.
        bool onBody = body != null && c.SimShapes != null;
        if (body == null) c.DestroySimulation();
        c.Body = null;
        if (body != null)
        {
            // The list changes before RebuildShapes, as in Attach, so the rebuild starts from the
            // new set of colliders. A body whose simulation is already gone is not rebuilt.
            body.Attached.Remove(c);
            if (body.Sim != null && onBody) body.RebuildShapes();
        }
        c.SimShapes = null;
        triggers.Forget(c);
    }

    public void Register(Rigidbody body)
    {
        if (bodies.Contains(body)) return;
        body.ListIndex = bodies.Count;
        bodies.Add(body);
        // The simulation must exist before ReattachBelow, since the colliders that now belong to
        // this body rebuild its shapes as they attach.
        body.CreateSimulation(this);
        ReattachBelow(body.gameObject);
    }

    public void Unregister(Rigidbody body)
    {
        // The list must hold this very body at its index. A second call, or a call for a body of
        // another world, therefore changes nothing.
        if (body.ListIndex < 0 || body.ListIndex >= bodies.Count || !ReferenceEquals(bodies[body.ListIndex], body)) return;
        int slot = body.ListIndex;
        Rigidbody last = bodies[^1];
        bodies[slot] = last;
        last.ListIndex = slot;
        bodies.RemoveAt(bodies.Count - 1);
        body.ListIndex = -1;
        body.DestroySimulation();
        ReattachBelow(body.gameObject);
    }

    /// <summary>Colliders below an object whose owning body may have changed.</summary>
    private void ReattachBelow(GameObject root)
    {
        if (root.IsDestroyed) return;
        foreach (Collider c in root.GetComponentsInChildren<Collider>(includeInactive: false))
        {
            // Only colliders registered here whose body really changed are rebuilt. The others
            // keep their scene items and simulation shapes.
            if (ReferenceEquals(c.Physics, this) && !ReferenceEquals(c.Body, c.FindBody())) Refresh(c);
        }
    }

    public void Register(CharacterController controller)
    {
        // A second entry would run the controller's hooks twice in each step.
        if (!controllers.Contains(controller)) controllers.Add(controller);
    }

    public void Unregister(CharacterController controller) => controllers.Remove(controller);

    public void Register(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel)) wheels.Add(wheel);
    }

    public void Unregister(WheelCollider wheel) => wheels.Remove(wheel);

    /// <summary>Records which collider a simulation shape stands for (call after the shape joined its body).</summary>
    public void AddShapeOwner(RigidBodyShape shape, Collider owner) => shapeOwners[shape.ShapeId] = (owner, shape.RigidBody);

    public void RemoveShapeOwner(RigidBodyShape shape) => shapeOwners.Remove(shape.ShapeId);

    /// <summary>
    /// Null when the shape is unknown or has been removed, so callers must be ready for a contact
    /// without an owner.
    /// </summary>
    public Collider? OwnerOf(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var entry) ? entry.Owner : null;

    public RigidBody? BodyOf(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var entry) ? entry.Body : null;

    void IWorldSystem.OnObjectDestroyed(GameObject gameObject)
    {
        // Components get OnDisable/OnDestroy from the lifecycle; nothing further is needed here.
    }

    void IWorldSystem.Dispose()
    {
        // Without this, For would go on handing out the disposed physics for this world, and the
        // static fields would keep both in memory.
        if (ReferenceEquals(lastPhysics, this))
        {
            lastWorld = null;
            lastPhysics = null;
        }
        foreach (TerrainCollider t in terrains) t.Chunks?.Clear();
        Sim.Dispose();
    }

    // ------------------------------------------------------------ stepping

    void IWorldSystem.OnPostLateUpdate()
    {
        // The next frame's fixed steps see what Update and LateUpdate moved (queries made in Update see
        // transforms as of the last fixed step, or call Physics.SyncTransforms).
        SyncMostly();
    }

    void IWorldSystem.OnFixedStep(float dt) => Step(dt);

    public void Step(float dt)
    {
        // The negated comparison refuses NaN along with zero and negative steps. The second test
        // refuses infinity.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        // Comes first so that the wheels, the hooks and the simulation start from where the
        // transforms are now.
        SyncTransforms();
        SimulateWheels(dt);
        // The loop runs over a copy, so a hook may register or unregister bodies.
        foreach (Rigidbody body in bodies.ToArray()) body.BeforeStep(dt);
        // This loop runs over the list itself, so a controller's hook must not register or
        // unregister controllers: changing a list during foreach throws.
        foreach (CharacterController controller in controllers) controller.BeforeStep(dt);
        TouchTerrain(dt);
        contacts.BeforeStep();
        try
        {
            Sim.Step(dt, multiThread: false);
        }
        catch (Exception exception)
        {
            // The step carries on after a failure: the AfterStep hooks and the callbacks still
            // run.
            World.Log.Exception(exception, "Physics step");
        }
        foreach (Rigidbody body in bodies.ToArray()) body.AfterStep(dt);
        foreach (CharacterController controller in controllers) controller.AfterStep();
        StepCount++;
        // Steps 50, 100, 150 and so on. Trim gets the same counter that Touch was given, so the
        // two can be compared.
        if (StepCount % 50 == 0)
        {
            foreach (TerrainCollider t in terrains) t.Chunks?.Trim(StepCount);
        }
        contacts.Collect();
        // Contacts and triggers are both gathered before either is dispatched, so a callback
        // cannot change the state the other is read from. Tracking keeps the search going after
        // the last counted trigger has gone.
        if (triggerCount > 0 || triggers.Tracking) triggers.Collect(hot);
        contacts.Dispatch();
        triggers.Dispatch();
    }

    private void SimulateWheels(float dt)
    {
        if (wheels.Count == 0) return;
        // Wheels are counted per body first, because each wheel is told how many share its body:
        // on a body with four wheels each gets 4, and a wheel without a body gets 1.
        var perBody = new Dictionary<Rigidbody, int>();
        foreach (WheelCollider wheel in wheels)
        {
            if (wheel.Body != null) perBody[wheel.Body] = perBody.GetValueOrDefault(wheel.Body) + 1;
        }
        foreach (WheelCollider wheel in wheels.ToArray())
        {
            wheel.Simulate(dt, wheel.Body != null ? perBody.GetValueOrDefault(wheel.Body) : 1);
        }
    }

    /// <summary>Brings every collider's scene item and simulation pose up to date with its transform.</summary>
    public void SyncTransforms()
    {
        for (int i = hot.Count - 1; i >= 0; i--) Check(hot[i]);
        // Backwards, because Check may move a collider to the hot list, and the last cold one then
        // fills its slot. That one has been checked already, so none is skipped. The hot list goes
        // first, so a collider heated here is not checked twice.
        for (int i = cold.Count - 1; i >= 0; i--) Check(cold[i]);
    }

    /// <summary>The per-frame check: every moving collider, and a quarter of the static ones that never moved.</summary>
    private void SyncMostly()
    {
        for (int i = hot.Count - 1; i >= 0; i--) Check(hot[i]);
        coldSlice = (coldSlice + 1) & 3;
        // Takes every fourth collider from the end: with 10 cold ones and slice 1, indices 8, 4
        // and 0. Four calls in a row cover the whole list as long as it does not change.
        for (int i = cold.Count - 1 - coldSlice; i >= 0; i -= 4) Check(cold[i]);
    }

    private void Check(Collider c)
    {
        // Looked at before the version, as a collider that has not moved returns early below. A
        // new layer needs only new flags in the scene, not a new shape.
        int layer = c.Owner.layer;
        if (layer != c.Layer)
        {
            c.Layer = layer;
            if (c.SceneId >= 0) Scene.SetFlags(c.SceneId, c.Layer, c.isTrigger, true, c.Group);
        }
        int version = c.Pose.version;
        if (version == c.SeenVersion) return;
        // Stored before TransformChanged runs, so one move is handled once.
        c.SeenVersion = version;
        Heat(c);
        c.TransformChanged();
    }

    /// <summary>New world shape for a collider that moved or was resized.</summary>
    public void UpdateSceneShape(Collider c, bool moved)
    {
        if (!c.TryBuildShape(out ShapeData shape))
        {
            // The shape can no longer be built, so Refresh takes the old one out of the scene and
            // the simulation. HasShape is false after that, and further failures do nothing here.
            if (c.HasShape) Refresh(c);
            return;
        }
        c.WorldShape = shape;
        if (c.SceneId >= 0) Scene.SetShape(c.SceneId, shape, moved);
    }

    /// <summary>
    /// Tells each terrain which boxes the non-kinematic bodies may pass through in this step. It
    /// has to run before Sim.Step, while that can still make a difference.
    /// </summary>
    private void TouchTerrain(float dt)
    {
        if (terrains.Count == 0) return;
        foreach (Rigidbody body in bodies)
        {
            if (body.isKinematic || body.Sim == null) continue;
            Aabb box = body.SweptBounds(dt);
            foreach (TerrainCollider t in terrains) t.Chunks?.Touch(box, StepCount);
        }
    }

    // ------------------------------------------------------------ queries

    public QueryFilter Filter(int layerMask, QueryTriggerInteraction triggerInteraction, int ignoreGroup = 0) =>
        new(layerMask, triggerInteraction switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        }, ignoreGroup);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit, string caller = "Physics.Raycast")
    {
        hit = default;
        if (!CheckRay(origin, ref direction, ref maxDistance, caller)) return false;
        if (!Scene.Raycast(origin, direction, maxDistance, filter, out SceneHit h)) return false;
        hit = ToHit(h);
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter)
    {
        if (!CheckRay(origin, ref direction, ref maxDistance, "Physics.RaycastAll")) return [];
        scratchHits.Clear();
        Scene.RaycastAll(origin, direction, maxDistance, filter, scratchHits);
        return ToHits(scratchHits);
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, in QueryFilter filter)
    {
        if (!Geometry.IsFinite(position) || !float.IsFinite(radius))
        {
            Warn("Physics.OverlapSphere: ignored a non-finite position or radius");
            return [];
        }
        // A negative radius finds nothing and logs nothing, while zero is passed on to the scene.
        if (radius < 0f) return [];
        scratchIds.Clear();
        Scene.OverlapSphere(position, radius, filter, scratchIds);
        var result = new Collider[scratchIds.Count];
        // The owner is the collider that Attach gave to Scene.Add, so the cast back holds.
        for (int i = 0; i < result.Length; i++) result[i] = (Collider)Scene[scratchIds[i]].Owner!;
        return result;
    }

    public bool ShapeCast(in CastShape shape, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit, string caller)
    {
        hit = default;
        if (!CheckCast(shape, ref direction, ref maxDistance, caller)) return false;
        if (!Scene.ShapeCast(shape, direction, maxDistance, filter, out SceneHit h)) return false;
        hit = ToHit(h);
        return true;
    }

    public RaycastHit[] ShapeCastAll(in CastShape shape, Vector3 direction, float maxDistance, in QueryFilter filter, string caller)
    {
        if (!CheckCast(shape, ref direction, ref maxDistance, caller)) return [];
        scratchHits.Clear();
        Scene.ShapeCastAll(shape, direction, maxDistance, filter, scratchHits);
        return ToHits(scratchHits);
    }

    /// <summary>
    /// Checks a ray and prepares it in place: on true, the direction has length 1 and the distance
    /// is finite and above zero. On false the query must report nothing.
    /// </summary>
    private bool CheckRay(Vector3 origin, ref Vector3 direction, ref float maxDistance, string caller)
    {
        if (!Geometry.IsFinite(origin) || !Geometry.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Warn($"{caller}: ignored a ray with a non-finite origin, direction or distance");
            return false;
        }
        float length = direction.Length();
        if (length < 1e-12f)
        {
            Warn($"{caller}: ignored a ray with a zero-length direction");
            return false;
        }
        // (0, 0, 5) becomes (0, 0, 1). The distance is not scaled with it, so it counts world
        // units whatever the length of the direction passed in.
        direction /= length;
        // A distance of zero or less is not treated as bad input: it finds nothing, without a
        // warning.
        if (maxDistance <= 0f) return false;
        // A finite limit keeps later arithmetic free of NaN, which infinity times zero would give.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        return true;
    }

    private bool CheckCast(in CastShape shape, ref Vector3 direction, ref float maxDistance, string caller)
    {
        if (!Geometry.IsFinite(shape.Center) || !float.IsFinite(shape.Radius) || !float.IsFinite(shape.HalfHeight) || !Geometry.IsFinite(shape.Rotation))
        {
            Warn($"{caller}: ignored a cast with a non-finite shape");
            return false;
        }
        // Zero is refused here, while OverlapSphere lets it through.
        if (shape.Radius <= 0f)
        {
            Warn($"{caller}: ignored a cast with a radius of zero or less");
            return false;
        }
        // Runs after the shape checks, so a bad shape gives one warning about the shape and none
        // about the ray.
        if (!CheckRay(shape.Center, ref direction, ref maxDistance, caller)) return false;
        // By now an infinite distance is float.MaxValue. Casts stop at 100,000 units, so colliders
        // farther away are not found.
        if (maxDistance > 1e5f) maxDistance = 1e5f;
        return true;
    }

    private RaycastHit ToHit(in SceneHit h) => new()
    {
        point = h.Point,
        normal = h.Normal,
        distance = h.Distance,
        triangleIndex = h.Triangle,
        collider = (Collider)Scene[h.Item].Owner!,
    };

    /// <summary>
    /// Keeps the order in which the scene listed the hits.
    /// </summary>
    private RaycastHit[] ToHits(List<SceneHit> hits)
    {
        var result = new RaycastHit[hits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = ToHit(hits[i]);
        return result;
    }

    // ------------------------------------------------------------ diagnostics and delivery

    /// <summary>A warning for bad input, written at most once every few seconds per text.</summary>
    public void Warn(string text)
    {
        float now = World.Time.unscaledTime;
        // A text logged at 10 s is held back at 13 s and written again at 15 s. The last test lets
        // it through if the clock has gone back. The whole text is the key, so a different object
        // name in it counts as a new warning.
        if (diagnostics.TryGetValue(text, out float last) && now - last < DiagnosticRepeatSeconds && now >= last) return;
        diagnostics[text] = now;
        World.Log.Warning(text);
    }

    /// <summary>Calls <paramref name="call"/> on every live behaviour of an object, each guarded.</summary>
    public void Deliver<T>(GameObject target, T argument, Action<Behaviour, T> call, string what)
    {
        if (!target.IsAlive()) return;
        // A copy: a callback may add or remove components.
        List<Behaviour> behaviours = deliveryLists.Count > 0 ? deliveryLists.Pop() : [];
        // A delivery started inside a callback takes another list from the stack or makes one, so
        // this list is not changed while it is being walked.
        target.GetComponents(behaviours);
        try
        {
            foreach (Behaviour behaviour in behaviours)
            {
                // Checked before each call, because an earlier callback may have destroyed this
                // behaviour or the whole object.
                if (behaviour.IsDestroyed || !target.IsAlive()) continue;
                try
                {
                    call(behaviour, argument);
                }
                catch (Exception exception)
                {
                    World.Log.Exception(exception, $"{behaviour.GetType().Name}.{what} on '{target.name}'");
                }
            }
        }
        finally
        {
            // Emptied before it goes back, so a list at rest does not keep destroyed behaviours in
            // memory.
            behaviours.Clear();
            deliveryLists.Push(behaviours);
        }
    }

    /// <summary>Delivers to a collider's object and, when different, to the object of its rigid body.</summary>
    public void DeliverToCollider<T>(Collider self, T argument, Action<Behaviour, T> call, string what)
    {
        GameObject own = self.gameObject;
        Deliver(own, argument, call, what);
        // Read after the first delivery, whose callbacks may have removed the body; the null case
        // then ends the delivery here.
        GameObject? bodyObject = self.Body?.gameObject;
        if (bodyObject != null && !ReferenceEquals(bodyObject, own)) Deliver(bodyObject, argument, call, what);
    }

    /// <summary>
    /// Both tests are needed, since a component can be destroyed while its object lives on.
    /// </summary>
    public static bool Alive(Collider c) => !c.IsDestroyed && c.gameObject.IsAlive();
}
