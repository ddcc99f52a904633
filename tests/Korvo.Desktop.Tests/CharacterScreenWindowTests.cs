/*
 * Drives the program's menu with real clicks and keys and judges it by its log and by screenshots.
 * Each step finds its widget in a headless twin of the menu, clicks that point in the window,
 * waits for a new log line and then presses the same widget in the twin. Both must therefore stay
 * on the same panel, or the next lookup fails or aims at the wrong place. The screenshots are
 * compared only at the end, within the rectangle of the character preview.
 */
using System;
using System.IO;
using System.Linq;
using Korvo.Content;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using EngineRect = Korvo.Engine.Rendering.Rect;

namespace Korvo.Desktop.Tests;

/// <summary>
/// The character and level screens in a real window, clicked and typed into through X from a first start: Ana
/// and Bo are created, Bo is previewed, his preset changed (the preview changes), Ana deleted, and the level list
/// opened. Where to click comes from the same menu built headless beside it and taken down the same path.
/// </summary>
[Collection(WindowCollection.Name)]
public class CharacterScreenWindowTests
{
    /// <summary>Escape, the way back from the character screen.</summary>
    private const string BackToHome = "Escape";

    // The preview's frame on the 1280×720 window.
    private static readonly (int X0, int Y0, int X1, int Y1) Preview = (700, 240, 1060, 620);

    [DrivenWindowFact]
    public void Characters_are_created_previewed_changed_and_deleted_and_a_level_is_listed()
    {
        using World twin = MenuTwin.Build(withCharacter: false);
        string log = Path.Combine(RepoPaths.Artifacts, "character-screens.log");
        // Removed before the program starts, so lines of an earlier run cannot satisfy a wait.
        File.Delete(log);
        using var run = new DrivenRun([], TestDisplay.Name!, log, withCharacter: false);
        Assert.True(run.WaitForLog("Menu: panel CreateCharacter"), "the first start did not ask for a character\n" + run.Log);
        System.Threading.Thread.Sleep(500);
        // Typed names and Escape go to whatever window has the keyboard.
        run.Focus();

        // Takes one step in the window and then in the twin. The expected text must be logged anew
        // by this step.
        void Do(string widget, string expect)
        {
            // Counted, not just searched for, because the same line comes up again: the Characters
            // panel is opened once after Ana and once after Bo.
            int seen = Count(run.Log, expect);
            // A second try is made only if the first brought no new line within 8 seconds, as a
            // click can be lost.
            for (int attempt = 0; attempt < 2 && Count(run.Log, expect) == seen; attempt++)
            {
                if (widget == BackToHome)
                {
                    run.Tap("Escape");
                }
                else
                {
                    EngineRect at = Where(twin, widget);
                    run.Click((int)at.center.X, (int)at.center.Y);
                }

                run.WaitFor(() => Count(run.Log, expect) > seen, 8);
            }

            Assert.True(Count(run.Log, expect) > seen, $"after \"{widget}\" no \"{expect}\"\n{run.Log}");
            // The twin follows only once the window has confirmed the step, so it never runs
            // ahead.
            Press(twin, widget);
            System.Threading.Thread.Sleep(400);
        }

        void Name(string name)
        {
            EngineRect field = Where(twin, "Character name");
            run.Click((int)field.center.X, (int)field.center.Y);
            run.Type(name);
            // The twin gets no keystrokes, so its field is filled directly, before Create is
            // pressed there too.
            In(twin, () => twin.FindObjectsOfType<InputField>().Single(f => f.gameObject.name == "Character name").text = name);
            Do("Create", $"Character {name} created");
        }

        Do("Preset Scout", "Menu: panel NewCharacter");
        Name("Ana");
        Do("Characters", "Menu: panel Characters");
        Do("New character", "Menu: panel CreateCharacter");
        Do("Preset Medic", "Menu: panel NewCharacter");
        Name("Bo");
        Do("Characters", "Menu: panel Characters");
        // The log line can come before the new panel is fully drawn, so the picture waits a
        // little.
        System.Threading.Thread.Sleep(600);
        string bo = Path.Combine(RepoPaths.Artifacts, "character-screen-bo-medic.png");
        run.Screenshot(bo);

        Do("Change preset", "Menu: panel ChangeCharacter");
        Do("Preset Drifter", "Character Bo now preset 3");
        System.Threading.Thread.Sleep(600);
        string changed = Path.Combine(RepoPaths.Artifacts, "character-screen-bo-drifter.png");
        run.Screenshot(changed);

        // Selects Ana first, as Bo was the one being changed; the popup then has to name her
        // before the deletion is confirmed.
        Do("Ana", "Character preview: Ana");
        Do("Delete character", "Popup: Delete Ana?");
        Do("Ok", "Character Ana removed");
        Do(BackToHome, "Menu: panel Home");
        Do("Level", "Menu: panel Levels");
        System.Threading.Thread.Sleep(600);
        string levels = Path.Combine(RepoPaths.Artifacts, "level-list.png");
        run.Screenshot(levels);

        // The preview shows a character (many colours, not the plain backdrop), and it changed with the preset.
        Korvo.Engine.Rendering.Texture2D before = ImageFiles.Load(bo);
        Korvo.Engine.Rendering.Texture2D after = ImageFiles.Load(changed);
        Assert.True(Colours(before) > 40, $"{Colours(before)} colours in the preview");
        Assert.True(Differing(before, after) > 0.02, $"{Differing(before, after):P1} of the preview changed with the preset");
        Assert.True(Colours(ImageFiles.Load(levels)) > 40);
        Assert.Contains("Character Bo now preset 3", run.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts the different colours in the preview, sampling every third pixel each way. The
    /// rectangle is given for a window 1280 wide and scaled to the picture: at 2560 wide, X runs
    /// from 1400 to 2120.
    /// </summary>
    private static int Colours(Korvo.Engine.Rendering.Texture2D image)
    {
        var seen = new System.Collections.Generic.HashSet<int>();
        float s = image.width / 1280f;
        for (int y = (int)(Preview.Y0 * s); y < (int)(Preview.Y1 * s); y += 3)
        {
            for (int x = (int)(Preview.X0 * s); x < (int)(Preview.X1 * s); x += 3)
            {
                int i = ((y * image.width) + x) * 4;
                // Packs red, green and blue into one number, so equal colours fall together; the
                // fourth byte of the pixel is left out.
                seen.Add((image.pixels[i] << 16) | (image.pixels[i + 1] << 8) | image.pixels[i + 2]);
            }
        }

        return seen.Count;
    }

    /// <summary>
    /// Share of sampled preview pixels that changed clearly. Offsets and scale come from the first
    /// picture, so both must have the same size.
    /// </summary>
    private static double Differing(Korvo.Engine.Rendering.Texture2D a, Korvo.Engine.Rendering.Texture2D b)
    {
        int differ = 0, total = 0;
        float s = a.width / 1280f;
        for (int y = (int)(Preview.Y0 * s); y < (int)(Preview.Y1 * s); y += 2)
        {
            for (int x = (int)(Preview.X0 * s); x < (int)(Preview.X1 * s); x += 2)
            {
                int i = ((y * a.width) + x) * 4;
                total++;
                // The three channel differences are summed: 20 + 20 + 20 is 60 and does not count,
                // 61 does, so slight shifts in shade are ignored.
                if (Math.Abs(a.pixels[i] - b.pixels[i]) + Math.Abs(a.pixels[i + 1] - b.pixels[i + 1]) + Math.Abs(a.pixels[i + 2] - b.pixels[i + 2]) > 60)
                {
                    differ++;
                }
            }
        }

        return differ / (double)total;
    }

    /// <summary>
    /// Counts matches that do not overlap, going on after the end of each one. The text sought must
    /// not be empty, or the search would never advance.
    /// </summary>
    private static int Count(string text, string what)
    {
        int n = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    private static void In(World world, Action action)
    {
        using (world.Enter())
        {
            action();
        }
    }

    /// <summary>The shown widget of that name that takes clicks or typing.</summary>
    private static RectTransform Find(World world, string name) =>
        world.FindObjectsOfType<RectTransform>().Single(r => r.gameObject.name == name && r.gameObject.activeInHierarchy
            && (r.gameObject.GetComponent<Selectable>() != null));

    /// <summary>
    /// The rectangle is used as window coordinates without scaling, so the twin has to be laid out
    /// at the window's size.
    /// </summary>
    private static EngineRect Where(World world, string name)
    {
        using (world.Enter())
        {
            return Find(world, name).screenRect;
        }
    }

    /// <summary>
    /// Repeats a step in the twin: Escape becomes a call to Back, and a widget with no Button is
    /// left alone. The twin then settles, so the next lookup sees the new layout.
    /// </summary>
    private static void Press(World world, string name)
    {
        In(world, () =>
        {
            if (name == BackToHome)
            {
                Korvo.Game.UI.MainMenuManager.Live!.Back();
            }
            else if (Find(world, name).GetComponent<Button>() is { } button)
            {
                button.Press();
            }
        });
        MenuTwin.Settle(world);
    }
}
