using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>Lets the player move a window by dragging it (its title bar), keeping the grip where it was taken.</summary>
public class DragRect : Behaviour, IBeginDragHandler, IDragHandler
{
    /// <summary>The window moved; its own rectangle when unset.</summary>
    public RectTransform? Rect;

    public Vector2 offset;

    public void OnBeginDrag(PointerEventData eventData)
    {
        Rect ??= GetComponent<RectTransform>();
        if (Rect.IsAlive() && Pointer(eventData, out Vector2 local))
        {
            offset = Rect.anchoredPosition - local;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Rect.IsAlive() && Pointer(eventData, out Vector2 local))
        {
            Rect.anchoredPosition = local + offset;
        }
    }

    private bool Pointer(PointerEventData eventData, out Vector2 local)
    {
        local = Vector2.Zero;
        return Rect?.parentRect is { } parent && parent.ScreenPointToLocal(eventData.position, out local);
    }
}
