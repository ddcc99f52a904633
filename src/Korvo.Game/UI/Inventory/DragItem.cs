using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>
/// Makes a row draggable: while dragging, the display's shared drag icon shows the item's picture under the pointer.
/// The row itself stays where it is; the drop target decides what happens, and the grids redraw from the inventory.
/// </summary>
public class DragItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Move the icon on the rectangle under the pointer rather than on the whole display.</summary>
    public bool dragOnSurfaces;

    [System.NonSerialized]
    public GUIItemCollector? GUIItem;

    [System.NonSerialized]
    public Image? m_DraggingIcon;

    [System.NonSerialized]
    public RectTransform? m_DraggingPlane;

    /// <summary>What the icon tells its drop targets it carries.</summary>
    protected virtual string DragType => "Item";

    protected override void Awake() => GUIItem = GetComponent<GUIItemCollector>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Korvo.Hud is not { } hud || !hud.IsAlive() || hud.ImageDrag is not { } icon || !icon.IsAlive())
        {
            return;
        }

        m_DraggingIcon = icon;
        m_DraggingPlane = hud.GetComponent<RectTransform>();
        if (icon.GetComponent<DragIconHanddle>() is { } handle)
        {
            handle.Owner = gameObject;
            handle.Type = DragType;
        }

        icon.transform.SetAsLastSibling();
        icon.color = Color.white;
        bool has = GUIItem is { HasItem: true };
        icon.texture = has ? GUIItem!.Item!.Item!.ImageSprite : null;
        if (GUIItem?.Icon is { } rowIcon && rowIcon.IsAlive())
        {
            icon.rectTransform.sizeDelta = rowIcon.rectTransform.rect.size;
        }

        icon.gameObject.SetActive(has);
        icon.enabled = has;
        Follow(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_DraggingIcon.IsAlive())
        {
            Follow(eventData);
        }

        SendMessage("Draging", SendMessageOptions.DontRequireReceiver);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (m_DraggingIcon.IsAlive())
        {
            m_DraggingIcon.gameObject.SetActive(false);
        }

        m_DraggingIcon = null;
    }

    private void Follow(PointerEventData eventData)
    {
        RectTransform? plane = dragOnSurfaces && eventData.pointerEnter.IsAlive() && eventData.pointerEnter.GetComponent<RectTransform>() is { } surface
            ? surface
            : m_DraggingPlane;
        if (m_DraggingIcon is not { } icon || !plane.IsAlive() || icon.rectTransform.parentRect is not { } parent
            || !parent.ScreenPointToLocal(eventData.position, out Vector2 local))
        {
            return;
        }

        RectTransform rect = icon.rectTransform;
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = local + (parent.rect.size * (parent.pivot - new Vector2(0.5f, 0.5f)));
    }
}
