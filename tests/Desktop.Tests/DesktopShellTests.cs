/*
 * Runs the built desktop headless against a freshly built package and judges it from outside: exit
 * code, error lines, run log and the pixels of a screenshot. Each test first builds the package
 * into its own temporary folder, and the failing cases then spoil the entry bundle before the run.
 * Package, data folder and pictures share that folder, which is deleted after the test.
 */
using Platform.Rendering;

namespace Ky.Desktop.Tests;

public sealed class DesktopShellTests : IDisposable
{
    private const string EntryBundle = "resdb/scene/entry/entry.vexa.ab";

    private readonly string _root = Directory.CreateTempSubdirectory("ky-shell").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Sends the child's data and temporary files into the test's folder. The run log is looked up
    /// under the same "data" folder, so the two must change together.
    /// </summary>
    private Dictionary<string, string?> Environment => new() { ["XDG_DATA_HOME"] = At("data"), ["TMPDIR"] = At("tmp") };

    [DisplayFact]
    public void A_plain_run_starts_through_the_shell_into_the_entry_scene_which_shows_the_frame_rate_and_writes_the_run_log()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);

        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "20", "--package", At("package"), "--screenshot", At("entry.png")], Environment);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("Warning", run.Errors, StringComparison.Ordinal);
        Assert.Contains("ky-desktop: the entry scene was first drawn ", run.Output, StringComparison.Ordinal);
        string logs = Path.Combine(At("data"), "ky-module", "vexa", "log");
        string runLog = Assert.Single(Directory.GetFiles(logs, "log_*.txt"));
        Assert.Contains("the entry scene was first drawn", File.ReadAllText(runLog), StringComparison.Ordinal);

        // The frame-rate line: light text on the dark background in the top tenth, nothing of the check scene.
        var shot = Texture2D.Decode(File.ReadAllBytes(At("entry.png")));
        // Rows count from the bottom, so the top tenth is the highest rows: 540 to 599 in a
        // picture 600 high.
        Assert.True(CountPixels(shot, shot.Height * 9 / 10, shot.Height, p => p.R > 180 && p.G > 180 && p.B > 180) > 300, "no text at the top");
        Assert.Equal(0, CountPixels(shot, 0, shot.Height, p => p.R > 200 && p.G < 60 && p.B < 60));
    }

    [DisplayFact]
    public void A_damaged_entry_bundle_ends_a_counted_run_non_zero_with_its_line_logged_and_shown() =>
        StartFails("damaged", "KyClient -> Shell -> Start -> Error : bundle ");

    [DisplayFact]
    public void A_missing_entry_bundle_is_looked_for_by_name_and_ends_a_counted_run_non_zero() =>
        StartFails("missing", "KyClient -> Shell -> Start -> Error : scene 'Entry' is not known");

    /// <summary>
    /// Builds a good package first, so the spoiled bundle is its one difference from a package that
    /// starts. The fault "damaged" overwrites the bundle; any other value deletes it.
    /// </summary>
    private void StartFails(string fault, string line)
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);
        string bundle = Path.Combine(At("package"), EntryBundle);
        if (fault == "damaged")
        {
            File.WriteAllText(bundle, "not a bundle");
        }
        else
        {
            File.Delete(bundle);
        }

        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "5", "--package", At("package"), "--screenshot", At("failed.png")], Environment);

        Assert.Equal(1, run.ExitCode);
        // Exactly one error line may hold the text, so a failure logged twice fails the test too.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        // Checks both ways: the lookup by name must be logged when the bundle is missing and must
        // not be when it is damaged.
        Assert.Equal(fault == "missing", run.Errors.Contains("KyClient -> Shell -> Start -> try load from DB, name = ResDB/Scene/Entry/Entry.vexa", StringComparison.Ordinal));

        // The line in red in the middle of the window.
        var shot = Texture2D.Decode(File.ReadAllBytes(At("failed.png")));
        // The middle fifth of the rows, 240 to 359 of 600.
        Assert.True(CountPixels(shot, shot.Height * 2 / 5, shot.Height * 3 / 5, p => p.R > 150 && p.G < 140 && p.B < 130) > 200, "the failure is not on screen");
    }

    /// <summary>
    /// Counts matching pixels over the full width, with fromRow included and toRow left out, so
    /// passing Height as the end stays within the picture.
    /// </summary>
    private static int CountPixels(Texture2D picture, int fromRow, int toRow, Func<Color32, bool> match)
    {
        int count = 0;
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                count += match(picture.GetPixel32(x, y)) ? 1 : 0;
            }
        }

        return count;
    }
}
