/*
 * Checks the desktop's exit codes from the command line: 0 for a short headless run, 2 without a
 * display and 64 for arguments it refuses.
 */
namespace Ky.Desktop.Tests;

public sealed class DesktopStartTests
{
    [DisplayFact]
    public void Headless_run_of_a_few_frames_exits_zero()
    {
        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "3"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
    }

    [Fact]
    public void Without_a_display_it_exits_two_with_one_line_instead_of_crashing()
    {
        // Null removes both variables from the child's environment, so the result is the same on a
        // machine that has a display.
        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display", run.Errors, StringComparison.Ordinal);
        // Trim drops the final newline, which would otherwise count as a second, empty line.
        Assert.Single(run.Errors.Trim().Split('\n'));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--colour", "blue")]
    public void Bad_arguments_are_refused_with_the_usage(string flag, string value)
    {
        DesktopProcess.Outcome run = DesktopProcess.Run([flag, value]);
        Assert.Equal(64, run.ExitCode);
        Assert.Contains("usage:", run.Errors, StringComparison.Ordinal);
    }
}
