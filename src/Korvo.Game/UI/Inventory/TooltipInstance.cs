using System.Collections;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>A pop-up over the inventory screens, shown at a point of the screen for one entry.</summary>
public abstract class TooltipInstance : Behaviour
{
    /// <summary>Panels the pop-up may switch when it opens (none: it only shows itself).</summary>
    public PanelsManager? panelsManager;

    [System.NonSerialized]
    public ItemCollector? Item;

    public bool hover;

    /// <summary>The pointer's place on the display in pixels; the pop-up's top-left corner goes there, kept on screen.</summary>
    protected void PlaceAt(Vector2 screenPosition)
    {
        if (GetComponent<RectTransform>() is not { } rect || rect.parentRect is not { } parent || !parent.ScreenPointToLocal(screenPosition, out Vector2 local))
        {
            return;
        }

        Vector2 size = rect.sizeDelta;
        Vector2 half = parent.rect.size * 0.5f;
        Vector2 centre = local + (parent.rect.size * (parent.pivot - new Vector2(0.5f, 0.5f)));
        float x = System.Math.Clamp(centre.X, -half.X, half.X - size.X);
        float y = System.Math.Clamp(centre.Y, -half.Y + size.Y, half.Y);
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = new Vector2(x, y);
        transform.SetAsLastSibling();
    }

    /// <summary>After a short pause, and then every frame while the pointer stays on the row, shows the details.</summary>
    public IEnumerator OnHover(PointerEventData eventData, ItemCollector entry)
    {
        hover = true;
        float until = CurrentWorld.Time.unscaledTime + 0.2f;
        while (hover && CurrentWorld.Time.unscaledTime < until)
        {
            yield return null;
        }

        while (hover)
        {
            Show(entry, eventData.position + new Vector2(0f, 18f));
            yield return null;
        }
    }

    /// <summary>Shows the pop-up for the entry at a point of the screen.</summary>
    protected virtual void Show(ItemCollector entry, Vector2 screenPosition)
    {
    }

    public virtual void HideTooltip()
    {
        hover = false;
        gameObject.SetActive(false);
    }
}
