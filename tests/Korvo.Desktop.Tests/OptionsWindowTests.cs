/*
 * Runs two real processes in turn on one profile directory, with a headless twin menu supplying
 * the click positions. Each click goes to the window and is then repeated in the twin, so the twin
 * shows the same panel and tab when the next control is looked up. Outcomes are read from the
 * process log, from two screenshots and from the preference store once the first process has
 * exited. The second process then loads the playground level, where the jump count in its log
 * shows which key is bound.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Korvo.Content;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.UI.Options;
using EngineRect = Korvo.Engine.Rendering.Rect;

namespace Korvo.Desktop.Tests;

/// <summary>
/// Options in a real window driven through X: the music slider moved, jump moved to J, the language switched to
/// Portuguese; then a second start on the same profile keeps it all and J jumps. Where to click comes from the same
/// menu built headless beside it.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class OptionsWindowTests
{
    [GeneratedRegex(@"Play: walked [0-9.]+ m, fired \d+, died \d+, view \w+, jumped (?<jumped>\d+)")]
    private static partial Regex Report();

    /// <summary>
    /// Takes the last report in the log; with no report yet the count is 0.
    /// </summary>
    private static int Jumped(string log) =>
        Report().Matches(log) is { Count: > 0 } all ? int.Parse(all[^1].Groups["jumped"].Value, CultureInfo.InvariantCulture) : 0;

    [DrivenWindowFact]
    public void Settings_made_in_the_window_change_the_menu_at_once_and_hold_after_a_restart()
    {
        string profile = ProgramRun.FreshProfile();
        string firstLog = Path.Combine(Path.GetTempPath(), "korvo-options-" + Guid.NewGuid().ToString("N") + ".log");
        // Shares the first log's GUID: korvo-options-<guid>.log becomes
        // korvo-options-<guid>-again.log.
        string secondLog = firstLog.Replace(".log", "-again.log", StringComparison.Ordinal);
        string before = Path.Combine(RepoPaths.Artifacts, "options-window-english.png");
        string after = Path.Combine(RepoPaths.Artifacts, "options-window-portuguese.png");
        try
        {
            using World twin = MenuTwin.Build();
            using (var run = new DrivenRun([], TestDisplay.Name!, firstLog, profile: profile))
            {
                Assert.True(run.WaitForLog("Menu: panel Home"), "the menu did not open\n" + run.Log);
                // The twin's positions are those of a settled menu, so the opening animation must
                // be over before the first click.
                System.Threading.Thread.Sleep(500);
                Click(run, twin, "Options", () => run.Log.Contains("Menu: panel Options", StringComparison.Ordinal));

                Click(run, twin, "Tab TabSound", null);
                EngineRect slider = Where(twin, "Music volume");
                // Grabs 4 pixels inside the right end and lets go at 30% of the width: a slider at
                // x = 400, 200 wide, is dragged from 596 to 460.
                run.Drag((int)(slider.xMax - 4f), (int)slider.center.Y, (int)(slider.x + (slider.width * 0.3f)), (int)slider.center.Y);
                System.Threading.Thread.Sleep(400);

                Click(run, twin, "Tab TabControls", null);
                Click(run, twin, "Jump Key", null);
                run.Focus();
                // The log is checked before each tap, so J is not pressed again once the binding
                // is reported.
                for (int attempt = 0; attempt < 3 && !run.Log.Contains("Options: Jump bound to J", StringComparison.Ordinal); attempt++)
                {
                    run.Tap("j");
                    run.WaitForLog("Options: Jump bound to J", 4);
                }

                Assert.Contains("Options: Jump bound to J", run.Log, StringComparison.Ordinal);
                Click(run, twin, "Tab TabLanguage", null);
                // Both screenshots are taken on the language tab, so the tab bar differs by its
                // language and not by the selected tab.
                run.Screenshot(before);
                Click(run, twin, "Language Portuguese", () => run.Log.Contains("LoadLanguage: Portuguese", StringComparison.Ordinal));
                System.Threading.Thread.Sleep(400);
                run.Screenshot(after);
                run.Terminate();
                // The process must be gone before the store is opened below, so the checks read
                // what it left on disk.
                Assert.Equal(0, run.WaitForExit());
            }

            // The tab bar and heading read differently at once: the screen was re-localised, not only the table.
            Texture2D english = ImageFiles.Load(before);
            Texture2D portuguese = ImageFiles.Load(after);
            EngineRect heading = Where(twin, "Tab TabPlayer");
            Assert.True(Differs(english, portuguese, heading) > 0.02, "the tab captions did not change");

            using (var store = Open(profile))
            {
                // The fallback of -1 lies outside the range, so a volume that was never saved
                // fails here.
                Assert.InRange(store.GetInt(SettingsStore.MusicVolumeKey, -1), 0, 60);
                Assert.Equal("Portuguese", store.GetString(SettingsStore.LanguageKey));
                Assert.Equal((int)KeyCode.J, store.GetInt(SettingsStore.BindingKey("Jump", BindingSlot.Key)));
            }

            using (var run = new DrivenRun(["--level", "playground"], TestDisplay.Name!, secondLog, profile: profile))
            {
                Assert.True(run.WaitForLog("Play: playing as"), "no player was spawned\n" + run.Log);
                Assert.Contains("LoadLanguage: Portuguese", run.Log, StringComparison.Ordinal);
                run.Focus();
                // Space is tried first and must leave the count at 0; the pause gives a jump time
                // to reach the log.
                run.Hold("space", 600);
                System.Threading.Thread.Sleep(2500);
                Assert.Equal(0, Jumped(run.Log));
                run.HoldUntil("j", () => Jumped(run.Log) >= 1, 20);
                Assert.True(Jumped(run.Log) >= 1, "J did not jump\n" + run.Log);
                run.Terminate();
                run.WaitForExit();
            }
        }
        finally
        {
            // Runs after a failed assertion too; deleting a second log that was never created does
            // nothing.
            File.Delete(firstLog);
            File.Delete(secondLog);
            Directory.Delete(profile, recursive: true);
        }
    }

    private static SqlitePreferenceStore Open(string profile)
    {
        Assert.True(SqlitePreferenceStore.TryOpen(new ProfileLocation(profile), out var store, out var error), error);
        return store!;
    }

    /// <summary>Share of the sampled pixels in the rectangle that differ clearly between the two frames.</summary>
    private static double Differs(Texture2D a, Texture2D b, EngineRect r)
    {
        int changed = 0;
        int total = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y += 2)
        {
            for (int x = (int)r.x; x < (int)r.xMax; x += 2)
            {
                Color ca = a.GetPixel(x, y);
                Color cb = b.GetPixel(x, y);
                total++;
                // Strictly above 60 over the three channels: 20 on each does not count, 21 + 20 +
                // 20 does.
                if (Math.Abs(ca.R8 - cb.R8) + Math.Abs(ca.G8 - cb.G8) + Math.Abs(ca.B8 - cb.B8) > 60)
                {
                    changed++;
                }
            }
        }

        // An empty rectangle gives 0 rather than a division by zero.
        return changed / (double)Math.Max(1, total);
    }

    /// <summary>Clicks the named control in the window (where the twin has it), and presses it in the twin too.</summary>
    private static void Click(DrivenRun run, World twin, string name, Func<bool>? seen)
    {
        // Read before the twin's button is pressed, since that press may change the panel.
        EngineRect at = Where(twin, name);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            run.Click((int)at.center.X, (int)at.center.Y);
            // Without a condition the click is sent once and taken as done; otherwise a wait that
            // runs out leads to one more click.
            if (seen is null || run.WaitFor(seen, 8))
            {
                break;
            }
        }

        System.Threading.Thread.Sleep(300);
        using (twin.Enter())
        {
            (Find(twin, name) as Button)?.Press();
        }

        MenuTwin.Settle(twin);
    }

    /// <summary>
    /// Only active controls match, so the twin must already be on the right panel; otherwise First
    /// throws.
    /// </summary>
    private static Selectable Find(World world, string name) =>
        world.FindObjectsOfType<Selectable>().First(b => b.gameObject.name == name && b.gameObject.activeInHierarchy);

    private static EngineRect Where(World world, string name)
    {
        using (world.Enter())
        {
            return Find(world, name).rectTransform.screenRect;
        }
    }
}
