namespace Korvo.Engine.UI;

/// <summary>A drag ended with the pointer over this object; eventData.pointerDrag is what was dragged.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
