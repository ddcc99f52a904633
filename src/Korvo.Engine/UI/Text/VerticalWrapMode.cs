namespace Korvo.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are still drawn.</summary>
    Overflow,

    /// <summary>Only lines that fit inside the rectangle are drawn (the first line always is).</summary>
    Truncate,
}
