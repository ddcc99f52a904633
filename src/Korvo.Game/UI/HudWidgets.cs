using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>The pieces the heads-up display's screens are built from: bare nodes, dark panels and shadowed labels.</summary>
public static class HudWidgets
{
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.75f);

    /// <summary>A child with a rect transform.</summary>
    public static GameObject Node(string name, RectTransform parent)
    {
        var node = new GameObject(name);
        node.transform.SetParent(parent.transform, worldPositionStays: false);
        node.AddComponent<RectTransform>();
        return node;
    }

    /// <summary>The display's panel look: dark, outlined, rounded by <paramref name="radius"/>; it takes no clicks.</summary>
    public static Image Panel(GameObject node, float radius)
    {
        Image image = node.AddComponent<Image>();
        image.color = UIPalette.panel;
        image.cornerRadius = radius;
        image.outlineColor = UIPalette.panelBorder;
        image.outlineThickness = 1f;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>One line of shadowed text that runs past its box rather than wrapping.</summary>
    public static Text Label(GameObject node, string value, float size, TextAnchor anchor, Color color)
    {
        Text text = node.AddComponent<Text>();
        text.text = value;
        text.fontSize = size;
        text.alignment = anchor;
        text.color = color;
        text.shadowColor = Shadow;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>Shows <paramref name="value"/> on a label that is there only while it has something to say.</summary>
    public static void ShowText(Text? text, string value)
    {
        if (text == null)
        {
            return;
        }

        if (text.text != value)
        {
            text.text = value;
        }

        bool shown = value.Length > 0;
        if (text.gameObject.activeSelf != shown)
        {
            text.gameObject.SetActive(shown);
        }
    }
}
