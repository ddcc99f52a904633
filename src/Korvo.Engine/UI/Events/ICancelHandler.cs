namespace Korvo.Engine.UI;

/// <summary>Escape or the back button was pressed while this object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
