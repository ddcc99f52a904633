using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.UI;
using Korvo.Game.UI.Options;

namespace Korvo.Content.UI;

/// <summary>The display's own panels: the in-game menu, its Options and the full map. All start closed.</summary>
internal static class HudPanelLayout
{
    public const string MapPanel = PlayerInputController.MapPanel;

    /// <summary>
    /// "InGameMenu": a dimmed screen with a card holding resume, the sound switch, Options and leaving the game,
    /// and beside it the keys of every action as they are bound now.
    /// </summary>
    public static GameObject InGameMenu(GameObject root, PlayerHUDCanvas hud)
    {
        GameObject panel = MenuWidgets.Fill(root, PanelsManager.InGameMenu);
        panel.SetActive(false);
        MenuWidgets.Dimmer(panel, "Dim");
        GameObject card = panel.CreateChild("Card");
        card.AddComponent<RectTransform>().Place(MenuWidgets.Center, new Vector2(-170f, 0f), new Vector2(380f, 388f));
        MenuWidgets.Card(card);
        MenuWidgets.Heading(card, "Paused", 380f);
        GameMenuCanvas menu = panel.AddComponent<GameMenuCanvas>();
        var widgets = new MenuWidgets();
        Button resume = widgets.ColumnButton(card, "Resume", "Resume", 104f, 300f, ButtonKind.Primary, menu.Resume);
        Button sound = widgets.ColumnButton(card, "Sound", "Sound", 162f, 300f, ButtonKind.Normal, menu.SoundControll);
        // The switch's state sits at the button's right end; the menu writes it whenever it opens.
        Text state = HudLayout.Label(HudLayout.Node("State", sound.GetComponent<RectTransform>()!), "", 16f, TextAnchor.MiddleRight, UIPalette.textDim);
        state.fontStyle = FontStyle.Bold;
        state.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(60f, 30f));
        menu.OnOffSoundText = state;
        widgets.ColumnButton(card, "Options", "Options", 220f, 300f, ButtonKind.Normal, () => KeepPause(() => hud.OpenPanelByName(OptionsLayout.PanelName)));
        widgets.ColumnButton(card, "Leave", "LeaveGame", 304f, 300f, ButtonKind.Danger, menu.Disconnect);
        panel.AddComponent<PanelFocus>().first = resume;

        GameObject keys = panel.CreateChild("Keys");
        // Tall enough for every action's line (about 15 px each) under the heading.
        float listHeight = InputActionTable.Actions.Count * 15.5f;
        keys.AddComponent<RectTransform>().Place(MenuWidgets.Center, new Vector2(230f, 0f), new Vector2(380f, System.MathF.Max(388f, listHeight + 104f)));
        MenuWidgets.Card(keys);
        MenuWidgets.Heading(keys, "KeysTitle", 380f);
        KeyOverview overview = keys.AddComponent<KeyOverview>();
        overview.rows = MenuWidgets.LabelAt(keys, "Rows", string.Empty, 28f, 84f, 150f, listHeight, 14f, TextAnchor.UpperLeft, MenuStyle.Text);
        overview.keys = MenuWidgets.LabelAt(keys, "Bound", string.Empty, 170f, 84f, 182f, listHeight, 14f, TextAnchor.UpperRight, MenuStyle.Text);
        overview.rows.lineSpacing = overview.keys.lineSpacing = 0.95f;
        panel.AddComponent<PanelOpenAnimator>();
        return panel;
    }

    /// <summary>"Options" in play: the same screen as the main menu's; back returns to the in-game menu.</summary>
    public static GameObject Options(GameObject root, PlayerHUDCanvas hud)
    {
        var widgets = new MenuWidgets();
        OptionsLayout.Switches? captions = null;
        (PanelInstance panel, captions) = OptionsLayout.Build(root, widgets,
            () => KeepPause(() => hud.OpenPanelByName(PanelsManager.InGameMenu)),
            () => AudioSwitches.ToggleMusic(captions?.Music, null),
            () => AudioSwitches.ToggleSound(captions?.Sound));
        return panel.gameObject;
    }

    /// <summary>Moving between the in-game menu and its Options keeps the game paused as it was.</summary>
    private static void KeepPause(System.Action open)
    {
        WorldTime time = World.Current!.Time;
        float scale = time.timeScale;
        open();
        time.timeScale = scale;
    }

    /// <summary>"Map": the whole level with the areas and the player, large in the middle of the screen.</summary>
    public static GameObject BigMap(GameObject root, Texture2D? picture, float worldSize)
    {
        GameObject panel = MenuWidgets.Fill(root, MapPanel);
        panel.SetActive(false);
        GameObject frame = panel.CreateChild("Frame");
        frame.AddComponent<RectTransform>().Place(MenuWidgets.Center, new Vector2(0f, 10f), new Vector2(560f, 560f));
        HudLayout.Panel(frame).cornerRadius = 10f;
        frame.AddComponent<RectMask2D>();
        HudLayout.MapView(frame, picture, worldSize, 10f, 26f);
        Text hint = HudLayout.Label(HudLayout.Node("Hint", panel.GetComponent<RectTransform>()!), "", 16f, TextAnchor.MiddleCenter, UIPalette.textDim);
        hint.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -292f), new Vector2(300f, 24f));
        hint.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        ActionHint map = hint.gameObject.AddComponent<ActionHint>();
        map.key = "MapCloseHint";
        map.action = GameActions.Map;
        return panel;
    }
}
