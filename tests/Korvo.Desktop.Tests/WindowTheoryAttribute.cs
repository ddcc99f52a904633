namespace Korvo.Desktop.Tests;

/// <summary>A table of window tests: skipped, saying why, when there is no display and no Xvfb to start.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!TestDisplay.Available)
        {
            Skip = TestDisplay.SkipReason;
        }
    }
}
