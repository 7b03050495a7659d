/*
 * Runs Verfile.Init on a package folder and a storage folder, then checks the files on disk, the
 * returned context and the static Verfile.current. A test fills the folders through Package and
 * Storage, then calls Run, which starts Init and pumps the engine until the context is done. The
 * folders have to be filled before Run, because Init compares the two records to decide what to
 * copy.
 */
using Ky.Client.Services;
using Platform.Runtime;
using Ky.Engine.Support;

namespace Ky.Client.Tests.Services;

public sealed class VerfileInitTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ServiceEngine _engine = new();
    private readonly ContentFolders _folders = new();

    public void Dispose()
    {
        _engine.Dispose();
        _folders.Dispose();
        // The write hook is static and outlives this object, so a test that replaced it would
        // otherwise break the writes of later tests.
        KyIO.OpenWrite = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    private string StorageRecord => Path.Combine(_folders.Storage, Verfile.Minor.File);

    /// <summary>
    /// Writes the record and the files independently: a file listed in the record but not passed
    /// here is missing on disk, and a passed text may differ from the listed one.
    /// </summary>
    private void Package(Verfile.Minor minor, params (string File, string Text)[] files)
    {
        ContentFolders.Write(Path.Combine(_folders.Package, Verfile.Minor.File), minor.ToString(false));
        foreach ((string file, string text) in files)
        {
            ContentFolders.Write(Path.Combine(_folders.Package, file), text);
        }
    }

    private void Storage(Verfile.Minor minor, params (string File, string Text)[] files)
    {
        ContentFolders.Write(StorageRecord, minor.ToString(false));
        foreach ((string file, string text) in files)
        {
            ContentFolders.Write(Path.Combine(_folders.Storage, file), text);
        }
    }

    /// <summary>
    /// Init hands back a context that may still be running, so the engine is pumped until isDone.
    /// Failure sets isDone too, so callers have to look at isError.
    /// </summary>
    private Verfile.Context Run()
    {
        Verfile.Context ctx = Verfile.Init();
        _engine.PumpUntil(() => ctx.isDone);
        return ctx;
    }

    [Fact]
    public void A_newer_package_copies_its_new_and_changed_files_and_storage_then_lists_exactly_its_files()
    {
        (string, string)[] files = [("res/a.txt", "a2"), ("res/new.txt", "n"), ("same.txt", "s")];
        Package(ContentFolders.Minor("12", files), files);
        // Storage's same.txt holds another text than its record states, yet its entry equals the
        // package's. Finding it unchanged afterwards shows that the choice to copy comes from the
        // records, not from the files on disk.
        Storage(ContentFolders.Minor("11", ("res/a.txt", "a1"), ("same.txt", "s"), ("gone.txt", "g")), ("res/a.txt", "a1"), ("same.txt", "kept as it was"));
        ContentFolders.Write(Path.Combine(_folders.Package, Verfile.Major.File), new Verfile.Major { ver = "1.0.3" }.ToString(false));

        Verfile.Context ctx = Run();

        Assert.False(ctx.isError, ctx.error);
        Assert.Equal("a2", File.ReadAllText(Path.Combine(_folders.Storage, "res/a.txt")));
        Assert.Equal("n", File.ReadAllText(Path.Combine(_folders.Storage, "res/new.txt")));
        Assert.Equal("kept as it was", File.ReadAllText(Path.Combine(_folders.Storage, "same.txt")));
        Assert.Equal(ContentFolders.Minor("12", files).ToString(false), File.ReadAllText(StorageRecord));
        Assert.Equal("1.0.3.12", Verfile.current!.verid);
        Assert.Equal(["res/a.txt", "res/new.txt", "same.txt"], Verfile.current.minor!.finfoList.Select(f => f.file));
    }

    [Fact]
    public void Copies_are_named_in_storage_as_the_loaders_look_them_up()
    {
        // The record spells the name in mixed case while the package file is lower case, so on a
        // case-sensitive file system the name must be lowered for reading as well as for writing.
        Package(ContentFolders.Minor("2", ("Res/Upper.TXT", "u")), ("res/upper.txt", "u"));
        Storage(ContentFolders.Minor("1"));

        Verfile.Context ctx = Run();

        Assert.False(ctx.isError, ctx.error);
        Assert.Equal("u", File.ReadAllText(Path.Combine(_folders.Storage, "res", "upper.txt")));
        Assert.Equal(Path.Combine(_folders.Storage, "res/upper.txt"), ResConst.GetFormatPath("Res/Upper.TXT", true, true));
    }

    /// <summary>
    /// A patch mark ranks below the same plain number, so 12 replaces 12-patch but 12-patch does
    /// not replace 12. Equal versions copy nothing.
    /// </summary>
    public static TheoryData<string, string, bool> Versions => new()
    {
        // package, storage, copied
        { "12", "12-patch", true },
        { "12-patch", "12", false },
        { "12", "12", false },
        { "13", "12", true },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Only_a_newer_package_rewrites_storage_and_the_record_in_force_is_then_the_package_one(string package, string storage, bool copied)
    {
        Package(ContentFolders.Minor(package, ("a.txt", "x")), ("a.txt", "x"));
        Storage(ContentFolders.Minor(storage, ("a.txt", "x")), ("a.txt", "x"));
        string before = File.ReadAllText(StorageRecord);

        Verfile.Context ctx = Run();

        Assert.False(ctx.isError, ctx.error);
        Assert.Equal(copied ? package : storage, Verfile.current!.minor!.ver);
        Assert.Equal(copied, File.ReadAllText(StorageRecord) != before);
    }

    [Fact]
    public void Missing_or_damaged_records_stand_in_as_empty_ones_and_a_first_start_writes_nothing()
    {
        Verfile.Context bare = Run();
        Assert.False(bare.isError);
        Assert.Equal(".", Verfile.current!.verid);
        Assert.Equal(2, _engine.Logged.Count(m => m.Text.Contains("failed, create by default!", StringComparison.Ordinal)));

        ContentFolders.Write(Path.Combine(_folders.Package, Verfile.Major.File), "{ not json");
        Package(ContentFolders.Minor("5", ("a.txt", "x")), ("a.txt", "x"));
        Verfile.Context first = Run();
        Assert.False(first.isError);
        Assert.Equal(".5", Verfile.current!.verid);
        // With no storage record the package record is put in force directly, and no record is
        // written.
        Assert.False(File.Exists(StorageRecord));

        // An existing but unreadable record counts as one with an empty version, which 5 beats, so
        // this start does copy.
        ContentFolders.Write(StorageRecord, "[damaged");
        Verfile.Context repaired = Run();
        Assert.False(repaired.isError, repaired.error);
        Assert.Equal("x", File.ReadAllText(Path.Combine(_folders.Storage, "a.txt")));
        Assert.Equal("5", Verfile.Minor.ToObject(File.ReadAllText(StorageRecord)).ver);
    }

    [Fact]
    public void A_failed_copy_fails_the_context_and_leaves_the_storage_record_for_the_next_start()
    {
        // The entry for bad.txt is made from one text and the package holds another, so the copy
        // cannot match its entry.
        Verfile.Minor package = ContentFolders.Minor("12", ("good.txt", "g"), ("bad.txt", "expected"));
        Package(package, ("good.txt", "g"), ("bad.txt", "damaged"));
        Storage(ContentFolders.Minor("11"));
        string before = File.ReadAllText(StorageRecord);

        Verfile.Context ctx = Run();

        Assert.True(ctx.isError);
        Assert.Equal("KyClient -> Verfile -> Init -> copy file from streams to storage failed()", ctx.error);
        // The record still says 11, so the next start sees 12 as newer and tries the copy again.
        Assert.Equal(before, File.ReadAllText(StorageRecord));
        Assert.Null(Verfile.current!.minor);
        Assert.False(File.Exists(Path.Combine(_folders.Storage, "bad.txt")));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/tmp/outside.txt")]
    public void A_file_name_that_climbs_out_of_its_folder_is_refused(string name)
    {
        // The named file is never put in the package, so the error text is what tells a refusal
        // from a missing file. The rooted name matters because Path.Combine drops the folder in
        // front of it.
        Package(ContentFolders.Minor("12", (name, "x")));
        Storage(ContentFolders.Minor("11"));

        Verfile.Context ctx = Run();

        Assert.True(ctx.isError);
        Assert.Contains("file name refused", ctx.error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folders.Root, "outside.txt")));
    }

    [Fact]
    public void A_record_that_cannot_be_written_fails_the_context()
    {
        Package(ContentFolders.Minor("12", ("a.txt", "x")), ("a.txt", "x"));
        Storage(ContentFolders.Minor("11"));
        KyIO.OpenWrite = path => throw new IOException("disk full");

        Verfile.Context ctx = Run();

        Assert.Equal("KyClient -> Verfile -> Init -> save verfile(minor) failed!", ctx.error);
        // A failed write must leave the old record readable, or its version would be lost.
        Assert.Equal("11", Verfile.Minor.ToObject(File.ReadAllText(StorageRecord)).ver);
    }
}
