/*
 * Checks how an address of the form "bundle path@asset name" is resolved against one folder. The
 * constructor writes a bundle inside that folder and another just beside it, so an address that
 * climbs out points at a file that really exists. Dispose closes the bundles before deleting the
 * files they came from.
 */
using Platform.Bundles;
using Platform.Runtime;

namespace Platform.Tests.Bundles;

public sealed class BundleAddressResolverTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-addresses").FullName;

    public BundleAddressResolverTests()
    {
        new BundleBuilder().AddText("resdb/config/a.json", "{}").WriteTo(Path.Combine(_root, "package", "resdb", "config", "a.json.ab"));
        new BundleBuilder().AddText("outside.json", "{}").WriteTo(Path.Combine(_root, "outside.ab"));
    }

    public void Dispose()
    {
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void An_address_opens_its_bundle_in_the_folder_once_and_gives_the_asset_of_exactly_that_name()
    {
        var assets = BundleAddressResolver.ForFolder(Path.Combine(_root, "package"));

        var first = assets.ResolveAsset("resdb/config/a.json.ab@resdb/config/a.json") as TextAsset;
        object? again = assets.ResolveAsset("resdb/config/a.json.ab@resdb/config/a.json");

        // The second lookup must return the same object from the same open bundle, and a name
        // lacking its extension must find nothing.
        Assert.Equal("{}", first!.Text);
        Assert.Same(first, again);
        Assert.Single(AssetBundle.OpenBundles);
        Assert.Null(assets.ResolveAsset("resdb/config/a.json.ab@resdb/config/a"));
    }

    /// <summary>
    /// Letter case and separators must match exactly, whatever the file system would accept. The
    /// last address names an existing bundle but has two '@'.
    /// </summary>
    [Theory]
    [InlineData("../outside.ab@outside.json")]
    [InlineData("resdb/../../outside.ab@outside.json")]
    [InlineData("/outside.ab@outside.json")]
    [InlineData("RESDB/config/a.json.ab@resdb/config/a.json")]
    [InlineData("resdb\\config\\a.json.ab@resdb/config/a.json")]
    [InlineData("resdb/config/a.json@resdb/config/a.json")]
    [InlineData("resdb/config/missing.ab@x")]
    [InlineData("@resdb/config/a.json")]
    [InlineData("resdb/config/a.json.ab@x@y")]
    public void An_address_that_leaves_the_folder_or_names_no_bundle_there_resolves_to_nothing(string address)
    {
        var assets = BundleAddressResolver.ForFolder(Path.Combine(_root, "package"));

        Assert.Null(assets.ResolveAsset(address));
        // Stronger than the null result: a refused address must not have opened a bundle on the
        // way.
        Assert.Empty(AssetBundle.OpenBundles);
    }
}
