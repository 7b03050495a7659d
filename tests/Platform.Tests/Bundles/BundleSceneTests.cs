/*
 * Checks that a scene stored in an open bundle can be loaded through SceneManager by name, at once
 * or over frames, and how faults in it are reported. Opening the bundle is what makes the name
 * known, and unloading it takes the name away again. The good path uses a level whose Spawner
 * copies a template from the same bundle; the bad paths use an unknown component and a corrupted
 * archive entry. LoadScene throws on failure, whereas LoadSceneAsync returns an operation that
 * carries the message in Error.
 */
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Documents;

namespace Platform.Tests.Bundles;

public sealed class BundleSceneTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Ground's Spawner refers to the template by its full asset name, so the name must match the
    /// one OpenLevel adds. The count of 2 is what the tests expect in Spawner.Made.
    /// </summary>
    private const string LevelJson = """
        { "name": "Level", "objects": [
          { "id": 1, "name": "Ground", "components": [
            { "type": "Spawner", "fields": { "template": { "asset": "@resdb/scene/level/marker.prefab" }, "count": 2 } } ] },
          { "id": 2, "name": "Sky", "transform": { "position": [0, 10, 0] } } ] }
        """;

    private readonly HeadlessRunner _runner = new();

    public void Dispose()
    {
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
    }

    private static AssetBundle OpenLevel() => AssetBundle.Open(new BundleBuilder()
        .AddText("resdb/scene/level/level.vexa", LevelJson, AssetKind.Scene)
        .AddText("resdb/scene/level/marker.prefab", BundleTestAssets.TemplateJson, AssetKind.Template)
        .ToBytes(), name: "resdb/scene/level/level.vexa.ab");

    /// <summary>
    /// The short name, the full asset name and the asset name without its extension all lead to the
    /// same scene.
    /// </summary>
    [Theory]
    [InlineData("Level")]
    [InlineData("resdb/scene/level/level.vexa")]
    [InlineData("resdb/scene/level/level")]
    public void A_scene_in_an_open_bundle_loads_by_name(string name)
    {
        OpenLevel();

        Assert.True(SceneManager.IsRegistered(name));
        Scene scene = SceneManager.LoadScene(name);

        Assert.Equal(["Ground", "Sky"], scene.GetRootObjects().Select(o => o.Name));
        Spawner spawner = scene.GetRootObjects()[0].GetComponent<Spawner>()!;
        // No frame has been stepped, so the spawner must have made its copies within the LoadScene
        // call.
        Assert.Equal(2, spawner.Made.Count);
        // Copies of one template must not share components, or a change to one would show in the
        // other.
        Assert.NotSame(spawner.Made[0].GetComponent<Holder>(), spawner.Made[1].GetComponent<Holder>());
        Assert.All(spawner.Made, m => Assert.Same(spawner.Transform, m.Transform.Parent));
        Assert.Equal(10f, scene.GetRootObjects()[1].Transform.Position.Y);
    }

    [Fact]
    public void A_bundle_scene_loads_over_frames_and_outlives_its_bundle()
    {
        AssetBundle bundle = OpenLevel();
        SceneLoadOperation op = SceneManager.LoadSceneAsync("Level");

        Assert.True(_runner.StepUntil(() => op.IsDone, maxFrames: 10));
        Assert.Null(op.Error);
        // Destroys the loaded template while the scene is using copies of it; the two copies must
        // survive, also through the next frame.
        bundle.Unload(keepLoadedAssets: false);
        _runner.Step();

        Assert.True(op.Scene.IsLoaded);
        Assert.Equal(2, op.Scene.GetRootObjects()[0].GetComponent<Spawner>()!.Made.Count(m => m.IsAlive()));
        Assert.False(SceneManager.IsRegistered("Level"));
    }

    [Fact]
    public void A_faulty_scene_document_fails_the_load_with_its_message()
    {
        AssetBundle.Open(new BundleBuilder()
            .AddText("broken.vexa", """{ "name": "Broken", "objects": [ { "name": "A", "components": [ { "type": "Missing" } ] } ] }""", AssetKind.Scene)
            .ToBytes(), name: "broken.ab");

        // The call itself does not throw. The message leads from the scene asset and bundle to the
        // object and component at fault.
        SceneLoadOperation op = SceneManager.LoadSceneAsync("Broken");
        _runner.StepFrames(3);

        Assert.True(op.IsDone);
        Assert.Contains("broken.vexa in broken.ab: A [Missing]: unknown component type 'Missing'", op.Error, StringComparison.Ordinal);
        // A failed build leaves no partly made scene behind under its name.
        Assert.Null(SceneManager.GetSceneByName("Broken"));
    }

    [Fact]
    public void A_damaged_scene_entry_fails_the_load_instead_of_escaping_from_the_call()
    {
        // The numbers are scattered (i = 1 gives O919, i = 2 gives O838), so the compressed data
        // stays long enough for an offset of 40 bytes to fall inside it.
        string objects = string.Join(", ", Enumerable.Range(0, 300).Select(i => $$"""{ "name": "O{{i * 7919 % 1000}}" }"""));
        byte[] zip = new BundleBuilder().AddText("torn.vexa", $$"""{ "name": "Torn", "objects": [ {{objects}} ] }""", AssetKind.Scene).ToBytes();
        // The first match is the name in the entry's local header, which the entry's data follows;
        // 40 bytes further on lies compressed content.
        int at = zip.AsSpan().IndexOf("assets/torn.vexa"u8) + "assets/torn.vexa".Length + 40;
        // XOR with a non-zero value changes the byte whatever it was, so the damage is certain.
        zip[at] ^= 0x5A;
        // Opening still succeeds, since the damaged entry comes to light when the scene is loaded.
        AssetBundle.Open(zip, name: "torn.ab");

        SceneLoadOperation op = SceneManager.LoadSceneAsync("Torn");
        _runner.StepFrames(2);

        Assert.True(op.IsDone);
        Assert.Contains("entry 'assets/torn.vexa' of bundle 'torn.ab'", op.Error, StringComparison.Ordinal);
        InvalidOperationException ex = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("Torn"));
        Assert.Contains("scene 'Torn' failed to build", ex.Message, StringComparison.Ordinal);
    }
}
