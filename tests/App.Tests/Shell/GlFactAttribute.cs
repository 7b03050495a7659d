using Platform.Raylib;

namespace Ky.App.Tests.Shell;

/// <summary>A test that needs a GPU: skipped, with the reason, only when no display can be had.</summary>
public sealed class GlFactAttribute : FactAttribute
{
    public GlFactAttribute()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Skip = reason;
        }
    }
}
