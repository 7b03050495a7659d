/*
 * Checks two path helpers of KyMaterialAsset without running a load: ResolvePath, which turns a
 * configured library path into the one to open, and CacheFile, which places an icon inside the
 * cache folder or returns null.
 */
using Ky.Engine.Materials;
using Ky.Engine.Support;
using Platform.Runtime;

namespace Ky.Engine.Tests.Materials;

public sealed class MaterialPathTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly TempAppFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_relative_path_is_the_lower_cased_name_under_the_package_folder_and_a_full_path_is_kept_as_it_is()
    {
        // The {device} mark becomes "linux" in all three forms, but only the relative path is
        // lower-cased.
        Assert.Equal(Path.Combine(KyIO.streamsPath, "resdb/material/material_linux.ab"), KyMaterialAsset.ResolvePath("ResDB/Material/Material_{device}.ab"));
        Assert.Equal("/Data/Lib_linux.AB", KyMaterialAsset.ResolvePath("/Data/Lib_{device}.AB"));
        Assert.Equal("https://host/Lib_linux.ab", KyMaterialAsset.ResolvePath("https://host/Lib_{device}.ab"));
    }

    [Theory]
    [InlineData("icon/a.png", "icon/a.png")]
    [InlineData("a.png", "a.png")]
    [InlineData("icon/./deep/../a.png", "icon/a.png")]
    [InlineData("../a.png", null)]
    [InlineData("icon/../../a.png", null)]
    [InlineData("/etc/a.png", null)]
    [InlineData("..", null)]
    [InlineData(".", null)]
    public void A_cache_file_must_stay_inside_the_cache_folder(string iconPath, string? expected)
    {
        string cache = Path.Combine(_folders.Root, "cache");

        // The slash at the end must not upset the containment check. "." gives null as well, since
        // it names the folder itself.
        string? file = KyMaterialAsset.CacheFile(cache + "/", iconPath);

        Assert.Equal(expected is null ? null : Path.Combine(cache, expected), file);
    }
}
