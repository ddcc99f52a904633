namespace Korvo.Engine.UI;

/// <summary>An arrow key or d-pad direction was pressed while this object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
