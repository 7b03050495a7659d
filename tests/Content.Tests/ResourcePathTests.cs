/*
 * Checks that each file the content build writes can be found again through ResConst. The test
 * builds a package, points AppFolders at it and resolves each relative path twice, once as written
 * and once in the app's spelling. Both must lead to the same full path.
 */
using Ky.Client.Services;
using Platform.Runtime;
using Platform.Storage;

namespace Ky.Content.Tests;

public sealed class ResourcePathTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-content-paths").FullName;

    public void Dispose()
    {
        _runner.Dispose();
        // These are static, so they are cleared before the folder goes; a later test would
        // otherwise resolve paths in a deleted folder.
        AppFolders.Package = null;
        AppFolders.Storage = null;
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Every_file_the_build_writes_is_found_through_the_resource_path_rules()
    {
        string package = Path.Combine(_root, "package");
        Assert.Empty(ContentBuild.Run(package, PackageSettings.NewKey()));
        AppFolders.Package = package;
        AppFolders.Storage = Path.Combine(_root, "storage");

        string[] files = [.. Directory.GetFiles(package, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(package, f))];
        Assert.NotEmpty(files);
        foreach (string relative in files)
        {
            string full = Path.Combine(package, relative);

            // As written, and as the app names resources: mixed case, backslashes.
            Assert.Equal(full, ResConst.GetFormatPath(relative, autoLower: true, autoLocal: true));
            // Raises the first letter of each part and joins with backslashes: "resdb/scene/check"
            // becomes "Resdb\Scene\Check". The length test keeps an empty part from being indexed.
            string appForm = string.Join('\\', relative.Split('/').Select(s => s.Length > 0 ? char.ToUpperInvariant(s[0]) + s[1..] : s));
            Assert.Equal(full, ResConst.GetFormatPath(appForm, autoLower: true, autoLocal: true));
            Assert.Equal(relative, ResConst.ToRelativePath(appForm));
            if (ResConst.IsBundle(relative))
            {
                Assert.NotEqual(ResConst.Type.Unknown, ResConst.Typeof(relative));
            }
        }
    }
}
