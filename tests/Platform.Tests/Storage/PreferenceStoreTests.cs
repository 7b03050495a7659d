/*
 * Tests the JSON file behind the preferences: saving and reopening, damaged content, values that
 * are not strings, failed saves and the switch of storage folder. A store reads its file on
 * construction and writes only on Save, so most tests prepare a file or save one store, then open
 * another on the same path to see what really reached the disk. Log messages are collected from
 * construction to Dispose. Damaged files must be moved aside under a new name and reported,
 * leaving a store that is empty but usable.
 */
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Only the path is made here. The folder does not exist until a test creates it or a save
    /// does, which is why Dispose checks for it first.
    /// </summary>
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
        // Quotes, a non-ASCII letter and a line break all have to survive the escaping on write
        // and the decoding on read.
        store.SetString("quote", "say \"ö\"\n");
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal("1", reopened.GetString("a", "?"));
        Assert.Equal("say \"ö\"\n", reopened.GetString("quote", "?"));
        Assert.False(reopened.HasKey("gone"));
        // The saved file must be alone in its folder, so a save may leave no temporary file
        // behind.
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

    /// <summary>
    /// The rows are JSON cut short, a root that is no object, a key given twice, and bytes that are
    /// no JSON at all. The duplicate counts as damage too, instead of one of the values winning
    /// silently.
    /// </summary>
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
        // Saving must work after the damage: the old content lives on under the other name, and
        // the original path is free for the new file.
        Assert.True(store.Save());
        Assert.Equal("2", new PreferenceStore(FilePath).GetString("b", "?"));
    }

    public static TheoryData<string> Undecodable => [.. s_undecodable.Keys];

    // Files that are JSON to the byte but whose names or texts are no Unicode text.
    private static readonly Dictionary<string, byte[]> s_undecodable = new()
    {
        ["invalid UTF-8 in a key"] = [.. "{\"a"u8, 0xFF, .. "\":\"1\"}"u8],
        ["invalid UTF-8 in a value"] = [.. "{\"a\":\"1"u8, 0xC3, 0x28, .. "\"}"u8],
        ["a UTF-8 sequence cut short"] = [.. "{\"a\":\"x"u8, 0xE2, 0x82, .. "\"}"u8],
        ["a lone surrogate escape in a key"] = [.. "{\"a\\ud800\":\"1\"}"u8],
        ["a lone surrogate escape in a value"] = [.. "{\"a\":\"\\udc00x\"}"u8],
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void A_file_of_undecodable_text_is_damage_kept_aside_and_reported_once(string name)
    {
        byte[] content = s_undecodable[name];
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, content);

        var store = new PreferenceStore(FilePath);

        Assert.False(store.HasKey("a"));
        Assert.Equal("?", store.GetString("a", "?"));
        // One message per damaged file, however it was detected. Filtering by path leaves out
        // messages that concern other files.
        Assert.Single(_log, m => m.Kind == LogKind.Error && m.Text.Contains(FilePath, StringComparison.Ordinal));
        // Compared as bytes, since reading as text would replace the invalid sequences and hide a
        // change.
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".damaged"));
        store.SetString("b", "2");
        Assert.True(store.Save());
        Assert.Equal("2", new PreferenceStore(FilePath).GetString("b", "?"));
    }

    [Fact]
    public void A_damaged_file_never_replaces_an_earlier_kept_copy()
    {
        Directory.CreateDirectory(_dir);
        string[] damaged = ["{\"first\":", "[\"second\"]", "{\"third\""];
        foreach (string content in damaged)
        {
            File.WriteAllText(FilePath, content);
            // Constructing the store is enough to trigger the move; the instance itself is not
            // needed.
            _ = new PreferenceStore(FilePath);
        }

        Assert.Equal(damaged[0], File.ReadAllText(FilePath + ".damaged"));
        // The first copy has no number and the next ones count from 2, so each earlier copy keeps
        // its content.
        Assert.Equal(damaged[1], File.ReadAllText(FilePath + ".damaged.2"));
        Assert.Equal(damaged[2], File.ReadAllText(FilePath + ".damaged.3"));
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_no_damage()
    {
        Directory.CreateDirectory(_dir);
        // EF BB BF is the UTF-8 byte order mark, which has to be skipped before parsing.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"a\":\"1\"}"u8]);

        var store = new PreferenceStore(FilePath);

        Assert.Equal("1", store.GetString("a", "?"));
        Assert.DoesNotContain(_log, m => m.Kind == LogKind.Error && m.Text.Contains(FilePath, StringComparison.Ordinal));
        Assert.False(File.Exists(FilePath + ".damaged"));
    }

    [Fact]
    public void Values_that_are_no_strings_are_no_preferences_but_are_written_back_as_they_were()
    {
        Directory.CreateDirectory(_dir);
        // Four of the five members are not strings, which accounts for the four warnings counted
        // below; only "s" is a preference.
        File.WriteAllText(FilePath, "{\"n\":1.50,\"s\":\"ok\",\"list\":[1,{\"x\":null}],\"flag\":true,\"replaced\":2}");

        var store = new PreferenceStore(FilePath);
        Assert.False(store.HasKey("n"));
        Assert.Equal("?", store.GetString("list", "?"));
        Assert.Equal("ok", store.GetString("s", "?"));
        Assert.Equal(4, _log.Count(m => m.Kind == LogKind.Warning && m.Text.Contains(FilePath, StringComparison.Ordinal)));
        store.SetString("s", "changed");
        // Setting a key that held a number replaces that value, whereas the untouched non-string
        // members are carried over.
        store.SetString("replaced", "now a text");
        Assert.True(store.Save());

        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(FilePath));
        System.Text.Json.JsonElement root = saved.RootElement;
        // The raw text shows that the number was not parsed and reformatted, which could have
        // turned 1.50 into 1.5.
        Assert.Equal("1.50", root.GetProperty("n").GetRawText());
        Assert.Equal("[1,{\"x\":null}]", root.GetProperty("list").GetRawText());
        Assert.True(root.GetProperty("flag").GetBoolean());
        Assert.Equal("changed", root.GetProperty("s").GetString());
        Assert.Equal("now a text", new PreferenceStore(FilePath).GetString("replaced", "?"));
    }

    [Fact]
    public void A_failed_save_says_so_and_keeps_the_changes_pending()
    {
        Directory.CreateDirectory(_dir);
        // A file stands where the store needs a folder, so the save cannot succeed on any platform
        // or with any permissions.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "in the way");
        var store = new PreferenceStore(Path.Combine(blocker, "preferences.json"));
        store.SetString("a", "1");

        Assert.False(store.Save());

        // The changes must stay marked as unsaved, so that a later save can still write them.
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
            // Changing the folder alone is enough to switch the store; no reload is needed to stop
            // seeing the old values.
            Assert.False(Preferences.HasKey("k"));

            AppFolders.Storage = Path.Combine(_dir, "one");
            // Reads the first folder's file again, so the value comes from what Save wrote there.
            Preferences.Reload();
            Assert.Equal("first", Preferences.GetString("k", "?"));
        }
        finally
        {
            // The folder and the application store are shared by the whole process, so both are
            // reset even when a check fails.
            AppFolders.Storage = null;
            Preferences.Reload();
        }
    }

    /// <summary>
    /// The log event is static and may be raised from other threads, so adding to the list takes a
    /// lock.
    /// </summary>
    private void Collect(LogMessage message)
    {
        lock (_log)
        {
            _log.Add(message);
        }
    }
}
