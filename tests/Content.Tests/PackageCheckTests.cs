/*
 * Gives PackageCheck bundles made in memory, without a content build, and checks the faults it
 * lists. Three bundles carry five planted faults: a clip that is not JSON, a reference to a
 * missing asset, an unknown enum name, an unknown field and a bundle with the wrong key. The exact
 * count rules out extra reports, and a second call with one plain text bundle must return none.
 */
using Platform.Bundles;
using Platform.Runtime;

namespace Ky.Content.Tests;

public sealed class PackageCheckTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Every_fault_of_every_bundle_is_reported_and_a_sound_package_has_none()
    {
        const string scene = """
            { "name": "S", "objects": [ { "id": 1, "name": "A", "components": [
              { "type": "Beacon", "fields": { "note": { "asset": "cfg.ab@gone.json" }, "blink": "Sometimes" } } ] } ] }
            """;
        const string template = """{ "name": "T", "objects": [ { "name": "T", "components": [ { "type": "Beacon", "fields": { "colour": 1 } } ] } ] }""";
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cfg.ab"] = new BundleBuilder().AddText("cfg.json", "{}").AddText("anim.clip", "{ not json", AssetKind.Clip).ToBytes(),
            ["s.ab"] = new BundleBuilder().AddText("s.vexa", scene, AssetKind.Scene).AddText("t.prefab", template, AssetKind.Template).ToBytes(),
            ["locked.ab"] = new BundleBuilder().AddText("x.txt", "x").ToBytes("0123456789abcdef"),
        };

        // The second argument supplies the key for each path. Only locked.ab was written with a
        // key, and it gets a different one here, so it must be reported without stopping the check
        // of the others.
        IReadOnlyList<string> faults = PackageCheck.Check(files, path => path == "locked.ab" ? "fedcba9876543210" : null);

        Assert.Equal(5, faults.Count);
        Assert.Contains(faults, f => f.Contains("'locked.ab' cannot be decrypted", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("anim.clip in cfg.ab: (document): is not valid JSON", StringComparison.Ordinal));
        Assert.Contains("s.vexa in s.ab: A [Beacon] .note: refers to the asset 'cfg.ab@gone.json', which does not exist", faults);
        Assert.Contains(faults, f => f.StartsWith("s.vexa in s.ab: A [Beacon] .blink: 'Sometimes' is not a name of BlinkMode", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("t.prefab in s.ab: T [Beacon] .colour: is not a scene data field", StringComparison.Ordinal));
        // The check has to close each bundle it opened, even after finding faults in it.
        Assert.Empty(AssetBundle.OpenBundles);

        Assert.Empty(PackageCheck.Check(new Dictionary<string, byte[]> { ["cfg.ab"] = new BundleBuilder().AddText("cfg.json", "{}").ToBytes() }, _ => null));
    }
}
