using Ky.Content;
using Platform.Storage;

namespace Ky.App.Tests.Shell;

/// <summary>A package folder made by the content build, once for a test class (on first use, inside a run), removed when the class ends.</summary>
public sealed class BuiltPackage : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-app-package").FullName;
    private string? _folder;

    public string Folder
    {
        get
        {
            if (_folder is null)
            {
                string folder = Path.Combine(_root, "package");
                Assert.Empty(ContentBuild.Run(folder, PackageSettings.NewKey()));
                _folder = folder;
            }

            return _folder;
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
