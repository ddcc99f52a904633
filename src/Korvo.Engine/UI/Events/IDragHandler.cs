namespace Korvo.Engine.UI;

/// <summary>The pointer moved during a drag this object started.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
