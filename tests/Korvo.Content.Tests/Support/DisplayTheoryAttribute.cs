using System;

namespace Korvo.Content.Tests.Support;

/// <summary>A table of tests that draw in a real window: skipped, saying why, when there is no X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY is set; run through scripts/test.sh, which starts an Xvfb, to draw the screenshots.";
        }
    }
}
