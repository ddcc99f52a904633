using System;

namespace Korvo.Content.Tests.Support;

/// <summary>A test that draws in a real window: skipped, saying why, when there is no X display (scripts/test.sh starts one).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY is set; run through scripts/test.sh, which starts an Xvfb, to draw the level screenshots.";
        }
    }
}
