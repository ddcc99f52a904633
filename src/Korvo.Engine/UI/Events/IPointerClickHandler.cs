namespace Korvo.Engine.UI;

/// <summary>A pointer button went down and up over this object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
