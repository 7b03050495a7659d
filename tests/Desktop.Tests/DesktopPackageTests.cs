using Platform.Rendering;

namespace Ky.Desktop.Tests;

public sealed class DesktopPackageTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-desktop").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string name) => Path.Combine(_root, name);

    [DisplayFact]
    public void The_check_scene_from_the_package_draws_what_the_builder_scene_draws_which_stands_in_without_a_package()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);

        DesktopProcess.Outcome bundled = DesktopProcess.Run(["--headless", "--frames", "3", "--package", At("package"), "--screenshot", At("bundled.png")]);
        DesktopProcess.Outcome builtIn = DesktopProcess.Run(["--headless", "--frames", "3", "--package", At("missing"), "--screenshot", At("built-in.png")]);

        Assert.True(bundled.ExitCode == 0, bundled.Errors);
        Assert.DoesNotContain("Warning", bundled.Errors, StringComparison.Ordinal);
        Assert.True(builtIn.ExitCode == 0, builtIn.Errors);
        Assert.Contains($"the package at {At("missing")} has no scene 'Check' (run the content build); showing the built-in PlatformCheck", builtIn.Errors, StringComparison.Ordinal);

        Color32[] a = Texture2D.Decode(File.ReadAllBytes(At("bundled.png"))).GetPixels32();
        Color32[] b = Texture2D.Decode(File.ReadAllBytes(At("built-in.png"))).GetPixels32();
        Assert.Equal(a.Length, b.Length);

        // The spinning cube may have turned a little further in one run; everything else must match.
        int differing = a.Zip(b).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 24);
        Assert.True(differing < a.Length / 200, $"{differing} of {a.Length} pixels differ");
        Assert.True(a.Count(p => p.R > 200 && p.G < 60 && p.B < 60) > 500, "the red bottom row of the checker is not on screen");
    }

    [DisplayFact]
    public void Opening_a_scene_that_does_not_exist_fails_with_one_line()
    {
        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "1", "--package", At("missing"), "--open", "../../Nowhere"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"ky-desktop: there is no scene '../../Nowhere', neither in the package at {At("missing")} nor built in", run.Errors.Trim());
    }

    [DisplayFact]
    public void A_built_in_scene_opens_by_name_whatever_the_package()
    {
        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "2", "--package", At("missing"), "--open", "PlatformCheck"]);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(string.Empty, run.Errors);
    }
}
