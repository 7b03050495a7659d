/*
 * Checks how ResConst reads the kind of a resource from its path and turns that path into a real
 * location. Most tests are tables that give a path and the expected result. ServiceRun supplies
 * the package and storage folders and collects the warnings, and "{device}" is filled in as
 * "linux". The later tests tie both directions together: a file written where ToStoragePath says
 * must be found by GetFormatPath.
 */
using Ky.Client.Services;
using Platform.Runtime;

namespace Ky.Client.Tests.Services;

public sealed class ResConstTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ServiceRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A trailing ".ab" is looked through: "base.prefab.ab" gives Prefab, while "scene.level.ab"
    /// falls back to ABundle because ".level" is no kind. Case doesn't matter, dots in folder names
    /// are ignored, and for a path with '@' the file named after it decides.
    /// </summary>
    [Theory]
    [InlineData("dir/Doll.json.ab", ResConst.Type.Text)]
    [InlineData("dir/x.ab", ResConst.Type.ABundle)]
    [InlineData("dir/base.prefab.ab", ResConst.Type.Prefab)]
    [InlineData("dir/scene.level.ab", ResConst.Type.ABundle)]
    [InlineData("dir/a.b.png", ResConst.Type.Image)]
    [InlineData("dir/noext", ResConst.Type.Unknown)]
    [InlineData("dir/.png", ResConst.Type.Image)]
    [InlineData("dir/FONT.TTF.AB", ResConst.Type.Font)]
    [InlineData("dir/data.bytes", ResConst.Type.Text)]
    [InlineData("dir/app.apk", ResConst.Type.Byte)]
    [InlineData("dir/clip.gif", ResConst.Type.Clips)]
    [InlineData("dir/all.package.ab", ResConst.Type.Package)]
    [InlineData("ResDB\\Scene\\Doll.v2\\Doll.json.ab", ResConst.Type.Text)]
    [InlineData("ResDB/UI/Icons.ab@ui/btn.png", ResConst.Type.Image)]
    [InlineData("", ResConst.Type.Unknown)]
    [InlineData(null, ResConst.Type.Unknown)]
    public void Typeof_takes_the_inner_extension_when_it_is_a_kind(string? path, ResConst.Type expected) =>
        Assert.Equal(expected, ResConst.Typeof(path));

    /// <summary>
    /// The dot is part of the extension, so "png" is Unknown while ".PNG" is an image.
    /// </summary>
    [Theory]
    [InlineData(".PNG", ResConst.Type.Image)]
    [InlineData("png", ResConst.Type.Unknown)]
    [InlineData(".mdl", ResConst.Type.Model)]
    [InlineData(".level", ResConst.Type.Unknown)]
    [InlineData(null, ResConst.Type.Unknown)]
    public void StrToType_reads_one_extension_with_its_dot(string? ext, ResConst.Type expected) =>
        Assert.Equal(expected, ResConst.StrToType(ext));

    /// <summary>
    /// ".AB" does not count as the bundle extension. Adding therefore gives "a.AB.ab", and removing
    /// leaves "a.AB" as it is. Null is treated as an empty path.
    /// </summary>
    [Theory]
    [InlineData(null, true, ".ab")]
    [InlineData("a.ab", true, "a.ab")]
    [InlineData("a", true, "a.ab")]
    [InlineData("a.ab", false, "a")]
    [InlineData("a.AB", false, "a.AB")]
    [InlineData("a.AB", true, "a.AB.ab")]
    [InlineData("a", false, "a")]
    public void GetBundleExt_adds_or_removes_the_case_sensitive_bundle_extension(string? path, bool has, string expected) =>
        Assert.Equal(expected, ResConst.GetBundleExt(path, has));

    /// <summary>
    /// Only the placeholder itself goes; the separators around it stay, hence the double slash.
    /// </summary>
    [Fact]
    public void RemoveFormat_drops_every_placeholder() => Assert.Equal("a//b_", ResConst.RemoveFormat("a/{device}/b_{device}"));

    [Fact]
    public void The_switches_start_at_their_defaults_in_every_run()
    {
        // Both switches are static, so they are moved off their defaults first. Starting another
        // run must then put them back.
        ResConst.timeOut = 1;
        ResConst.isLoadFromEditor = false;
        using var next = new ServiceRun();
        Assert.Equal(8f, ResConst.timeOut);
        Assert.True(ResConst.isLoadFromEditor);
    }

    /// <summary>
    /// Lower-casing and the search in the folders apply to relative paths only. Full paths and urls
    /// keep their case, but "{device}" is filled in there too. With autoLocal off, the result stays
    /// relative.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string> Resolutions => new()
    {
        // path, autoLower, autoLocal, copy in storage, expected (P: package folder, S: storage folder)
        { "ResDB/X_{device}.ab", true, true, false, "P/resdb/x_linux.ab" },
        { "ResDB/X_{device}.ab", true, true, true, "S/resdb/x_linux.ab" },
        { "ResDB\\Scene\\Doll\\Doll.json.ab", true, true, true, "S/resdb/scene/doll/doll.json.ab" },
        { "ResDB\\Scene\\Doll\\Doll.json.ab", true, true, false, "P/resdb/scene/doll/doll.json.ab" },
        { "ResDB/Mixed.TXT", false, true, false, "P/ResDB/Mixed.TXT" },
        { "ResDB/X_{device}.ab", true, false, false, "resdb/x_linux.ab" },
        { "ResDB/X_{device}.ab", false, false, false, "ResDB/X_linux.ab" },
        { "http://Host/A_{device}.png?Sig=X", true, true, false, "http://Host/A_linux.png?Sig=X" },
        { "/Abs/Model.STL", true, true, false, "/Abs/Model.STL" },
        { "S/Kept/Case.PNG", true, true, false, "S/Kept/Case.PNG" },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void GetFormatPath_prefers_the_storage_copy_and_keeps_full_paths(string path, bool lower, bool local, bool stored, string expected)
    {
        // Only the row that starts with "S/" changes here, since the match is case-sensitive. It
        // becomes a full path inside the storage folder and must come back untouched.
        path = path.Replace("S/", _run.Storage + "/", StringComparison.Ordinal);
        if (stored)
        {
            // The copy is stored under the normalized name, so it is found only if GetFormatPath
            // arrives at the same lower-case form with forward slashes.
            _run.InStorage(ResConst.ToRelativePath(path)!, [1]);
        }

        string want = expected.Replace("P/", _run.Package + "/", StringComparison.Ordinal).Replace("S/", _run.Storage + "/", StringComparison.Ordinal);
        Assert.Equal(want, ResConst.GetFormatPath(path, lower, local));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("resdb/../../etc/passwd")]
    [InlineData("resdb\\..\\x.txt")]
    [InlineData("/abs/../etc/passwd")]
    [InlineData("resdb/a\0.txt")]
    public void Hostile_paths_resolve_to_nothing_with_a_warning(string path)
    {
        Assert.Null(ResConst.GetFormatPath(path, true, true));
        Assert.Null(ResConst.ToRelativePath(path));
        // Two warnings are expected, one from each of the calls above.
        Assert.Equal(2, _run.Warnings.Count(w => w.Contains("resolves to nothing", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Written names become lower case with forward slashes and a filled-in device. Rooted paths,
    /// urls, drive letters and the empty path have no relative form and give null.
    /// </summary>
    [Theory]
    [InlineData("ResDB\\Patch\\A.TXT", "resdb/patch/a.txt")]
    [InlineData("ResDB/{device}/A.ab", "resdb/linux/a.ab")]
    [InlineData("/abs/a.txt", null)]
    [InlineData("http://host/a.txt", null)]
    [InlineData("c:/x.txt", null)]
    [InlineData("", null)]
    public void Written_targets_take_the_form_the_reader_looks_for(string path, string? expected)
    {
        Assert.Equal(expected, ResConst.ToRelativePath(path));
        if (expected is not null)
        {
            // A file written where the writer is told is found by the reader.
            string target = ResConst.ToStoragePath(path)!;
            // InStorage takes a name relative to the storage folder, so the full target is cut
            // back before the file is written.
            _run.InStorage(Path.GetRelativePath(_run.Storage, target), [1]);
            Assert.Equal(target, ResConst.GetFormatPath(path, true, true));
        }
    }

    /// <summary>
    /// The whole extension must match, so ".abc" is not a bundle, and null gives false instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("x.ab", true)]
    [InlineData("x.AB", false)]
    [InlineData("x.abc", false)]
    [InlineData(null, false)]
    public void IsBundle_is_case_sensitive(string? path, bool expected) => Assert.Equal(expected, ResConst.IsBundle(path));
}
