using System;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Content.Weapons;

/// <summary>
/// The impact effect templates, made once and shared by every surface that shows them, so a level with hundreds
/// of colliders holds four small templates (templates belong to no world, so every world shares them).
/// </summary>
public sealed class ImpactEffects
{
    private static readonly Lazy<ImpactEffects> Shared = new(() => new ImpactEffects());

    private readonly GameObject _grass = WeaponEffects.Impact(SurfaceKind.Grass);
    private readonly GameObject _wood = WeaponEffects.Impact(SurfaceKind.Wood);
    private readonly GameObject _stone = WeaponEffects.Impact(SurfaceKind.Stone);
    private readonly GameObject _metal = WeaponEffects.Impact(SurfaceKind.Metal);
    private readonly GameObject _body = WeaponEffects.BodyHit();

    private ImpactEffects()
    {
    }

    /// <summary>
    /// Makes <paramref name="target"/> a surface of <paramref name="sides"/> (walls) and <paramref name="top"/>
    /// (floors) that shows where shots strike it.
    /// </summary>
    public static SurfaceImpact Put(GameObject target, SurfaceKind sides, SurfaceKind top)
    {
        ArgumentNullException.ThrowIfNull(target);
        SurfaceMaterial.Put(target, sides, top);
        ImpactEffects set = Shared.Value;
        SurfaceImpact impact = target.GetComponent<SurfaceImpact>() ?? target.AddComponent<SurfaceImpact>();
        impact.grass = set._grass;
        impact.wood = set._wood;
        impact.stone = set._stone;
        impact.metal = set._metal;
        return impact;
    }

    /// <summary>The flash where a shot strikes a character (a hit zone's effect).</summary>
    public static GameObject Body => Shared.Value._body;

    /// <summary>Put for a surface of one kind all over.</summary>
    public static SurfaceImpact Put(GameObject target, SurfaceKind kind) => Put(target, kind, kind);
}
