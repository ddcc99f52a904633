namespace Korvo.Engine.UI;

/// <summary>The wheel turned with the pointer over this object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
