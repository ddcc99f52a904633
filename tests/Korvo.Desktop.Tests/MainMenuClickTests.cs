using System;
using System.IO;
using System.Linq;
using Korvo.Content;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using EngineRect = Korvo.Engine.Rendering.Rect;

namespace Korvo.Desktop.Tests;

/// <summary>
/// The main menu in a real window, clicked through X: each button opens its panel, as the menu reports in the
/// log. Where to click comes from the same menu built headless beside it and taken down the same path, so the
/// test follows the layout rather than fixed pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public class MainMenuClickTests
{
    [DrivenWindowFact]
    public void Clicking_the_main_menus_buttons_opens_their_panels_and_back_returns_home()
    {
        // Each button to click, on the screen open at that point, and the menu line that must follow.
        (string Button, string Expect)[] path =
        [
            ("Host game", "Menu: panel Host"),
            ("Back", "Menu: panel Home"),
            ("Join by address", "Menu: panel Join"),
            ("Back", "Menu: panel Home"),
            ("Online games", "Menu: panel FindGame"),
            ("Back", "Menu: panel Home"),
            ("Options", "Menu: panel Options"),
            ("Back", "Menu: panel Home"),
            ("Exit", "Menu: exit confirmation"),
            ("Back", "Menu: panel Home"),
        ];

        using World twin = MenuTwin.Build();
        string log = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvo-menu-clicks-" + Guid.NewGuid().ToString("N") + ".log");
        using (var run = new DrivenRun([], TestDisplay.Name!, log))
        {
            Assert.True(run.WaitForLog("Menu: panel Home"), "the menu did not open\n" + run.Log);
            // Let the home card finish its opening animation.
            System.Threading.Thread.Sleep(500);
            int seen = Count(run.Log, "Menu: ");
            foreach ((string button, string expect) in path)
            {
                EngineRect at = Where(twin, button);
                // A click lost on a loaded machine (press and release in one frame) is tried once more.
                for (int attempt = 0; attempt < 2; attempt++)
                {
                    run.Click((int)at.center.X, (int)at.center.Y);
                    if (run.WaitFor(() => Count(run.Log, "Menu: ") > seen, 8))
                    {
                        break;
                    }
                }

                string last = run.Log.Split('\n').Last(l => l.Contains("Menu: ", StringComparison.Ordinal));
                Assert.True(last.EndsWith(expect, StringComparison.Ordinal), $"after \"{button}\": {last}\n{run.Log}");
                seen = Count(run.Log, "Menu: ");
                Press(twin, button);
                System.Threading.Thread.Sleep(300);
            }
        }

        File.Delete(log);
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    private static Button Find(World world, string name)
        => world.FindObjectsOfType<Button>().Single(b => b.gameObject.name == name && b.gameObject.activeInHierarchy);

    private static EngineRect Where(World world, string name)
    {
        using (world.Enter())
        {
            return Find(world, name).rectTransform.screenRect;
        }
    }

    private static void Press(World world, string name)
    {
        using (world.Enter())
        {
            Find(world, name).Press();
        }

        MenuTwin.Settle(world);
    }
}
