/*
 * Checks that a preference written through KyPref lands in a file under the storage folder, and
 * that an absent key yields the caller's default.
 */
using Ky.Engine.Support;
using Platform.Runtime;
using Platform.Storage;

namespace Ky.Engine.Tests;

public sealed class KyPrefTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly TempAppFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_value_survives_a_restart_of_the_store()
    {
        KyPref.SetString("lastPath", "/models/é.stl");

        // Without the reload, the read below could be answered from memory.
        Preferences.Reload();

        Assert.Equal("/models/é.stl", KyPref.GetString("lastPath", "none"));
        Assert.True(File.Exists(Path.Combine(KyIO.storagePath, Preferences.FileName)));
    }

    [Fact]
    public void A_missing_key_gives_the_default() => Assert.Equal("fallback", KyPref.GetString("nothing here", "fallback"));
}
