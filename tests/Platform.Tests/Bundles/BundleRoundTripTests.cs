/*
 * Checks what goes into a BundleBuilder against what AssetBundle gives back: content, order,
 * names, encryption and references between assets. Most tests build an archive in memory with
 * ToBytes and open it at once, while one goes through a file on disk. BundleTestAssets supplies
 * the sample of every kind, and its order doubles as the expected manifest order. Opened bundles
 * stay registered in AssetBundle.OpenBundles, so Dispose unloads them before it shuts the runner
 * down.
 */
using System.Text;
using Platform.Animation;
using Platform.Audio;
using Platform.Bundles;
using Platform.Documents;
using Platform.Particles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Documents;

namespace Platform.Tests.Bundles;

public sealed class BundleRoundTripTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose()
    {
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
    }

    [Theory]
    [InlineData(null)]
    [InlineData(BundleTestAssets.Key)]
    public void Every_kind_round_trips_in_manifest_order(string? key)
    {
        byte[] bytes = BundleTestAssets.EveryKindBuilder().ToBytes(key);

        var bundle = AssetBundle.Open(bytes, key, "every.ab");

        // The bundle reports encryption exactly when a key was given; the null case covers a plain
        // archive.
        Assert.Equal(key is not null, bundle.IsEncrypted);
        Assert.Equal(BundleTestAssets.EveryKind.Select(a => a.Name), bundle.GetAllAssetNames());
        EngineObject[] all = bundle.LoadAllAssets();
        // Pairs all[i] with EveryKind[i], which holds because both follow manifest order.
        // EveryKind is rebuilt on every access, so the byte comparison also needs the sample
        // encoders to be repeatable.
        for (int i = 0; i < all.Length; i++)
        {
            (string name, AssetKind kind, byte[] original) = BundleTestAssets.EveryKind[i];
            Assert.Equal(original, bundle.LoadAssetBytes(name));
            Assert.Same(all[i], bundle.LoadAsset(name));
            // An asset is named after its path without folder and extension. A template takes the
            // name of its root object instead, hence "Marker" with a capital for
            // templates/marker.prefab.
            Assert.Equal(BundleNames.MainName(name) == "marker" ? "Marker" : BundleNames.MainName(name), all[i].Name);
            switch (kind)
            {
                case AssetKind.Text or AssetKind.Bytes:
                    Assert.Equal(original, Assert.IsType<TextAsset>(all[i]).Bytes);
                    break;
                case AssetKind.Controller:
                    Assert.Equal("Open", Assert.Single(Assert.IsType<AnimatorController>(all[i]).Layers[0].States).Name);
                    break;
                case AssetKind.Clip:
                    AnimationClip clip = Assert.IsType<AnimationClip>(all[i]);
                    Assert.Equal((1.5f, WrapMode.Loop), (clip.Length, clip.WrapMode));
                    break;
                case AssetKind.Template:
                    SceneObject template = Assert.IsType<SceneObject>(all[i]);
                    Assert.Equal(Shape.Cube, template.GetComponent<Holder>()!.shape);
                    // A loaded template belongs to no scene; it is a source for copies, not a live
                    // object.
                    Assert.Null(template.Scene);
                    break;
                case AssetKind.Scene:
                    Assert.Equal(BundleTestAssets.SceneJson, Assert.IsType<SceneAsset>(all[i]).Json);
                    break;
                case AssetKind.Texture:
                    Texture2D texture = Assert.IsType<Texture2D>(all[i]);
                    Assert.Equal(BundleTestAssets.Picture().GetPixels32(), texture.GetPixels32());
                    Assert.Equal(FilterMode.Point, texture.FilterMode);
                    break;
                case AssetKind.Font:
                    Assert.Equal(original, Assert.IsType<Font>(all[i]).Bytes);
                    break;
                case AssetKind.Mesh:
                    // A cube has 24 vertices here: four corners for each of its six faces, not
                    // eight shared ones.
                    Assert.Equal(24, Assert.IsType<Mesh>(all[i]).VertexCount);
                    break;
                case AssetKind.Material:
                    Material material = Assert.IsType<Material>(all[i]);
                    Assert.Equal(BuiltinShaders.Lit, material.ShaderName);
                    Assert.Same(bundle.LoadAsset("icons/play.png"), material.MainTexture);
                    break;
                case AssetKind.Audio:
                    // 800 mono samples at 8,000 per second last 0.1 seconds.
                    Assert.Equal(0.1f, Assert.IsType<AudioClip>(all[i]).Length);
                    break;
                // Particles is the one kind of EveryKind without its own case. A kind added to
                // that list without a case here lands in this branch and fails the type check.
                default:
                    Assert.False(Assert.IsType<ParticleSettings>(all[i]).Main.Loop);
                    break;
            }
        }

        // The character outside ASCII shows that Text decodes the bytes as UTF-8.
        Assert.Equal("{ \"volume\": 3, \"name\": \"\u9ad8\" }", bundle.LoadAsset<TextAsset>("config/settings.json").Text);
    }

    [Fact]
    public void The_manifest_keeps_the_order_assets_were_added_in()
    {
        // Deliberately out of alphabetical order, so a builder or manifest that sorted would fail.
        // Each text equals its name, which lets the loaded assets be checked for order too.
        string[] names = ["zeta.txt", "alpha.txt", "mid/beta.txt", "alpha2.txt"];
        var builder = new BundleBuilder();
        foreach (string n in names)
        {
            builder.AddText(n, n);
        }

        var bundle = AssetBundle.Open(builder.ToBytes());

        Assert.Equal(names, bundle.GetAllAssetNames());
        Assert.Equal(names, bundle.LoadAllAssets().Select(a => ((TextAsset)a).Text));
    }

    /// <summary>
    /// Case and slash direction do not matter, so "UI\Play.PNG" finds ui/play.png. Without an
    /// extension a query must match one name: "ui/play" does, while "ui/icon" fits both a .png and
    /// a .jpg and gives null. The folder is never optional, so "play.png" finds nothing.
    /// </summary>
    [Theory]
    [InlineData("ui/play.png", "ui/play.png")]
    [InlineData("UI\\Play.PNG", "ui/play.png")]
    [InlineData("config", "config.json")]
    [InlineData("ui/play", "ui/play.png")]
    [InlineData("ui/stop", null)]
    [InlineData("ui/icon", null)]
    [InlineData("play.png", null)]
    [InlineData("", null)]
    public void Lookups_take_the_exact_name_or_the_one_name_without_its_extension(string query, string? expected)
    {
        // The one-byte textures are not real pictures. That is enough, because finding a name
        // decodes nothing and the queries passed to LoadAsset are those that match no single
        // asset.
        BundleBuilder builder = new BundleBuilder()
            .AddText("config.json", "{}")
            .Add("ui/play.png", AssetKind.Texture, [1])
            .Add("ui/icon.png", AssetKind.Texture, [2])
            .Add("ui/icon.jpg", AssetKind.Texture, [3]);
        var bundle = AssetBundle.Open(builder.ToBytes(), name: "ui.ab");

        Assert.Equal(expected, bundle.FindAssetName(query));
        // FindAssetName answers null both for no match and for several; the exception from
        // LoadAsset tells the two apart and lists the candidates.
        if (expected is null)
        {
            BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset(query));
            Assert.Contains(query == "ui/icon" ? "names several assets of bundle 'ui.ab': ui/icon.png, ui/icon.jpg" : "has no asset", ex.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// With a single asset in the bundle the name is not compared, so even an empty query succeeds.
    /// In a bundle of several assets the same empty query finds nothing.
    /// </summary>
    [Theory]
    [InlineData("resdb/ui/doll.json")]
    [InlineData("anything")]
    [InlineData("")]
    public void A_one_asset_bundle_gives_its_asset_whatever_the_name(string query)
    {
        var bundle = AssetBundle.Open(new BundleBuilder().AddText("resdb/scene/doll/doll.json", "{ }").ToBytes());

        Assert.Equal("{ }", bundle.LoadAsset<TextAsset>(query).Text);
    }

    [Fact]
    public void The_same_assets_give_the_same_bytes_and_a_key_changes_them()
    {
        // Two separate builders must agree byte for byte, so nothing that varies between builds,
        // such as the current time, may enter the archive. The same holds for encryption under one
        // key.
        Assert.Equal(BundleTestAssets.EveryKindBuilder().ToBytes(), BundleTestAssets.EveryKindBuilder().ToBytes());
        byte[] encrypted = BundleTestAssets.EveryKindBuilder().ToBytes(BundleTestAssets.Key);
        Assert.Equal(encrypted, BundleTestAssets.EveryKindBuilder().ToBytes(BundleTestAssets.Key));
        Assert.NotEqual(encrypted, BundleTestAssets.EveryKindBuilder().ToBytes("fedcba9876543210"));

        // Nothing of the archive shows through the encryption.
        Assert.DoesNotContain("manifest.json", Encoding.Latin1.GetString(encrypted), StringComparison.Ordinal);
    }

    [Fact]
    public void A_registered_decoder_turns_its_kind_into_its_own_asset_type()
    {
        // Registration is static and replaces the audio decoder for the whole process. A WAV file
        // starts with the bytes "RIFF", so the substitute decoder yields "riff".
        AssetDecoders.Register(AssetKind.Audio, c => new TextAsset(Encoding.ASCII.GetString(c.Bytes, 0, 4).ToLowerInvariant()));
        try
        {
            var bundle = AssetBundle.Open(BundleTestAssets.EveryKindBuilder().ToBytes());

            Assert.Equal("riff", bundle.LoadAsset<TextAsset>("audio/click.wav").Text);
        }
        finally
        {
            // Puts the normal audio decoder back even when an assertion fails; otherwise later
            // tests would get a TextAsset for audio.
            AudioAssetDecoder.Register();
        }
    }

    [Fact]
    public void A_builder_writes_the_file_whole_and_it_opens_from_the_path()
    {
        string dir = Directory.CreateTempSubdirectory("ky-bundle").FullName;
        try
        {
            // The folder "sub" does not exist yet, so WriteTo has to create it.
            string path = Path.Combine(dir, "sub", "x.ab");
            new BundleBuilder().AddText("a.txt", "A").WriteTo(path, BundleTestAssets.Key);

            var bundle = AssetBundle.OpenFile(path, BundleTestAssets.Key);

            Assert.Equal("A", bundle.LoadAsset<TextAsset>("a.txt").Text);
            // With no name passed, the bundle takes its path as its name.
            Assert.Equal(path, bundle.Name);
            // The finished file must be alone in the folder, so writing may leave no temporary
            // file beside it.
            Assert.Equal(["x.ab"], Directory.GetFiles(Path.Combine(dir, "sub")).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Template_references_to_assets_of_the_same_bundle_resolve_with_an_at_sign()
    {
        // An address with nothing before the at sign points into the bundle that holds the
        // template.
        const string json = """
            { "name": "Panel", "objects": [ { "id": 1, "name": "Panel", "components": [
              { "type": "Holder", "fields": { "config": { "asset": "@config/settings.json" } } },
              { "type": "Spawner", "fields": { "template": { "asset": "@templates/marker.prefab" }, "count": 2 } } ] } ] }
            """;
        BundleBuilder builder = BundleTestAssets.EveryKindBuilder().AddText("panel.prefab", json, AssetKind.Template);
        var bundle = AssetBundle.Open(builder.ToBytes());

        SceneObject panel = bundle.LoadAsset<SceneObject>("panel.prefab");

        // Identity rather than equality is checked: the fields must hold the objects the bundle
        // hands out itself, so the template and direct loads share one instance.
        Assert.Same(bundle.LoadAsset("config/settings.json"), panel.GetComponent<Holder>()!.config);
        Assert.Same(bundle.LoadAsset("templates/marker.prefab"), panel.GetComponent<Spawner>()!.template);
    }
}
