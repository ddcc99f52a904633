namespace Korvo.Engine.UI;

/// <summary>The pointer moved past the drag threshold with a button held that went down over this object.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
