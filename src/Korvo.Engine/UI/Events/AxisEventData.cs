namespace Korvo.Engine.UI;

/// <summary>A navigation step (arrow key or d-pad).</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(UISystem system)
        : base(system)
    {
    }

    public MoveDirection moveDir { get; set; }
}
