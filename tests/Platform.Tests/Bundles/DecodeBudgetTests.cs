/*
 * Checks that decoding stops at a budget, using pictures that are tiny as PNG but 256 MB once
 * decoded. One budget belongs to the bundle and another to a scene being built, which adds up what
 * it draws from several bundles. The tests build the PNG by hand through ZeroPng and Chunk, reach
 * it through materials that name it, and then read the error message and Budget.Used. Because the
 * pictures are so large, the PNG is made once and shared, and Dispose forces a collection after
 * unloading.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Bundles;

public sealed class DecodeBudgetTests : IDisposable, IClassFixture<LeftoverCheck>
{
    // The largest picture a texture may be: 256 MB of pixels, some 260 KB of PNG when all of it is zero.
    private const int Side = 8192;
    /// <summary>
    /// 4 bytes for each of 8192 x 8192 pixels: 268,435,456.
    /// </summary>
    private const long PictureBytes = 4L * Side * Side;

    /// <summary>
    /// Compressing 256 MB of zeros is slow, so it happens on first use and the result is shared by
    /// the tests.
    /// </summary>
    private static readonly Lazy<byte[]> s_zeroPng = new(() => ZeroPng(Side));

    private readonly HeadlessRunner _runner = new();

    public void Dispose()
    {
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
        // Frees the huge pixel arrays before the next test allocates its own.
        GC.Collect();
    }

    [Fact]
    public void A_bundle_of_materials_naming_four_of_the_largest_pictures_stops_at_its_budget_naming_the_bundle_and_the_asset()
    {
        var builder = new BundleBuilder();
        for (int i = 0; i < 4; i++)
        {
            builder.Add($"tex/p{i}.png", AssetKind.Texture, s_zeroPng.Value);
            builder.Add($"mat/m{i}.mat", AssetKind.Material, MaterialNaming($"@tex/p{i}.png"));
        }

        var bundle = AssetBundle.Open(builder.ToBytes(), name: "four.ab");
        // The stored sizes total at most 2 MB, so a check on them alone would not stop this
        // bundle; the limit has to act on decoded size.
        Assert.InRange(bundle.Entries.Sum(e => e.Size), 0, 2 << 20);

        // Counts every byte allocated so far, including those already collected, so the difference
        // shows what the loads allocated and not what is still alive.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        BundleException ex = Assert.Throws<BundleException>(() =>
        {
            for (int i = 0; i < 4; i++)
            {
                bundle.LoadAsset<Material>($"mat/m{i}.mat");
            }
        });
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        // m0 and m1 load, and m2 fails on its texture, so m3 is never tried. The message names the
        // material asked for as well as the picture that broke the budget.
        Assert.True(ex.Message.Contains("asset 'mat/m2.mat' of bundle 'four.ab'", StringComparison.Ordinal), ex.Message);
        Assert.Contains($"bundle 'four.ab' would decode past its budget of {BundleLimits.MaxDecodedBytes} bytes with asset 'tex/p2.png' of bundle 'four.ab'", ex.Message, StringComparison.Ordinal);

        // Two pictures decoded (each held twice while it decodes), the third refused before its pixels exist.
        Assert.InRange(allocated, 0, (4 * PictureBytes) + (64L << 20));
        // Two pictures stay charged, at least 536,870,912 bytes, and the refused third must not
        // push the total past the limit.
        Assert.InRange(bundle.Budget.Used, 2 * PictureBytes, BundleLimits.MaxDecodedBytes);
    }

    [Fact]
    public void A_scene_that_gathers_pictures_from_several_bundles_stops_at_its_own_budget()
    {
        var bundles = new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
        var objects = new StringBuilder();
        for (int i = 0; i < 3; i++)
        {
            string path = $"look{i}.ab";
            bundles[path] = AssetBundle.Open(
                new BundleBuilder().Add("p.png", AssetKind.Texture, s_zeroPng.Value).Add("m.mat", AssetKind.Material, MaterialNaming("@p.png")).ToBytes(), name: path);
            objects.Append(i == 0 ? string.Empty : ",").Append(
                $$"""{ "name": "O{{i}}", "components": [ { "type": "MeshRenderer", "fields": { "_sharedMaterials": [{ "asset": "{{path}}@m.mat" }] } } ] }""");
        }

        // Resolves the addresses through the dictionary; a path that is not in it gives null.
        AssetBundle.ExternalAssets = new BundleAddressResolver(path => bundles.GetValueOrDefault(path));
        AssetBundle.Open(new BundleBuilder().AddText("gather.vexa", $$"""{ "name": "Gather", "objects": [ {{objects}} ] }""", AssetKind.Scene).ToBytes(), name: "gather.ab");

        InvalidOperationException ex = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("Gather"));

        // ToString includes inner exceptions, so the budget message is found however deeply it is
        // wrapped.
        Assert.Contains($"scene 'gather.vexa' of bundle 'gather.ab' would decode past its budget of {BundleLimits.MaxDecodedBytes} bytes with asset 'p.png' of bundle 'look2.ab'", ex.ToString(), StringComparison.Ordinal);
        // Each bundle holds one picture and stays within its own budget; their sum is what exceeds
        // the scene's. The refused picture leaves its own bundle's budget at 0.
        Assert.All(bundles.Values.Take(2), b => Assert.True(b.Budget.Used > PictureBytes));
        Assert.Equal(0, bundles["look2.ab"].Budget.Used);
    }

    [Fact]
    public void An_asset_destroyed_and_loaded_again_is_charged_once()
    {
        var bundle = AssetBundle.Open(new BundleBuilder().AddTexture("t.png", new Texture2D(64, 64)).ToBytes(), name: "one.ab");

        Texture2D first = bundle.LoadAsset<Texture2D>("t.png");
        long charged = bundle.Budget.Used;
        // Destroying the texture forces the second load to make a new one, yet the charge must
        // stay as it was.
        EngineObject.DestroyImmediate(first);
        bundle.LoadAsset<Texture2D>("t.png");

        // The pixels take 64 x 64 x 4 = 16,384 bytes; up to 4,096 more are allowed for overhead.
        Assert.InRange(charged, 64 * 64 * 4, (64 * 64 * 4) + 4096);
        Assert.Equal(charged, bundle.Budget.Used);
    }

    private static byte[] MaterialNaming(string texture) =>
        Encoding.UTF8.GetBytes($$"""{ "shader": "Platform/Unlit", "textures": { "_MainTex": { "asset": "{{texture}}" } } }""");

    /// <summary>A PNG of <paramref name="side"/> x <paramref name="side"/> transparent black RGBA pixels.</summary>
    private static byte[] ZeroPng(int side)
    {
        using var file = new MemoryStream();
        // The fixed eight-byte signature that opens every PNG file.
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // Width at offset 0, height at 4, then bit depth and colour type. The last three bytes
        // stay 0, meaning standard compression, standard filtering and no interlacing.
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);

        using var pixels = new MemoryStream();
        // The stream has its own scope because disposing it flushes the remaining compressed data;
        // pixels must not be read before that. leaveOpen keeps the buffer usable afterwards.
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
        {
            // One row of 32,769 bytes is written 8,192 times for the largest picture, so the full
            // image never sits in memory here.
            byte[] row = new byte[1 + (4 * side)]; // filter type 0, then the row
            for (int y = 0; y < side; y++)
            {
                zlib.Write(row);
            }
        }

        Chunk(file, "IDAT", pixels.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] body)
    {
        // The 12 extra bytes are length, type and checksum at 4 bytes each. A 13-byte header body
        // thus gives a 25-byte chunk with its checksum at offset 21.
        byte[] chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        // The checksum covers type and body but not the length field, hence the start at 4 and the
        // length of 4 + body.Length.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc32.Compute(chunk.AsSpan(4, 4 + body.Length)));
        file.Write(chunk);
    }
}
