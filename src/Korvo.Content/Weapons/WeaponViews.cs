/*
 * Turns the catalogue's bare items into playable ones by combining a fixed table of looks with
 * models, animations, sounds and effects built elsewhere. Dress walks the item array and uses each
 * position as the key into the table. An item with both a look and a first-person view has that
 * view dressed in place, and a weapon that also has a third-person model gets a newly built
 * replacement for it. The view must be dressed first, because the replacement copies its sounds
 * from it.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Templates;
using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Content.Weapons;

/// <summary>
/// Dresses the catalogue's held items: each first-person view gets its model, an animator with its clips, its
/// sounds, its effects and a crosshair; each weapon's third-person model becomes a weapon model that shows
/// other players the shot (sound, flash, tracer). Every item gets the pickup sound.
/// </summary>
public static class WeaponViews
{
    /// <summary>
    /// Keyed by catalogue index, not by model kind: the apple, for one, borrows the bread model.
    /// The Sound column is read only for weapon views, so the Melee entries of the grenade and the
    /// consumables have no effect. A reload length of 0 marks items with no reload, and the
    /// shotgun's 0.55 covers a single shell.
    /// </summary>
    private static readonly Dictionary<int, WeaponLook> Looks = new()
    {
        [CatalogueItem.Hands] = new(ItemKind.Hands, ViewMotion.Swing, WeaponSound.Melee, 0.45f, 0f, 0f, new Vector2(0f, 0.5f)),
        [CatalogueItem.Knife] = new(ItemKind.Knife, ViewMotion.Swing, WeaponSound.Melee, 0.5f, 0f, 0f, new Vector2(0f, 0.8f)),
        [CatalogueItem.Pistol] = new(ItemKind.Pistol, ViewMotion.Gun, WeaponSound.Pistol, 0.2f, 1.4f, 4f, new Vector2(0.2f, 2.2f)),
        [CatalogueItem.AssaultRifle] = new(ItemKind.AssaultRifle, ViewMotion.Gun, WeaponSound.Rifle, 0.09f, 2.0f, 1.6f, new Vector2(0.35f, 1.1f)),
        [CatalogueItem.Shotgun] = new(ItemKind.Shotgun, ViewMotion.Pump, WeaponSound.Shotgun, 0.85f, 0.55f, 7f, new Vector2(0.6f, 5f)),
        [CatalogueItem.SniperRifle] = new(ItemKind.SniperRifle, ViewMotion.Gun, WeaponSound.Sniper, 1.2f, 2.4f, 6f, new Vector2(0f, 6f)),
        [CatalogueItem.Grenade] = new(ItemKind.Grenade, ViewMotion.Throw, WeaponSound.Melee, 0.9f, 0f, 0f, Vector2.Zero),
        [CatalogueItem.Bandage] = new(ItemKind.Bandage, ViewMotion.Use, WeaponSound.Melee, 0.95f, 0f, 0f, Vector2.Zero),
        [CatalogueItem.FirstAidKit] = new(ItemKind.FirstAidKit, ViewMotion.Use, WeaponSound.Melee, 0.95f, 0f, 0f, Vector2.Zero),
        [CatalogueItem.Pills] = new(ItemKind.Pills, ViewMotion.Use, WeaponSound.Melee, 0.95f, 0f, 0f, Vector2.Zero),
        [CatalogueItem.CannedFood] = new(ItemKind.CannedFood, ViewMotion.Use, WeaponSound.Melee, 0.95f, 0f, 0f, Vector2.Zero),
        [CatalogueItem.Apple] = new(ItemKind.Bread, ViewMotion.Use, WeaponSound.Melee, 0.95f, 0f, 0f, Vector2.Zero),
        [CatalogueItem.WaterBottle] = new(ItemKind.Water, ViewMotion.Use, WeaponSound.Melee, 0.95f, 0f, 0f, Vector2.Zero),
    };

    /// <summary>A grenade's blast: reach, damage of each hit, push.</summary>
    public const float GrenadeRadius = 6f;

    /// <summary>
    /// A byte because the explosion template takes one, so values stop at 255.
    /// </summary>
    public const byte GrenadeDamage = 25;
    public const float GrenadeForce = 4f;

    /// <summary>The look of a catalogue item, when it has one in the hands.</summary>
    public static WeaponLook? Look(int catalogueIndex) => Looks.GetValueOrDefault(catalogueIndex);

    /// <summary>
    /// Changes the items in place. The array must be in catalogue order, since the position picks
    /// the look. Run it once per set of items: a second pass would add another model, animator and
    /// audio source to each view.
    /// </summary>
    public static void Dress(ItemData?[] items)
    {
        for (int index = 0; index < items.Length; index++)
        {
            if (items[index] is not { } item)
            {
                continue;
            }

            // Comes before the look check so that items without a look or view still get a pickup
            // sound; one already set is kept.
            item.SoundPickup ??= WeaponSounds.PickupBlip;
            if (Look(index) is not { } look || item.ItemFPS is not { } view)
            {
                continue;
            }

            DressView(view, look);
            // Must follow DressView, which fills the SoundFire and DamageSound that HeldWeapon
            // copies. Items that are not weapons keep their bare model.
            if (view is FPSWeaponEquipment weapon && item.ItemEquip is { } model)
            {
                item.ItemEquip = HeldWeapon(model, look, weapon);
            }
        }
    }

    private static void DressView(FPSItemEquipment view, WeaponLook look)
    {
        GameObject root = view.gameObject;
        GameObject shape = ItemTemplates.FirstPerson(look.Kind);
        Transform model = shape.transform.Find(ItemTemplates.ViewName)!;
        model.SetParent(root.transform, worldPositionStays: false);
        // Null when the model has no such child, and the weapon's MuzzlePoint is then null too.
        Transform? muzzle = model.Find(ItemTemplates.WeaponName + "/" + ItemTemplates.MuzzleName);

        AudioSource audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        // Seconds between uses, taken from whichever view type this is; other types count as 1.
        float rate = view switch
        {
            FPSWeaponEquipment w => w.FireRate,
            FPSItemThrow t => t.FireRate,
            FPSItemUsing u => u.FireRate,
            _ => 1f,
        };
        // The action clip is capped at 95% of the fire interval so it ends before the next use can
        // begin. With an interval of 0.5, the knife's 0.5 second swing would be cut to 0.475.
        root.AddComponent<Animator>().controller = WeaponAnimations.Controller(
            look.Kind.ToString(), look.Motion, System.MathF.Min(look.ActionSeconds, rate * 0.95f), look.ReloadSeconds, look.Kick,
            [.. ItemModels.Shape(look.Kind).parts.Select(p => p.name)]);

        Crosshair crosshair = root.AddComponent<Crosshair>();
        crosshair.CrosshairHit = CrosshairPictures.HitMark;
        crosshair.HitSound = WeaponSounds.HitMarker;
        crosshair.CrosshairImg = look.Motion == ViewMotion.Use ? null : CrosshairPictures.Crosshair;

        // Branches on the view's type rather than the look's motion, so the two must agree for
        // each table entry.
        switch (view)
        {
            case FPSWeaponEquipment weapon:
                weapon.MuzzlePoint = muzzle;
                weapon.SoundFire = WeaponSounds.Shot(look.Sound);
                weapon.SoundNoclip = WeaponSounds.EmptyClick;
                weapon.SoundReload = WeaponSounds.ReloadOf(look.Sound);
                weapon.SoundReloadComplete = WeaponSounds.ReloadCompleteOf(look.Sound);

                // A blade's hit is heard as it lands; a gun's hit on someone is the crosshair's marker tock.
                weapon.DamageSound = look.Motion == ViewMotion.Swing ? [WeaponSounds.Hit] : [];
                weapon.KickPower = look.KickPower;
                weapon.OnAnimationEvent = look.Motion == ViewMotion.Swing;
                if (look.Motion != ViewMotion.Swing)
                {
                    // The pistol's star peaks at 0.84 (1.2 times 0.7) against 1.2 for the other
                    // guns.
                    weapon.MuzzleFX = WeaponEffects.MuzzleFlash(look.Kind == ItemKind.Pistol ? 0.7f : 1f);
                    weapon.ProjectileFX = WeaponEffects.Tracer();
                }

                // Read while dressing, so the flag has to be set on the view beforehand.
                if (weapon.HideWhenZoom)
                {
                    crosshair.CrosshairZoomImg = CrosshairPictures.Scope;
                }

                break;
            case FPSItemThrow thrower:
                thrower.OnAnimationEvent = true;
                thrower.SoundThrow = WeaponSounds.ThrowWhoosh;
                // The blast is built first and handed to the grenade as what it spawns when its
                // fuse ends. The radius also sizes the visuals: at 6 the fireball peaks at a scale
                // of 2.7.
                thrower.Item = WeaponEffects.Grenade(WeaponEffects.Explosion(GrenadeRadius, GrenadeDamage, GrenadeForce));
                break;
            case FPSItemUsing user:
                user.OnAnimationEvent = true;
                user.SoundUse = WeaponSounds.UseItem;
                break;
        }
    }

    /// <summary>The weapon in a character's hands as other players see it, with the catalogue model's settings.</summary>
    private static ItemWeaponEquipment HeldWeapon(ItemEquipment bare, WeaponLook look, FPSWeaponEquipment weapon)
    {
        // Builds a fresh object instead of altering the bare one, so a setting of the bare model
        // survives only if it is copied below. A new field on the equipment needs a line here as
        // well.
        GameObject root = ItemTemplates.Held(look.Kind);
        root.name = bare.gameObject.name;
        ItemWeaponEquipment held = root.AddComponent<ItemWeaponEquipment>();
        held.itemType = bare.itemType;
        held.AutoToggle = bare.AutoToggle;
        held.AutoEquip = bare.AutoEquip;
        held.UsingType = bare.UsingType;
        held.Armor = bare.Armor;
        held.InventoryPlus = bare.InventoryPlus;
        AudioSource audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.minDistance = 8f;
        audio.maxDistance = 600f;
        held.SoundFire = weapon.SoundFire;
        // Blades skip this because DistantShot falls back to the plain swing for Melee, which
        // would then be given as a far-off shot.
        if (look.Motion != ViewMotion.Swing)
        {
            held.SoundFireDistant = WeaponSounds.DistantShot(look.Sound);
        }

        held.DamageSound = weapon.DamageSound;
        if (look.Motion != ViewMotion.Swing)
        {
            held.MuzzleFX = WeaponEffects.HeldMuzzleFlash(look.Kind);
            held.ProjectileFX = WeaponEffects.Tracer();
        }

        return held;
    }
}
