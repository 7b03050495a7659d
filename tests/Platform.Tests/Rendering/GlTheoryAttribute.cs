using Platform.Raylib;

namespace Platform.Tests.Rendering;

/// <summary>A table of cases that needs a GPU: skipped, with the reason, only when no display can be had.</summary>
public sealed class GlTheoryAttribute : TheoryAttribute
{
    public GlTheoryAttribute()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Skip = reason;
        }
    }
}
