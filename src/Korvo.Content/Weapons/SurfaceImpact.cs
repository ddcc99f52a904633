using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.Characters;
using System.Numerics;

namespace Korvo.Content.Weapons;

/// <summary>
/// Put on scenery colliders (ground, walls, rocks): a shot that hits them ("OnHit") leaves sparks and a puff of
/// dust where it struck, facing out of the surface. Bodies show their own hit effect through their hit zones.
/// </summary>
public sealed class SurfaceImpact : Behaviour
{
    public GameObject? effect;

    /// <summary>Seconds until the effect is removed (it usually fades first).</summary>
    public float lifetime = 1f;

    public void OnHit(DamagePackage pack)
    {
        if (!effect.IsAlive() || !float.IsFinite(pack.Position.X + pack.Position.Y + pack.Position.Z))
        {
            return;
        }

        Quaternion facing = pack.Normal.LengthSquared() > 1e-8f && float.IsFinite(pack.Normal.LengthSquared())
            ? Quat.LookRotation(Vector3.Normalize(pack.Normal), Vector3.UnitY)
            : Quaternion.Identity;
        Destroy(Instantiate(effect, pack.Position, facing), lifetime);
    }
}
