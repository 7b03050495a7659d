/*
 * Checks how KyDialog picks a file chooser, builds its arguments and reads its answer, without
 * starting a program or needing a screen. KyDialog reaches the system through static delegates,
 * which the constructor replaces: RunProgram then records each call in _runs and returns _answer,
 * which a test may set first. Dispose puts the earlier delegates back. xUnit creates a new
 * instance for each case, so _runs starts empty and _answer starts as a successful choice.
 */
using Ky.Engine.Support;
using Platform.Diagnostics;
using Platform.Runtime;

namespace Ky.Engine.Tests;

public sealed class KyDialogTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Labels and patterns alternate, each ended by a NUL, and a semicolon separates patterns that
    /// share a label. This makes two filters, numbered from 1 in MakeExt.
    /// </summary>
    private const string Filter = "STL files\0*.stl\0Models\0*.obj;*.off\0";

    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the delegates as they were
    /// before the test replaced them.
    /// </summary>
    private readonly Func<string, string?> _find = KyDialog.FindProgram;
    private readonly Func<string, IReadOnlyList<string>, TimeSpan, ChooserResult?> _run = KyDialog.RunProgram;
    private readonly Func<bool> _display = KyDialog.HasDisplay;
    private readonly List<(string Program, IReadOnlyList<string> Arguments)> _runs = [];
    /// <summary>
    /// Exit code and captured output of the chooser; null means that the run timed out.
    /// </summary>
    private ChooserResult? _answer = new(0, "/home/me/cube.stl\n");

    public KyDialogTests()
    {
        KyDialog.HasDisplay = () => true;
        KyDialog.FindProgram = name => name == "zenity" ? "/usr/bin/zenity" : null;
        KyDialog.RunProgram = (program, arguments, _) =>
        {
            _runs.Add((program, arguments));
            return _answer;
        };
    }

    public void Dispose()
    {
        // The delegates are static and would otherwise stay replaced for tests that run later.
        KyDialog.FindProgram = _find;
        KyDialog.RunProgram = _run;
        KyDialog.HasDisplay = _display;
    }

    [Fact]
    public void The_chooser_gets_title_folder_and_filters_as_separate_arguments()
    {
        string? chosen = KyDialog.OpenFile("/home/me", Filter, "Open; rm -rf ~");

        Assert.Equal("/home/me/cube.stl", chosen);
        (string program, IReadOnlyList<string> arguments) = Assert.Single(_runs);
        Assert.Equal("/usr/bin/zenity", program);
        // The title stays a single list item, with its semicolon and spaces untouched. The slash
        // after the folder makes zenity open inside it, where "/home/me" would mean an entry
        // called "me" in /home.
        Assert.Equal(
            ["--file-selection", "--title=Open; rm -rf ~", "--filename=/home/me/", "--file-filter=STL files | *.stl", "--file-filter=Models | *.obj *.off"],
            arguments);
    }

    [Fact]
    public void Kdialog_serves_where_zenity_is_missing()
    {
        KyDialog.FindProgram = name => name == "kdialog" ? "/usr/bin/kdialog" : null;

        Assert.Equal("/home/me/cube.stl", KyDialog.OpenFile("/home/me", Filter, "Open"));

        (string program, IReadOnlyList<string> arguments) = Assert.Single(_runs);
        Assert.Equal("/usr/bin/kdialog", program);
        // Here the pattern comes before the label, all filters share one argument with a line for
        // each, and the folder has no closing slash.
        Assert.Equal(["--title", "Open", "--getopenfilename", "/home/me", "*.stl|STL files\n*.obj *.off|Models"], arguments);
    }

    [Theory]
    [InlineData("zenity", new[] { "--file-selection", "--title=Open", "--multiple", "--separator=\n", "--filename=/home/me/", "--file-filter=STL files | *.stl", "--file-filter=Models | *.obj *.off" })]
    [InlineData("kdialog", new[] { "--title", "Open", "--multiple", "--separate-output", "--getopenfilename", "/home/me", "*.stl|STL files\n*.obj *.off|Models" })]
    public void Several_files_come_one_a_line_from_either_chooser(string chooser, string[] expected)
    {
        KyDialog.FindProgram = name => name == chooser ? "/usr/bin/" + chooser : null;
        // The space, the ü and the Windows line ending show that only line breaks split the output
        // and that the carriage return does not stay on the path.
        _answer = new ChooserResult(0, "/home/me/my cube.stl\n/home/me/ball ü.obj\r\n");

        Assert.Equal(["/home/me/my cube.stl", "/home/me/ball ü.obj"], KyDialog.OpenFiles("/home/me", Filter, "Open"));
        Assert.Equal(expected, Assert.Single(_runs).Arguments);

        // Set only after the recorded arguments were checked, as the second call adds another run.
        // Cancelling gives an empty list here, where OpenFile gives null.
        _answer = new ChooserResult(1, string.Empty);
        Assert.Empty(KyDialog.OpenFiles("/home/me", Filter, "Open"));
    }

    /// <summary>
    /// A non-zero exit code outweighs a path in the output, and a zero exit code with only a blank
    /// line is no choice either.
    /// </summary>
    [Theory]
    [InlineData(1, "/x.stl\n")]
    [InlineData(0, "\n")]
    public void A_cancelled_chooser_answers_none(int exitCode, string output)
    {
        _answer = new ChooserResult(exitCode, output);

        Assert.Null(KyDialog.OpenFile("/", Filter, "Open"));
    }

    [Fact]
    public void A_chooser_that_timed_out_answers_none()
    {
        _answer = null;

        Assert.Null(KyDialog.OpenFile("/", Filter, "Open"));
    }

    [Fact]
    public void Without_a_chooser_or_a_display_the_answer_is_none_and_nothing_runs()
    {
        KyDialog.FindProgram = _ => null;
        using (var log = new LogCapture())
        {
            Assert.Null(KyDialog.OpenFile("/", Filter, "Open"));
            Assert.Single(log.Of(LogKind.Warning));
        }

        // Both programs can be found now, so only the missing display can stop the run.
        KyDialog.FindProgram = name => "/usr/bin/" + name;
        KyDialog.HasDisplay = () => false;
        Assert.Null(KyDialog.OpenFile("/", Filter, "Open"));

        Assert.Empty(_runs);
    }

    /// <summary>
    /// The index counts from 1, so 3 is past the two filters and, like 0 and -2, leaves the path
    /// alone. An extension already present is matched without regard to case, and a different one
    /// is kept, with the new one added after it: a.obj becomes a.obj.stl.
    /// </summary>
    [Theory]
    [InlineData("a.STL", 1, "a.STL")]
    [InlineData("a", 1, "a.stl")]
    [InlineData("a.obj", 1, "a.obj.stl")]
    [InlineData("a", 3, "a")]
    [InlineData("a", 0, "a")]
    [InlineData("a", -2, "a")]
    public void MakeExt_adds_the_extension_of_the_chosen_filter(string path, int filterIndex, string expected) =>
        Assert.Equal(expected, KyDialog.MakeExt(path, Filter, filterIndex));

    /// <summary>
    /// The pattern *.* names no real extension; adding it would give "a.*".
    /// </summary>
    [Fact]
    public void MakeExt_never_adds_to_the_all_files_pattern() =>
        Assert.Equal("a", KyDialog.MakeExt("a", "All\0*.*\0", 1));
}
