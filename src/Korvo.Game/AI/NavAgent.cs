using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Game.AI;

/// <summary>
/// A follower with its own navigation agent that stays with an owner: it jumps back to the owner when it falls
/// <see cref="DistanceLimit"/> behind, and removes itself when the owner is gone or shrunk to nothing.
/// </summary>
public class NavAgent : Behaviour
{
    private static readonly Vector3 Vanished = new(0.000001f, 0.000001f, 0.000001f);

    public GameObject? Owner;
    public float DistanceLimit = 1f;

    [System.NonSerialized]
    public INavigationAgent? navMeshAgent;

    /// <summary>Shows the follower's renderer.</summary>
    public bool Show;

    protected override void Start()
    {
        navMeshAgent = GetComponent<INavigationAgent>();
        if (navMeshAgent != null)
        {
            navMeshAgent.avoidancePriority = CurrentWorld.Random.Range(0, 100);
        }

        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.enabled = Show;
        }
    }

    protected override void Update()
    {
        if (!Owner.IsAlive() || Owner.transform.localScale == Vanished)
        {
            Destroy(gameObject);
            return;
        }

        if (Vector3.Distance(Owner.transform.position, transform.position) >= DistanceLimit)
        {
            transform.position = Owner.transform.position;
        }
    }

    public void SetTarget(Vector3 pos) => navMeshAgent?.SetDestination(pos);
}
