/*
 * Builds asset bundles in memory with the builder, opens them and checks what comes out. One test
 * writes a texture, a material, a mesh and a font and loads each back as its rendering type, with
 * the material pointing at the same texture object the bundle hands out. The other feeds in broken
 * bytes for each of those kinds and checks that the error names the asset, the bundle and the
 * fault.
 */
using System.Text;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Tests.Bundles;

namespace Platform.Tests.Rendering;

public sealed class RenderAssetBundleTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test runs with
    /// its own runner.
    /// </summary>
    private readonly HeadlessRunner _runner = new();

    public void Dispose()
    {
        // Opened bundles are unloaded while the runner still exists; the runner goes last.
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
    }

    [Fact]
    public void Assets_written_by_the_builder_load_as_their_rendering_types_and_share_what_they_refer_to()
    {
        var picture = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        var material = new Material(BuiltinShaders.Unlit) { MainTexture = picture };
        // The callback given with the material turns its texture into a reference to the bundle
        // entry, so the picture is stored once and found again by name.
        BundleBuilder builder = new BundleBuilder()
            .AddTexture("tex/picture.png", picture)
            .AddMaterial("mat/screen.mat", material, t => ReferenceEquals(t, picture) ? "@tex/picture.png" : null)
            .AddMesh("mesh/quad.mesh", PrimitiveMeshes.Quad())
            .AddFont("fonts/ui.ttf", Font.FromBytes(TestFonts.Face()));
        var bundle = AssetBundle.Open(builder.ToBytes(), name: "look.ab");

        Material screen = bundle.LoadAsset<Material>("mat/screen.mat");

        Assert.Equal("screen", screen.Name);
        // The material was loaded first and pulled the texture in; asking for the texture
        // afterwards must return that same object, not a second decode.
        Assert.Same(bundle.LoadAsset<Texture2D>("tex/picture.png"), screen.MainTexture);
        Assert.Equal(FilterMode.Point, screen.MainTexture!.FilterMode);
        Assert.Equal(4, bundle.LoadAsset<Mesh>("mesh/quad.mesh").VertexCount);
        Assert.Equal("ui", bundle.LoadAsset<Font>("fonts/ui.ttf").Name);
    }

    /// <summary>
    /// Each row gives an entry name, its kind, its bytes and a part of the expected message. The
    /// third material names itself as its texture, which must end in an error and not in endless
    /// loading; the mesh is a valid quad cut off after 40 bytes.
    /// </summary>
    public static TheoryData<string, AssetKind, byte[], string> Damaged => new()
    {
        { "m.mat", AssetKind.Material, Json("""{ "shader": "Platform/Glass" }"""), "cannot be decoded as material: the material names the shader 'Platform/Glass', which is not known" },
        { "m.mat", AssetKind.Material, Json("""{ "shader": "Platform/Lit", "textures": { "_MainTex": { "asset": "@gone.png" } } }"""), "refers to the texture '@gone.png', which does not exist" },
        { "m.mat", AssetKind.Material, Json("""{ "shader": "Platform/Lit", "textures": { "_MainTex": { "asset": "@m.mat" } } }"""), "refers back to itself" },
        { "t.png", AssetKind.Texture, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13], "cannot be decoded as texture: the picture" },
        { "q.mesh", AssetKind.Mesh, MeshFormat.Write(PrimitiveMeshes.Quad())[..40], "cannot be decoded as mesh: the mesh is damaged at byte" },
        { "f.ttf", AssetKind.Font, [1, 2, 3], "cannot be decoded as font: the font ends inside its header" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_rendering_asset_fails_to_load_naming_the_asset_and_the_fault(string name, AssetKind kind, byte[] bytes, string message)
    {
        var bundle = AssetBundle.Open(new BundleBuilder().Add(name, kind, bytes).ToBytes(), name: "bad.ab");

        BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset(name));

        Assert.Contains($"asset '{name}' of bundle 'bad.ab'", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    private static byte[] Json(string text) => Encoding.UTF8.GetBytes(text);
}
