using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Net;

namespace Korvo.Game.AI;

/// <summary>
/// The engine's navigation agent on this object, as shooters and followers use it. Only the server walks a
/// networked object: on other peers the agent is switched off and the copy follows the object's own position
/// stream.
/// </summary>
public sealed class NavMeshAgentMover : Behaviour, INavigationAgent
{
    [System.NonSerialized]
    public NavMeshAgent? agent;

    public float speed
    {
        get => agent.IsAlive() ? agent.speed : 0f;
        set
        {
            if (agent.IsAlive())
            {
                agent.speed = value;
            }
        }
    }

    public int avoidancePriority
    {
        get => agent.IsAlive() ? agent.avoidancePriority : 50;
        set
        {
            if (agent.IsAlive())
            {
                agent.avoidancePriority = value;
            }
        }
    }

    public bool updateRotation
    {
        get => agent.IsAlive() && agent.updateRotation;
        set
        {
            if (agent.IsAlive())
            {
                agent.updateRotation = value;
            }
        }
    }

    public Vector3 desiredVelocity => agent.IsAlive() && agent.isActiveAndEnabled ? agent.desiredVelocity : Vector3.Zero;

    public bool SetDestination(Vector3 target) => agent.IsAlive() && agent.isActiveAndEnabled && agent.SetDestination(target);

    protected override void Awake() => agent = GetComponent<NavMeshAgent>();

    protected override void Start()
    {
        if (agent.IsAlive() && GetComponent<NetworkIdentity>() is { } identity && !identity.netId.IsEmpty() && !identity.isServer)
        {
            agent.enabled = false;
        }
    }
}
