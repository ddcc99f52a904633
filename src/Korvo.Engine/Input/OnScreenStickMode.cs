namespace Korvo.Engine.Input;

public enum OnScreenStickMode
{
    /// <summary>A thumb stick: the axes read the knob's offset from the centre, −1..1 (up positive).</summary>
    Stick,

    /// <summary>A look pad: the axes read how far the finger moved this frame, in reference pixels times sensitivity.</summary>
    TouchPad,
}
