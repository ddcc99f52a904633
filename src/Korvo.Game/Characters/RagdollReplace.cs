using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Characters;

/// <summary>Lets a dead body fall loose for a while, then freezes it once its root part has come to rest.</summary>
public class RagdollReplace : Behaviour
{
    /// <summary>At or below this squared speed the root part is at rest.</summary>
    public const float RestSpeedSquared = 0.01f;

    public float DisableDelay = 5f;
    public GameObject? RootRagdoll;
    public float timeTemp;

    protected override void Start()
    {
        timeTemp = CurrentWorld.Time.time;
        if (RootRagdoll == null)
        {
            FindRoot(gameObject);
        }
    }

    /// <summary>The first child, depth first, that carries a rigid body becomes the root part.</summary>
    public void FindRoot(GameObject dst)
    {
        for (int i = 0; i < dst.transform.childCount && RootRagdoll == null; i++)
        {
            GameObject child = dst.transform.GetChild(i).gameObject;
            if (child.GetComponent<Rigidbody>() != null)
            {
                RootRagdoll = child;
                return;
            }

            FindRoot(child);
        }
    }

    /// <summary>Freezes the object and all its descendants: bodies become kinematic and colliders go.</summary>
    public void FindRigidBody(GameObject dst)
    {
        foreach (Rigidbody body in dst.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.isKinematic = true;
        }

        foreach (Collider collider in dst.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            Destroy(collider);
        }
    }

    protected override void Update()
    {
        if (CurrentWorld.Time.time < timeTemp + DisableDelay)
        {
            return;
        }

        Rigidbody? root = RootRagdoll.Exists() ? RootRagdoll.GetComponent<Rigidbody>() : null;
        if (root == null || root.velocity.LengthSquared() <= RestSpeedSquared)
        {
            FindRigidBody(gameObject);
            Destroy(this);
        }
    }
}
