using Platform.Storage;

namespace Ky.Engine.Tests;

/// <summary>Points the package, storage and temporary folders at a fresh folder for one test, and back at the defaults after it.</summary>
internal sealed class TempAppFolders : IDisposable
{
    public TempAppFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "ky-engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppFolders.Package = Path.Combine(Root, "package");
        AppFolders.Storage = Path.Combine(Root, "storage");
        AppFolders.Temporary = Path.Combine(Root, "temp");
        Preferences.Reload();
    }

    public string Root { get; }

    public void Dispose()
    {
        AppFolders.Package = null;
        AppFolders.Storage = null;
        AppFolders.Temporary = null;
        Preferences.Reload();
        Directory.Delete(Root, recursive: true);
    }
}
