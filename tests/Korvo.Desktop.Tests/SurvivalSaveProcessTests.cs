using System;
using System.IO;
using System.Numerics;
using System.Threading;
using Korvo.Content.Catalogue;
using Korvo.Content.Scenes;
using Korvo.Engine.Storage;
using Korvo.Game.Items;
using Korvo.Game.Save;

namespace Korvo.Desktop.Tests;

/// <summary>
/// The real program on Stonecross survival with a real profile folder, three times: played (moved, got hungry,
/// built a wall, dropped the door and picked it up again from the inventory's ground list, dropped the water for
/// good, took another item in the hands) and quit; started again, the same character stands where it was, with
/// the same vitals, items and held item, beside its wall; played on and killed outright between two periodic
/// saves; started again, the last completed save is there and the preference file is whole.
/// </summary>
[Collection(WindowCollection.Name)]
public class SurvivalSaveProcessTests
{
    // A port of its own: the usual one may be taken by another game on the machine.
    private static readonly string[] Survival = ["--host", "--level", WorldScenes.StonecrossSurvival, "--auto-start", "1", "--bots", "0", "--port", ProgramRun.FreeUdpPort()];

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
                BuildAWall(first, profile);
                DropAndPickUp(first, profile);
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
            Assert.Equal(3, Count(quit, CatalogueItem.Wall));
            Assert.Equal(1, Count(quit, CatalogueItem.Door));
            Assert.Equal(0, Count(quit, CatalogueItem.WaterBottle));

            PlayerSaveData beforeKill;
            using (DrivenRun second = Run(profile, "survival-2.log"))
            {
                Assert.True(second.WaitForLog("Record of Survivor applied: " + PlayerSave.Describe(quit), 90), second.Log);
                Assert.True(second.WaitForLog($"Placed objects restored in {WorldScenes.StonecrossSurvival}: 1", 30), second.Log);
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

    /// <summary>
    /// Holds the walls (slot 5) and, from looking ahead, lowers the view a little at a time and fires until the
    /// host's world save lists a wall: the first aimed spot within reach is the ground a few metres ahead.
    /// </summary>
    private static void BuildAWall(DrivenRun run, string profile)
    {
        run.Tap("5");
        Thread.Sleep(500);
        for (int step = 0; step < 24 && !WallSaved(profile); step++)
        {
            run.Look(0, 10);
            Thread.Sleep(200);
            run.HoldButton(1, DrivenRun.HoldMs * 2);
            run.WaitFor(() => WallSaved(profile), 4);
        }

        Assert.True(WallSaved(profile), "no wall was built\n" + run.Log);
        Assert.True(run.WaitFor(() => Count(Record(profile), CatalogueItem.Wall) == 3, 15), "the wall was not spent\n" + run.Log);
    }

    /// <summary>
    /// Tab opens the inventory (at the default 1280×720 window): the door (fifth carried cell) is dragged onto the
    /// ground, then from the ground list back into the carried grid; the water bottle (third cell) goes to the
    /// ground for good. Each step waits for the periodic save to show it, so each went through the game.
    /// </summary>
    private static void DropAndPickUp(DrivenRun run, string profile)
    {
        run.Tap("Tab");
        Thread.Sleep(800);
        run.Drag(CarriedCell(4).X, CarriedCell(4).Y, GroundPanel.X, GroundPanel.Y);
        Assert.True(run.WaitFor(() => Count(Record(profile), CatalogueItem.Door) == 0, 15), "the door was not dropped\n" + run.Log);
        run.Drag(GroundCell.X, GroundCell.Y, CarriedPanel.X, CarriedPanel.Y);
        Assert.True(run.WaitFor(() => Count(Record(profile), CatalogueItem.Door) == 1, 15), "the door was not picked up\n" + run.Log);
        run.Drag(CarriedCell(2).X, CarriedCell(2).Y, GroundPanel.X, GroundPanel.Y);
        Assert.True(run.WaitFor(() => Count(Record(profile), CatalogueItem.WaterBottle) == 0, 15), "the water was not dropped\n" + run.Log);
        run.Screenshot(Path.Combine(RepoPaths.Artifacts, "survival-inventory-after-drop-and-pickup.png"));
        run.Tap("Tab");
        Thread.Sleep(500);
    }

    private static (int X, int Y) CarriedCell(int index) => (393 + (index * 90), 185);

    private static readonly (int X, int Y) CarriedPanel = (573, 374);
    private static readonly (int X, int Y) GroundPanel = (1015, 334);
    private static readonly (int X, int Y) GroundCell = (873, 185);

    private static bool WallSaved(string profile)
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(profile);
        return store.GetString(WorldScenes.StonecrossSurvival + SceneSave.IdsKey).Contains("KV" + CatalogueItem.Wall + ",", StringComparison.Ordinal);
    }

    private static int Count(PlayerSaveData record, int item)
    {
        InventoryTextReading reading = InventoryText.Read(record.ItemData);
        int count = 0;
        foreach (InventoryTextEntry entry in reading.Entries)
        {
            if (entry.ItemID == "KV" + item)
            {
                count += entry.Num;
            }
        }

        return count;
    }

    private static DrivenRun Run(string profile, string log)
    {
        string path = Path.Combine(RepoPaths.Artifacts, log);
        File.Delete(path);
        var run = new DrivenRun(Survival, TestDisplay.Name!, path, profile: profile);
        if (!run.WaitForLog("Playing as Survivor", 120))
        {
            // Not left running: its window would take the keys of the window tests after this one.
            string started = run.Log;
            run.Dispose();
            Assert.Fail(started);
        }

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
