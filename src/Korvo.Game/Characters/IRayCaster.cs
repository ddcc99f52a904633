using System.Numerics;

namespace Korvo.Game.Characters;

/// <summary>
/// A character's ray caster, through which its shots, melee sweeps, look-at checks and interactions pass; hits are
/// delivered to the objects as named messages ("OnHit" with a <see cref="DamagePackage"/>, "GetInfo", "Pickup",
/// "PickupLocal"). The interaction-ray work gives the character its implementation.
/// </summary>
public interface IRayCaster
{
    /// <summary>A penetrating shot of <paramref name="num"/> rays spread from <paramref name="seed"/>; true when anything was hit.</summary>
    bool ShootRay(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax, int id, byte team);

    /// <summary>A melee sweep; true when anything was hit.</summary>
    bool Overlap(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team);

    /// <summary>The sweep's selection without delivering anything.</summary>
    bool OverlapTest(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team);

    void CheckingRay(Vector3 origin, Vector3 direction);

    void ActiveRay(Vector3 origin, Vector3 direction);

    void ActiveLocalRay(Vector3 origin, Vector3 direction);
}
