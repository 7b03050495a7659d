/*
 * Packs pictures of various sizes into a small atlas texture and checks the rectangles and pixels
 * that come out. The size cases feed one theory that tests bounds, spacing and overlap pair by
 * pair, while two facts look at uniform shrinking and at the copied colours. Returned rectangles
 * are fractions of the atlas, so each test multiplies them by the atlas size, which must be read
 * after packing because packing changes it.
 */
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Tests.Rendering;

public sealed class TextureAtlasTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// The last two sets hold sides longer than their limit (1000 against 512, 100 against 64), so
    /// they pass only if the packer shrinks pictures.
    /// </summary>
    public static TheoryData<int[], int, int> Sets => new()
    {
        // widths and heights alternating, padding, largest side
        { [64, 64], 0, 1024 },
        { [64, 64, 64, 64, 32, 128, 200, 10], 2, 1024 },
        { [300, 200, 300, 200, 300, 200, 300, 200, 17, 400], 4, 1024 },
        { [512, 512, 512, 512, 512, 512], 0, 1024 },
        { [1000, 10, 10, 1000, 640, 480, 640, 480], 8, 512 },
        { [1, 1, 3, 5, 7, 2, 100, 1], 1, 64 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Rectangles_stay_inside_the_atlas_apart_by_the_padding_and_never_overlap(int[] sides, int padding, int maxSize)
    {
        // Sides are read in pairs: [300, 200, 17, 400] would give a 300 x 200 and a 17 x 400
        // picture.
        Texture2D[] pictures = [.. Enumerable.Range(0, sides.Length / 2).Select(i => new Texture2D(sides[2 * i], sides[2 * i + 1]))];
        var atlas = new Texture2D(1, 1);

        Rect[] rects = atlas.PackTextures(pictures, padding, maxSize);

        Assert.True(atlas.Width <= maxSize && atlas.Height <= maxSize);
        Assert.Equal(pictures.Length, rects.Length);
        (int X, int Y, int W, int H)[] pixels = [.. rects.Select(r => ((int)MathF.Round(r.X * atlas.Width), (int)MathF.Round(r.Y * atlas.Height), (int)MathF.Round(r.Width * atlas.Width), (int)MathF.Round(r.Height * atlas.Height)))];
        foreach ((int x, int y, int w, int h) in pixels)
        {
            Assert.True(x >= 0 && y >= 0 && x + w <= atlas.Width && y + h <= atlas.Height, $"({x}, {y}, {w}, {h}) leaves the {atlas.Width} x {atlas.Height} atlas");
        }

        for (int i = 0; i < pixels.Length; i++)
        {
            for (int j = i + 1; j < pixels.Length; j++)
            {
                (int X, int Y, int W, int H) a = pixels[i], b = pixels[j];
                // A gap along one axis is enough. With padding 2, a picture at X 0 and 64 wide
                // needs its right neighbour at X 66 or more, whatever their Y.
                bool apart = a.X + a.W + padding <= b.X || b.X + b.W + padding <= a.X || a.Y + a.H + padding <= b.Y || b.Y + b.H + padding <= a.Y;
                Assert.True(apart, $"{a} and {b} are closer than {padding} pixels");
            }
        }
    }

    [Fact]
    public void Pictures_that_do_not_fit_shrink_by_one_factor_and_keep_their_aspect()
    {
        Texture2D[] pictures = [new(800, 400), new(600, 600), new(300, 900)];
        var atlas = new Texture2D(1, 1);

        Rect[] rects = atlas.PackTextures(pictures, 0, 512);

        float[] scales = [.. rects.Select((r, i) => r.Width * atlas.Width / pictures[i].Width)];
        Assert.All(scales, s => Assert.InRange(s, scales[0] - 0.01f, scales[0] + 0.01f));
        // The 900 pixel side must fit in 512, so the shared factor can be at most about 0.57; a
        // result near 1 would mean nothing shrank.
        Assert.InRange(scales[0], 0.1f, 0.99f);
        Assert.All(rects.Select((r, i) => (r, i)), p =>
            Assert.Equal((float)pictures[p.i].Width / pictures[p.i].Height, p.r.Width * atlas.Width / (p.r.Height * atlas.Height), 1));
    }

    [Fact]
    public void Each_picture_lands_in_its_rectangle()
    {
        var red = new Texture2D(8, 4);
        var blue = new Texture2D(4, 4);
        red.SetPixels32([.. Enumerable.Repeat(new Color32(255, 0, 0), 32)]);
        blue.SetPixels32([.. Enumerable.Repeat(new Color32(0, 0, 255), 16)]);
        var atlas = new Texture2D(1, 1);

        Rect[] rects = atlas.PackTextures([red, blue], 1, 64);

        Assert.Equal(new Color32(255, 0, 0), Centre(atlas, rects[0]));
        Assert.Equal(new Color32(0, 0, 255), Centre(atlas, rects[1]));
        // Red fills columns 0 to 7 of the bottom row, so column 8 is the one-pixel padding and
        // must stay at the default colour.
        Assert.Equal(default, atlas.GetPixel32(8, 0));
        Assert.Throws<ArgumentException>(() => atlas.PackTextures([atlas], 0, 64));
    }

    /// <summary>
    /// Sampling the middle keeps the check away from edges, where truncating to a whole pixel could
    /// land on a neighbour.
    /// </summary>
    private static Color32 Centre(Texture2D atlas, Rect r) =>
        atlas.GetPixel32((int)((r.X + r.Width / 2f) * atlas.Width), (int)((r.Y + r.Height / 2f) * atlas.Height));
}
