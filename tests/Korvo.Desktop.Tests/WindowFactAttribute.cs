namespace Korvo.Desktop.Tests;

/// <summary>A test that needs an X display: skipped, saying why, when there is none and no Xvfb to start.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!TestDisplay.Available)
        {
            Skip = TestDisplay.SkipReason;
        }
    }
}
