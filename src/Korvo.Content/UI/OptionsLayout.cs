/*
 * Builds the whole options screen as a tree of game objects in one pass and leaves it hidden for a
 * menu to open. Build makes the card, tabs and empty pages, then one method per page fills its
 * page with rows made by the shared row helpers. Control flows two ways: a control's handler
 * changes the settings, mostly through GameOptions.Current.Change, and a refresher added to
 * OptionsScreen.refreshers copies the current value back into the control. Tabs, tab keys and
 * pages are matched by index, so they must keep one order, and the pages must exist before the
 * page methods run.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Extras;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Korvo.Game.UI.Options;

namespace Korvo.Content.UI;

/// <summary>
/// The Options screen, the same from the main menu and from the in-game menu: a dimmed screen with one card and
/// tabs for the player, sound, controls, display, language and touch, a status line, "reset to defaults" and
/// back. Every control is a button, slider or field, so keys and a gamepad reach all of them.
/// </summary>
public static class OptionsLayout
{
    public const string PanelName = "Options";
    public const float CardWidth = 900f;
    public const float CardHeight = 640f;

    /// <summary>
    /// Page coordinates start at this offset inside the card, and the same 24 units are left free
    /// on the right.
    /// </summary>
    private const float PageX = 24f;
    private const float PageY = 140f;
    /// <summary>
    /// 900 less a 24-unit margin on each side gives 852, which leaves 492 units for controls that
    /// start at ControlX.
    /// </summary>
    private const float PageWidth = CardWidth - 48f;
    /// <summary>
    /// Controls are at most 40 units high, so a step of 44 keeps at least 4 units between rows.
    /// </summary>
    private const float RowHeight = 44f;
    private const float ControlX = 360f;
    private const float ControlWidth = PageWidth - ControlX;

    /// <summary>The switches' captions the main menu and in-game menu write ("ON" in green, "OFF" in red).</summary>
    public sealed record Switches(Text Music, Text Sound);

    /// <summary>
    /// The caller supplies what "back" and the two sound switches do. The returned captions start
    /// empty, because this class builds those two switches but does not write their state.
    /// </summary>
    public static (PanelInstance Panel, Switches Switches) Build(GameObject root, MenuWidgets ui, Action back, Action musicSwitch, Action soundSwitch)
    {
        GameObject panel = MenuWidgets.Fill(root, PanelName);
        MenuWidgets.Dimmer(panel, "Dim");
        PanelInstance instance = panel.AddComponent<PanelInstance>();
        panel.AddComponent<PanelOpenAnimator>();
        // Centres the card on the 720-unit reference height: (720 - 640) / 2 puts its top at 40.
        GameObject card = MenuWidgets.Centered(panel, "Card", (720f - CardHeight) / 2f, CardWidth, CardHeight);
        MenuWidgets.Card(card, MenuStyle.ModalCard);
        MenuWidgets.Heading(card, "OptionsTitle", CardWidth, 12f);
        // The screen component must exist before the tabs, since their click handlers capture it
        // and its tab and page lists are filled in the loop below.
        OptionsScreen screen = panel.AddComponent<OptionsScreen>();

        // The position in this array is the tab's index for ShowTab and for the screen.pages[n]
        // calls below. A new or moved tab needs the matching change there.
        string[] tabKeys = ["TabPlayer", "TabSound", "TabControls", "TabDisplay", "TabLanguage", "TabTouch"];
        // Shares the page width out after the gaps are taken off: six tabs with five gaps of 8
        // give (852 - 40) / 6, about 135 units each.
        float tabWidth = (PageWidth - ((tabKeys.Length - 1) * 8f)) / tabKeys.Length;
        for (int i = 0; i < tabKeys.Length; i++)
        {
            // A for loop has one variable for all its passes, so a handler that captured i would
            // see its final value, 6, whichever tab was clicked. The copy gives each handler its
            // own index.
            int index = i;
            Button tab = ui.Button(card, "Tab " + tabKeys[i], tabKeys[i], PageX + (i * (tabWidth + 8f)), 78f, tabWidth, 42f, ButtonKind.Normal, () => screen.ShowTab(index));
            screen.tabs.Add(tab);
            screen.pages.Add(MenuWidgets.Node(card, "Page " + tabKeys[i], PageX, PageY, PageWidth, 420f));
        }

        PlayerPage(screen, screen.pages[0], ui);
        Switches switches = SoundPage(screen, screen.pages[1], ui, musicSwitch, soundSwitch);
        // Hands the same two captions to a component on the panel as well as returning them to the
        // caller.
        panel.AddComponent<SwitchCaptions>().Set(switches);
        ControlsPage(screen, screen.pages[2], ui);
        DisplayPage(screen, screen.pages[3], ui);
        LanguagePage(screen, screen.pages[4], ui);
        TouchPage(screen, screen.pages[5], ui);

        screen.status = MenuWidgets.LabelAt(card, "Status", string.Empty, PageX, 548f, PageWidth, 26f, 15f, TextAnchor.MiddleCenter, MenuStyle.TextDim);
        ui.Button(card, "Reset to defaults", "ResetDefaults", PageX, 578f, 300f, MenuStyle.ButtonHeight, ButtonKind.Danger, screen.ResetAll);
        ui.Button(card, "Back", "Back", CardWidth - PageX - 300f, 578f, 300f, MenuStyle.ButtonHeight, ButtonKind.Normal, back);
        BuildQuestion(panel, screen, ui);
        panel.AddComponent<PanelFocus>().first = screen.tabs[0];
        // Hidden only once the tree is complete, so the screen stays out of sight until a menu
        // activates it.
        panel.SetActive(false);
        return (instance, switches);
    }

    private static void PlayerPage(OptionsScreen screen, GameObject page, MenuWidgets ui)
    {
        NameField name = page.AddComponent<NameField>();
        // Field puts its caption in the first 24 units and the 40-unit box below, so the field
        // ends at y 64 and the note at 70 clears it.
        name.field = MenuWidgets.Field(page, "Player name", "PlayerName", "PlayerNameHint", 0f, 0f, 480f);
        name.field.characterLimit = PlayerNames.MaxLength;
        Text note = MenuWidgets.LabelAt(page, "Name note", "NameCleaned", 0f, 70f, PageWidth, 20f, 14f, TextAnchor.MiddleLeft, MenuStyle.Danger);
        // NameField hides this note when the page is enabled, and shows it after an edit only if
        // cleaning altered the name and its length differs from the trimmed input. Losing just the
        // outer spaces does not bring it up.
        name.cleanedNote = note.gameObject;
        Text help = MenuWidgets.LabelAt(page, "Help", "PlayerNameHelp", 0f, 100f, PageWidth, 44f, 15f, TextAnchor.UpperLeft, MenuStyle.TextDim);
        help.horizontalOverflow = HorizontalWrapMode.Wrap;

        // The hour the rounds this device hosts (or plays alone) begin at; the cycle runs on from there.
        const float hourY = 160f;
        Caption(page, "Round hour caption", "RoundHour", hourY);
        // The hour is stepped through RoundDaylight and not through GameOptions.Current.Change, so
        // the handler itself asks the screen to refresh the shown value.
        ui.Button(page, "Round hour previous", "←", ControlX, hourY, 44f, 38f, ButtonKind.Normal, () => { RoundDaylight.StepChoice(-1); screen.Refresh(); });
        Text hour = MenuWidgets.LabelAt(page, "Round hour value", string.Empty, ControlX + 50f, hourY, 240f, 38f, MenuStyle.BodySize, TextAnchor.MiddleCenter, MenuStyle.AccentBright, bold: true);
        ui.Button(page, "Round hour next", "→", ControlX + 296f, hourY, 44f, 38f, ButtonKind.Normal, () => { RoundDaylight.StepChoice(1); screen.Refresh(); });
        screen.refreshers.Add(() => hour.text = Localisation.GetString(RoundDaylight.ChoiceName));
    }

    private static Switches SoundPage(OptionsScreen screen, GameObject page, MenuWidgets ui, Action musicSwitch, Action soundSwitch)
    {
        // A running offset from the page's top. The sliders land at 0, 44 and 88, the switches at
        // 148 and 200, and the help text at 252, so a row added in between pushes the later ones
        // down.
        float y = 0f;
        PercentRow(screen, page, "Master volume", "MasterVolume", y, 0, 100, s => s.masterVolume, (s, v) => s.masterVolume = v);
        y += RowHeight;
        PercentRow(screen, page, "Music volume", "MusicVolume", y, 0, 100, s => s.musicVolume, (s, v) => s.musicVolume = v);
        y += RowHeight;
        PercentRow(screen, page, "Effects volume", "EffectsVolume", y, 0, 100, s => s.effectsVolume, (s, v) => s.effectsVolume = v);
        y += RowHeight + 16f;
        Caption(page, "Music caption", "Music", y);
        Text music = SwitchButton(page, ui, "Music", y, musicSwitch);
        y += RowHeight + 8f;
        Caption(page, "Sound caption", "Sound", y);
        Text sound = SwitchButton(page, ui, "Sound", y, soundSwitch);
        y += RowHeight + 8f;
        Text help = MenuWidgets.LabelAt(page, "Help", "SoundHelp", 0f, y, PageWidth, 40f, 15f, TextAnchor.UpperLeft, MenuStyle.TextDim);
        help.horizontalOverflow = HorizontalWrapMode.Wrap;
        return new Switches(music, sound);
    }

    /// <summary>
    /// Makes a button whose caption belongs to the caller: it is returned empty, and whoever holds
    /// it must set both its text and its colour.
    /// </summary>
    private static Text SwitchButton(GameObject page, MenuWidgets ui, string name, float y, Action toggle)
    {
        Button button = ui.Button(page, name, string.Empty, ControlX, y, 160f, 40f, ButtonKind.Normal, toggle);
        MenuButtonLook look = button.GetComponent<MenuButtonLook>()!;
        Text caption = look.caption!;
        // MenuButtonLook sets its caption's colour on every update, which would overwrite the on
        // and off colours. Without a caption it still handles the outline, accent bar and click
        // sound.
        look.caption = null;
        return caption;
    }

    private static void ControlsPage(OptionsScreen screen, GameObject page, MenuWidgets ui)
    {
        // The two half-width sliders fill the left 406 units of the page. Invert Y and the key
        // reset start at 446 on the same two rows.
        PercentRow(screen, page, "Mouse sensitivity", "MouseSensitivity", 0f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity,
            s => s.mouseSensitivity, (s, v) => s.mouseSensitivity = v, half: true);
        PercentRow(screen, page, "Pad sensitivity", "PadSensitivity", RowHeight, GameSettings.MinSensitivity, GameSettings.MaxSensitivity,
            s => s.padSensitivity, (s, v) => s.padSensitivity = v, half: true);
        ToggleRow(screen, page, ui, "Invert Y", "InvertY", 0f, s => s.invertY, (s, v) => s.invertY = v, x: PageWidth / 2f + 20f);
        ui.Button(page, "Reset keys", "ResetKeys", PageWidth / 2f + 20f, RowHeight, PageWidth / 2f - 20f, 38f, ButtonKind.Normal, screen.ResetBindings);

        // Three columns of actions, each a caption, its key and its pad button; long captions shrink to fit.
        const int columns = 3;
        const float gap = 16f;
        // The key table starts at 90, just under the two 44-unit rows above. Another row up there
        // has to move it.
        float top = (RowHeight * 2f) + 2f;
        // Three columns with two gaps of 16 give (852 - 32) / 3, about 273 units each.
        float columnWidth = (PageWidth - ((columns - 1) * gap)) / columns;
        for (int column = 0; column < columns; column++)
        {
            float x = column * (columnWidth + gap);
            MenuWidgets.LabelAt(page, "Action header", "Action", x, top, CaptionWidth(columnWidth), 20f, 13f, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
            MenuWidgets.LabelAt(page, "Key header", "KeyColumn", x + KeyX(columnWidth), top, KeyWidth, 20f, 13f, TextAnchor.MiddleCenter, MenuStyle.TextDim, bold: true);
            MenuWidgets.LabelAt(page, "Pad header", "PadColumn", x + PadX(columnWidth), top, KeyWidth, 20f, 13f, TextAnchor.MiddleCenter, MenuStyle.TextDim, bold: true);
        }
        IReadOnlyList<RebindableAction> actions = InputActionTable.Actions;
        // Division rounded up, so no action is left without a column: 20 actions give (20 + 2) / 3
        // = 7 rows, filling the columns with 7, 7 and 6. With no actions this is 0, but the loop
        // that divides by it does not run.
        int perColumn = (actions.Count + columns - 1) / columns;
        for (int i = 0; i < actions.Count; i++)
        {
            // Fills column by column: with 7 rows, action 8 goes to column 8 / 7 = 1, row 8 % 7 =
            // 1. The integer division has to happen before the multiplication by the float width.
            float x = (i / perColumn) * (columnWidth + gap);
            // Headers take the first 22 units, then rows follow every 32. Nine rows end at 398
            // inside the 420-unit page, while a tenth would end at 430.
            float y = top + 22f + ((i % perColumn) * 32f);
            KeyRow(screen, page, ui, actions[i], x, y, columnWidth);
        }
    }

    private const float KeyWidth = 76f;

    /// <summary>
    /// The caption gets what two 76-unit boxes, each with a 4-unit gap before it, leave over: about
    /// 113 of 273 units. KeyX and PadX build on this, so the pad box ends exactly at the column's
    /// right edge.
    /// </summary>
    private static float CaptionWidth(float columnWidth) => columnWidth - (2f * (KeyWidth + 4f));

    private static float KeyX(float columnWidth) => CaptionWidth(columnWidth) + 4f;

    private static float PadX(float columnWidth) => KeyX(columnWidth) + KeyWidth + 4f;

    private static void KeyRow(OptionsScreen screen, GameObject page, MenuWidgets ui, RebindableAction action, float x, float y, float columnWidth)
    {
        Text caption = MenuWidgets.LabelAt(page, action.name + " caption", action.labelKey, x, y, CaptionWidth(columnWidth), 30f, 15f, TextAnchor.MiddleLeft, MenuStyle.Text);
        caption.resizeTextForBestFit = true;
        caption.resizeTextMaxSize = 15f;
        // Each pass of a foreach has its own slot variable, so the handlers and refreshers below
        // keep the slot they were made for.
        foreach (BindingSlot slot in new[] { BindingSlot.Key, BindingSlot.Pad })
        {
            float at = x + (slot == BindingSlot.Key ? KeyX(columnWidth) : PadX(columnWidth));
            // An action without a pad slot gets a plain label in the pad column, with no button to
            // rebind it and nothing to refresh.
            if (slot == BindingSlot.Pad && !action.hasPadSlot)
            {
                MenuWidgets.LabelAt(page, action.name + " stick", action.padCaptionKey, at, y, KeyWidth, 30f, 13f, TextAnchor.MiddleCenter, MenuStyle.TextDim);
                continue;
            }
            // Declared before the call because the click handler passes the button itself to
            // BeginRebind. The handler reads the variable only when clicked, by which time it has
            // been assigned.
            Button button = null!;
            button = ui.Button(page, action.name + " " + slot, string.Empty, at, y, KeyWidth, 30f, ButtonKind.Normal,
                () => screen.BeginRebind(action, slot, button));
            // Keys that cannot be changed stay in the list, so the player still sees them, but
            // their buttons do not respond.
            button.interactable = action.rebindable;
            MenuButtonLook look = button.GetComponent<MenuButtonLook>()!;
            look.caption!.fontSize = 14f;
            look.caption.resizeTextForBestFit = true;
            look.caption.resizeTextMaxSize = 14f;
            // Unlike the switches, this button leaves its caption with MenuButtonLook: the
            // refresher sets only the text and the warning flag, and the look turns that flag into
            // red on its next update.
            screen.refreshers.Add(() =>
            {
                Korvo.Engine.Input.InputBindings table = GameOptions.Current.BuildBindings();
                Korvo.Engine.Input.KeyCode key = InputActionTable.Get(table, action, slot);
                bool waiting = screen.IsWaitingFor(action, slot);
                // While the screen waits for a new key the slot shows an ellipsis, and the warning
                // below is held back until the wait is over.
                look.caption!.text = waiting ? "…" : KeyNames.Of(key);
                // A key both actions use, or an action with no key at all; a pad button is optional.
                bool unbound = key == Korvo.Engine.Input.KeyCode.None && slot == BindingSlot.Key && !action.keyOptional;
                // A key slot bound to None warns unless the action marks its key as optional. An
                // empty pad slot does not count as unbound, so there only the UsersOf check can
                // raise the warning.
                look.warning = !waiting && (unbound || InputActionTable.UsersOf(table, key, slot, action).Count > 0);
            });
        }
    }

    private static void DisplayPage(OptionsScreen screen, GameObject page, MenuWidgets ui)
    {
        float y = 0f;
        // The cast and the count of 3 rely on the modes being numbered 0, 1 and 2: stepping back
        // from 0 gives Wrap(-1, 3) = 2. The shown text is looked up under "Window" plus the
        // value's name, so renaming a value changes the key it needs.
        ChoiceRow(screen, page, ui, "Window mode", "WindowMode", y,
            s => Localisation.GetString("Window" + s.windowMode),
            (s, step) => s.windowMode = (WindowMode)Wrap((int)s.windowMode + step, 3));
        y += RowHeight;
        // A width of 0 stands for no chosen resolution and shows the default text in place of a
        // size.
        ChoiceRow(screen, page, ui, "Resolution", "Resolution", y,
            s => s.resolution.width > 0 ? s.resolution.ToString() : Localisation.GetString("ResolutionDefault"),
            (s, step) =>
            {
                IReadOnlyList<DisplayMode> modes = Modes();
                // With no modes to choose from the setting is left as it was. Wrap would return 0
                // here, and indexing an empty list would throw.
                if (modes.Count == 0)
                {
                    return;
                }
                int at = -1;
                for (int i = 0; i < modes.Count; i++)
                {
                    if (modes[i] == s.resolution)
                    {
                        at = i;
                    }
                }
                // When the current resolution is not in the list, stepping forward starts at the
                // first mode and stepping back at the last. Otherwise it moves one place and
                // wraps: with 3 modes, index 2 plus 1 gives 0.
                s.resolution = modes[Wrap(at < 0 ? (step > 0 ? 0 : modes.Count - 1) : at + step, modes.Count)];
            });
        y += RowHeight;
        PercentRow(screen, page, "UI scale", "UIScale", y, GameSettings.MinUiScale, GameSettings.MaxUiScale, s => s.uiScale, (s, v) => s.uiScale = v);
        y += RowHeight;
        SliderRow(screen, page, "Field of view", "FieldOfView", y, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView,
            s => s.fieldOfView, (s, v) => s.fieldOfView = v, v => v.ToString(CultureInfo.InvariantCulture) + "°");
        y += RowHeight;
        // A cap of 0 is shown as the monitor's own rate. The other values come from
        // GameSettings.FrameCaps, whose order is the order of stepping.
        ChoiceRow(screen, page, ui, "Frame cap", "FrameCap", y,
            s => s.frameCap == 0 ? Localisation.GetString("FrameCapMonitor") : s.frameCap.ToString(CultureInfo.InvariantCulture),
            (s, step) => s.frameCap = GameSettings.FrameCaps[Wrap(Array.IndexOf(GameSettings.FrameCaps, s.frameCap) + step, GameSettings.FrameCaps.Length)]);
        y += RowHeight;
        ToggleRow(screen, page, ui, "Vertical sync", "VSync", y, s => s.vsync, (s, v) => s.vsync = v);
        y += RowHeight;
        ChoiceRow(screen, page, ui, "Draw distance", "DrawDistance", y,
            s => Localisation.GetString("Distance" + s.drawDistance),
            (s, step) =>
            {
                // Listing the values here fixes the stepping order as near, medium, far, whatever
                // numbers the enum gives them.
                DrawDistance[] all = [DrawDistance.Near, DrawDistance.Medium, DrawDistance.Far];
                s.drawDistance = all[Wrap(Array.IndexOf(all, s.drawDistance) + step, all.Length)];
            });
        y += RowHeight;
        Button aa = ToggleRow(screen, page, ui, "Antialiasing", "Antialiasing", y, s => s.antialiasing, (s, v) => s.antialiasing = v);
        Text note = MenuWidgets.LabelAt(page, "Antialiasing note", string.Empty, ControlX + 170f, y, ControlWidth - 170f, 40f, 14f, TextAnchor.MiddleLeft, MenuStyle.TextDim);
        screen.refreshers.Add(() =>
        {
            // Only a device that reports hardwareRenderer as false counts as software. With no
            // world or no display device the pattern also fails to match, so the switch stays
            // usable.
            bool hardware = World.Current?.Services.Get<IDisplayDevice>() is not { hardwareRenderer: false };
            aa.interactable = hardware;
            note.text = Localisation.GetString(hardware ? "AntialiasingRestart" : "AntialiasingSoftware");
        });
    }

    /// <summary>
    /// Read at each step, so the choices follow the device in use at that moment. The three fixed
    /// sizes serve when there is no world or no display device.
    /// </summary>
    private static IReadOnlyList<DisplayMode> Modes() =>
        World.Current?.Services.Get<IDisplayDevice>()?.modes
        ?? [new DisplayMode(1280, 720), new DisplayMode(1600, 900), new DisplayMode(1920, 1080)];

    private static void LanguagePage(OptionsScreen screen, GameObject page, MenuWidgets ui)
    {
        Caption(page, "Language caption", "Language", 0f);
        float x = ControlX;
        foreach (string language in Localisation.AvailableLanguages())
        {
            string name = language;
            Button button = ui.Button(page, "Language " + name, string.Empty, x, 0f, 200f, 40f, ButtonKind.Normal,
                () => GameOptions.Current.Change(s => s.language = name));
            MenuButtonLook look = button.GetComponent<MenuButtonLook>()!;
            // Each language is named in its own words, so a player can find it whatever language
            // is active. The name does not depend on the current language, so it is set once and
            // needs no refresher.
            look.caption!.text = Localisation.GetStringIn(name, "LanguageName");
            screen.refreshers.Add(() =>
            {
                // If the current language is not among the available ones, the fallback language's
                // button is marked, so the row still shows a choice.
                bool chosen = Localisation.CurrentLanguage == name || (!Localisation.AvailableLanguages().Contains(Localisation.CurrentLanguage) && name == Localisation.FallbackLanguage);
                OptionsScreen.SetKind(button, chosen ? ButtonKind.Primary : ButtonKind.Normal);
            });
            // Buttons are 200 wide with a gap of 10. From 360 two of them end at 770 of the page's
            // 852 units, and a third would end at 980.
            x += 210f;
        }
        Text help = MenuWidgets.LabelAt(page, "Help", "LanguageHelp", 0f, 60f, PageWidth, 40f, 15f, TextAnchor.UpperLeft, MenuStyle.TextDim);
        help.horizontalOverflow = HorizontalWrapMode.Wrap;
    }

    private static void TouchPage(OptionsScreen screen, GameObject page, MenuWidgets ui)
    {
        // Follows the same rule as the window mode: three values numbered from 0, with text keys
        // made of "Touch" plus the value's name.
        ChoiceRow(screen, page, ui, "Touch controls", "TouchControls", 0f,
            s => Localisation.GetString("Touch" + s.touch),
            (s, step) => s.touch = (TouchMode)Wrap((int)s.touch + step, 3));
        Text help = MenuWidgets.LabelAt(page, "Help", "TouchHelp", 0f, 60f, PageWidth, 60f, 15f, TextAnchor.UpperLeft, MenuStyle.TextDim);
        help.horizontalOverflow = HorizontalWrapMode.Wrap;

        // Auto-fire at the shooters, made for touch play; off unless the player turns it on.
        Caption(page, "Auto-fire caption", "AutoFire", 130f);
        Text autoFire = null!;
        // The handler needs the caption that this same call returns, so the variable is declared
        // first and read only on a click. Auto-fire goes through AutoFireSetting and has no
        // refresher; the SwitchCaption component holds its caption instead.
        autoFire = SwitchButton(page, ui, "Auto-fire", 130f, () => AutoFireSetting.Toggle(autoFire));
        page.AddComponent<SwitchCaption>().caption = autoFire;
    }

    /// <summary>
    /// Builds the box that asks before a key is moved from one action to another. It is a child of
    /// the panel, so it disappears with it, and its dimmer covers the options behind.
    /// </summary>
    private static void BuildQuestion(GameObject panel, OptionsScreen screen, MenuWidgets ui)
    {
        GameObject modal = MenuWidgets.Fill(panel, "Question");
        MenuWidgets.Dimmer(modal, "Dim");
        GameObject card = MenuWidgets.Centered(modal, "Card", 260f, 520f, 200f);
        MenuWidgets.Card(card, MenuStyle.ModalCard);
        Text text = MenuWidgets.LabelAt(card, "Text", string.Empty, 24f, 20f, 472f, 96f, MenuStyle.BodySize, TextAnchor.MiddleCenter);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        Button yes = ui.Button(card, "Move key", "MoveKey", 24f, 132f, 228f, MenuStyle.ButtonHeight, ButtonKind.Primary, screen.ConfirmRebind);
        // Two 228-unit buttons with a gap of 16 fill the 520-unit card between its 24-unit
        // margins.
        ui.Button(card, "Keep key", "Cancel", 268f, 132f, 228f, MenuStyle.ButtonHeight, ButtonKind.Normal, screen.CancelRebind);
        modal.AddComponent<PanelFocus>().first = yes;
        // The screen is given the box, its empty text and its first button, since it is the screen
        // that runs the rebinding.
        screen.confirm = modal;
        screen.confirmText = text;
        screen.confirmFirst = yes;
        modal.SetActive(false);
    }

    /// <summary>
    /// Stops 20 units short of ControlX, so a long caption does not touch its control.
    /// </summary>
    private static void Caption(GameObject page, string name, string key, float y) =>
        MenuWidgets.LabelAt(page, name, key, 0f, y, ControlX - 20f, 40f, MenuStyle.BodySize, TextAnchor.MiddleLeft, MenuStyle.Text, bold: true);

    /// <summary>
    /// The percent sign is only formatting: the setting keeps the whole number, so 70 is stored as
    /// 70 and not as 0.7.
    /// </summary>
    private static void PercentRow(OptionsScreen screen, GameObject page, string name, string key, float y, int min, int max,
        Func<GameSettings, int> get, Action<GameSettings, int> set, bool half = false) =>
        SliderRow(screen, page, name, key, y, min, max, get, set, v => v.ToString(CultureInfo.InvariantCulture) + "%", half);

    /// <summary>A caption, a slider and its value; the arrow keys step a tenth of the range.</summary>
    private static void SliderRow(OptionsScreen screen, GameObject page, string name, string key, float y, int min, int max,
        Func<GameSettings, int> get, Action<GameSettings, int> set, Func<int, string> format, bool half = false)
    {
        // A half row is 426 - 20 = 406 units wide, with a 160-unit slider at 176. A full row has a
        // 422-unit slider at 360.
        float width = half ? (PageWidth / 2f) - 20f : PageWidth;
        float captionWidth = half ? 170f : ControlX - 20f;
        MenuWidgets.LabelAt(page, name + " caption", key, 0f, y, captionWidth, 40f, MenuStyle.BodySize, TextAnchor.MiddleLeft, MenuStyle.Text, bold: true);
        float sliderX = half ? 176f : ControlX;
        // The 70 units held back are a gap of 10 and the 60-unit value label, which therefore ends
        // at the row's right edge.
        float sliderWidth = width - sliderX - 70f;
        GameObject go = MenuWidgets.Node(page, name, sliderX, y + 10f, sliderWidth, 20f);
        Image track = go.AddComponent<Image>();
        track.color = Color.white;
        track.cornerRadius = 10f;
        track.outlineColor = MenuStyle.CardBorder;
        track.outlineThickness = 1f;
        Slider slider = go.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.colors = new ColorBlock(MenuStyle.Field, Color.FromHex("#141A20EB"), Color.FromHex("#141A20EB"), Color.FromHex("#241C10F0"),
            MenuStyle.Field.WithAlpha(0.5f), 1f, 0.08f);
        slider.minValue = min;
        slider.maxValue = max;

        GameObject fill = go.CreateChild("Fill");
        RectTransform fillRect = fill.AddComponent<RectTransform>();
        fillRect.sizeDelta = Vector2.Zero;
        Image fillImage = fill.AddComponent<Image>();
        fillImage.color = MenuStyle.Accent;
        fillImage.cornerRadius = 10f;
        // The fill and the handle ignore the pointer, so presses land on the track, which is the
        // slider's target graphic.
        fillImage.raycastTarget = false;
        GameObject handle = go.CreateChild("Handle");
        RectTransform handleRect = handle.AddComponent<RectTransform>();
        handleRect.sizeDelta = new Vector2(18f, 10f);
        Image handleImage = handle.AddComponent<Image>();
        handleImage.color = MenuStyle.AccentBright;
        handleImage.cornerRadius = 9f;
        handleImage.outlineColor = MenuStyle.Title;
        handleImage.outlineThickness = 1f;
        handleImage.raycastTarget = false;
        slider.fillRect = fillRect;
        slider.handleRect = handleRect;
        SliderLook look = go.AddComponent<SliderLook>();
        look.slider = slider;
        look.track = track;

        Text value = MenuWidgets.LabelAt(page, name + " value", string.Empty, sliderX + sliderWidth + 10f, y, 60f, 40f, MenuStyle.BodySize, TextAnchor.MiddleRight, MenuStyle.AccentBright, bold: true);
        slider.onValueChanged.AddListener(v =>
        {
            // The slider moves in fractions but settings are whole numbers. MathF.Round takes
            // exact halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
            int whole = (int)MathF.Round(v);
            value.text = format(whole);
            // A drag reports many positions that round to the same number. With the setting at 70,
            // a move to 70.4 changes nothing and Change is not called.
            if (get(GameOptions.Current.settings) != whole)
            {
                GameOptions.Current.Change(s => set(s, whole));
            }
        });
        screen.refreshers.Add(() =>
        {
            int current = get(GameOptions.Current.settings);
            // Set without notifying, or the refresh would run the listener above as if the player
            // had moved the slider.
            slider.SetValueWithoutNotify(current);
            value.text = format(current);
        });
    }

    /// <summary>A caption and a button that switches the setting on and off, showing "ON" or "OFF".</summary>
    private static Button ToggleRow(OptionsScreen screen, GameObject page, MenuWidgets ui, string name, string key, float y,
        Func<GameSettings, bool> get, Action<GameSettings, bool> set, float x = 0f)
    {
        // Any x above 0 selects the compact layout, with a 170-unit caption and the button 176
        // units from x. At 0 the row uses the usual caption and control columns.
        MenuWidgets.LabelAt(page, name + " caption", key, x, y, x > 0f ? 170f : ControlX - 20f, 40f, MenuStyle.BodySize, TextAnchor.MiddleLeft, MenuStyle.Text, bold: true);
        // The new value is worked out from the settings at the moment of the click, so it does not
        // depend on what the caption shows.
        Button button = ui.Button(page, name, string.Empty, x > 0f ? x + 176f : ControlX, y, 160f, 38f, ButtonKind.Normal,
            () => GameOptions.Current.Change(s => set(s, !get(s))));
        MenuButtonLook look = button.GetComponent<MenuButtonLook>()!;
        Text caption = look.caption!;
        // Taken from the look so that its per-frame colouring does not replace the on and off
        // colours set by the refresher.
        look.caption = null;
        screen.refreshers.Add(() =>
        {
            bool on = get(GameOptions.Current.settings);
            caption.text = Localisation.GetString(on ? "ON" : "OFF");
            caption.color = on ? AudioSwitches.OnColor : AudioSwitches.OffColor;
        });
        // Returned so that a caller can switch the row off, as the antialiasing row does.
        return button;
    }

    /// <summary>A caption and "← value →": the arrows (or Enter on them) step through the choices.</summary>
    private static void ChoiceRow(OptionsScreen screen, GameObject page, MenuWidgets ui, string name, string key, float y,
        Func<GameSettings, string> show, Action<GameSettings, int> step)
    {
        Caption(page, name + " caption", key, y);
        // Both arrows run the same step function with -1 or 1 inside Change. The function has to
        // wrap at the ends itself, as no limits are checked here.
        ui.Button(page, name + " previous", "←", ControlX, y, 44f, 38f, ButtonKind.Normal, () => GameOptions.Current.Change(s => step(s, -1)));
        Text value = MenuWidgets.LabelAt(page, name + " value", string.Empty, ControlX + 50f, y, 240f, 38f, MenuStyle.BodySize, TextAnchor.MiddleCenter, MenuStyle.AccentBright, bold: true);
        ui.Button(page, name + " next", "→", ControlX + 296f, y, 44f, 38f, ButtonKind.Normal, () => GameOptions.Current.Change(s => step(s, 1)));
        screen.refreshers.Add(() => value.text = show(GameOptions.Current.settings));
    }

    /// <summary>
    /// Brings an index back into 0 to count - 1. In C# the remainder keeps the sign, so -1 % 3 is
    /// -1, and adding 3 before the second remainder gives 2; 3 gives 0. A count of 0 or less
    /// returns 0 and avoids dividing by zero, but that 0 is no valid index into an empty list.
    /// </summary>
    private static int Wrap(int value, int count) => count <= 0 ? 0 : ((value % count) + count) % count;
}
