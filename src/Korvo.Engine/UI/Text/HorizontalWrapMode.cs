namespace Korvo.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (and inside words longer than the width) to stay inside the rectangle.</summary>
    Wrap,

    /// <summary>Lines only break at new-line characters and may run past the rectangle.</summary>
    Overflow,
}
