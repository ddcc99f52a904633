/*
 * Plays a single-player game in a real window, seats the player in a car and drives it with
 * scripted keys, saving five pictures on the way. The local function Drive does the work: it holds
 * the given keys, steps the session, moves the bystander's camera if there is one, and renders
 * each frame. Between drives the test changes the watch points, which Drive reads on every frame.
 * The checks then cover speed, steering, skid marks and how many colours the pictures hold.
 */
using System.IO;
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Templates.Vehicles;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Vehicles;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// A single-player game of Stonecross in a real window: the player takes the wheel of one of the level's cars,
/// drives down the road in the third-person view, then turns hard with the handbrake on. Saved to artifacts/.
/// </summary>
[Collection(WindowCollection.Name)]
public class CarScreenshotTests
{
    [DisplayFact]
    public void Driving_a_car_down_the_road_then_skidding_through_a_turn()
    {
        using var window = RaylibWindow.Open(1280, 720, "Korvo car", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var session = new GameSession();
        World me = session.Start("Ana");
        var registry = RenderRegistry.Of(me);
        registry.screenWidth = renderer.width;
        registry.screenHeight = renderer.height;
        registry.overlay.textMeasurer = renderer.textMeasurer;
        var frame = new RenderFrame();
        GameSession.In(me, () =>
        {
            // Set before the game starts, so that no bots are asked for. The level must likewise
            // be chosen before StartSinglePlayer.
            Registry.gameManager!.BotNumber = 0;
            GameSession.Menu(me).LevelSelected(StonecrossPlan.SceneName);
            GameSession.Menu(me).StartSinglePlayer();
        });
        // Waits for both the scene and a living character; the property pattern rejects null as
        // well as a dead one.
        session.StepUntil(() => me.Scenes.activeScene.name == StonecrossPlan.SceneName && Mine(me) is { IsAlive: true }, 40f);
        CharacterSystem player = Mine(me)!;
        CharacterDriver driver = player.GetComponent<CharacterDriver>()!;
        // Picks the car with the most open road ahead. The ray starts 0.9 up and 2.5 in front, to
        // begin clear of the car itself, and a miss counts as the full 80. Cars with 12, 35 and no
        // hit give 12, 35 and 80, so the last is taken.
        Car car = GameSession.In(me, () => me.FindObjectsOfType<Car>().OrderByDescending(c =>
            Physics.Raycast(c.transform.position + new Vector3(0f, 0.9f, 0f) + (c.transform.forward * 2.5f), c.transform.forward, out RaycastHit h, 80f) ? h.distance : 80f).First());
        GameSession.In(me, () => driver.PickupCarCallback(car));
        // The seat alone is not enough: the first pictures need the third-person view as well.
        session.StepUntil(() => driver.DrivingSeat != null && player.GetComponent<PlayerView>()!.View == PlayerViewType.ThirdView, 5f);

        // The player's own keys: W for the throttle, D to steer right, Space for the handbrake.
        var keys = new ScriptedInputBackend();
        // Swapped in once the player is seated, so the drive is steered by these scripted keys.
        InputSystem.Of(me).backend = keys;

        // A bystander's camera for the evidence shots that the chase camera cannot take: it stands by the car.
        Camera? bystander = null;
        (Vector3 From, Vector3 At)? watch = null;

        // Only the last of the frames is saved, so the count sets how far the manoeuvre has got in
        // the picture. The keys stay held on return, until the next call releases them.
        void Drive(int frames, KeyCode[] held, string? shot = null)
        {
            keys.ReleaseAll();
            foreach (KeyCode key in held)
            {
                keys.Press(key);
            }

            for (int i = 0; i < frames; i++)
            {
                session.Step();
                // Both are null during the first two drives, which therefore show the player's own
                // view.
                if (watch is { } w && bystander != null)
                {
                    GameSession.In(me, () =>
                    {
                        // The points are in the car's own space and are converted again after
                        // every step, so the camera keeps up with the moving car. Position comes
                        // first because the rotation is worked out from it.
                        bystander.transform.position = car.transform.TransformPoint(w.From);
                        bystander.transform.rotation = Quat.LookRotation(car.transform.TransformPoint(w.At) - bystander.transform.position, Vector3.UnitY);
                    });
                }

                registry.BuildFrame(frame);
                if (shot != null && i == frames - 1)
                {
                    renderer.RequestScreenshot(shot);
                }

                renderer.Render(frame);
            }
        }

        string road = Path.Combine(Artifacts.Folder, "car-third-person-road.png");
        string turn = Path.Combine(Artifacts.Folder, "car-wheels-turned-skid-marks.png");
        File.Delete(road);
        File.Delete(turn);
        Drive(90, [KeyCode.W], road);
        CarControl engine = car.GetComponent<CarControl>()!;
        Assert.True(engine.Speed > 15f, $"only {engine.Speed} km/h");
        Drive(24, [KeyCode.W, KeyCode.D, KeyCode.Space], turn);
        // Compares the steering control with the front left wheel to one decimal place, proving
        // that the angle reaches the wheel.
        Assert.Equal(engine.SteerAngle, engine.Wheel_FL!.steerAngle, 1);

        // Seen from the front corner: the front wheels turned, the marks of the slide behind; then the driver
        // at the wheel, through the side window.
        GameSession.In(me, () =>
        {
            var eye = new GameObject("Bystander");
            bystander = eye.AddComponent<Camera>();
            // Ranks this camera against the player's own; the pictures that follow depend on the
            // bystander's view being the one seen.
            bystander.depth = 10f;
        });
        // The first point is where the camera stands, 3.4 to the side, 1.6 up and 4.2 ahead of the
        // car. The second is what it looks at, just behind the centre.
        watch = (new Vector3(3.4f, 1.6f, 4.2f), new Vector3(0f, 0.3f, -1f));
        string wheels = Path.Combine(Artifacts.Folder, "car-front-wheels-turned-skid-marks.png");
        string inside = Path.Combine(Artifacts.Folder, "car-driver-inside.png");
        Drive(6, [KeyCode.D, KeyCode.Space], wheels);
        // Nine units up and looking at the road behind the car. The two points are offset along
        // the car, so the view is not straight down, where the upward vector would leave the
        // rotation undefined.
        watch = (new Vector3(0.5f, 9f, -1f), new Vector3(0f, 0f, -3.5f));
        string marks = Path.Combine(Artifacts.Folder, "car-skid-marks-from-above.png");
        Drive(4, [KeyCode.D, KeyCode.Space], marks);
        watch = (new Vector3(-2.6f, 1.5f, 1.2f), new Vector3(-0.35f, 1.1f, 0f));
        Drive(6, [KeyCode.Space], inside);
        // A blank frame has a single colour, so a limit of 200 tells a drawn scene from an empty
        // one.
        Assert.True(ImageCheck.DistinctColours(ImageFiles.Load(wheels)) > 200, "a flat picture");
        Assert.True(ImageCheck.DistinctColours(ImageFiles.Load(inside)) > 200, "a flat picture");
        Assert.True(ImageCheck.DistinctColours(ImageFiles.Load(marks)) > 200, "a flat picture");
        // Matched by the start of the name, so an instance with a suffix still counts.
        Assert.Contains(me.FindObjectsOfType<Korvo.Content.Weapons.EffectLife>(), e => e.gameObject.name.StartsWith(CarTemplate.SkidMarkName, System.StringComparison.Ordinal));
        Assert.True(ImageCheck.DistinctColours(ImageFiles.Load(road)) > 200, "a flat picture");
        Assert.True(ImageCheck.DistinctColours(ImageFiles.Load(turn)) > 200, "a flat picture");
    }

    /// <summary>
    /// Gives null while there is no player manager or the player is not alive, so callers can poll
    /// it during loading.
    /// </summary>
    private static CharacterSystem? Mine(World world) =>
        GameSession.In(world, () => Registry.playerManager is { } players && players.IsAlive() ? players.PlayingCharacter : null);
}
