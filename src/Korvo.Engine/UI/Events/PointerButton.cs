namespace Korvo.Engine.UI;

/// <summary>The one pointer button a pointer event is about.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
