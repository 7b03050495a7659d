/*
 * Takes Patcher through whole updates against a local file server and temporary content folders.
 * Check compares the server's version.txt with Verfile.current, loads the record of the newer
 * version and raises quest. Patch then fetches the files into the patch folder and, for a minor
 * update, installs them in storage and raises finish. The tests serve a version, call these steps
 * in that order and wait for each event with Until. Verfile.current is static, so InForce has to
 * set it before a patcher checks.
 */
using System.Text;
using Ky.Client.Services;
using Platform.Runtime;
using Version = Ky.Client.Services.Version;

namespace Ky.Client.Tests.Services;

public sealed class PatcherTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ContentFolders _folders = new();
    private readonly FileServer _files = new();
    private readonly List<string> _events = [];
    /// <summary>
    /// Not readonly, because the resume test disposes the engine to end one run and puts a new one
    /// here for the next.
    /// </summary>
    private ServiceEngine _engine = new();

    public PatcherTests() => InForce();

    public void Dispose()
    {
        // The engine goes first, since ending a run can still save the progress of an unfinished
        // patch.
        _engine.Dispose();
        _files.Dispose();
        _folders.Dispose();
    }

    private string StorageRecord => Path.Combine(_folders.Storage, Verfile.Minor.File);

    /// <summary>The record in force: major 1.0.3, minor 12.</summary>
    private static void InForce() =>
        Verfile.current = new Verfile { major = new Verfile.Major { ver = "1.0.3" }, minor = ContentFolders.Minor("12") };

    /// <summary>
    /// Serving a name again replaces its content, which is how a test swaps a good file for a bad
    /// one and back.
    /// </summary>
    private void Serve(string name, string text) => _files.Files[name] = Encoding.UTF8.GetBytes(text);

    /// <summary>The server publishes minor 13 with the given files under "minor/".</summary>
    private Verfile.Minor PublishMinor(params (string File, string Text)[] files)
    {
        Serve("version.txt", new Version { enable = true, major = "1.0.3", minor = "13", minorUrl = _files.Url("minor") }.ToString(false));
        // The record is built from the same texts that are served below, so sizes and digests
        // match until a test serves something else under one of the names.
        Verfile.Minor minor = ContentFolders.Minor("13", files);
        Serve("minor/version.txt", minor.ToString(false));
        foreach ((string file, string text) in files)
        {
            Serve("minor/" + file, text);
        }

        return minor;
    }

    private Patcher Make()
    {
        // All patchers of a test write to the same _events, so a test that uses a second one
        // either clears the list or lets Until skip the older entries.
        var patcher = new Patcher(_files.Url(""));
        patcher.onCheck += p => _events.Add("check");
        patcher.onQuest += p => _events.Add("quest");
        patcher.onFinish += p => _events.Add("finish");
        patcher.onFailed += p => _events.Add("failed");
        return patcher;
    }

    /// <summary>Steps until the patcher raises <paramref name="lastEvent"/>, or fails when it raises another ending event first.</summary>
    private void Until(Patcher patcher, string lastEvent)
    {
        // Only events raised after this point count. The awaited event must therefore come from a
        // later engine step and not from within the call made just before. Waiting for any ending
        // event makes a wrong one fail at once, with no wait for the right one.
        int seen = _events.Count;
        string[] ending = ["quest", "finish", "failed"];
        _engine.PumpUntil(() => _events.Skip(seen).Any(e => ending.Contains(e)), state: () => string.Join(",", _events) + " " + patcher.operST);
        Assert.Equal(lastEvent, _events.Skip(seen).First(e => ending.Contains(e)));
    }

    [Fact]
    public void A_minor_update_is_checked_asked_fetched_installed_and_recorded_end_to_end()
    {
        Verfile.Minor published = PublishMinor(("a.txt", "alpha"), ("dir/b.txt", "beta"), ("c.txt", "gamma"), ("d.txt", "delta"));
        Patcher patcher = Make();

        patcher.Check();
        Until(patcher, "quest");
        Assert.Equal(["check", "quest"], _events);
        // At the quest the files are counted but none is fetched yet; that waits for Patch.
        Assert.Equal((4, 0, Patcher.OperST.Quest), (patcher.totalFile, patcher.countFile, patcher.operST));

        patcher.Patch();
        Until(patcher, "finish");

        Assert.Equal(Patcher.OperST.Ready, patcher.operST);
        Assert.Equal("beta", File.ReadAllText(Path.Combine(_folders.Storage, "dir", "b.txt")));
        // The server's record becomes both the stored record and the one in force, and the patch
        // folder is gone once everything is installed.
        Assert.Equal(published.ToString(false), File.ReadAllText(StorageRecord));
        Assert.Equal(published.ToString(false), Verfile.current!.minor!.ToString(false));
        Assert.False(Directory.Exists(Patcher.PatchPath));
        // MaxRunning is the peak number of requests that the server handled at once, so this
        // bounds the parallel downloads.
        Assert.True(_files.MaxRunning <= Patcher.maxDownload);
    }

    [Fact]
    public void Equal_versions_disabled_patching_or_no_address_report_up_to_date_without_a_check()
    {
        Serve("version.txt", new Version { major = "1.0.3", minor = "12" }.ToString(false));
        Patcher same = Make();
        same.Check();
        Until(same, "finish");
        Assert.Equal(["finish"], _events);
        // The one request is for version.txt. Equal versions end the run there, so no "check"
        // event is raised and no file list is loaded.
        Assert.Equal(1, _files.Server.Served);

        Patcher.enable = false;
        Patcher disabled = Make();
        disabled.Check();
        var noAddress = new Patcher("");
        noAddress.Check();
        // Both reach Ready inside the call to Check, without an engine step, and the request count
        // below stays at 1.
        Assert.Equal((Patcher.OperST.Ready, Patcher.OperST.Ready), (disabled.operST, noAddress.operST));
        Assert.Equal(1, _files.Server.Served);
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("a\\..\\..\\evil.txt")]
    public void A_server_file_list_with_names_that_climb_out_is_refused_before_anything_is_fetched(string name)
    {
        Serve("version.txt", new Version { major = "1.0.3", minor = "13", minorUrl = _files.Url("minor") }.ToString(false));
        // One bad name is enough to refuse the whole list, even though "ok.txt" beside it is fine.
        Serve("minor/version.txt", ContentFolders.Minor("13", ("ok.txt", "o"), (name, "evil")).ToString(false));
        Patcher patcher = Make();

        patcher.Check();
        Until(patcher, "failed");

        Assert.Equal(["check", "failed"], _events);
        Assert.Equal(Patcher.OperST.Check, patcher.operST);
        // After the refusal the state is still Check, and Patch starts no download from there. The
        // two requests served are version.txt and minor/version.txt.
        patcher.Patch();
        Assert.Equal(2, _files.Server.Served);
        Assert.Empty(Directory.GetFiles(_folders.Root, "evil.txt", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_corrupted_patch_file_is_refused_by_its_digest_and_storage_stays_unpatched_until_a_retry_fetches_it_right()
    {
        PublishMinor(("a.txt", "alpha"), ("b.txt", "beta"));
        // The published record keeps the digest of "beta", so this content can't match it.
        Serve("minor/b.txt", "tampered");
        Patcher patcher = Make();
        patcher.Check();
        Until(patcher, "quest");

        patcher.Patch();
        Until(patcher, "failed");
        Assert.Equal(Patcher.OperST.Patch, patcher.operST);
        // "a.txt" arrived correctly and counts as done, yet it is not in storage: installing waits
        // until every file of the patch is right. Until then the record in force stays at minor
        // 12.
        Assert.Equal(1, patcher.countFile);
        Assert.False(File.Exists(Path.Combine(_folders.Storage, "a.txt")));
        Assert.False(File.Exists(StorageRecord));
        Assert.Equal("12", Verfile.current!.minor!.ver);

        Serve("minor/b.txt", "beta");
        int gets = _files.Gets;
        patcher.Retry();
        Until(patcher, "finish");
        // Exactly one more request shows that the retry keeps "a.txt" and fetches only the refused
        // file.
        Assert.Equal(gets + 1, _files.Gets);
        Assert.Equal("beta", File.ReadAllText(Path.Combine(_folders.Storage, "b.txt")));
    }

    [Fact]
    public void A_patch_stopped_by_quitting_resumes_in_the_next_run_without_fetching_what_was_done()
    {
        string big = new('x', 50_000);
        PublishMinor(("a.txt", "alpha"), ("big.txt", big));
        // Holds the large file back after 20,000 of its 50,000 bytes, so the run can be ended in
        // the middle of a download.
        _files.GateAfter = 20_000;
        Patcher first = Make();
        first.Check();
        Until(first, "quest");
        first.Patch();
        // 20,005 is the 5 bytes of "alpha" plus the 20,000 bytes let through of big.txt.
        _engine.PumpUntil(() => first.countFile == 1 && first.countSize >= 20_005);

        // Quitting saves the progress record; the partly fetched file stays as its temporary file.
        _engine.Dispose();
        var saved = Patcher.PatchInfo.ToObject(File.ReadAllText(Patcher.PatchFile));
        // The id names the transition: major 1.0.3 with minor 12 in force, going to minor 13. A
        // later run takes up the saved progress only when its own transition has the same id.
        Assert.Equal("1.0.3.12->.13", saved.verid);
        Assert.Equal([true, false], saved.itemList.Select(i => i.isDone));
        Assert.True(saved.itemList[1].progress > 0);

        _engine = new ServiceEngine();
        // The second run must start from minor 12 again, or its transition would not match the
        // saved one.
        InForce();
        _files.GateAfter = null;
        _events.Clear();
        Patcher second = Make();
        second.Check();
        Until(second, "quest");
        Assert.Equal(1, second.countFile);
        second.Patch();
        Until(second, "finish");

        Assert.Equal(big, File.ReadAllText(Path.Combine(_folders.Storage, "big.txt")));
        // The end of each range is the size of the file. "a.txt" appears once, so it wasn't
        // fetched again, and big.txt continues at byte 20,000. Requests without a range are left
        // out by OfType.
        Assert.Equal(["bytes=0-5", "bytes=0-50000", "bytes=20000-50000"], _files.Ranges.OfType<string>().Order());
    }

    [Fact]
    public void A_saved_record_of_another_transition_is_dropped_and_a_done_item_without_its_file_is_fetched_again()
    {
        PublishMinor(("a.txt", "alpha"));
        ContentFolders.Write(Path.Combine(Patcher.PatchPath, "stale.bin"), "old");
        ContentFolders.Write(Patcher.PatchFile, new Patcher.PatchInfo { verid = "0.0->.1" }.ToString(false));
        Patcher other = Make();
        other.Check();
        Until(other, "quest");
        Assert.False(File.Exists(Path.Combine(Patcher.PatchPath, "stale.bin")));

        // Same transition, "a.txt" marked done, but its file is not in the patch folder.
        var record = new Patcher.PatchInfo { verid = "1.0.3.12->.13" };
        // Digest and size are correct here, which leaves the missing file as the only reason to
        // fetch it again.
        record.itemList.Add(new Patcher.PatchInfo.Item { file = "a.txt", code = ContentFolders.Md5("alpha"), size = 5, progress = 1, isDone = true });
        ContentFolders.Write(Patcher.PatchFile, record.ToString(false));
        _events.Clear();
        Patcher patcher = Make();
        patcher.Check();
        Until(patcher, "quest");
        // At the quest the count still follows the saved mark; the file is fetched again during
        // Patch.
        Assert.Equal(1, patcher.countFile);
        patcher.Patch();
        Until(patcher, "finish");

        Assert.Equal("alpha", File.ReadAllText(Path.Combine(_folders.Storage, "a.txt")));
    }

    [Fact]
    public void Progress_weighs_each_item_by_its_size()
    {
        PublishMinor(("a.txt", "alpha"), ("b.txt", "beta"));
        var record = new Patcher.PatchInfo { verid = "1.0.3.12->.13" };
        // The sizes are chosen to tell weighing from averaging: 100 × 1 + 300 × 0.5 = 250 of 400,
        // or 0.625, where a plain mean of the two would give 0.75. They also differ from the
        // published sizes, so the figures must come from the saved record.
        record.itemList.Add(new Patcher.PatchInfo.Item { file = "a.txt", code = "x", size = 100, progress = 1f, isDone = true });
        record.itemList.Add(new Patcher.PatchInfo.Item { file = "b.txt", code = "y", size = 300, progress = 0.5f });
        ContentFolders.Write(Patcher.PatchFile, record.ToString(false));
        Patcher patcher = Make();

        patcher.Check();
        Until(patcher, "quest");

        Assert.Equal((250, 400, 0.625f), (patcher.countSize, patcher.totalSize, patcher.progress));
    }

    [Fact]
    public void A_major_update_fetches_the_package_hands_it_over_and_ends_the_application_on_regaining_focus()
    {
        string package = "package bytes";
        // The major version differs from 1.0.3, so the update goes through majorUrl and a single
        // package instead of a list of files.
        Serve("version.txt", new Version { major = "2.0.0", minor = "1", majorUrl = _files.Url("major") }.ToString(false));
        Serve("major/version.txt", new Verfile.Major { ver = "2.0.0", file = "app.pkg", code = ContentFolders.Md5(package), size = package.Length }.ToString(false));
        Serve("major/app.pkg", package);
        Patcher patcher = Make();

        patcher.Check();
        Until(patcher, "quest");
        patcher.Patch();
        // Until can't be used here, because this path stops in Setup and raises no finish.
        _engine.PumpUntil(() => patcher.operST == Patcher.OperST.Setup);

        Assert.Equal(package, File.ReadAllText(Path.Combine(Patcher.PatchPath, "app.pkg")));
        Assert.Contains(_engine.LogTexts, t => t.Contains("no system installer", StringComparison.Ordinal));
        Assert.DoesNotContain("finish", _events);
        Assert.False(Application.QuitRequested);
        // The application is not asked to quit when the package is handed over, only when it
        // regains focus afterwards.
        FrameLoop.RaiseFocus(true);
        Assert.True(Application.QuitRequested);
    }
}
