using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Match;
using Korvo.Game.UI;
using Korvo.Game.Vehicles;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// A solo round on Marrowfen in a real window, as a newcomer sees it: the countdown before the plane, the prompt at
/// a car's door, the warning outside the play area with its blue mark toward the safe area, the score board of
/// everyone still standing, and after a death the
/// spectator following a living player by name. Each picture is saved to artifacts/ and checked for its text.
/// </summary>
[Collection(WindowCollection.Name)]
public class RoundHintsScreenshotTests
{
    /// <summary>The notice's amber and the prompt's light text, however the edges blend them.</summary>
    private static bool NoticeAmber(Color c) => c.r > 0.85f && c.g > 0.7f && c.g < 0.9f && c.b > 0.35f && c.b < 0.6f;

    private static bool Light(Color c) => c.r > 0.85f && c.g > 0.85f && c.b > 0.85f;

    private static bool ZoneBlue(Color c) => c.b > 0.6f && c.r < 0.35f && c.g > 0.3f && c.g < 0.62f;

    /// <summary>The accent in small text, where the edges blend it far into the panel.</summary>
    private static bool Warm(Color c) => c.r > 0.5f && c.r > c.g + 0.12f && c.g > c.b + 0.12f;

    private static bool Accent(Color c) => c.r > 0.85f && c.g > 0.55f && c.g < 0.75f && c.b < 0.35f;

    [DisplayFact]
    public void The_countdown_a_car_door_prompt_the_outside_warning_and_the_spectator_draw_in_a_solo_round()
    {
        using var window = RaylibWindow.Open(1280, 720, "Korvo hints", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var session = new GameSession();
        World me = session.Start("Ana");
        RenderRegistry registry = RenderRegistry.Of(me);
        registry.overlay.textMeasurer = renderer.textMeasurer;
        var frame = new RenderFrame();
        var failures = new List<string>();
        void Expect(string file, bool ok, string what)
        {
            if (!ok)
            {
                failures.Add($"{file}: {what}");
            }
        }

        Texture2D Shot(string file)
        {
            var path = Path.Combine(Artifacts.Folder, file);
            File.Delete(path);
            for (var i = 0; i < 3; i++)
            {
                session.Step();
                registry.BuildFrame(frame);
                if (i == 2)
                {
                    renderer.RequestScreenshot(path);
                }

                renderer.Render(frame);
            }

            Assert.True(File.Exists(path), $"no screenshot {path}");
            return ImageFiles.Load(path);
        }

        GameSession.In(me, () =>
        {
            Registry.gameManager!.BotNumber = 3;
            GameSession.Menu(me).LevelSelected(MarrowfenPlan.SceneName);
            GameSession.Menu(me).StartSinglePlayer();
        });
        session.StepUntil(() => me.Scenes.activeScene.name == MarrowfenPlan.SceneName && GameSession.Round(me) != null, 60f);
        NetworkGameplayManager round = GameSession.Round(me)!;
        RoundHints hints = me.FindObjectOfType<RoundHints>()!;
        session.StepUntil(() => Mine(me) is { IsAlive: true });
        HumanCharacter player = (HumanCharacter)Mine(me)!;

        // The countdown before the plane, at the top.
        session.StepSeconds(2f);
        Texture2D countdown = Shot("hint-countdown-before-the-plane.png");
        Expect("countdown", hints.Notice!.text.StartsWith("The plane takes off in ", StringComparison.Ordinal), $"notice \"{hints.Notice.text}\"");
        Expect("countdown", ImageCheck.Share(countdown, NoticeAmber, 340, 40, 940, 110) > 0.003, "no notice drawn");

        // The bots look for nobody; out of the plane and down on the island.
        session.StepUntil(() => round.IsBattleStart, 20f);
        GameSession.In(me, () =>
        {
            foreach (AICharacterShooterNav bot in me.FindObjectsOfType<AICharacterShooterNav>())
            {
                bot.TargetTag = [];
            }
        });
        CharacterSkyDriving sky = player.GetComponent<CharacterSkyDriving>()!;
        session.StepSeconds(2f);
        GameSession.In(me, () => player.GetComponent<FPSController>()!.OutVehicle());
        session.StepUntil(() => sky.isJumpped, 10f);
        session.StepUntil(() => sky.isGrounded, 200f);
        session.StepSeconds(1f);

        // Beside a car's door, looking at it: the prompt names the key to get in.
        Car car = me.FindObjectsOfType<Car>().First();
        Vector3 door = car.transform.position + (car.transform.right * 2.4f);
        GameSession.In(me, () =>
        {
            player.ServerTeleport(new Vector3(door.X, car.transform.position.Y, door.Z));
            Face(player, car.transform.position + new Vector3(0f, 0.6f, 0f));
        });
        session.StepSeconds(1f);
        GameSession.In(me, () => Face(player, car.transform.position + new Vector3(0f, 0.6f, 0f)));
        session.Step(3);
        Texture2D carDoor = Shot("hint-prompt-at-a-car-door.png");
        Expect("car door", hints.Prompt!.text == "[F] Get in the car", $"prompt \"{hints.Prompt.text}\"");
        Expect("car door", ImageCheck.Share(carDoor, Light, 400, 500, 880, 560) > 0.002, "no prompt drawn");

        // The play area's first circle: outside it, the warning with the way back and the blue mark toward it.
        GameSession.In(me, () => round.timeAreaTmp = -10000f);
        session.StepUntil(() => round.currentArea >= 1 && round.lastDeadArea is { activeSelf: true }, 200f);
        Transform boundary = round.lastDeadArea!.transform;
        Vector3 outside = boundary.position + new Vector3((0.5f * boundary.localScale.X) + 40f, 0f, 0f);
        GameSession.In(me, () =>
        {
            player.ServerTeleport(new Vector3(outside.X, Ground(outside), outside.Z));
            Face(player, player.transform.position + new Vector3(0f, -4f, 50f));
        });
        // Shown as a fresh mark lands (the play area hurts once a second and each mark fades).
        Korvo.Content.Weapons.DamageDirection marks = me.FindObjectOfType<Korvo.Content.Weapons.DamageDirection>()!;
        session.StepSeconds(1.5f);
        session.StepUntil(() => marks.Hits.Any(h => h.Cause == Korvo.Content.Weapons.HurtCause.Zone && me.Time.time - h.At < 0.05f), 5f);
        Texture2D warning = Shot("hint-outside-the-play-area.png");
        Expect("outside", hints.Notice!.text.StartsWith("Outside the play area! Safe zone: west, ", StringComparison.Ordinal), $"notice \"{hints.Notice.text}\"");
        Expect("outside", ImageCheck.Share(warning, NoticeAmber, 240, 40, 1040, 110) > 0.003, "no warning drawn");
        Expect("outside", ImageCheck.Share(warning, ZoneBlue, 440, 280, 540, 440) > 0.004, "no blue mark on the left, toward the safe area");

        // The score board lists everyone still standing, the computer players too.
        GameSession.In(me, () => Registry.Hud!.OpenPanelByName(PlayerInputController.ScoreboardPanel));
        Texture2D board = Shot("scoreboard-lists-everyone-standing.png");
        GUIAliveList standing = me.FindObjectOfType<GUIAliveList>()!;
        int living = me.FindObjectsOfType<CharacterSystem>().Count(c => c.IsAlive && c.gameObject.tag == NetworkGameplayManager.PlayerTag);
        Expect("score board", standing.Title!.text == $"STILL STANDING · {living}", $"title \"{standing.Title.text}\" for {living}");
        Expect("score board", standing.Columns[0].text.Split('\n').Length - 1 == living, $"names \"{standing.Columns[0].text}\"");
        Expect("score board", ImageCheck.Share(board, Warm, 370, 355, 470, 380) > 0.002, "the player's own name is not in the accent colour");
        GameSession.In(me, () => Registry.Hud!.ClosePanelByName(PlayerInputController.ScoreboardPanel));

        // A death: the end screen's Spectate follows a living player, named at the top.
        GameSession.In(me, () => player.ApplyDamage(255, Vector3.UnitZ, -1, 0));
        session.StepUntil(() => GameSession.In(me, () => Registry.Hud!.IsPanelOpened(NetworkGameplayManager.LosePanel)), 10f);
        session.StepSeconds(1f);
        EndMatchHUD end = me.FindObjectsOfType<EndMatchHUD>().Single(s => s.gameObject.activeInHierarchy);
        GameSession.In(me, () => end.SpectateButton!.onClick.Invoke());
        session.StepSeconds(2f);
        SpectreCamera spectre = me.FindObjectOfType<SpectreCamera>()!;
        Texture2D watching = Shot("spectator-watching-a-player.png");
        string watched = spectre.Following?.DisplayName ?? "nobody";
        Expect("spectator", spectre.Following is { IsAlive: true }, "nobody followed");
        Text banner = me.FindObjectOfType<SpectatorBanner>()!.Watching!;
        Expect("spectator", banner.text == "Watching " + watched, $"banner \"{banner.text}\"");
        Expect("spectator", ImageCheck.Share(watching, Accent, 340, 80, 940, 140) > 0.003, "no name drawn");
        Expect("spectator", ImageCheck.DistinctColours(watching) > 100, "a flat picture");

        Assert.Empty(failures);
    }

    /// <summary>Turns the character and its view toward a point, as the mouse would.</summary>
    private static void Face(CharacterSystem character, Vector3 point)
    {
        FPSController look = character.GetComponent<FPSController>()!;
        Vector3 eye = character.transform.position + new Vector3(0f, 1.6f, 0f);
        Vector3 to = point - eye;
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        look.rotationX = look.rotationXtemp = yaw - Quat.ToEuler(look.originalRotation).Y;
        look.rotationY = look.rotationYtemp = pitch;
    }

    private static float Ground(Vector3 at) =>
        Physics.Raycast(new Vector3(at.X, 500f, at.Z), -Vector3.UnitY, out RaycastHit hit, 1000f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) ? hit.point.Y + 0.1f : 0f;

    private static CharacterSystem? Mine(World world) => GameSession.In(world, () => Registry.playerManager?.PlayingCharacter);
}
