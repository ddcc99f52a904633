namespace Korvo.Engine.UI;

/// <summary>Once a frame while selected, before navigation; eventData.input holds the frame's keys and typing.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
