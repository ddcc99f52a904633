using System.Numerics;

namespace Korvo.Game.Items;

/// <summary>
/// A gun or melee weapon's first-person view. Declared with the values the catalogue sets and every peer's shot
/// replay reads (pellets, spread, damage, range, penetration); firing, reloading and aiming come with the
/// weapons work.
/// </summary>
public class FPSWeaponEquipment : FPSItemEquipment
{
    /// <summary>Short-range (melee) weapon.</summary>
    public bool CurtaDistancia;

    /// <summary>Ammunition consumed by reloading; none makes reloading free.</summary>
    public ItemData? ItemUsed;

    public bool InfinityAmmo;
    public int ClipSize = 30;
    public byte BulletNum = 1;
    public int Ammo = 30;
    public int AmmoMax = 30;
    public float AnimationSpeed = 1f;
    public bool OnAnimationEvent;
    public int UsingType;
    public bool HoldFire = true;
    public float FireRate = 0.09f;

    /// <summary>Spread of pellets, in thousandths.</summary>
    public byte Spread = 20;

    public byte Damage = 10;
    public float Force = 10f;
    public Vector2 KickPower;
    public Vector3 AimPosition;
    public byte MaxPenetrate = 1;
    public float Distance = 100f;
    public float FOVZoom = 65f;
    public float SpreadZoomMult = 1f;

    /// <summary>Hide the view while aiming (a scope).</summary>
    public bool HideWhenZoom;
}
