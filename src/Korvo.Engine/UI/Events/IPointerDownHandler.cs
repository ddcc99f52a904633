namespace Korvo.Engine.UI;

/// <summary>A pointer button went down over this object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
