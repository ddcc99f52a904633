namespace Korvo.Engine.UI;

/// <summary>The drag this object started ended (after any drop).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
