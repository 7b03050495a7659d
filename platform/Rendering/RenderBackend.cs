namespace Platform.Rendering;

/// <summary>The GPU renderer in use, if a window is open.</summary>
public static class RenderBackend
{
    /// <summary>Set by the window's renderer while it runs; null without a window.</summary>
    public static IRenderBackend? Current { get; set; }

    internal static IRenderBackend Require(string what) =>
        Current ?? throw new InvalidOperationException($"{what} needs a GPU renderer, and no window is open");
}
