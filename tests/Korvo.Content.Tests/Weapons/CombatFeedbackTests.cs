/*
 * Checks what a player sees and hears of combat: impact effects, footsteps, gun sounds, the hit
 * marker and the dip of the view on landing. The tests that need a scene build a small world on a
 * manual clock, enter it and step it by hand, so time passes only when Step is called. Sounds go
 * to a recording backend, installed before any object is made, and are checked by clip name.
 * Spawned effects are found by name among the scene roots. The tests of the clips themselves need
 * no world and measure the samples directly.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Characters;
using Korvo.Content.Weapons;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Content.Tests.Weapons;

public class CombatFeedbackTests
{
    /// <summary>
    /// One step at 60 frames a second; the loops below count their time in it, so 90 steps are 1.5
    /// seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The normal decides between the two materials: (0, 1) points up and gives the top's effect,
    /// (1, 0) gives the sides'. The row with (0.8, 0.6) is a slope that leans up but still counts
    /// as a side, so a plain test for Y above zero would fail it. The metal row has one kind for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(SurfaceKind.Stone, SurfaceKind.Wood, 0f, 1f, "Impact Wood")]
    [InlineData(SurfaceKind.Stone, SurfaceKind.Wood, 1f, 0f, "Impact Stone")]
    [InlineData(SurfaceKind.Stone, SurfaceKind.Grass, 0f, 1f, "Impact Grass")]
    [InlineData(SurfaceKind.Stone, SurfaceKind.Grass, 0.8f, 0.6f, "Impact Stone")]
    [InlineData(SurfaceKind.Metal, SurfaceKind.Metal, 0f, 1f, "Impact Metal")]
    public void AShotLeavesTheEffectOfTheFaceItStruck(SurfaceKind sides, SurfaceKind top, float nx, float ny, string effect)
    {
        using var world = new World("impact", new ManualClock());
        using (world.Enter())
        {
            var wall = new GameObject("Wall");
            ImpactEffects.Put(wall, sides, top);
            world.Step(Frame);
            var normal = new Vector3(nx, ny, 0f);
            // The shot flies straight into the face, so its direction is the normal negated. The
            // first vector is the point struck, where the effect must appear.
            wall.SendMessage("OnHit", new DamagePackage(new Vector3(1f, 2f, 3f), -normal, normal, 10, 1, 0));
            world.Step(Frame);
            // Matched by prefix, so a wrong surface's effect is still found and then fails on its
            // name, while two effects from one hit fail here.
            GameObject shown = Assert.Single(Roots(world), o => o.name.StartsWith("Impact", System.StringComparison.Ordinal));
            Assert.Equal(effect, shown.name);
            Assert.Equal(new Vector3(1f, 2f, 3f), shown.transform.position);

            // It faces out of the surface, and is gone within its life.
            Assert.True(Vector3.Dot(shown.transform.forward, Vector3.Normalize(normal)) > 0.99f);
            // 70 steps are about 1.17 seconds, the longest an effect may stay after it was
            // checked.
            for (int i = 0; i < 70; i++)
            {
                world.Step(Frame);
            }

            Assert.DoesNotContain(Roots(world), o => o.name.StartsWith("Impact", System.StringComparison.Ordinal) && o.IsAlive());
        }
    }

    [Fact]
    public void AHitOnACharacterFlashesWhereItStruck()
    {
        using var world = new World("flash", new ManualClock());
        using (world.Enter())
        {
            var zone = new GameObject("Body Zone");
            zone.AddComponent<HitMark>().HitFX = ImpactEffects.Body;
            world.Step(Frame);
            // The effect is looked for among the scene roots, so it has to be spawned on its own
            // and not as a child of the zone.
            zone.SendMessage("OnHit", new DamagePackage(new Vector3(0f, 1.3f, 0f), Vector3.UnitZ, -Vector3.UnitZ, 10, 1, 0));
            world.Step(Frame);
            Assert.Single(Roots(world), o => o.name == "Body hit");
        }
    }

    [Theory]
    [InlineData(SurfaceKind.Wood, "Wood step")]
    [InlineData(SurfaceKind.Metal, "Metal step")]
    [InlineData(SurfaceKind.Stone, "Stone step")]
    public void FootstepsSoundOfWhatIsUnderfootNotOfTheWalkerItself(SurfaceKind floor, string clip)
    {
        using var world = new World("steps", new ManualClock());
        var sounds = new RecordingAudioBackend();
        AudioSystem.Install(world, sounds);
        using (world.Enter())
        {
            var ground = new GameObject("Floor");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            // One unit high and centred at -0.5, so its top lies at height 0, where the walker
            // stands.
            ground.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
            // The sides stay stone in each case, so the wood and metal rows fail if the step takes
            // the side's material instead of the top's.
            SurfaceMaterial.Put(ground, SurfaceKind.Stone, floor);

            // The walker's own collider sits right under its origin and must not be taken for the floor.
            var walker = new GameObject("Walker");
            var feet = walker.CreateChild("Feet");
            feet.transform.localPosition = new Vector3(0f, 0.05f, 0f);
            feet.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.1f, 0.3f);
            // Grass is a floor no row uses, so a step that finds the walker's own feet gives a
            // wrong surface and clip.
            SurfaceMaterial.Put(feet, SurfaceKind.Grass, SurfaceKind.Grass);
            walker.AddComponent<AudioSource>();
            walker.AddComponent<AudioListener>();
            walker.AddComponent<HumanCharacter>();
            CharacterFootStep steps = walker.AddComponent<CharacterFootStep>();
            CharacterSounds.SetSurfaceSteps(steps);
            world.Step(Frame);
            world.Step(Frame);

            steps.PlaySound();
            Assert.Equal(floor, steps.LastSurface);
            // The last sound played is the step. Only the start of its name is compared, as one
            // surface can have several clips.
            Assert.StartsWith(clip, sounds.played[^1].clip.name, System.StringComparison.Ordinal);
        }
    }

    [Fact]
    public void SurfaceStepsAreShortAudibleAndDifferFromSurfaceToSurface()
    {
        AudioClip[][] sets = [CharacterSounds.GrassSteps, CharacterSounds.WoodSteps, CharacterSounds.StoneSteps, CharacterSounds.MetalSteps];
        foreach (AudioClip clip in sets.SelectMany(s => s))
        {
            // A step must be short, and its loudest sample, of either sign, must reach 0.2 to be
            // heard without passing full scale at 1.
            Assert.InRange(clip.length, 0.04f, 0.5f);
            Assert.InRange(clip.data.ToArray().Max(System.MathF.Abs), 0.2f, 1f);
        }

        // Counts names over all four sets together, so a clip shared by two surfaces or a name
        // used twice brings the total below 16.
        Assert.Equal(16, sets.SelectMany(s => s).Select(c => c.name).Distinct().Count());
    }

    [Fact]
    public void EachGunKindReloadsInItsOwnSoundAndItsDistantShotIsDullerAndLonger()
    {
        WeaponSound[] guns = [WeaponSound.Pistol, WeaponSound.Rifle, WeaponSound.Shotgun, WeaponSound.Sniper];
        // Four different names for four guns means that no two share a reload sound; the next line
        // asks the same of the sound that ends the reload.
        Assert.Equal(4, guns.Select(g => WeaponSounds.ReloadOf(g).name).Distinct().Count());
        Assert.Equal(4, guns.Select(g => WeaponSounds.ReloadCompleteOf(g).name).Distinct().Count());
        foreach (WeaponSound gun in guns)
        {
            AudioClip near = WeaponSounds.Shot(gun);
            AudioClip far = WeaponSounds.DistantShot(gun);
            Assert.True(far.length > near.length, $"{gun}: the tail rolls on");
            // A near shot with a brightness of 0.5 needs a distant one below 0.3.
            Assert.True(Brightness(far) < Brightness(near) * 0.6f, $"{gun}: far {Brightness(far)} near {Brightness(near)}");
        }
    }

    /// <summary>How much of a sound is in its high frequencies: the mean step between samples over the mean level.</summary>
    private static float Brightness(AudioClip clip)
    {
        float[] d = clip.data.ToArray();
        double steps = 0, level = 0;
        for (int i = 1; i < d.Length; i++)
        {
            steps += System.Math.Abs(d[i] - d[i - 1]);
            level += System.Math.Abs(d[i]);
        }

        // Dividing by the level takes loudness out: doubling each sample doubles both sums. The
        // samples 1, -1, 1, -1 give 6 / 3 = 2, while a constant 1 gives 0. A silent clip gives 0 /
        // 0, which is NaN and fails the comparison in the test.
        return (float)(steps / level);
    }

    [Theory]
    [InlineData(10f, "Rifle shot")]
    [InlineData(200f, "Rifle shot distant")]
    public void AnotherPlayersShotIsHeardNearOrAsItsDistantTail(float distance, string clip)
    {
        using var world = new World("tail", new ManualClock());
        AudioSystem.Install(world, new RecordingAudioBackend());
        using (world.Enter())
        {
            var ear = new GameObject("Ear");
            // The gun stays at the origin, so this offset is the whole distance between shot and
            // listener. The switch to the distant clip must fall somewhere between 10 and 200.
            ear.transform.position = new Vector3(distance, 0f, 0f);
            ear.AddComponent<AudioListener>();
            var gun = new GameObject("Gun");
            ItemWeaponEquipment held = gun.AddComponent<ItemWeaponEquipment>();
            held.SoundFire = WeaponSounds.Shot(WeaponSound.Rifle);
            held.SoundFireDistant = WeaponSounds.DistantShot(WeaponSound.Rifle);
            world.Step(Frame);
            Assert.Equal(clip, held.ShotSound()!.name);
        }
    }

    [Fact]
    public void TheHitMarkerTocksOnceForAllPelletsOfOneShot()
    {
        using var world = new World("marker", new ManualClock());
        var sounds = new RecordingAudioBackend();
        AudioSystem.Install(world, sounds);
        using (world.Enter())
        {
            var view = new GameObject("View");
            // The source must not play by itself, so that the sounds recorded come from the hits.
            view.AddComponent<AudioSource>().playOnAwake = false;
            Crosshair crosshair = view.AddComponent<Crosshair>();
            crosshair.HitSound = WeaponSounds.HitMarker;
            world.Step(Frame);
            // Seven hits with no step between them stand for the pellets of one shot and may sound
            // once. The hit after the next step is a new shot, which makes the expected count 2.
            for (int pellet = 0; pellet < 7; pellet++)
            {
                crosshair.Hit();
            }

            world.Step(Frame);
            crosshair.Hit();
            Assert.Equal(2, sounds.PlayedClip("Hit marker").Count());
            Assert.True(crosshair.IsHitShowing);
        }
    }

    [Fact]
    public void ALandingDipsTheViewDeeperTheHarderTheFallAndSpringsBack()
    {
        using var world = new World("dip", new ManualClock());
        using (world.Enter())
        {
            var body = new GameObject("Body");
            FPSCamera camera = body.CreateChild("Rig").AddComponent<FPSCamera>();
            ViewBob bob = body.AddComponent<ViewBob>();
            world.Step(Frame);
            // The soft landing runs first and its 90 steps let the view come to rest, so what is
            // left of it does not add to the hard one.
            float soft = Deepest(world, bob, 2f, camera);
            float hard = Deepest(world, bob, 14f, camera);
            Assert.InRange(hard, 0.04f, bob.MaxDip);
            // The fall is seven times as fast, yet only more than twice the depth is asked, which
            // leaves room for the limit at MaxDip.
            Assert.True(hard > soft * 2f, $"hard {hard} soft {soft}");
            Assert.InRange(System.MathF.Abs(bob.Dip), 0f, 0.005f);
        }
    }

    /// <summary>
    /// Lands once and returns the lowest point of the camera in the next 1.5 seconds as a positive
    /// depth: an offset of -0.06 counts as 0.06. Starting from 0 means a rise above the rest height
    /// is ignored.
    /// </summary>
    private static float Deepest(World world, ViewBob bob, float fallSpeed, FPSCamera camera)
    {
        bob.Land(fallSpeed);
        float deepest = 0f;
        for (int i = 0; i < 90; i++)
        {
            world.Step(Frame);
            deepest = System.MathF.Max(deepest, -camera.cameraOffset.Y);
        }

        return deepest;
    }

    /// <summary>
    /// Searches all loaded scenes and leaves out destroyed objects, which could otherwise be taken
    /// for effects still showing.
    /// </summary>
    private static System.Collections.Generic.IEnumerable<GameObject> Roots(World world) =>
        world.Scenes.loadedScenes.SelectMany(s => s.GetRootGameObjects()).Where(o => !o.IsDestroyed);
}
