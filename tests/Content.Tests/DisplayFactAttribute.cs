namespace Ky.Content.Tests;

/// <summary>A fact that needs a display; skipped (with the reason) only where none is set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display (./test provides one through Xvfb)";
        }
    }
}
