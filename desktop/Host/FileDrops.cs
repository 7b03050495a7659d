using Rl = Raylib_cs.Raylib;

namespace Ky.Desktop.Host;

/// <summary>Files dropped onto the window since the last look; tests stand in for the window.</summary>
internal interface IFileDropSource
{
    /// <summary>The paths dropped since the last call, in the order given; none: empty.</summary>
    IReadOnlyList<string> TakeDropped();
}

/// <summary>The window's file drops, as Raylib reports them.</summary>
internal sealed class RaylibFileDrops : IFileDropSource
{
    public IReadOnlyList<string> TakeDropped() =>

        // Raylib keeps the list until it is unloaded; GetDroppedFiles loads it, copies the UTF-8 paths and unloads it.
        Rl.IsFileDropped() ? Rl.GetDroppedFiles() : [];
}
