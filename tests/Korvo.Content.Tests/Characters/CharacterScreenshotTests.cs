/*
 * Draws three staged scenes in a real window, saves the last frame of each as a picture and checks
 * the share of pixels in the colours expected there. Draw does the common work: it makes a fresh
 * world, lays out the Yard, lets a stage method place camera and people, then steps and renders 62
 * frames. A stage may return a callback that Draw runs before each step, which is how shots and
 * strides are timed. Expect gathers the failures, so all three pictures are drawn before the test
 * fails on any colour.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Content.Characters;
using Korvo.Content.Scenes;
using Korvo.Content.Templates;
using Korvo.Content.Tests.Screens;
using Korvo.Content.Tests.Support;
using Korvo.Content.Weapons;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using B = Korvo.Content.Templates.CharacterBones;

namespace Korvo.Content.Tests.Characters;

/// <summary>
/// The people as the game draws them, in a real 1920×1080 window: the four looks running side by side, a driver at
/// the wheel with a passenger, and a firefight with tracers, muzzle flashes and impacts on a wall, the ground, a
/// crate and a body. Saved to artifacts/ and checked for the colours of what should be there.
/// </summary>
[Collection(WindowCollection.Name)]
public class CharacterScreenshotTests
{
    /// <summary>
    /// The 62 frames that Draw plays come to just over one second.
    /// </summary>
    private const float Frame = 1f / 60f;

    [DisplayFact]
    public void Running_driving_and_a_firefight_draw_as_a_player_sees_them()
    {
        using var window = RaylibWindow.Open(1920, 1080, "Korvo people", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        // Filled by Expect and asserted on only at the end, so one missing colour does not stop
        // the later pictures from being saved.
        var failures = new List<string>();

        Texture2D running = Draw(renderer, "character-looks-running.png", Running);
        // A share of 0.002 is about 4,100 pixels of a 1920×1080 picture, enough that a few stray
        // pixels cannot pass for a jacket.
        Expect(failures, "running", ImageCheck.Share(running, c => IsColour(c, CharacterLooks.Scout.jacket)) > 0.002, "no scout's green jacket");
        Expect(failures, "running", ImageCheck.Share(running, c => IsColour(c, CharacterLooks.Medic.jacket)) > 0.002, "no medic's white jacket");

        Texture2D driving = Draw(renderer, "character-driving.png", Driving);
        // Blue has to lead both red and green, so grass fails, and red must be low, so a pale sky
        // blue such as (0.5, 0.7, 0.9) fails too. The car must fill more than a twentieth of the
        // picture.
        Expect(failures, "driving", ImageCheck.Share(driving, c => c.b > 0.2f && c.r < 0.3f && c.b > c.r + 0.12f && c.b > c.g + 0.08f) > 0.05, "no blue car");

        Texture2D fight = Draw(renderer, "firefight-tracers-impacts.png", Firefight);
        // Looks for hot yellow to orange; the limit on blue keeps white out. Tracers and flashes
        // are small, so 0.0003, about 620 pixels, is enough.
        Expect(failures, "firefight", ImageCheck.Share(fight, c => c.r > 0.93f && c.g > 0.7f && c.b < 0.75f) > 0.0003, "no flash or tracer");
        Assert.Empty(failures);
    }

    private static void Expect(List<string> failures, string shot, bool ok, string what)
    {
        if (!ok)
        {
            failures.Add($"{shot}: {what}");
        }
    }

    /// <summary>
    /// Each channel may be off by just under 0.12, so a wanted 0.5 accepts 0.38 to 0.62. That
    /// leaves room for light and shade on the cloth.
    /// </summary>
    private static bool IsColour(Color c, Color want) =>
        MathF.Abs(c.r - want.r) < 0.12f && MathF.Abs(c.g - want.g) < 0.12f && MathF.Abs(c.b - want.b) < 0.12f;

    /// <summary>Builds a scene with <paramref name="stage"/>, plays a second of it and saves the last frame.</summary>
    private static Texture2D Draw(RaylibRenderer renderer, string file, Func<World, Action<int>?> stage)
    {
        // Each picture gets its own world, disposed on return, so nothing from one stage shows up
        // in the next.
        using var world = new World("people", new ManualClock());
        RenderRegistry registry = RenderRegistry.Of(world);
        // The registry is given the renderer's text measurer and size before the stage is built,
        // so frames are laid out for the real window.
        registry.overlay.textMeasurer = renderer.textMeasurer;
        registry.screenWidth = renderer.width;
        registry.screenHeight = renderer.height;
        Action<int>? perFrame;
        // Yard reads World.Current and the stages create objects, so both run with the world
        // entered.
        using (world.Enter())
        {
            Yard();
            perFrame = stage(world);
        }

        string path = Path.Combine(Artifacts.Folder, file);
        for (int i = 0; i < 62; i++)
        {
            using (world.Enter())
            {
                // The callback runs before the step, so triggers and objects it adds in frame i
                // are already part of the picture for frame i.
                perFrame?.Invoke(i);
                world.Step(Frame);
            }

            var frame = new RenderFrame();
            registry.BuildFrame(frame);
            if (i == 61)
            {
                // Any picture from an earlier run is deleted first, so the File.Exists check after
                // the loop proves that this run wrote one. The request has to come before the
                // Render below, since no later frame follows to serve it.
                File.Delete(path);
                renderer.RequestScreenshot(path);
            }

            renderer.Render(frame);
        }

        Assert.True(File.Exists(path), path);
        return ImageFiles.Load(path);
    }

    /// <summary>
    /// Sets up what the stages share: daylight, a sun, grass and two pines. It needs an entered
    /// world because it takes the render settings from World.Current.
    /// </summary>
    private static void Yard()
    {
        SkyLook.Day.Apply(RenderRegistry.Of(World.Current!).settings);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = SkyLook.Day.sunRotation;
        sun.color = SkyLook.Day.sunColor;
        sun.intensity = SkyLook.Day.sunIntensity;
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, 200f, 200f, Palette.Grass, 8);
        Props.AddPine(b, new Vector3(-8f, 0f, 16f), 7f, Palette.Leaves);
        Props.AddPine(b, new Vector3(9f, 0f, 20f), 8f, Palette.Leaves);
        ModelKit.Show(new GameObject("Yard"), b.ToMesh("Yard"), ModelMaterials.Lit);
    }

    /// <summary>
    /// Makes the main camera, looking from at towards target. The two points must differ, and
    /// target must not be straight above or below, or there is no direction to build the rotation
    /// from.
    /// </summary>
    private static Camera Eye(Vector3 at, Vector3 target)
    {
        Camera camera = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = at;
        camera.transform.rotation = Quat.LookRotation(target - at, Vector3.UnitY);
        camera.fieldOfView = 50f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 400f;
        return camera;
    }

    /// <summary>
    /// Makes one animated person. With a parent, such as a car seat, at and yaw have no effect: the
    /// body is moved to the parent's origin and takes on its rotation. Without one it stands at the
    /// given place.
    /// </summary>
    private static Animator Person(CharacterLook look, Vector3 at, float yaw, Transform? parent = null)
    {
        GameObject body = EngineObject.Instantiate(CharacterModel.Build(look), at, Quat.Euler(0f, yaw, 0f));
        if (parent is not null)
        {
            body.transform.SetParent(parent, worldPositionStays: false);
            body.transform.localPosition = Vector3.Zero;
            body.transform.localRotation = Quaternion.Identity;
        }

        Animator animator = body.AddComponent<Animator>();
        animator.controller = PersonAnimations.Controller;
        return animator;
    }

    /// <summary>The four looks running across the view, each a little further into its stride.</summary>
    private static Action<int>? Running(World world)
    {
        Eye(new Vector3(0.2f, 1.3f, -5.6f), new Vector3(0.2f, 0.95f, 0f));
        var runners = new List<Animator>();
        // With a step of 1.6, four runners stand at -2.4, -0.8, 0.8 and 2.4, evenly spread about
        // the middle.
        float x = -2.4f;
        foreach (CharacterLook look in CharacterLooks.All)
        {
            Animator runner = Person(look, new Vector3(x, 0f, 0f), 90f);
            runner.SetFloat(HumanCharacter.VelocityParameter, 6f);
            runners.Add(runner);
            x += 1.6f;
        }

        return frame =>
        {
            // Only the first frame sets the starting points, 0, 0.25, 0.5 and 0.75 into the clip,
            // and the animators carry on from there. Repeating it every frame would hold each
            // runner in one pose.
            if (frame == 0)
            {
                for (int i = 0; i < runners.Count; i++)
                {
                    runners[i].Play("Run", 0, i * 0.25f);
                }
            }
        };
    }

    /// <summary>A car with its driver's hands on the wheel and a passenger riding along.</summary>
    private static Action<int>? Driving(World world)
    {
        Eye(new Vector3(-3.4f, 2.2f, 4.2f), new Vector3(0f, 1f, 0.2f));
        GameObject car = EngineObject.Instantiate(VehicleModels.Car(1), Vector3.Zero, Quat.Euler(0f, 20f, 0f));
        // The position and yaw passed here are overridden by the seat. If Find returned null, the
        // driver would instead be left standing at the world's origin.
        Animator driver = Person(CharacterLooks.Ranger, Vector3.Zero, 0f, DeadBodyModel.Find(car.transform, VehicleModels.Seats[0]));
        driver.SetBool(PersonAnimations.SeatedParameter, true);
        driver.SetBool(PersonAnimations.DrivingParameter, true);
        Animator passenger = Person(CharacterLooks.Drifter, Vector3.Zero, 0f, DeadBodyModel.Find(car.transform, VehicleModels.Seats[1]));
        // The passenger is seated but not driving, which is what picks the passenger's pose over
        // the one with hands on the wheel.
        passenger.SetBool(PersonAnimations.SeatedParameter, true);
        // Nothing needs timing here; the animators settle into their poses through the steps
        // alone.
        return null;
    }

    /// <summary>Two shooters trading automatic fire across a yard, with a wall and a crate between them.</summary>
    private static Action<int>? Firefight(World world)
    {
        Eye(new Vector3(-11f, 3f, 5.5f), new Vector3(-0.8f, 0.9f, 5.8f));
        var wall = new GameObject("Wall");
        // With a depth of 0.4 about z = 8, the side facing the left shooter is at z = 7.8; the
        // hits on it below are placed by that number.
        wall.transform.position = new Vector3(1.8f, 1.1f, 8f);
        var mesh = new MeshBuilder();
        mesh.AddBox(Vector3.Zero, new Vector3(4f, 2.2f, 0.4f), Palette.WarmWall);
        ModelKit.Show(wall, mesh.ToMesh("Wall"), ModelMaterials.Lit);
        GameObject crate = EngineObject.Instantiate(CrateModels.StorageBox(), new Vector3(-1.2f, 0f, 2.2f), Quaternion.Identity);

        Animator left = Person(CharacterLooks.Ranger, new Vector3(-2f, 0f, 0f), 7f);
        // The yaws 7 and 187 are half a turn apart, so the two shooters face each other.
        Animator right = Person(CharacterLooks.Scout, new Vector3(-0.5f, 0f, 11.5f), 187f);
        foreach (Animator shooter in new[] { left, right })
        {
            // Type 3 is the one that puts the upper body in the rifle hold, to match the gun
            // placed in the hand below.
            shooter.SetInteger(HumanCharacter.ShootTypeParameter, 3);
            Transform hand = shooter.GetBoneTransform(B.RightHandSocket)!;
            GameObject rifle = EngineObject.Instantiate(ItemTemplates.Held(ItemKind.AssaultRifle), hand, worldPositionStays: false);
            rifle.transform.localRotation = Quat.AngleAxis(90f, Vector3.UnitX);
        }

        // Tracer and flash are fetched once and copied for each shot.
        GameObject tracer = WeaponEffects.Tracer();
        GameObject flash = WeaponEffects.HeldMuzzleFlash(ItemKind.AssaultRifle);
        return frame =>
        {
            // Every sixth frame at 60 a second makes ten shots a second from each shooter.
            if (frame % 6 == 0)
            {
                left.SetTrigger(HumanCharacter.ShootParameter);
                right.SetTrigger(HumanCharacter.ShootParameter);
            }

            // Lets through only frames 51, 54, 57 and 60. The picture is taken in frame 61, so the
            // newest shots are one frame old and have not yet faded or flown off.
            if (frame < 50 || frame % 3 != 0)
            {
                return;
            }

            // Late in the second, so the last frame catches them in flight: shots from each side, and where they land.
            foreach ((Animator shooter, Vector3 target) in new[] { (left, new Vector3(-0.5f, 1.3f, 11.3f)), (right, new Vector3(-1.6f, 0.6f, 2.6f)) })
            {
                Transform hand = shooter.GetBoneTransform(B.RightHandSocket)!;
                Vector3 from = hand.position;
                Vector3 way = Vector3.Normalize(target - from);
                // The remainder staggers the tracers along their path: frames 51, 54, 57 and 60
                // start them 3, 6, 4 and 2 from the hand, so they do not all sit at one point.
                EngineObject.Instantiate(tracer, from + (way * (2f + (frame % 5))), Quat.LookRotation(way, Vector3.UnitY));
                EngineObject.Instantiate(flash, from, Quat.LookRotation(way, Vector3.UnitY));
            }

            // At z = 7.79 the mark lies 0.01 in front of the wall's face. Its x moves through
            // 0.85, 0.6, 0.35 and 0.1 over the four firing frames, so the marks sit side by side.
            Hit(ImpactEffects.Put(wall, SurfaceKind.Stone, SurfaceKind.Stone).gameObject, new Vector3(0.1f + (0.25f * (frame % 4)), 1.2f + (0.1f * (frame % 3)), 7.79f), -Vector3.UnitZ);
            Hit(ImpactEffects.Put(crate, SurfaceKind.Wood).gameObject, new Vector3(-1.2f, 0.5f, 2.58f), Vector3.UnitZ);
            // A new object for each mark, set 0.02 above the grass, with remainders of 7 and 5
            // scattering the marks between the shooters.
            var ground = new GameObject("Ground mark");
            Hit(ImpactEffects.Put(ground, SurfaceKind.Stone, SurfaceKind.Grass).gameObject, new Vector3(-1.5f + (frame % 7 * 0.25f), 0.02f, 4f + (frame % 5 * 0.4f)), Vector3.UnitY);
            // The body impact is placed directly, at the same point the left shooter's tracers aim
            // for.
            EngineObject.Instantiate(ImpactEffects.Body, new Vector3(-0.5f, 1.3f, 11.3f), Quat.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        };
    }

    /// <summary>
    /// Stands in for a bullet by sending the message itself. The shot's direction is the reverse of
    /// the normal, so it lands square on. The handler is found by the name "OnHit", so a rename
    /// there must be made here as well.
    /// </summary>
    private static void Hit(GameObject target, Vector3 at, Vector3 normal) =>
        target.SendMessage("OnHit", new DamagePackage(at, -normal, normal, 10, 1, 0));
}
