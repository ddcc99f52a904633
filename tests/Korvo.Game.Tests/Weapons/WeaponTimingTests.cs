/*
 * Exercises firing, reloading and scoped aiming of a first-person weapon on a host that plays
 * alone. Armed sets up the peers, a logging wall and the weapon. Fire then alternates trigger
 * input with one simulated frame and reports when ammunition was spent. Tests read the results
 * from the weapon, from the wall's hit log and from the character's inventory. Input and direct
 * calls run inside In for the host, and changes that the weapon makes in its update need a
 * peers.Step before they can be asserted.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;
using static Korvo.Game.Tests.Support.WeaponRig;

namespace Korvo.Game.Tests.Weapons;

public class WeaponTimingTests
{
    /// <summary>The host alone, holding a weapon, in front of a wall 5 m ahead that logs every pellet.</summary>
    private static (GamePeers Peers, FPSWeaponEquipment Weapon) Armed(int index)
    {
        GamePeers peers = Peers();
        peers.StartHost();
        Wall(peers.Host, new Vector3(0f, 1.5f, 6f), new Vector3(10f, 3f, 0.5f));
        return (peers, Hold<FPSWeaponEquipment>(peers, peers.Host, index));
    }

    /// <summary>Holds (or taps) the trigger every frame and returns the frames on which a round was fired.</summary>
    private static List<int> Fire(GamePeers peers, FPSWeaponEquipment weapon, int frames, System.Func<int, bool>? held = null)
    {
        var shots = new List<int>();
        for (int frame = 0; frame < frames; frame++)
        {
            // A shot is recognised by the ammunition falling during the trigger call itself,
            // before the frame is stepped. A weapon that spends no ammunition would therefore
            // return an empty list, however much it fires.
            int before = weapon.Ammo;
            bool down = held?.Invoke(frame) ?? true;
            In(peers.Host, () =>
            {
                if (down)
                {
                    weapon.Trigger();
                }
                else
                {
                    weapon.OnTriggerRelease();
                }
            });
            if (weapon.Ammo < before)
            {
                shots.Add(frame);
            }

            peers.Step();
        }

        return shots;
    }

    /// <summary>
    /// The log is never cleared between calls to Fire, so counts add up over a test: 10 shots give
    /// 30 lines, and 20 more shots bring it to 90, three pellets a shot.
    /// </summary>
    private static int Pellets(GamePeers peers) => HitLog.Of(peers.Host).Lines.Count;

    [Fact]
    public void AnAutomaticWeaponFiresOncePerFireRateWhileHeldAndEveryRoundOfTheMagazineIsFired()
    {
        var (peers, rifle) = Armed(TestCatalogue.Rifle);
        using (peers)
        {
            // 0.09 s is 5.4 frames, and a shot can leave only on a whole frame, so the gap rounds
            // up to 6 and 60 frames hold 10 shots.
            List<int> shots = Fire(peers, rifle, 60);
            // 0.09 s between shots at 60 frames a second: every sixth frame.
            Assert.Equal(10, shots.Count);
            Assert.All(shots.Zip(shots.Skip(1), (a, b) => b - a), gap => Assert.Equal(6, gap));
            Assert.Equal(30, Pellets(peers));

            // The magazine empties in 30 shots, the last round included; then the trigger only clicks.
            shots = Fire(peers, rifle, 200);
            // 30 rounds less the 10 already fired leaves 20; at 6 frames each they need about 120
            // of the 200 frames, so the rest of the run pulls the trigger on an empty magazine.
            Assert.Equal(20, shots.Count);
            Assert.Equal(0, rifle.Ammo);
            Assert.Equal(90, Pellets(peers));
            Assert.Equal("0/0", rifle.Info);
        }
    }

    [Fact]
    public void ASemiAutomaticWeaponFiresOncePerPressAndNotFasterThanItsRate()
    {
        var (peers, pistol) = Armed(TestCatalogue.Pistol);
        using (peers)
        {
            // A press within the fire rate of taking the weapon out is spent: wait first.
            peers.Step(20);
            // The trigger is held for all 60 frames and never released, so one press gives one
            // shot. It is still down when the next run starts.
            Assert.Single(Fire(peers, pistol, 60));

            // Pressed every tenth frame: each press after 0.25 s fires, presses in between do not.
            List<int> shots = Fire(peers, pistol, 60, frame => frame % 10 < 5);
            // Frames 0 to 4 continue the earlier hold, so the first new press is at 10. The press
            // at 20 comes 10 frames (0.17 s) later, too soon for 0.25 s; the one at 30 comes after
            // 0.33 s and fires. In the same way 40 is refused and 50 fires.
            Assert.Equal(new[] { 10, 30, 50 }, shots);
        }
    }

    [Fact]
    public void WhilePausedTheTriggerFiresNothingAndNothingBecomesNaN()
    {
        var (peers, rifle) = Armed(TestCatalogue.Rifle);
        using (peers)
        {
            Fire(peers, rifle, 12);
            // Pausing stops scaled time while frames go on. A value divided by that zero time step
            // would become infinite or NaN, which the IsFinite checks below would catch.
            peers.Host.Time.timeScale = 0f;
            int ammo = rifle.Ammo;
            Fire(peers, rifle, 30);
            Assert.Equal(ammo, rifle.Ammo);
            Assert.True(float.IsFinite(rifle.panicfire));
            Assert.All(peers.Host.FindObjectsOfType<CharacterSystem>(), c => Assert.True(float.IsFinite(c.MoveVelocity.X)));
        }
    }

    /// <summary>
    /// Each step loads the smallest of the clip size, the room left and the rounds carried. With 5
    /// of 30 loaded and 40 carried, one step takes the missing 25 and leaves 15. With 1 of 6
    /// loaded, clips of 2 and 3 carried, the steps load 2 and then 1, ending at 4 with nothing
    /// left.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 0, 3, 3, 3, 0)]
    [InlineData(30, 30, 5, 10, 1, 15, 0)]
    [InlineData(30, 30, 5, 40, 1, 30, 15)]
    [InlineData(6, 2, 1, 3, 2, 4, 0)]
    public void ReloadingLoadsOneClipPerStepUntilTheMagazineIsFullOrTheAmmunitionRunsOut(
        int magazine, int clip, int loaded, int carried, int steps, int ammoAfter, int carriedAfter)
    {
        var (peers, rifle) = Armed(TestCatalogue.Rifle);
        using (peers)
        {
            CharacterInventory inventory = GamePeers.Mine(peers.Host).inventory!;
            In(peers.Host, () => inventory.AddItemByIndex(TestCatalogue.Ammo, carried, -1));
            rifle.AmmoMax = magazine;
            rifle.ClipSize = clip;
            rifle.Ammo = loaded;
            peers.Step();

            // The reload animation ends each step by calling ReloadComplete; a test plays that part.
            In(peers.Host, rifle.Reload);
            int done = 0;
            // The limit of 10 ends the loop if reloading never finishes; the step count then fails
            // the test, since no row expects 10.
            while (rifle.reloading && done < 10)
            {
                peers.Step();
                In(peers.Host, rifle.ReloadComplete);
                done++;
            }

            Assert.Equal(steps, done);
            Assert.Equal(ammoAfter, rifle.Ammo);
            Assert.Equal(carriedAfter, inventory.GetItemNum(GamePeers.Catalogue(peers.Host).GetItem(TestCatalogue.Ammo)));
            Assert.False(rifle.reloading);
        }
    }

    [Fact]
    public void AnEmptyMagazineReloadsByItselfAndAFreeOrEndlessWeaponNeverRunsDry()
    {
        var (peers, rifle) = Armed(TestCatalogue.Rifle);
        using (peers)
        {
            // Nothing is carried yet, so the empty magazine must not start a reload that could
            // load nothing.
            rifle.Ammo = 0;
            peers.Step();
            Assert.False(rifle.reloading);
            In(peers.Host, () => GamePeers.Mine(peers.Host).inventory!.AddItemByIndex(TestCatalogue.Ammo, 4, -1));
            peers.Step(2);
            Assert.True(rifle.reloading);
            In(peers.Host, rifle.ReloadComplete);
            Assert.Equal(4, rifle.Ammo);
            peers.Step();
            Assert.Equal("4/0", rifle.Info);

            // Without an ammunition item reloading is free, also from an empty magazine.
            rifle.ItemUsed = null;
            rifle.Ammo = 0;
            peers.Step();
            Assert.True(rifle.reloading);
            In(peers.Host, rifle.ReloadComplete);
            Assert.Equal(30, rifle.Ammo);

            // With endless ammunition the count stays at 30 while firing, so the shot list from
            // Fire would be empty and is ignored.
            rifle.InfinityAmmo = true;
            Fire(peers, rifle, 30);
            Assert.Equal(30, rifle.Ammo);
            using (peers.Host.Enter())
            {
                Assert.Equal(global::Korvo.Game.Localisation.GetString("Infinity"), rifle.Info);
            }
        }
    }

    [Fact]
    public void AimingThroughAScopeHidesTheViewAndNarrowsTheDrawnSpread()
    {
        var (peers, rifle) = Armed(TestCatalogue.Rifle);
        using (peers)
        {
            var aim = GamePeers.Mine(peers.Host).GetComponent<TestAimControl>()!;
            In(peers.Host, () =>
            {
                // Gives the rifle a renderer of its own to hide, attached before aiming starts.
                var part = new GameObject("Barrel");
                part.transform.SetParent(rifle.transform, worldPositionStays: false);
                part.AddComponent<MeshRenderer>();
            });
            rifle.HideWhenZoom = true;
            rifle.SpreadZoomMult = 0.2f;
            rifle.FOVZoom = 20f;
            rifle.AimPosition = new Vector3(0f, -0.1f, 0.2f);
            // Trigger2 toggles: the first call starts aiming and the second, further down, ends
            // it. Each needs a step before the effect shows.
            In(peers.Host, rifle.Trigger2);
            peers.Step();
            Assert.Equal((20f, new Vector3(0f, -0.1f, 0.2f)), aim.Zooms.Single());
            Assert.True(aim.hideWhenScoping);
            Assert.Equal(0.2f, rifle.spreadmult);
            // Hiding disables the renderer component, and the lookup includes inactive objects so
            // that a hidden part is still found.
            Assert.False(rifle.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.enabled);

            In(peers.Host, rifle.Trigger2);
            peers.Step();
            Assert.Equal(1f, rifle.spreadmult);
            Assert.True(rifle.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.enabled);
        }
    }
}
