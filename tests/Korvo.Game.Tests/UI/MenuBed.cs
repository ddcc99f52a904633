/*
 * Builds the menu world that the panel, popup and switch tests share. The constructor first
 * installs the services, input and audio, then wires the menu under an inactive root, activates
 * it, and steps one frame so that tests begin with a started menu. Tests then act through Do, Step
 * and Escape, and read the pages, popups and time scale back.
 */
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.UI;

/// <summary>
/// A world with a main menu of four pages ("Home", "Host", "Join" and "InGameMenu"), the exit confirmation,
/// popups, a music source and scripted keys. Frames are a sixtieth of a second on a manual clock.
/// </summary>
internal sealed class MenuBed : WorldBed
{
    /// <summary>
    /// Passing another bed's store starts this menu with the choices saved there; without one it
    /// starts from an empty store in memory.
    /// </summary>
    public MenuBed(IPreferenceStore? store = null)
        : base("menu")
    {
        Store = store ?? new MemoryPreferenceStore();
        World.Services.Set(Store);
        InputSystem.Install(World, Keys);
        AudioSystem.Install(World, new RecordingAudioBackend());
        using (World.Enter())
        {
            var root = new GameObject("Menu");
            // Kept inactive until the wiring is complete, because components that start on
            // activation would otherwise meet missing pages, captions or popups.
            root.SetActive(false);
            root.AddComponent<Canvas>();
            Music = root.AddComponent<AudioSource>();
            Menu = root.AddComponent<MainMenuManager>();
            Home = Page(root, MainMenuManager.HomePanel);
            Host = Page(root, "Host");
            Join = Page(root, "Join");
            InGame = Page(root, PanelsManager.InGameMenu);
            Menu.Pages.AddRange(new[] { Home, Host, Join, InGame });
            Menu.Home = Home.gameObject;
            Menu.OnOffMusicText = root.CreateChild("Music caption").AddComponent<Text>();
            Menu.OnOffSoundText = root.CreateChild("Sound caption").AddComponent<Text>();
            Exit = root.CreateChild("Exit menu");
            Exit.AddComponent<ExitMenu>();
            // Hidden before the root is activated, so the confirmation does not show at the start.
            Exit.SetActive(false);
            Menu.ExitMenu = Exit;

            GameObject popups = root.CreateChild("Popups");
            Popup = popups.AddComponent<Popup>();
            GameObject question = popups.CreateChild("Question");
            Popup.PopupObject = question.AddComponent<PopUpInfo>();
            Popup.PopupObject.ContentText = question.CreateChild("Text").AddComponent<Text>();
            Popup.PopupPasswordObject = popups.CreateChild("Password").AddComponent<PopUpPassword>();
            root.SetActive(true);
            new GameObject("Registry").AddComponent<KorvoManager>();
        }
        Step();
    }

    public IPreferenceStore Store { get; }

    public ScriptedInputBackend Keys { get; } = new();

    public MainMenuManager Menu { get; }

    public PanelInstance Home { get; }

    public PanelInstance Host { get; }

    public PanelInstance Join { get; }

    public PanelInstance InGame { get; }

    public GameObject Exit { get; }

    public Popup Popup { get; }

    public AudioSource Music { get; }

    public float TimeScale => World.Time.timeScale;

    /// <summary>Taps Escape, then lets a frame pass so the next tap is a new press.</summary>
    public void Escape()
    {
        Keys.Tap(KeyCode.Escape);
        Step(2);
    }

    /// <summary>
    /// Empty when no panel is open.
    /// </summary>
    public string Open => Menu.currentPanelName;


    /// <summary>
    /// The object's name is the name the menu finds the page by. The animator is added because
    /// opening and closing a panel drives its open parameter.
    /// </summary>
    private static PanelInstance Page(GameObject root, string name)
    {
        GameObject page = root.CreateChild(name);
        page.AddComponent<RectTransform>().Stretch();
        page.AddComponent<PanelOpenAnimator>();
        return page.AddComponent<PanelInstance>();
    }
}
