using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.Control;

/// <summary>
/// A character's ray caster: every hitscan shot, melee sweep, look-at check and interaction of the character
/// passes through it, and what it reaches gets a named message ("OnHit", "GetInfo", "Pickup", "PickupLocal").
/// Shot spread comes from the seed that travels with the shot, so every peer traces the same rays. It keeps no
/// state between calls.
/// </summary>
public class FPSRayActive : Behaviour, IRayCaster
{
    /// <summary>Reach of look-at checks and interactions, in metres.</summary>
    public const float InteractionLength = 3f;

    /// <summary>Length of <see cref="ShootRayOnce"/>.</summary>
    public const float OnceLength = 100f;

    /// <summary>Damage of <see cref="ShootRayOnce"/>.</summary>
    public const byte OnceDamage = 50;

    /// <summary>Set in scenes; hits are always sorted.</summary>
    public bool Sorting;

    /// <summary>Tags that penetrating shots pass over.</summary>
    public List<string> IgnoreTag = new() { "Player" };

    /// <summary>Tags that stop a penetrating shot once they have been hit.</summary>
    public List<string> DestroyerTag = new() { "scene" };

    public void CheckingRay(Vector3 origin, Vector3 direction) => SendAlong(origin, direction, "GetInfo", null);

    public void ActiveRay(Vector3 origin, Vector3 direction) => SendAlong(origin, direction, "Pickup", GetComponent<CharacterSystem>());

    public void ActiveLocalRay(Vector3 origin, Vector3 direction) => SendAlong(origin, direction, "PickupLocal", GetComponent<CharacterSystem>());

    public bool ShootRay(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax, int id, byte team) =>
        Penetrating(origin, direction, num, spread, seed, damage, size, hitmax, id, team, "OnHit");

    /// <summary>As <see cref="ShootRay"/>, for the owner's own feedback: the hits get "OnHitTest" and nothing is dealt.</summary>
    public bool ShootRayTest(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax, int id, byte team) =>
        Penetrating(origin, direction, num, spread, seed, damage, size, hitmax, id, team, "OnHitTest");

    /// <summary><paramref name="num"/> spread rays that each stop at the first collider, whatever it is.</summary>
    public bool ShootSingleRay(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, int id, byte team) =>
        Single(origin, direction, num, spread, seed, damage, size, id, team, "OnHit");

    public bool ShootSingleRayTest(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, int id, byte team) =>
        Single(origin, direction, num, spread, seed, damage, size, id, team, "OnHitTest");

    /// <summary>One straight ray; the first thing it meets, unless it is the caster itself, takes a fixed hit.</summary>
    public void ShootRayOnce(Vector3 origin, Vector3 direction, int id, byte team)
    {
        if (Physics.Raycast(origin, direction, out RaycastHit hit, OnceLength) && hit.collider.IsAlive()
            && hit.collider.gameObject != gameObject)
        {
            hit.collider.gameObject.SendMessage("OnHit", new DamagePackage(hit.point, direction, hit.normal, OnceDamage, id, team));
        }
    }

    /// <summary>A melee sweep: every collider around <paramref name="origin"/> within the cone of <paramref name="dot"/> takes a hit.</summary>
    public bool Overlap(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team)
    {
        bool any = false;
        foreach (Collider collider in Physics.OverlapSphere(origin, size))
        {
            if (!InSweep(collider, origin, forward, dot, log: true, out Vector3 toward))
            {
                continue;
            }

            collider.gameObject.SendMessage("OnHit", new DamagePackage(collider.transform.position, forward, toward, damage, id, team));
            any = true;
        }

        return any;
    }

    /// <summary>The sweep's selection alone: true when a collider qualifies; nothing is sent or logged.</summary>
    public bool OverlapTest(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team)
    {
        foreach (Collider collider in Physics.OverlapSphere(origin, size))
        {
            if (InSweep(collider, origin, forward, dot, log: false, out _))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>False when the object carries a tag that penetrating shots pass over.</summary>
    public bool tagCheck(GameObject obj) => !IgnoreTag.Contains(obj.tag);

    /// <summary>True when the object carries a tag that stops a penetrating shot.</summary>
    public bool tagDestroyerCheck(GameObject obj) => DestroyerTag.Contains(obj.tag);

    private bool Penetrating(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax,
        int id, byte team, string message)
    {
        var random = new DeterministicRandom(seed);
        int effective = seed != 0 ? spread : 0;
        Transform ownRoot = transform.root;
        bool any = false;
        for (int ray = 0; ray < num; ray++)
        {
            Vector3 dir = direction + ShotSpread.Next(random, effective);
            int count = 0;
            foreach (RaycastHit hit in Physics.RaycastAll(origin, dir, size))
            {
                if (!hit.collider.IsAlive())
                {
                    continue;
                }

                GameObject obj = hit.collider.gameObject;
                Transform root = obj.transform.root;
                if (!tagCheck(obj) || obj == gameObject || root == ownRoot || root == transform)
                {
                    continue;
                }

                obj.SendMessage(message, new DamagePackage(hit.point, dir, hit.normal, damage, id, team));
                any = true;
                count++;
                if (count >= hitmax || tagDestroyerCheck(obj))
                {
                    break;
                }
            }
        }

        return any;
    }

    private static bool Single(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, int id, byte team,
        string message)
    {
        var random = new DeterministicRandom(seed);
        int effective = seed != 0 ? spread : 0;
        bool any = false;
        for (int ray = 0; ray < num; ray++)
        {
            Vector3 dir = direction + ShotSpread.Next(random, effective);
            if (Physics.Raycast(origin, dir, out RaycastHit hit, size) && hit.collider.IsAlive())
            {
                hit.collider.gameObject.SendMessage(message, new DamagePackage(hit.point, dir, hit.normal, damage, id, team));
                any = true;
            }
        }

        return any;
    }

    private bool InSweep(Collider collider, Vector3 origin, Vector3 forward, float dot, bool log, out Vector3 toward)
    {
        toward = Vector3.Zero;
        if (!collider.IsAlive())
        {
            return false;
        }

        GameObject obj = collider.gameObject;
        Transform root = obj.transform.root;
        if (obj == gameObject || root == transform)
        {
            return false;
        }

        if (log)
        {
            CurrentWorld.Log.Debug(root.gameObject.name);
        }

        // A collider centred on the origin has no direction; it counts as straight ahead of nothing (dot 0).
        toward = Vec3.Normalized(collider.transform.position - origin);
        return Vector3.Dot(toward, forward) >= dot;
    }

    private static void SendAlong(Vector3 origin, Vector3 direction, string message, object? argument)
    {
        foreach (RaycastHit hit in Physics.RaycastAll(origin, direction, InteractionLength))
        {
            if (hit.collider.IsAlive())
            {
                hit.collider.gameObject.SendMessage(message, argument);
            }
        }
    }
}
