namespace Korvo.Engine.UI;

/// <summary>Enter or the confirm button was pressed while this object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
