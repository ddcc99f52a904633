using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>The display's own panels: the in-game menu and the full map. Both start closed.</summary>
internal static class HudPanelLayout
{
    public const string MapPanel = PlayerInputController.MapPanel;

    /// <summary>"InGameMenu": a dimmed screen with a card holding resume, the sound switch and leaving the game.</summary>
    public static GameObject InGameMenu(GameObject root)
    {
        GameObject panel = MenuWidgets.Fill(root, PanelsManager.InGameMenu);
        panel.SetActive(false);
        MenuWidgets.Dimmer(panel, "Dim");
        GameObject card = panel.CreateChild("Card");
        card.AddComponent<RectTransform>().Place(MenuWidgets.Center, Vector2.Zero, new Vector2(380f, 330f));
        MenuWidgets.Card(card);
        MenuWidgets.Heading(card, "PAUSED", 380f);
        GameMenuCanvas menu = panel.AddComponent<GameMenuCanvas>();
        var widgets = new MenuWidgets();
        widgets.ColumnButton(card, "Resume", "Resume", 104f, 300f, ButtonKind.Primary, menu.Resume);
        Button sound = widgets.ColumnButton(card, "Sound", "Sound", 162f, 300f, ButtonKind.Normal, menu.SoundControll);
        // The switch's state sits at the button's right end; the menu writes it whenever it opens.
        Text state = HudLayout.Label(HudLayout.Node("State", sound.GetComponent<RectTransform>()!), "", 16f, TextAnchor.MiddleRight, UIPalette.textDim);
        state.fontStyle = FontStyle.Bold;
        state.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(60f, 30f));
        menu.OnOffSoundText = state;
        widgets.ColumnButton(card, "Leave", "Leave game", 250f, 300f, ButtonKind.Danger, menu.Disconnect);
        panel.AddComponent<PanelOpenAnimator>();
        return panel;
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
        Text hint = HudLayout.Label(HudLayout.Node("Hint", panel.GetComponent<RectTransform>()!), "M  close map", 16f, TextAnchor.MiddleCenter, UIPalette.textDim);
        hint.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -292f), new Vector2(300f, 24f));
        hint.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        return panel;
    }
}
