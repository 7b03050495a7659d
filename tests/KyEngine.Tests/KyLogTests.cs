/*
 * Checks the log writer against real files under KyIO.storagePath, reading each file back after
 * the writes. The tests vary the two constructor flags, one for time stamps and one for dropping
 * earlier content. Each test gets its own TempAppFolders before its body and disposes it
 * afterwards, and two regexes describe the stamped lines.
 */
using System.Text.RegularExpressions;
using Ky.Engine.Support;
using Platform.Runtime;

namespace Ky.Engine.Tests;

public sealed partial class KyLogTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly TempAppFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_relative_path_is_written_under_the_storage_folder()
    {
        var log = new KyLog("logs/run.txt", writeTime_: false, writeOver_: true);

        log.Write("hello");

        string path = Path.Combine(KyIO.storagePath, "logs", "run.txt");
        Assert.Equal(path, log.file);
        Assert.Equal("hello\n", File.ReadAllText(path));
    }

    [Fact]
    public void Without_overwriting_every_construction_appends_a_start_line()
    {
        string path = Path.Combine(KyIO.storagePath, "t.log");

        new KyLog(path, writeTime_: true, writeOver_: false).Write("first");
        var second = new KyLog(path, writeTime_: true, writeOver_: false);
        second.Write("second");
        // A null text adds no line, so the count below is 4: two start lines and two texts.
        second.Write(null);

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Matches(StartLine(), lines[0]);
        Assert.Matches(TextLine("first"), lines[1]);
        Assert.Matches(StartLine(), lines[2]);
        Assert.Matches(TextLine("second"), lines[3]);
    }

    [Fact]
    public void Overwriting_empties_the_file_and_lines_are_UTF8_without_a_mark()
    {
        string path = Path.Combine(KyIO.storagePath, "o.log");
        Directory.CreateDirectory(KyIO.storagePath);
        File.WriteAllText(path, "old line\n");

        var log = new KyLog(path, writeTime_: false, writeOver_: true);
        // This one character becomes two bytes in UTF-8, so comparing raw bytes also shows a byte
        // order mark or a remainder of the old line.
        log.Write("é");

        Assert.Equal(new byte[] { 0xC3, 0xA9, (byte)'\n' }, File.ReadAllBytes(path));
    }

    [Fact]
    public void Two_logs_on_one_file_both_append()
    {
        string path = Path.Combine(KyIO.storagePath, "shared.log");
        var a = new KyLog(path, writeTime_: false, writeOver_: true);
        var b = new KyLog(path, writeTime_: false, writeOver_: false);

        a.Write("a1");
        b.Write("b1");
        // This lands after "b1" only if the first log writes at the current end of the file, not
        // at a position it remembered.
        a.Write("a2");

        Assert.Equal(["a1", "b1", "a2"], File.ReadAllLines(path));
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}-\d{2}_\d{2}_\d{2} \d{3} >>>>>>>>>>$")]
    private static partial Regex StartLine();

    private static Regex TextLine(string text) => new(@"^\d{4}-\d{2}-\d{2}-\d{2}_\d{2}_\d{2} \d{3} -> " + Regex.Escape(text) + "$");
}
