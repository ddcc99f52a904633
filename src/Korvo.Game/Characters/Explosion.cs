using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Characters;

/// <summary>
/// A blast, created locally on every peer where a projectile ended. It hurts and pushes every collider within
/// <see cref="Radius"/>: a ray goes from the centre to each collider found, and everything on that ray takes the
/// full <see cref="Damage"/> (walls do not shield). Only the server's hits change hit points.
/// </summary>
public class Explosion : DamageBase
{
    /// <summary>Upward shift of the push's apparent centre, so things are thrown up.</summary>
    public const float UpwardsModifier = 3f;

    /// <summary>True: the hits carry the owner's team and spare its team mates; false: they hurt everybody, the thrower too.</summary>
    public bool IgnoreTeam;

    /// <summary>Seconds until the explosion object (its effects) is removed.</summary>
    public float Duration = 3f;

    /// <summary>Strength of the push, and length of each hit's direction.</summary>
    public float Force = 100f;

    public float Radius = 30f;

    /// <summary>Damage of every single hit, with no fall-off over distance.</summary>
    public byte Damage = 100;

    protected override void Start()
    {
        Blast();
        Destroy(gameObject, Duration);
    }

    /// <summary>Hurts and pushes everything within reach.</summary>
    public void Blast()
    {
        Vector3 centre = transform.position;
        byte team = IgnoreTeam ? OwnerTeam : (byte)0;
        foreach (Collider target in Physics.OverlapSphere(centre, Radius))
        {
            if (!target.IsAlive())
            {
                continue;
            }

            Vector3 offset = target.transform.position - centre;
            float distance = offset.Length();
            if (!(distance > 1e-5f))
            {
                // A collider centred on the blast has no direction to cast along (it would be NaN): it is hit
                // where it stands, pushed straight up.
                Hit(target, target.transform.position, Vector3.UnitY, Vector3.UnitY, centre, team);
                continue;
            }

            Vector3 direction = offset / distance;
            foreach (RaycastHit hit in Physics.RaycastAll(centre, direction, distance + 0.2f))
            {
                if (hit.collider.IsAlive())
                {
                    Hit(hit.collider, hit.point, direction, hit.normal, centre, team);
                }
            }
        }
    }

    private void Hit(Collider collider, Vector3 point, Vector3 direction, Vector3 normal, Vector3 centre, byte team)
    {
        if (collider.attachedRigidbody is { } body && body.IsAlive())
        {
            // A blast is a single moment: the push is an impulse, the same whatever the physics step.
            body.AddExplosionForce(Force, centre, Radius, UpwardsModifier, ForceMode.Impulse);
        }

        collider.gameObject.SendMessage("OnHit", new DamagePackage(point, direction * Force, normal, Damage, OwnerID, team));
    }
}
