/*
 * Checks when KyImage turns PNG or JPEG bytes into a texture, how often it does so, and which
 * textures it destroys along the way. Picture encodes a small bitmap, the tests hand the bytes to
 * a constructor or to Init, and reading the texture property triggers the decoding. In these tests
 * compressRequests rises by one for each read that yields a texture while compression is on, so it
 * counts reads and not decodes.
 */
using Ky.Engine.Models;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Engine.Tests.Models;

public sealed class KyImageTests : IClassFixture<LeftoverCheck>
{
    private static readonly Color32 s_corner = new(200, 40, 10, 255);

    /// <summary>A 3 x 2 picture, white but for its bottom-left pixel, encoded as PNG or JPEG.</summary>
    private static byte[] Picture(string format)
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 6).ToArray());
        texture.SetPixel32(0, 0, s_corner);
        return format == "png" ? texture.EncodeToPng() : texture.EncodeToJpg(100);
    }

    [Theory]
    [InlineData("png", true)]
    [InlineData("png", false)]
    [InlineData("jpg", true)]
    public void Texture_is_decoded_once_and_the_bytes_are_dropped(string format, bool compress)
    {
        var image = new KyImage(Picture(format), compress);

        Texture2D first = image.texture!;
        Texture2D second = image.texture!;

        Assert.Same(first, second);
        Assert.Equal((3, 2), (first.Width, first.Height));
        if (format == "png")
        {
            // JPEG is lossy, so the exact corner colour can be compared for PNG alone.
            Assert.Equal(s_corner, first.GetPixel32(0, 0));
        }

        Assert.Equal(compress ? 2 : 0, image.compressRequests);

        // With the bytes gone, nothing is left to decode once the texture is cleared.
        image.Clear();
        Assert.True(first.IsDestroyed);
        Assert.Null(image.texture);
        // The read just above returned null, and a read without a texture adds no request.
        Assert.Equal(compress ? 2 : 0, image.compressRequests);
    }

    [Fact]
    public void Bytes_are_decoded_at_the_first_read_and_damaged_ones_give_no_texture()
    {
        using var log = new LogCapture();
        // The data starts like a PNG signature and then breaks off into junk. The constructor must
        // accept it silently, because decoding waits for the first read.
        var image = new KyImage([0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3], true);
        Assert.Empty(log.Of(LogKind.Error));

        Assert.Null(image.texture);
        // The second read must not try again: two reads may leave just the one error that
        // Assert.Single expects below.
        Assert.Null(image.texture);

        LogMessage error = Assert.Single(log.Of(LogKind.Error));
        Assert.StartsWith("KyEngine -> KyImage -> texture -> ", error.Text, StringComparison.Ordinal);
        Assert.Equal(0, image.compressRequests);
    }

    [Fact]
    public async Task Concurrent_first_reads_on_workers_decode_one_texture()
    {
        var image = new KyImage(Picture("png"), true);

        Texture2D?[] seen = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => image.texture)));

        Assert.NotNull(seen[0]);
        Assert.All(seen, t => Assert.Same(seen[0], t));
        Assert.Equal(8, image.compressRequests);
    }

    [Fact]
    public void Clear_keeps_undecoded_bytes_and_does_nothing_without_a_texture()
    {
        var empty = new KyImage();
        empty.Clear();
        Assert.Null(empty.texture);

        var image = new KyImage(Picture("png"), false);
        image.Clear();

        Assert.NotNull(image.texture);
    }

    [Fact]
    public void Init_replaces_what_the_image_held()
    {
        var given = new Texture2D(5, 5);
        var image = new KyImage(Picture("png"), true);

        // Held bytes must not win over a texture given later.
        image.Init(given);
        Assert.Same(given, image.texture);
        Assert.Equal(1, image.compressRequests);

        // Handing the image the texture it already holds must not destroy it, as releasing the old
        // texture without comparing the two would.
        image.Init(image.texture);
        Assert.False(given.IsDestroyed);

        image.Init(Picture("png"), false);
        Assert.True(given.IsDestroyed);
        // The given texture was 5 wide, so a width of 3 shows that the new bytes were decoded.
        Assert.Equal(3, image.texture!.Width);
    }
}
