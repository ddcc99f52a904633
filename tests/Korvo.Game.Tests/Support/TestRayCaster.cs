using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// A ray caster for the tests: seeded spread (x, y, z drawn per ray from −spread to +spread, in thousandths),
/// all hits sorted, own body skipped, "OnHit" to each hit up to the hit limit; interactions within 3 units.
/// It records every ray it traced so peers can be compared.
/// </summary>
internal sealed class TestRayCaster : Behaviour, IRayCaster
{
    public readonly List<(Vector3 Origin, Vector3 Direction)> Traced = new();
    public readonly List<string> Delivered = new();

    public bool ShootRay(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax, int id, byte team)
    {
        var random = new DeterministicRandom(seed);
        int effective = seed == 0 ? 0 : spread;
        bool any = false;
        for (int ray = 0; ray < num; ray++)
        {
            int x = random.Range(-effective, effective);
            int y = random.Range(-effective, effective);
            int z = random.Range(-effective, effective);
            Vector3 dir = direction + new Vector3(x, y, z) * 0.001f;
            Traced.Add((origin, dir));
            int count = 0;
            foreach (RaycastHit hit in Physics.RaycastAll(origin, dir, size))
            {
                if (hit.collider == null || hit.transform.root == transform.root)
                {
                    continue;
                }

                hit.collider.gameObject.SendMessage("OnHit", new DamagePackage(hit.point, dir, hit.normal, damage, id, team));
                Delivered.Add(hit.collider.gameObject.name);
                any = true;
                if (++count >= hitmax)
                {
                    break;
                }
            }
        }

        return any;
    }

    public readonly List<(int Id, byte Team)> Sweeps = new();

    /// <summary>Records the sweep's attacker; the tests' characters are never in reach of one.</summary>
    public bool Overlap(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team)
    {
        Sweeps.Add((id, team));
        return false;
    }

    public bool OverlapTest(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team) => false;

    public void CheckingRay(Vector3 origin, Vector3 direction) => Send(origin, direction, "GetInfo", null);

    public void ActiveRay(Vector3 origin, Vector3 direction) => Send(origin, direction, "Pickup", GetComponent<CharacterSystem>());

    public void ActiveLocalRay(Vector3 origin, Vector3 direction) => Send(origin, direction, "PickupLocal", GetComponent<CharacterSystem>());

    private static void Send(Vector3 origin, Vector3 direction, string message, object? argument)
    {
        foreach (RaycastHit hit in Physics.RaycastAll(origin, direction, 3f))
        {
            hit.collider?.gameObject.SendMessage(message, argument);
        }
    }
}
