/*
 * Checks how the storage, package and temporary folders are resolved from the environment, from
 * defaults and from values set by the caller. Environment variable and folders are process-wide,
 * so each test's instance remembers the variable on construction and Dispose puts everything back.
 */
using Platform.Runtime;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class AppFoldersTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly string? _dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
        // Assigning null drops the override, so later tests see the default again.
        AppFolders.Package = null;
        AppFolders.Storage = null;
        AppFolders.Temporary = null;
    }

    [Fact]
    public void Storage_lies_under_the_XDG_data_folder_and_ignores_a_relative_one()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
        Assert.Equal("/data/home/ky-module", AppFolders.Storage);

        string fallback = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "ky-module");
        // A relative value counts as not set, so it must give the same folder under the user
        // profile as a missing variable does.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
        Assert.Equal(fallback, AppFolders.Storage);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        Assert.Equal(fallback, AppFolders.Storage);
    }

    [Fact]
    public void Set_folders_are_full_paths_without_a_trailing_separator_and_null_restores_the_default()
    {
        string defaultTemporary = AppFolders.Temporary;

        AppFolders.Temporary = "some/rel/";
        AppFolders.Package = "/opt/pkg/";

        // The relative path is resolved against the current directory and loses its trailing
        // separator.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "some", "rel"), AppFolders.Temporary);
        Assert.Equal("/opt/pkg", AppFolders.Package);
        AppFolders.Temporary = null;
        Assert.Equal(defaultTemporary, AppFolders.Temporary);
        Assert.StartsWith(Path.TrimEndingDirectorySeparator(Path.GetTempPath()), defaultTemporary, StringComparison.Ordinal);
    }
}
