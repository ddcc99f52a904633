using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;

namespace Korvo.Engine.Navigation;

/// <summary>
/// Moves its object over the world's navigation graph: <see cref="SetDestination"/> queues a path request (answered
/// within the per-frame budget, see <see cref="NavMesh.pathfindingIterationsPerFrame"/>), and each frame, before
/// Update, the agent steers along the path's corners at up to <see cref="speed"/>, changes velocity by at most
/// <see cref="acceleration"/> per second, stops within <see cref="stoppingDistance"/>, keeps clear of other agents
/// (those with a lower <see cref="avoidancePriority"/> number matter more), stays on the graph and stands on its
/// surface. Settings that are not finite numbers are ignored.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private const float CheckInterval = 0.5f;
    private const float ArrivedEpsilon = 0.01f;
    private const float MinReplanDistance = 0.5f;

    /// <summary>How far a body may stray from the graph and still find its way back.</summary>
    public const float RecoverReach = 12f;
    private const float ReplanFraction = 0.1f;

    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _baseOffset;
    private int _avoidancePriority = 50;

    [NonSerialized]
    internal LinkedListNode<NavMeshAgent>? QueueNode;

    [NonSerialized]
    internal int RequestTicket;

    [NonSerialized]
    private NavigationSystem? system;

    [NonSerialized]
    private int seenDataVersion = -1;

    [NonSerialized]
    internal int Region = -1;

    [NonSerialized]
    internal Vector3 SimPosition;

    [NonSerialized]
    internal Vector3 CurrentVelocity;

    [NonSerialized]
    internal Vector3 DesiredVelocity;

    [NonSerialized]
    internal Vector3 ChosenVelocity;

    [NonSerialized]
    private Vector3 writtenPosition;

    [NonSerialized]
    private bool written;

    [NonSerialized]
    private Vector3 _destination;

    [NonSerialized]
    private bool hasDestination;

    [NonSerialized]
    private bool pending;

    [NonSerialized]
    private bool searchExact;

    [NonSerialized]
    private readonly List<Vector3> corners = [];

    [NonSerialized]
    private readonly List<float> tailLength = [];

    [NonSerialized]
    private int cornerIndex;

    [NonSerialized]
    private NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;

    [NonSerialized]
    private bool _isStopped;

    [NonSerialized]
    private float checkTimer;

    [NonSerialized]
    private bool warnedOffMesh;

    /// <summary>The connected part of the graph the agent was last on (−1: none yet, or a new graph).</summary>
    private int lastComponent = -1;

    // ------------------------------------------------------------ settings

    /// <summary>Top speed along the path, metres per second (the game sets it each frame from the character).</summary>
    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : _speed;
    }

    /// <summary>Largest change of velocity per second.</summary>
    public float acceleration
    {
        get => _acceleration;
        set => _acceleration = float.IsFinite(value) ? MathF.Max(0f, value) : _acceleration;
    }

    /// <summary>Turning rate towards the walking direction, degrees per second (with <see cref="updateRotation"/>).</summary>
    public float angularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = float.IsFinite(value) ? MathF.Max(0f, value) : _angularSpeed;
    }

    /// <summary>The agent stops when it is this close to its destination along the path.</summary>
    public float stoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = float.IsFinite(value) ? MathF.Max(0f, value) : _stoppingDistance;
    }

    /// <summary>Radius used to keep clear of other agents.</summary>
    public float radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value > 0f ? value : _radius;
    }

    public float height
    {
        get => _height;
        set => _height = float.IsFinite(value) && value > 0f ? value : _height;
    }

    /// <summary>Height of the object's position above the walkable surface.</summary>
    public float baseOffset
    {
        get => _baseOffset;
        set => _baseOffset = float.IsFinite(value) ? value : _baseOffset;
    }

    /// <summary>0 (most important) to 99 (least). An agent gives way to more important ones, and ignores less important ones.</summary>
    public int avoidancePriority
    {
        get => _avoidancePriority;
        set => _avoidancePriority = Math.Clamp(value, 0, 99);
    }

    /// <summary>Slow down before the destination so as to stop there rather than overshoot.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>Ask for a new path when the current one turns out to be blocked.</summary>
    public bool autoRepath { get; set; } = true;

    /// <summary>
    /// Write the simulated position to the transform. When false the game moves the object (say by
    /// <see cref="desiredVelocity"/>) and the agent follows it along the graph; if nothing moves the object the
    /// agent walks on alone (<see cref="nextPosition"/>).
    /// </summary>
    public bool updatePosition { get; set; } = true;

    /// <summary>Turn the object towards its walking direction.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>Keep clear of other agents.</summary>
    public bool avoidOthers { get; set; } = true;

    /// <summary>
    /// An agent found farther than <see cref="RecoverReach"/> from the graph (thrown out to sea, off a cliff, out
    /// of a car far away) is put, object and all, on the nearest point of the graph's largest connected part and
    /// goes on to its destination, instead of waiting off the graph with a warning.
    /// </summary>
    public bool returnToOpenGround { get; set; }

    // ------------------------------------------------------------ state

    /// <summary>Where the agent is going (the point last asked for).</summary>
    public Vector3 destination
    {
        get => hasDestination ? _destination : SimPosition;
        set => SetDestination(value);
    }

    /// <summary>The velocity the agent wants this frame: along the path at its speed, zero when stopped or arrived.</summary>
    public Vector3 desiredVelocity => DesiredVelocity;

    /// <summary>The velocity of the last move. Setting it overrides the current velocity (the agent then steers on from it).</summary>
    public Vector3 velocity
    {
        get => CurrentVelocity;
        set
        {
            if (Geometry3.IsFinite(value)) CurrentVelocity = value;
        }
    }

    /// <summary>The agent's simulated position on the graph (its object's position minus the base offset).</summary>
    public Vector3 nextPosition
    {
        get => SimPosition;
        set
        {
            if (Geometry3.IsFinite(value)) Move(value - SimPosition);
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => corners.Count > 0 ? corners[Math.Min(cornerIndex, corners.Count - 1)] : SimPosition;

    /// <summary>Distance left along the path; infinite while the first path is still being computed, 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (corners.Count == 0) return pending ? float.PositiveInfinity : 0f;
            int i = Math.Min(cornerIndex, corners.Count - 1);
            return Vector3.Distance(SimPosition, corners[i]) + tailLength[i];
        }
    }

    public bool hasPath => corners.Count > 0;

    /// <summary>A path request is waiting in the queue or being searched.</summary>
    public bool pathPending => pending;

    public NavMeshPathStatus pathStatus => status;

    /// <summary>While true the agent keeps its path but brakes to a halt.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>The agent stands on the graph (it does nothing while it does not).</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (Attach() is not { } sys || !isActiveAndEnabled) return false;
            Sync(sys);
            return Region >= 0 && sys.Data != null;
        }
    }

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath { status = status };
            p.Corners.AddRange(corners);
            return p;
        }
    }

    // ------------------------------------------------------------ operations

    /// <summary>
    /// Asks for a path to <paramref name="target"/>; it arrives within the per-frame budget (see
    /// <see cref="pathPending"/>). False, with a log line, for a non-finite target or an agent off the graph.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        NavigationSystem? sys = Attach();
        if (!Geometry3.IsFinite(target))
        {
            sys?.Warn($"NavMeshAgent on '{gameObject.name}': ignored a destination that is not a finite position");
            return false;
        }
        if (sys == null || !isActiveAndEnabled) return false;
        Sync(sys);
        if (Region < 0)
        {
            sys.Warn($"NavMeshAgent on '{gameObject.name}': SetDestination needs the agent on the navigation graph");
            return false;
        }
        float ahead = corners.Count > 0 ? remainingDistance : Vector3.Distance(SimPosition, _destination);
        if (hasDestination && (pending || corners.Count > 0) && sys.Data is { } data &&
            Vector3.Distance(target, _destination) <= MathF.Max(MinReplanDistance, ReplanFraction * ahead))
        {
            // A small move of the destination (a target walking on) keeps the path, or just moves its end.
            _destination = target;
            if (!pending && !MoveEnd(data, target))
            {
                pending = true;
                sys.Request(this);
            }
            return true;
        }
        _destination = target;
        hasDestination = true;
        pending = true;
        sys.Request(this);
        return true;
    }

    /// <summary>Moves the path's end to a new point in the same rectangle as the old end; false when it is not.</summary>
    private bool MoveEnd(NavMeshData data, Vector3 target)
    {
        if (corners.Count < 2 || status != NavMeshPathStatus.PathComplete) return false;
        int oldEnd = data.Locate(corners[^1], data.CellSize, data.CellSize);
        if (oldEnd < 0 || !NavQuery.Place(data, target, out int region, out Vector3 point) || region != oldEnd) return false;
        corners[^1] = point;
        tailLength[^1] = 0f;
        for (int i = corners.Count - 2; i >= 0; i--) tailLength[i] = tailLength[i + 1] + Vector3.Distance(corners[i], corners[i + 1]);
        return true;
    }

    /// <summary>Drops the path and any pending request.</summary>
    public void ResetPath()
    {
        system?.Cancel(this);
        pending = false;
        hasDestination = false;
        corners.Clear();
        tailLength.Clear();
        cornerIndex = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Moves the agent at once to the graph point nearest <paramref name="newPosition"/>, dropping its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        NavigationSystem? sys = Attach();
        if (!Geometry3.IsFinite(newPosition))
        {
            sys?.Warn($"NavMeshAgent on '{gameObject.name}': ignored a warp to a position that is not finite");
            return false;
        }
        ResetPath();
        if (sys?.Data is not { } data || !NavQuery.Place(data, newPosition, out int region, out Vector3 point))
        {
            sys?.Warn($"NavMeshAgent on '{gameObject.name}': no navigation graph near the warp position");
            return false;
        }
        seenDataVersion = sys.DataVersion;
        Region = region;
        SimPosition = point;
        CurrentVelocity = Vector3.Zero;
        WriteTransform();
        return true;
    }

    /// <summary>Computes a path to <paramref name="target"/> now, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.ClearCorners();
        NavigationSystem? sys = Attach();
        if (sys?.Data is not { } data || !Geometry3.IsFinite(target)) return false;
        Sync(sys);
        if (Region < 0) return false;
        result.status = NavQuery.Compute(sys.SyncSearch, data, Region, SimPosition, target, result.Corners);
        return result.Corners.Count > 0;
    }

    /// <summary>Moves by an offset along the graph surface, sliding along edges.</summary>
    public void Move(Vector3 offset)
    {
        NavigationSystem? sys = Attach();
        if (sys?.Data is not { } data || !Geometry3.IsFinite(offset)) return;
        Sync(sys);
        if (Region < 0) return;
        SimPosition = MoveAlong(data, SimPosition, SimPosition + offset);
        WriteTransform();
    }

    // ------------------------------------------------------------ lifecycle

    protected override void OnEnable()
    {
        NavigationSystem? sys = Attach();
        seenDataVersion = -1;
        written = false;
        if (sys == null) return;
        sys.Register(this);
        Sync(sys);
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        pending = false;
    }

    private NavigationSystem? Attach()
    {
        if (system == null && world is { } w) system = NavigationSystem.For(w);
        return system;
    }

    /// <summary>Catches up with a new graph, or with the object having been moved by something else.</summary>
    private void Sync(NavigationSystem sys)
    {
        NavMeshData? data = sys.Data;
        if (data == null)
        {
            Region = -1;
            return;
        }
        Vector3 here = transform.position - new Vector3(0f, _baseOffset, 0f);
        bool moved = updatePosition && written && Vector3.DistanceSquared(transform.position, writtenPosition) > 1e-8f;
        bool thrown = !updatePosition && returnToOpenGround && written && Geometry3.Distance2D(transform.position, writtenPosition) > RecoverReach;
        if (!updatePosition && seenDataVersion == sys.DataVersion && Region >= 0 && !thrown)
        {
            // The game moves the object (a character's motor walking it by the desired velocity): follow it.
            if (written && Vector3.DistanceSquared(transform.position, writtenPosition) > 1e-8f)
            {
                SimPosition = MoveAlong(data, SimPosition, here);
            }
            writtenPosition = transform.position;
            written = true;
            return;
        }
        if (seenDataVersion == sys.DataVersion && !moved && !thrown && Region >= 0) return;
        bool newGraph = seenDataVersion != sys.DataVersion;
        Vector3 from = updatePosition || Region < 0 || newGraph || thrown ? here : SimPosition;
        seenDataVersion = sys.DataVersion;
        // A body can be pushed a little off the graph (onto a crate, a car, another's shoulders, into the air):
        // it keeps to the nearest graph point and goes on from there.
        // Back onto the part it came from first: the nearest point may lie behind a wall, in a room of its own
        // (a fall can still land it on another part).
        if (newGraph) lastComponent = -1;
        if (NavQuery.Place(data, from, out int region, out Vector3 point)
            || data.Nearest(from, RecoverReach, lastComponent, out region, out point)
            || (lastComponent >= 0 && data.Nearest(from, RecoverReach, -1, out region, out point)))
        {
            Region = region;
            lastComponent = data.Regions[region].Component;
            SimPosition = point;
            warnedOffMesh = false;
            if (newGraph && hasDestination && corners.Count > 0 && !pending)
            {
                // Old corners may cross what the new graph blocks.
                pending = true;
                sys.Request(this);
            }
        }
        else if (returnToOpenGround && data.MainComponent >= 0 && data.Nearest(from, float.PositiveInfinity, data.MainComponent, out region, out point))
        {
            Region = region;
            lastComponent = data.MainComponent;
            SimPosition = point;
            CurrentVelocity = Vector3.Zero;
            warnedOffMesh = false;
            transform.position = point + new Vector3(0f, _baseOffset, 0f);
            if (hasDestination && !pending)
            {
                pending = true;
                sys.Request(this);
            }
        }
        else
        {
            Region = -1;
            SimPosition = from;
            if (!warnedOffMesh)
            {
                warnedOffMesh = true;
                sys.Warn($"NavMeshAgent on '{gameObject.name}': not on the navigation graph");
            }
        }
        writtenPosition = transform.position;
        written = true;
    }

    // ------------------------------------------------------------ path requests (called by the system)

    internal bool BeginSearch(PathSearch search, NavMeshData data)
    {
        if (system == null || IsDestroyed || !pending) return false;
        Sync(system);
        if (Region < 0 || !hasDestination)
        {
            pending = false;
            status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        searchExact = NavQuery.ResolveGoal(data, Region, _destination, out int goalRegion, out Vector3 goalPoint);
        search.Begin(data, Region, SimPosition, goalRegion, goalPoint);
        return true;
    }

    internal void FinishSearch(PathSearch search, List<Vector3> scratch)
    {
        pending = false;
        if (IsDestroyed) return;
        search.Finish(scratch);
        SetCorners(scratch);
        status = searchExact && search.Reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    private void SetCorners(List<Vector3> found)
    {
        corners.Clear();
        corners.AddRange(found);
        tailLength.Clear();
        for (int i = 0; i < corners.Count; i++) tailLength.Add(0f);
        for (int i = corners.Count - 2; i >= 0; i--) tailLength[i] = tailLength[i + 1] + Vector3.Distance(corners[i], corners[i + 1]);
        // The first corner is where the search started; head for the next one.
        cornerIndex = corners.Count > 1 ? 1 : 0;
        checkTimer = CheckInterval;
    }

    // ------------------------------------------------------------ moving (called by the system)

    internal void Prepare(NavigationSystem sys, NavMeshData? data, float dt)
    {
        DesiredVelocity = Vector3.Zero;
        ChosenVelocity = Vector3.Zero;
        Sync(sys);
        if (data == null || Region < 0)
        {
            CurrentVelocity = Vector3.Zero;
            return;
        }
        if (corners.Count == 0 || _isStopped) return;
        AdvanceCorners(data, dt);
        Vector3 target = corners[cornerIndex];
        float remaining = remainingDistance;
        bool last = cornerIndex == corners.Count - 1;
        if (remaining <= _stoppingDistance || (last && Geometry3.Distance2D(SimPosition, target) <= ArrivedEpsilon)) return;
        Vector3 toTarget = target - SimPosition;
        float dist = toTarget.Length();
        if (dist < 1e-6f) return;
        float v = _speed;
        float brake = 2f * MathF.Max(_acceleration, 0.1f);
        if (autoBraking && last)
        {
            v = MathF.Min(v, MathF.Sqrt(brake * MathF.Max(0f, remaining - _stoppingDistance)));
        }
        else if (!last)
        {
            // Slow for a sharp turn at the corner ahead, so the turn does not swing wide.
            Vector3 after = corners[cornerIndex + 1] - target;
            float turnCos = Vector2.Dot(Vector2.Normalize(new Vector2(toTarget.X, toTarget.Z)), SafeDirection(after));
            float turnSpeed = _speed * MathF.Max(0.2f, 0.5f * (1f + turnCos));
            v = MathF.Min(v, MathF.Sqrt(turnSpeed * turnSpeed + brake * Geometry3.Distance2D(SimPosition, target)));
        }
        DesiredVelocity = toTarget / dist * v;
        ChosenVelocity = DesiredVelocity;
        checkTimer -= dt;
        if (checkTimer <= 0f)
        {
            checkTimer = CheckInterval;
            // Pushed off the corridor (by others, or the game moving us): ask again if the corner is out of sight.
            int region = Region;
            if (autoRepath && hasDestination && !pending && data.Walk(ref region, SimPosition, target, out _, out _))
            {
                pending = true;
                sys.Request(this);
            }
        }
    }

    private static Vector2 SafeDirection(Vector3 v)
    {
        var flat = new Vector2(v.X, v.Z);
        float len = flat.Length();
        return len > 1e-6f ? flat / len : Vector2.Zero;
    }

    /// <summary>Moves on to the next corner once this one is reached, or once the one after it is in plain sight.</summary>
    private void AdvanceCorners(NavMeshData data, float dt)
    {
        float reach = MathF.Max(0.05f, _speed * dt);
        while (cornerIndex < corners.Count - 1 && Geometry3.Distance2D(SimPosition, corners[cornerIndex]) <= reach) cornerIndex++;
        if (cornerIndex >= corners.Count - 1) return;
        Vector3 next = corners[cornerIndex + 1];
        int region = Region;
        if (data.Walk(ref region, SimPosition, next, out _, out _)) return;
        // The straight walk may have stayed on another floor below or above the corner.
        if (MathF.Abs(data.HeightAt(region, next.X, next.Z) - next.Y) > data.Settings.agentClimb + data.CellSize) return;
        cornerIndex++;
    }

    internal void Integrate(NavMeshData? data, float dt)
    {
        if (data == null || Region < 0 || !(dt > 0f)) return;
        Vector3 wanted = avoidOthers ? ChosenVelocity : DesiredVelocity;
        Vector3 flat = Vec3.MoveTowards(Geometry3.Flat(CurrentVelocity), Geometry3.Flat(wanted), _acceleration * dt);
        Vector3 step = flat * dt;
        if (corners.Count > 0 && cornerIndex == corners.Count - 1 && !_isStopped)
        {
            // Never overshoot the end of the path.
            Vector3 toEnd = Geometry3.Flat(corners[^1] - SimPosition);
            if (step.LengthSquared() > toEnd.LengthSquared() && Vector3.Dot(step, toEnd) > 0f) step = toEnd;
        }
        Vector3 before = SimPosition;
        if (step.LengthSquared() > 0f) SimPosition = MoveAlong(data, SimPosition, SimPosition + step);
        Vector3 moved = SimPosition - before;
        CurrentVelocity = new Vector3(moved.X / dt, moved.Y / dt, moved.Z / dt);
        if (flat.LengthSquared() < 1e-12f) CurrentVelocity = Vector3.Zero;
    }

    /// <summary>Pushed by the crowd to get out of another agent.</summary>
    internal void Displace(NavMeshData data, Vector3 offset)
    {
        if (Region < 0) return;
        SimPosition = MoveAlong(data, SimPosition, SimPosition + offset);
    }

    internal void Apply(float dt)
    {
        if (Region < 0) return;
        if (updateRotation && dt > 0f)
        {
            Vector3 v = Geometry3.Flat(CurrentVelocity);
            if (v.LengthSquared() > 0.01f)
            {
                float yaw = MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;
                float current = transform.eulerAngles.Y;
                transform.rotation = Quat.Euler(0f, Mathf.MoveTowardsAngle(current, yaw, _angularSpeed * dt), 0f);
            }
        }
        WriteTransform();
    }

    private void WriteTransform()
    {
        if (!updatePosition) return;
        transform.position = SimPosition + new Vector3(0f, _baseOffset, 0f);
        writtenPosition = transform.position;
        written = true;
    }

    /// <summary>Walks from a point to another over the graph, sliding along an edge that stops it.</summary>
    private Vector3 MoveAlong(NavMeshData data, Vector3 from, Vector3 to)
    {
        int region = Region;
        Vector3 start = from;
        Vector3 end = to;
        for (int pass = 0; pass < 3; pass++)
        {
            int r = region;
            if (!data.Walk(ref r, start, end, out float t, out int side))
            {
                region = r;
                start = new Vector3(end.X, 0f, end.Z);
                break;
            }
            // Stop at the edge, then slide along it with what is left of the move.
            Vector3 hit = start + (end - start) * t;
            region = r;
            Vector3 atEdge = data.ClampInto(region, hit);
            Vector3 rest = end - hit;
            if (side is 0 or 2) rest.X = 0f;
            else rest.Z = 0f;
            start = atEdge;
            end = atEdge + new Vector3(rest.X, 0f, rest.Z);
            if (rest.LengthSquared() < 1e-10f) break;
        }
        Region = region;
        Vector3 p = data.ClampInto(region, new Vector3(start.X, 0f, start.Z));
        return p;
    }
}
