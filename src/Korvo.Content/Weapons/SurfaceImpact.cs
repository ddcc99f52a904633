using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.Characters;

namespace Korvo.Content.Weapons;

/// <summary>
/// Put on scenery colliders (ground, walls, trees, cars, crates) beside their <see cref="SurfaceMaterial"/>: a
/// shot that hits them ("OnHit") leaves the effect of the surface it struck (dust, splinters, sparks), facing out
/// of it. Bodies show their own hit effect through their hit zones.
/// </summary>
public sealed class SurfaceImpact : Behaviour
{
    public GameObject? grass;
    public GameObject? wood;
    public GameObject? stone;
    public GameObject? metal;

    /// <summary>Seconds until the effect is removed (it usually fades first).</summary>
    public float lifetime = 1f;

    /// <summary>The effect shown for a surface.</summary>
    public GameObject? EffectFor(SurfaceKind surface) => surface switch
    {
        SurfaceKind.Wood => wood,
        SurfaceKind.Stone => stone,
        SurfaceKind.Metal => metal,
        _ => grass,
    };

    public void OnHit(DamagePackage pack)
    {
        if (!float.IsFinite(pack.Position.X + pack.Position.Y + pack.Position.Z))
        {
            return;
        }

        bool normalUsable = pack.Normal.LengthSquared() > 1e-8f && float.IsFinite(pack.Normal.LengthSquared());
        GameObject? effect = EffectFor(SurfaceMaterial.Of(gameObject, normalUsable ? pack.Normal : Vector3.Zero));
        if (!effect.IsAlive())
        {
            return;
        }

        Quaternion facing = normalUsable ? Quat.LookRotation(Vector3.Normalize(pack.Normal), Vector3.UnitY) : Quaternion.Identity;
        Destroy(Instantiate(effect, pack.Position, facing), lifetime);
    }
}
