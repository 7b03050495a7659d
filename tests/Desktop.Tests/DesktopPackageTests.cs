/*
 * Starts the desktop on built, partial and missing packages and judges each run by exit code,
 * error output and screenshots. Pictures are compared by counting pixels within colour ranges or
 * beyond a difference, which tolerates shading and small movements. Each test builds its package
 * into its own folder when it needs one; At("missing") is never created and stands for having no
 * package. Problems that leave something to show end with exit code 0 and a message, while an
 * unknown scene ends with 1.
 */
using Platform.Rendering;
using Platform.Storage;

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

        // The check scene's bundle alone, without the material library, so that no row of library materials
        // (with their lights) joins it; the builder's copy opened by name has none either.
        CopyFolder(Path.Combine(At("package"), "resdb", "scene", "check"), Path.Combine(At("check-only"), "resdb", "scene", "check"));
        // This package lacks the material library, so the run must say that the row is left out
        // and still succeed.
        DesktopProcess.Outcome bundled = DesktopProcess.Run(["--headless", "--frames", "3", "--package", At("check-only"), "--open", "Check", "--screenshot", At("bundled.png")]);
        DesktopProcess.Outcome builtIn = DesktopProcess.Run(["--headless", "--frames", "3", "--package", At("missing"), "--open", "PlatformCheck", "--screenshot", At("built-in.png")]);
        // No scene is named here: the desktop looks for 'Check' by itself and falls back to the
        // built-in scene, with a message saying so.
        DesktopProcess.Outcome fallback = DesktopProcess.Run(["--headless", "--frames", "3", "--package", At("missing")]);

        Assert.True(bundled.ExitCode == 0, bundled.Errors);
        Assert.Contains("the material row is left out", bundled.Errors, StringComparison.Ordinal);
        Assert.True(builtIn.ExitCode == 0, builtIn.Errors);
        Assert.True(fallback.ExitCode == 0, fallback.Errors);
        Assert.Contains($"the package at {At("missing")} has no scene 'Check' (run the content build); showing the built-in PlatformCheck", fallback.Errors, StringComparison.Ordinal);

        Color32[] a = Texture2D.Decode(File.ReadAllBytes(At("bundled.png"))).GetPixels32();
        Color32[] b = Texture2D.Decode(File.ReadAllBytes(At("built-in.png"))).GetPixels32();
        // Zip stops at the shorter sequence, so pictures of different sizes have to be ruled out
        // before the pixels are paired.
        Assert.Equal(a.Length, b.Length);

        // The spinning cube may have turned a little further in one run; everything else must match.
        int differing = a.Zip(b).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 24);
        // Allows half a percent of the pixels to differ: 4608 of the 921600 in a picture of 1280
        // by 720.
        Assert.True(differing < a.Length / 200, $"{differing} of {a.Length} pixels differ");
        // Two blank pictures would match each other as well, so this makes sure that the scene was
        // really drawn.
        Assert.True(a.Count(p => p.R > 200 && p.G < 60 && p.B < 60) > 500, "the red bottom row of the checker is not on screen");
    }

    [DisplayFact]
    public void The_widget_panel_draws_its_texts_in_the_language_asked_for()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);

        var shots = new Dictionary<string, Color32[]>(StringComparer.Ordinal);
        foreach (string language in new[] { "en", "zh-cn" })
        {
            DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "20", "--package", At("package"), "--open", "Widgets", "--language", language, "--screenshot", At(language + ".png")]);
            Assert.True(run.ExitCode == 0, run.Errors);
            // Neither word may appear in the errors, so a language or text that fails with such a
            // message is caught even though the run exits with 0.
            Assert.DoesNotContain("Language", run.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("GuiText", run.Errors, StringComparison.Ordinal);
            shots[language] = Texture2D.Decode(File.ReadAllBytes(At(language + ".png"))).GetPixels32();
        }

        // The same panel (the slider's fill is there in both) with other texts on it.
        static bool Fill(Color32 p) => Math.Abs(p.R - 77) < 8 && Math.Abs(p.G - 166) < 8 && p.B > 245;
        Assert.All(shots.Values, pixels => Assert.True(pixels.Count(Fill) > 1000, "no slider fill on screen"));
        int differing = shots["en"].Zip(shots["zh-cn"]).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 60);
        // Here the difference must be large. Together with the slider check it shows that the
        // panel is the same and its texts are not.
        Assert.True(differing > 1000, $"only {differing} pixels differ between the languages");
    }

    [DisplayFact]
    public void The_test_scene_opens_and_shows_the_two_copies_its_spawner_makes_side_by_side()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);

        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "3", "--package", At("package"), "--open", "Test", "--screenshot", At("test.png")]);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("Warning", run.Errors, StringComparison.Ordinal);
        var shot = Texture2D.Decode(File.ReadAllBytes(At("test.png")));
        Color32[] pixels = shot.GetPixels32();

        // An orange block under a yellow ball on each side of the middle.
        int Count(bool left, Func<Color32, bool> colour) =>
            Enumerable.Range(0, pixels.Length).Count(i => (i % shot.Width < shot.Width / 2) == left && colour(pixels[i]));
        // By hue, whatever the shading: the background is a dark grey-blue.
        static bool Orange(Color32 p) => p.R > 100 && p.G > p.R * 0.35f && p.G < p.R * 0.75f && p.B < p.R * 0.3f;
        // Cannot overlap with Orange, whose green stays under 0.75 of red while this needs more
        // than 0.85. A pixel of (200, 120, 30) is orange, and one of (200, 180, 30) is yellow.
        static bool Yellow(Color32 p) => p.R > 100 && p.G > p.R * 0.85f && p.B < p.R * 0.4f;
        foreach (bool left in new[] { true, false })
        {
            // Each side is counted alone, so two copies on top of each other, or only one, would
            // fail on the empty side.
            Assert.True(Count(left, Orange) > 5000, $"orange on the {(left ? "left" : "right")}: {Count(left, Orange)}");
            Assert.True(Count(left, Yellow) > 1500, $"yellow on the {(left ? "left" : "right")}: {Count(left, Yellow)}");
        }
    }

    [DisplayFact]
    public void The_check_scene_shows_one_sphere_per_library_material_below_its_objects_and_caches_the_library()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);
        // Gives the runs a temporary folder of their own, so the cache can be found and listed
        // below. The key variable gets no value, which leaves the key that the package records.
        var environment = new Dictionary<string, string?> { ["TMPDIR"] = At("tmp"), [PackageSettings.MaterialKeyVariable] = null };

        // The row comes with the packaged check scene; the builder's copy opened by name has none.
        DesktopProcess.Outcome shown = DesktopProcess.Run(["--headless", "--frames", "30", "--package", At("package"), "--open", "Check", "--screenshot", At("row.png")], environment);
        DesktopProcess.Outcome plain = DesktopProcess.Run(["--headless", "--frames", "30", "--package", At("package"), "--open", "PlatformCheck", "--screenshot", At("plain.png")], environment);

        Assert.True(shown.ExitCode == 0, shown.Errors);
        Assert.DoesNotContain("Warning", shown.Errors, StringComparison.Ordinal);
        var row = Texture2D.Decode(File.ReadAllBytes(At("row.png")));
        var without = Texture2D.Decode(File.ReadAllBytes(At("plain.png")));

        // The row sits in the bottom fifth of the window: matte red, glossy blue, silk gold and wood, about 5000 pixels each.
        (int red, int blue, int gold, int wood) = CountRowColours(row);
        Assert.True(red > 3000 && blue > 3000 && gold > 3000 && wood > 3000, $"red {red}, blue {blue}, gold {gold}, wood {wood}");
        // The same count on the scene without the row must be exactly zero, so the pixels counted
        // above come from the row and not from the other objects.
        Assert.Equal((0, 0, 0, 0), CountRowColours(without));

        // Single requires that exactly one cache folder is left after both runs.
        string cache = Directory.GetDirectories(At("tmp"), "ky-module-*").Single();
        // An exact list: the icons and the configuration are written to the cache, and nothing
        // else under its material folder.
        Assert.Equal(
            ["icon/petg_glossy.png", "icon/pla_matte.png", "icon/pla_silk.png", "icon/pla_wood.png", "material_library_config.json"],
            Directory.GetFiles(Path.Combine(cache, "material"), "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(Path.Combine(cache, "material"), f)).Order(StringComparer.Ordinal));
    }

    [DisplayFact]
    public void A_configured_key_overrides_the_package_settings_and_a_wrong_one_leaves_the_row_out_with_the_reason()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);

        // The key has the required 16 characters, so it passes the check on form and fails only at
        // decryption.
        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "30", "--package", At("package"), "--open", "Check"],
            new Dictionary<string, string?> { ["TMPDIR"] = At("tmp"), [PackageSettings.MaterialKeyVariable] = "0000000000000000" });

        // A library that cannot be opened costs the scene its material row, not the run.
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("cannot be decrypted: the key is wrong or the file was changed", run.Errors, StringComparison.Ordinal);
        Assert.Contains("ky-desktop: the material library did not load (the log says why); the material row is left out", run.Errors, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Opening_a_scene_that_does_not_exist_fails_with_one_line()
    {
        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "1", "--package", At("missing"), "--open", "../../Nowhere"]);

        Assert.Equal(1, run.ExitCode);
        // Compares the whole error output, so the message has to be the only line.
        Assert.Equal($"ky-desktop: there is no scene '../../Nowhere', neither in the package at {At("missing")} nor built in", run.Errors.Trim());
    }

    /// <summary>
    /// Copies the files directly in the folder and leaves subfolders out. File.Copy does not
    /// overwrite, so the target must not already hold files of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// Counts the pixels in the ranges of the four library materials, in the bottom fifth of the
    /// picture only.
    /// </summary>
    private static (int Red, int Blue, int Gold, int Wood) CountRowColours(Texture2D picture)
    {
        int red = 0, blue = 0, gold = 0, wood = 0;
        // Rows run bottom up, so starting at y = 0 reads the lowest fifth, where the material row
        // stands.
        for (int y = 0; y < picture.Height / 5; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                Color32 p = picture.GetPixel32(x, y);
                // Red must be more than twice both green and blue: (150, 60, 60) counts, (150, 80,
                // 60) does not.
                red += p.R > 120 && p.R > p.G * 2 && p.R > p.B * 2 ? 1 : 0;
                blue += p.B > 120 && p.B > p.R * 2 ? 1 : 0;
                // Gold has little blue for its green: with (200, 150, 50) the limit is 150 × 0.45
                // = 67.5, so 50 passes.
                gold += p.R > 140 && p.G > 90 && p.G < p.R && p.B < p.G * 0.45f ? 1 : 0;
                // Wood is paler, with blue above 0.4 of red: (180, 140, 100) passes, as 100 is
                // over 72. No pixel counts as both, because green under 0.85 of red would hold
                // gold's blue below 0.3825 of red.
                wood += p.R > 130 && p.G > p.B * 1.15f && p.G < p.R * 0.85f && p.B > p.R * 0.4f ? 1 : 0;
            }
        }

        return (red, blue, gold, wood);
    }

    [DisplayFact]
    public void A_built_in_scene_opens_by_name_whatever_the_package()
    {
        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--frames", "2", "--package", At("missing"), "--open", "PlatformCheck"]);

        Assert.True(run.ExitCode == 0, run.Errors);
        // A built-in scene asked for by name is no fallback, so the missing package must not be
        // mentioned at all.
        Assert.Equal(string.Empty, run.Errors);
    }
}
