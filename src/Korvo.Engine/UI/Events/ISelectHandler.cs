namespace Korvo.Engine.UI;

/// <summary>This object became the selected one (keyboard and gamepad focus).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
