/*
 * Checks that the weapon content fits the game code that plays it. The first test walks the
 * catalogue and branches on the type of first-person view, comparing clips and their events with
 * the weapon's settings. The second plays a real reload in a world, to show that the event at the
 * clip's end fills the magazine. The last two read sound samples and picture pixels directly. Clip
 * fetches an animation by state name for the first two.
 */
using System;
using System.Linq;
using Korvo.Content.Catalogue;
using Korvo.Content.Weapons;
using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Content.Tests.Weapons;

public class WeaponContentTests
{
    /// <summary>
    /// Looks only in the base layer. A missing animator, controller, state or motion shows up as a
    /// null reference exception, not as a failed assertion.
    /// </summary>
    private static AnimationClip Clip(FPSItemEquipment view, string state) =>
        view.GetComponent<Animator>()!.controller!.baseLayer.FindState(state)!.motion!;

    [Fact]
    public void EveryHeldItemHasAModelAnAnimatorASoundAndACrosshairAndItsClipsFitItsTiming()
    {
        ItemData[] items = ItemCatalogue.Build();
        // Look takes a catalogue index, so the loop runs over indices; entries with no look have
        // no view to check and are skipped.
        foreach (int index in Enumerable.Range(0, items.Length).Where(i => WeaponViews.Look(i) != null))
        {
            FPSItemEquipment view = items[index].ItemFPS!;
            string name = items[index].ItemName;
            Assert.True(view.GetComponentsInChildren<MeshRenderer>(true).Length > 0, name);
            Assert.NotNull(view.GetComponent<AudioSource>());
            Assert.NotNull(view.GetComponent<Crosshair>()!.CrosshairHit);
            AnimatorController controller = view.GetComponent<Animator>()!.controller!;
            Assert.All(new[] { "shoot", "reloading", "shoot_type" }, p => Assert.Contains(controller.parameters, q => q.name == p));
            AnimationClip action = Clip(view, WeaponAnimations.ActionState);

            // There is no default case, so a view of another type passes with just the shared
            // checks above.
            switch (view)
            {
                case FPSWeaponEquipment weapon:
                    // A shot's clip ends before the next shot may come, so automatic fire never queues kicks.
                    Assert.True(action.length <= weapon.FireRate, $"{name}: {action.length} s a shot, fire rate {weapon.FireRate}");
                    Assert.NotNull(weapon.SoundFire);
                    Assert.NotNull(weapon.SoundNoclip);
                    // With this flag the action is raised by an event within the clip; without it
                    // the clip must hold no such event, and the weapon needs its own muzzle,
                    // projectile and reload.
                    if (weapon.OnAnimationEvent)
                    {
                        Assert.Contains(action.events, e => e.functionName == "OnAction" && e.time > 0f && e.time < action.length);
                    }
                    else
                    {
                        Assert.DoesNotContain(action.events, e => e.functionName == "OnAction");
                        Assert.NotNull(weapon.MuzzleFX);
                        Assert.NotNull(weapon.ProjectileFX);
                        Assert.NotNull(weapon.MuzzlePoint);
                        AnimationClip reload = Clip(view, WeaponAnimations.ReloadState);
                        // Compares the whole list, so the clip must hold exactly one event, placed
                        // at its very end with no tolerance. An extra event or an earlier one
                        // fails.
                        Assert.Equal(new[] { ("ReloadComplete", reload.length) }, reload.events.Select(e => (e.functionName, e.time)));
                        Assert.InRange(reload.length, 0.4f, 3f);
                    }

                    Assert.IsType<ItemWeaponEquipment>(items[index].ItemEquip);
                    break;
                case FPSItemThrow thrower:
                    Assert.Contains(action.events, e => e.functionName == "OnAction");
                    Assert.True(thrower.OnAnimationEvent);
                    GameObject grenade = thrower.Item!;
                    Assert.NotNull(grenade.GetComponent<NetworkIdentity>());
                    Assert.NotNull(grenade.GetComponent<ThrownBodySync>());
                    // Follows the chain from grenade to projectile to the object it spawns, so the
                    // radius tested is that of the blast a throw really produces.
                    Explosion blast = grenade.GetComponent<Projectile>()!.Spawn!.GetComponent<Explosion>()!;
                    Assert.Equal(WeaponViews.GrenadeRadius, blast.Radius);
                    break;
                case FPSItemUsing user:
                    Assert.Contains(action.events, e => e.functionName == "OnAction");
                    Assert.True(user.OnAnimationEvent);
                    break;
            }
        }
    }

    [Fact]
    public void TheReloadAnimationRefillsTheMagazineWhenItEnds()
    {
        using var world = new World("reload", new ManualClock());
        FPSWeaponEquipment rifle;
        using (world.Enter())
        {
            ItemData template = ItemCatalogue.Build()[CatalogueItem.AssaultRifle];
            rifle = (FPSWeaponEquipment)EngineObject.Instantiate(template.ItemFPS!);
            rifle.ItemUsed = null;
            // Emptied before the first step, so the rifle is already out of ammunition at its
            // first update.
            rifle.Ammo = 0;
        }

        float reload = Clip(rifle, WeaponAnimations.ReloadState).length;
        float t = 0f;
        // The five-second cap stops an endless loop if the magazine is never filled; t then lies
        // beyond the range below, as reload clips are held to 3 s.
        while (rifle.Ammo == 0 && t < 5f)
        {
            world.Step(1f / 60f);
            t += 1f / 60f;
        }

        // Empty: it starts reloading by itself, and the clip's end loads the magazine.
        Assert.InRange(t, reload, reload + 0.1f);
        Assert.Equal(rifle.AmmoMax, rifle.Ammo);
        // One more step before reading the flag, so it need not clear in the same frame as the
        // magazine fills.
        world.Step(0.1f);
        Assert.False(rifle.reloading);
    }

    [Fact]
    public void SoundsAreAudibleShortAndEachGunHasItsOwnShot()
    {
        AudioClip[] shots = Enum.GetValues<WeaponSound>().Select(WeaponSounds.Shot).ToArray();
        AudioClip[] all = shots.Concat(new[]
        {
            WeaponSounds.Reload, WeaponSounds.ReloadComplete, WeaponSounds.EmptyClick, WeaponSounds.ThrowWhoosh,
            WeaponSounds.Explosion, WeaponSounds.PickupBlip, WeaponSounds.UseItem, WeaponSounds.Hit,
        }).ToArray();
        foreach (AudioClip clip in all)
        {
            float[] data = clip.data.ToArray();
            float peak = data.Max(MathF.Abs);
            // The lower bound rejects near silence, the upper one samples beyond full scale.
            Assert.InRange(peak, 0.2f, 1f);
            Assert.InRange(clip.length, 0.03f, 2f);
            // A clear attack: half the peak is reached within the first 80 ms.
            int onset = Array.FindIndex(data, v => MathF.Abs(v) >= peak * 0.5f);
            // Counted in samples: at 44100 Hz the limit is 3528. The search cannot come back
            // empty, as the peak itself meets the condition.
            Assert.True(onset < 0.08f * clip.frequency, clip.name);
        }

        // Shots are told apart by this value alone, so two that share it fail however different
        // they sound.
        Assert.Equal(shots.Length, shots.Select(s => s.samples).Distinct().Count());
        Assert.True(WeaponSounds.Explosion.length > WeaponSounds.Shot(WeaponSound.Rifle).length);
    }

    [Fact]
    public void TheCrosshairIsOpenInTheMiddleAndTheScopeIsBlackOutsideItsView()
    {
        Texture2D cross = CrosshairPictures.Crosshair;
        // Probes outwards from the centre: an opaque dot, a clear gap 4 pixels to the right, an
        // arm at 12, and a clear corner.
        Assert.Equal(1f, cross.GetPixel(32, 32).a);
        Assert.Equal(0f, cross.GetPixel(32 + 4, 32).a);
        Assert.Equal(1f, cross.GetPixel(32 + 12, 32).a);
        Assert.Equal(0f, cross.GetPixel(2, 2).a);
        Texture2D hit = CrosshairPictures.HitMark;
        Assert.Equal(0f, hit.GetPixel(32, 32).a);
        // The same offset in X and Y lands on a diagonal stroke.
        Assert.Equal(1f, hit.GetPixel(32 + 10, 32 + 10).a);
        Texture2D scope = CrosshairPictures.Scope;
        Assert.Equal(Color.black, scope.GetPixel(2, 2));
        // Probed off both axes, so that lines through the centre would not be hit.
        Assert.Equal(0f, scope.GetPixel(scope.width / 2 + 40, scope.height / 2 + 40).a);
    }
}
