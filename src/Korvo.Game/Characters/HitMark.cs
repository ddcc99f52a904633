using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.Items;

namespace Korvo.Game.Characters;

/// <summary>
/// A hit zone on a collider of a damageable body: scales hits by the zone's multiplier and the armour shown on
/// its attachment point, and passes them to the damage manager at the body's root.
/// </summary>
public class HitMark : Behaviour
{
    [System.NonSerialized]
    public DamageManager? DamageManage;

    /// <summary>Attachment point whose equipped item protects this zone.</summary>
    public ItemSticker? Armor;

    public GameObject? HitFX;
    public float DamageMult = 1f;
    public int HitboxPhysicLayer = 8;

    protected override void Awake() => gameObject.layer = HitboxPhysicLayer;

    protected override void Start()
    {
        if (transform.root != transform)
        {
            DamageManage = transform.root.gameObject.GetComponent<DamageManager>();
        }
    }

    /// <summary>Receiver of "OnHit": the hit scaled by this zone (kept within 0–255) goes to the root's damage manager.</summary>
    public void OnHit(DamagePackage pack)
    {
        if (DamageManage.Exists())
        {
            float factor = 1f;
            if (Armor.IsAlive() && Armor.GetEquipped() is { } armour)
            {
                factor = 1f - armour.Armor;
            }

            byte damage = DamageArithmetic.ScaleHit(pack.Damage, DamageMult, factor);
            DamageManage.ApplyDamage(damage, pack.Direction, pack.ID, pack.Team);
        }

        ShowLocalFeedback(pack);
    }

    /// <summary>Receiver of "OnHitTest": the owner's own test rays get the feedback and deal nothing.</summary>
    public void OnHitTest(DamagePackage pack) => ShowLocalFeedback(pack);

    public void ParticleFX(Vector3 position, Vector3 normal)
    {
        if (!HitFX.IsAlive())
        {
            return;
        }

        GameObject fx = Instantiate(HitFX, position, Quaternion.Identity);
        if (normal.LengthSquared() > 0f)
        {
            fx.transform.rotation = Quat.LookRotation(Vector3.Normalize(normal), Vector3.UnitY);
        }

        Destroy(fx, 3f);
    }

    private void ShowLocalFeedback(DamagePackage pack)
    {
        if (Korvo.gameManager is { } game && game.IsAlive() && game.PlayerNetID == pack.ID
            && Korvo.playerManager?.PlayingCharacter?.inventory?.FPSEquipment is { } view && view.IsAlive()
            && view.GetComponent<IHitMarker>() is { } marker)
        {
            marker.Hit();
        }

        ParticleFX(pack.Position, pack.Normal);
    }
}
