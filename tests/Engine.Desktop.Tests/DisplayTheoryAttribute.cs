namespace Quarnel.Engine.Desktop.Tests;

/// <summary>A table of cases that needs a display: skipped, saying why, when there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
        {
            Skip = "needs a display: DISPLAY is not set (run under xvfb-run)";
        }
    }
}
