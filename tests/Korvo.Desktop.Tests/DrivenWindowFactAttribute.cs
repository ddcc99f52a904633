namespace Korvo.Desktop.Tests;

/// <summary>A window test driven by real X input: skipped, saying why, without a display or without xdotool.</summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public DrivenWindowFactAttribute()
    {
        if (!TestDisplay.Available)
        {
            Skip = TestDisplay.SkipReason;
        }
        else if (!DrivenRun.XdotoolInstalled)
        {
            Skip = "xdotool is not installed (apt-get install xdotool).";
        }
    }
}
