/*
 * Checks KyIO's path tests, name cutting, file writing, moving and MD5 digests on real files, and
 * the platform name and AppInstall of KyLib. Each test gets a TempAppFolders, and KyIO's storage,
 * package and temporary paths lie below its root, so that field must exist before those paths are
 * used. The write methods report failure as false instead of throwing, so the tests check both the
 * result and what is left on disk. One test replaces the static KyIO.OpenWrite, which is why
 * Dispose sets it again.
 */
using System.Text;
using Ky.Engine.Support;
using Platform.Diagnostics;
using Platform.Runtime;

namespace Ky.Engine.Tests;

public sealed class KyIOTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly TempAppFolders _folders = new();

    public void Dispose()
    {
        // Runs after each test, so a replaced opener cannot reach the next one. CreateNew makes
        // this opener fail if the path already exists.
        KyIO.OpenWrite = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        _folders.Dispose();
    }

    /// <summary>
    /// The answer rests on how the path begins, not on whether anything exists there. "Users/" and
    /// "var/" count as full without a leading slash, while "file:models" shows that a colon alone
    /// is not enough.
    /// </summary>
    [Theory]
    [InlineData("C:/models/a.stl", true)]
    [InlineData(@"D:\models\a.stl", true)]
    [InlineData("http://host/a.stl", true)]
    [InlineData("https://host/a.stl", true)]
    [InlineData("/storage/emulated/0/a.stl", true)]
    [InlineData("/home/me/a.stl", true)]
    [InlineData("Users/me/a.stl", true)]
    [InlineData("var/mobile/a.stl", true)]
    [InlineData("models/a.stl", false)]
    [InlineData("a.stl", false)]
    [InlineData("file:models", false)]
    public void IsFullPath_classifies_paths(string path, bool expected) => Assert.Equal(expected, KyIO.IsFullPath(path));

    [Fact]
    public void A_path_that_holds_the_package_or_storage_folder_is_full()
    {
        Assert.True(KyIO.IsFullPath("jar:" + KyIO.storagePath + "/a.ab"));
        Assert.True(KyIO.IsFullPath("jar:" + KyIO.streamsPath + "/a.ab"));
        // The same prefix without either folder is not full, so it was the folder inside the path
        // that decided the two cases above.
        Assert.False(KyIO.IsFullPath("jar:elsewhere/a.ab"));
    }

    [Fact]
    public void The_folders_are_the_run_time_folders()
    {
        Assert.Equal(Path.Combine(_folders.Root, "storage"), KyIO.storagePath);
        Assert.Equal(Path.Combine(_folders.Root, "package"), KyIO.streamsPath);
        Assert.Equal(Path.Combine(_folders.Root, "temp"), KyIO.temporaryPath);
    }

    /// <summary>
    /// The bare word "http" already counts as a web path, so no "://" is needed, whereas the
    /// browser store is recognised by a folder in the middle of the path.
    /// </summary>
    [Theory]
    [InlineData("http", true, false)]
    [InlineData("ftp://x", false, false)]
    [InlineData("/data/idbfs/x", false, true)]
    public void Web_and_browser_store_paths_are_told_apart(string path, bool http, bool idbfs)
    {
        Assert.Equal(http, KyIO.IsHttpPath(path));
        Assert.Equal(idbfs, KyIO.IsIDBFSPath(path));
    }

    /// <summary>
    /// With the flag set, two extensions go, so a.tar.gz gives "a" instead of "a.tar". A name with
    /// one extension or none is no error.
    /// </summary>
    [Theory]
    [InlineData("dir/a.tar.gz", false, "a.tar")]
    [InlineData("dir/a.tar.gz", true, "a")]
    [InlineData("dir/a", false, "a")]
    [InlineData("dir/a", true, "a")]
    [InlineData("a.stl", true, "a")]
    public void GetFileMainName_cuts_one_or_two_extensions(string path, bool absolute, string expected) =>
        Assert.Equal(expected, KyIO.GetFileMainName(path, absolute));

    [Fact]
    public void Name_and_folder_parts()
    {
        Assert.Equal("a.tar.gz", KyIO.GetFileName("dir/sub/a.tar.gz"));
        Assert.Equal("dir/sub", KyIO.GetDirName("dir/sub/a.tar.gz"));
        Assert.Equal(string.Empty, KyIO.GetDirName("a"));
    }

    [Fact]
    public void CreateFile_without_bytes_makes_an_empty_file_and_its_folders()
    {
        string path = Path.Combine(KyIO.storagePath, "a", "b", "empty.bin");

        // Null bytes with a length of -1 give an empty file, and the missing folders a and b are
        // made on the way.
        Assert.True(KyIO.CreateFile(path, null, 0, -1));

        Assert.True(KyIO.IsFileExist(path));
        Assert.Empty(File.ReadAllBytes(path));
    }

    [Fact]
    public void CreateFile_writes_text_as_UTF8_and_a_slice_of_bytes()
    {
        string text = Path.Combine(KyIO.storagePath, "t.txt");
        string slice = Path.Combine(KyIO.storagePath, "s.bin");

        Assert.True(KyIO.CreateFile(text, "é"));
        // Offset 1 and length 3 take the bytes at indexes 1 to 3, which are 2, 3 and 4.
        Assert.True(KyIO.CreateFile(slice, [1, 2, 3, 4, 5], 1, 3));
        // A length of -1 means up to the end, so offset 3 leaves 4 and 5.
        Assert.True(KyIO.CreateFile(slice + "2", [1, 2, 3, 4, 5], 3, -1));

        // Exactly the two UTF-8 bytes of é, so no byte order mark is written in front.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(text));
        Assert.Equal(new byte[] { 2, 3, 4 }, File.ReadAllBytes(slice));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(slice + "2"));
    }

    [Fact]
    public void CreateFile_replaces_an_earlier_file()
    {
        string path = Path.Combine(KyIO.storagePath, "model.stl");
        // The first text is the longer one, so writing over it without truncation would leave its
        // tail behind "v2".
        Assert.True(KyIO.CreateFile(path, "a much longer first version"));

        Assert.True(KyIO.CreateFile(path, "v2"));

        Assert.Equal("v2", File.ReadAllText(path));
        // Listing the folder also catches a temporary or backup file left beside the result.
        Assert.Equal(["model.stl"], Directory.GetFiles(KyIO.storagePath).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_earlier_file_whole_and_no_temporary_file()
    {
        string path = Path.Combine(KyIO.storagePath, "model.stl");
        Assert.True(KyIO.CreateFile(path, "the good earlier model"));

        // A disk that fills up after three bytes.
        KyIO.OpenWrite = p => new FullDiskStream(new FileStream(p, FileMode.Create), failAfter: 3);

        Assert.False(KyIO.CreateFile(path, "a new model that does not fit"));
        // The opener above empties whatever file it is given. The earlier text can therefore
        // survive only if the new bytes go to another path first and take the place of model.stl
        // once they are complete.
        Assert.Equal("the good earlier model", File.ReadAllText(path));
        Assert.Equal(["model.stl"], Directory.GetFiles(KyIO.storagePath).Select(Path.GetFileName));
    }

    /// <summary>
    /// Against five bytes, the first slice starts before the data, the second would end at 11, and
    /// the third starts past the end, which "up to the end" does not excuse.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(2, 9)]
    [InlineData(6, -1)]
    public void A_slice_outside_the_bytes_fails_and_keeps_the_earlier_file(int offset, int length)
    {
        string path = Path.Combine(KyIO.storagePath, "keep.bin");
        Assert.True(KyIO.CreateFile(path, "earlier"));

        Assert.False(KyIO.CreateFile(path, [1, 2, 3, 4, 5], offset, length));

        Assert.Equal("earlier", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(KyIO.storagePath));
    }

    [Fact]
    public void CreateFile_and_CreateDir_report_failure_as_false()
    {
        // An ordinary file stands where a folder would be needed, so nothing can be created below
        // it.
        string blocker = Path.Combine(KyIO.storagePath, "file");
        Assert.True(KyIO.CreateFile(blocker, "x"));

        Assert.False(KyIO.CreateFile(Path.Combine(blocker, "below.txt"), "y"));
        Assert.False(KyIO.CreateDir(Path.Combine(blocker, "sub")));
        // The target itself is an existing folder, which must be neither replaced nor reported as
        // written.
        Assert.False(KyIO.CreateFile(KyIO.storagePath, "a folder is in the way"));
        Assert.True(KyIO.CreateDir(Path.Combine(KyIO.storagePath, "new", "deep")));
        Assert.True(KyIO.IsDirExist(Path.Combine(KyIO.storagePath, "new", "deep")));
    }

    [Fact]
    public void MoveFile_replaces_the_destination_and_does_nothing_without_a_source()
    {
        string src = Path.Combine(KyIO.storagePath, "src.txt");
        string dst = Path.Combine(KyIO.storagePath, "dst.txt");
        KyIO.CreateFile(dst, "old");

        // The source does not exist yet. A move that deleted the destination before looking for
        // the source would lose "old" here.
        KyIO.MoveFile(src, dst);
        Assert.Equal("old", File.ReadAllText(dst));

        KyIO.CreateFile(src, "new");
        KyIO.MoveFile(src, dst);
        Assert.Equal("new", File.ReadAllText(dst));
        Assert.False(KyIO.IsFileExist(src));
    }

    [Fact]
    public void GetMD5_gives_the_digest_in_lower_case_hex()
    {
        string path = Path.Combine(KyIO.storagePath, "fox.txt");
        KyIO.CreateFile(path, "The quick brown fox jumps over the lazy dog");
        string empty = Path.Combine(KyIO.storagePath, "empty");
        KyIO.CreateFile(empty, null, 0, -1);

        // The text is plain ASCII, so the file holds just the bytes behind this well-known digest;
        // a byte order mark would change it. The second value is the digest of no bytes at all.
        Assert.Equal("9e107d9d372bb6826bd81d3542a419d6", KyIO.GetMD5(path));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", KyIO.GetMD5(empty));
    }

    [Fact]
    public void GetMD5_of_a_stream_starts_at_its_position()
    {
        using var stream = new MemoryStream(Encoding.ASCII.GetBytes("skip:The quick brown fox jumps over the lazy dog"));
        // "skip:" is five bytes long, so reading starts at the "T" and gives the same digest as
        // the file above. A method that rewound the stream would give another.
        stream.Position = 5;

        Assert.Equal("9e107d9d372bb6826bd81d3542a419d6", KyIO.GetMD5(stream));
    }

    [Fact]
    public void GetMD5_of_a_missing_file_gives_none_and_one_error_entry()
    {
        using var log = new LogCapture();

        Assert.Null(KyIO.GetMD5(Path.Combine(KyIO.storagePath, "missing.bin")));

        // Taken from all messages and not just the errors, so an additional entry of another kind
        // would fail too.
        LogMessage entry = Assert.Single(log.Messages);
        Assert.Equal(LogKind.Error, entry.Kind);
        // Only the prefix is compared, which leaves the wording of the error after it open.
        Assert.StartsWith("KyEngine -> KyIO -> GetMD5 -> Error : ", entry.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_platform_name_is_linux_and_the_installer_hand_over_only_warns()
    {
        string package = Path.Combine(KyIO.storagePath, "app.apk");
        KyIO.CreateFile(package, "package");
        // Opened after the package is written, so that only entries from the AppInstall call are
        // counted.
        using var log = new LogCapture();

        KyLib.AppInstall(package);

        Assert.Equal("linux", KyLib.platform);
        Assert.StartsWith("KyEngine -> KyLib -> Install -> ", Assert.Single(log.Of(LogKind.Warning)).Text, StringComparison.Ordinal);
        // The package must still be there unchanged, as the call only logs a warning and does not
        // move or consume the file.
        Assert.Equal("package", File.ReadAllText(package));
    }
}
