/*
 * Selects how an OverlayCommand's shared fields are read.
 */
namespace Korvo.Engine.Rendering;

public enum OverlayCommandKind
{
    Rectangle,
    RectangleOutline,
    VerticalGradient,
    /// <summary>
    /// The rect's size holds end minus start, possibly negative.
    /// </summary>
    Line,
    Text,
    Texture,
    PushClip,
    PopClip,
    Triangle,
}
