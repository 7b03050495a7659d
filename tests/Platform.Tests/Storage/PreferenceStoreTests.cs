using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Storage;

namespace Platform.Tests.Storage;

[Collection(RuntimeCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ky-platform-tests", Guid.NewGuid().ToString("N"));
    private readonly List<LogMessage> _log = [];

    public PreferenceStoreTests() => Log.MessageReceived += Collect;

    private string FilePath => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        Log.MessageReceived -= Collect;
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Saved_values_are_read_by_a_new_store()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("a", "1");
        store.SetString("quote", "say \"ö\"\n");
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal("1", reopened.GetString("a", "?"));
        Assert.Equal("say \"ö\"\n", reopened.GetString("quote", "?"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(["preferences.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Unsaved_values_do_not_reach_the_file()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("a", "1");

        Assert.True(store.HasUnsavedChanges);
        Assert.False(new PreferenceStore(FilePath).HasKey("a"));
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"a\":\"1\",\"a\":\"2\"}")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_reported_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);

        var store = new PreferenceStore(FilePath);

        Assert.False(store.HasKey("a"));
        Assert.Contains(_log, m => m.Kind == LogKind.Error && m.Text.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        store.SetString("b", "2");
        Assert.True(store.Save());
        Assert.Equal("2", new PreferenceStore(FilePath).GetString("b", "?"));
    }

    [Fact]
    public void Values_that_are_no_strings_are_dropped_with_a_warning()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"n\":1,\"s\":\"ok\"}");

        var store = new PreferenceStore(FilePath);

        Assert.False(store.HasKey("n"));
        Assert.Equal("ok", store.GetString("s", "?"));
        Assert.Single(_log, m => m.Kind == LogKind.Warning);
    }

    [Fact]
    public void A_failed_save_says_so_and_keeps_the_changes_pending()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "in the way");
        var store = new PreferenceStore(Path.Combine(blocker, "preferences.json"));
        store.SetString("a", "1");

        Assert.False(store.Save());

        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(_log, m => m.Kind == LogKind.Error);
        Assert.Equal("in the way", File.ReadAllText(blocker));
    }

    [Fact]
    public void The_application_store_follows_the_storage_folder()
    {
        try
        {
            AppFolders.Storage = Path.Combine(_dir, "one");
            Preferences.SetString("k", "first");
            Assert.True(Preferences.Save());

            AppFolders.Storage = Path.Combine(_dir, "two");
            Assert.False(Preferences.HasKey("k"));

            AppFolders.Storage = Path.Combine(_dir, "one");
            Preferences.Reload();
            Assert.Equal("first", Preferences.GetString("k", "?"));
        }
        finally
        {
            AppFolders.Storage = null;
            Preferences.Reload();
        }
    }

    private void Collect(LogMessage message)
    {
        lock (_log)
        {
            _log.Add(message);
        }
    }
}
