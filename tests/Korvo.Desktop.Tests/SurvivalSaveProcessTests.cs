using System;
using System.IO;
using System.Numerics;
using Korvo.Content.Scenes;
using Korvo.Engine.Storage;
using Korvo.Game.Save;

namespace Korvo.Desktop.Tests;

/// <summary>
/// The real program on Stonecross survival with a real profile folder, three times: played (moved, got hungry,
/// took another item in the hands) and quit; started again, the same character stands where it was, with the same
/// vitals, items and held item; played on and killed outright between two periodic saves; started again, the
/// last completed save is there and the preference file is whole.
/// </summary>
[Collection(WindowCollection.Name)]
public class SurvivalSaveProcessTests
{
    private static readonly string[] Survival = ["--host", "--level", WorldScenes.StonecrossSurvival, "--auto-start", "1", "--bots", "0"];

    [DrivenWindowFact]
    public void A_survival_character_comes_back_after_quitting_and_after_a_kill_between_saves()
    {
        string profile = ProgramRun.FreshProfile();
        try
        {
            string firstStand;
            using (DrivenRun first = Run(profile, "survival-1.log"))
            {
                string fresh = Line(first, "Record of Survivor: fresh, at ");
                firstStand = fresh[(fresh.IndexOf(" at ", StringComparison.Ordinal) + 4)..];
                first.Focus();
                first.Hold("w", 1500);
                first.Tap("2");
                System.Threading.Thread.Sleep(2500);
                first.Terminate();
                Assert.True(first.WaitForLog("Saved Survivor on leaving", 30), first.Log);
                first.WaitForExit(60);
            }

            PlayerSaveData quit = Record(profile);
            Assert.True(quit.Food < 100, $"food {quit.Food}: the character did not get hungry");
            Assert.True(Vector3.Distance(Position(quit.Position), Position(firstStand)) > 1f, $"{quit.Position} is where it started ({firstStand})");
            Assert.Equal(1, quit.FPSItemIndex);

            PlayerSaveData beforeKill;
            using (DrivenRun second = Run(profile, "survival-2.log"))
            {
                Assert.True(second.WaitForLog("Record of Survivor applied: " + PlayerSave.Describe(quit), 90), second.Log);
                second.Focus();
                second.Hold("w", 1500);

                // Killed just after a periodic save has written the new position, before the next.
                Assert.True(second.WaitFor(() => Record(profile).Position != quit.Position, 20), "no periodic save\n" + second.Log);
                second.Kill();
                beforeKill = Record(profile);
            }

            using (DrivenRun third = Run(profile, "survival-3.log"))
            {
                Assert.True(third.WaitForLog("Record of Survivor applied: " + PlayerSave.Describe(beforeKill), 90), third.Log);
                Assert.DoesNotContain("damaged", third.Log, StringComparison.Ordinal);
                third.Terminate();
                third.WaitForExit(60);
            }

            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(profile);
            Assert.True(store.HasKey(WorldScenes.StonecrossSurvival + SceneSave.IdsKey), "the level's placed objects were never saved");
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    private static DrivenRun Run(string profile, string log)
    {
        string path = Path.Combine(RepoPaths.Artifacts, log);
        File.Delete(path);
        var run = new DrivenRun(Survival, TestDisplay.Name!, path, profile: profile);
        Assert.True(run.WaitForLog("Playing as Survivor", 120), run.Log);
        return run;
    }

    private static string Line(DrivenRun run, string start)
    {
        Assert.True(run.WaitForLog(start, 60), run.Log);
        foreach (string line in run.Log.Split('\n'))
        {
            int at = line.IndexOf(start, StringComparison.Ordinal);
            if (at >= 0)
            {
                return line[at..].TrimEnd();
            }
        }

        throw new InvalidOperationException(start);
    }

    /// <summary>The character's record as the preference file holds it (read beside the running game).</summary>
    private static PlayerSaveData Record(string profile)
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(profile);
        string suffix = store.GetString(PlayerSave.UIDKey) + "_" + WorldScenes.StonecrossSurvival + "_" + ProgramRun.CharacterKey + "_" + ProgramRun.CharacterName;
        return PlayerSave.ReadData(store, suffix);
    }

    private static Vector3 Position(string text) => SaveNumbers.ParsePosition(text) ?? new Vector3(float.NaN);
}
