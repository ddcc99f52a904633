namespace Korvo.Engine.UI;

/// <summary>A device layer's view for the interface: called once a frame, before events are dispatched.</summary>
public interface IUIInput
{
    /// <summary>Writes this frame's pointer, typing and keys into <paramref name="state"/> (already emptied).</summary>
    void Fill(UIInputState state);
}
