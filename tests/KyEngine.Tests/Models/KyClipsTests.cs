/*
 * Checks KyClips, a grid of images keyed by column and row, and above all its ownership of
 * textures: replacing or clearing a cell destroys the texture it held.
 */
using System.Numerics;
using Ky.Engine.Models;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Engine.Tests.Models;

public sealed class KyClipsTests : IClassFixture<LeftoverCheck>
{
    private static KyImage WithTexture() => new(new Texture2D(2, 2));

    /// <summary>
    /// The separator keeps keys distinct: without it (1, 102) and (110, 2) would both give 1102.
    /// </summary>
    [Theory]
    [InlineData(10, 2, "10_2")]
    [InlineData(3, 0, "3_0")]
    [InlineData(1, 102, "1_102")]
    public void MakeUUID_joins_column_and_row(int x, int y, string key) => Assert.Equal(key, KyClips.MakeUUID(x, y));

    [Fact]
    public void Append_fills_one_cell_and_a_second_Append_replaces_it()
    {
        var clips = new KyClips();
        KyImage first = WithTexture();
        KyImage second = WithTexture();
        Texture2D firstTexture = first.texture!;

        clips.Append(10, 2, first);
        // Only (10, 2) is filled, so swapped coordinates and a shortened column must both find
        // nothing.
        Assert.Null(clips.Get(2, 10));
        Assert.Null(clips.Get(1, 2));

        clips.Append(10, 2, second);
        Assert.Same(second, clips.Get(10, 2));
        Assert.True(firstTexture.IsDestroyed);

        // Appending the image a cell already holds keeps it whole.
        clips.Append(10, 2, second);
        Assert.NotNull(second.texture);
    }

    [Fact]
    public void Clear_destroys_every_cell_texture_and_keeps_the_grid_sizes()
    {
        var clips = new KyClips { imageSize = new Vector2(64, 32), imageNum = new Vector2(2, 1) };
        KyImage a = WithTexture();
        KyImage b = WithTexture();
        // The textures are fetched before Clear so that their destruction can be checked without
        // going through the images.
        Texture2D ta = a.texture!, tb = b.texture!;
        clips.Append(0, 0, a);
        clips.Append(1, 0, b);

        clips.Clear();

        Assert.True(ta.IsDestroyed);
        Assert.True(tb.IsDestroyed);
        Assert.Null(clips.Get(0, 0));
        Assert.Null(clips.Get(1, 0));
        Assert.Equal(new Vector2(64, 32), clips.imageSize);
        Assert.Equal(new Vector2(2, 1), clips.imageNum);
    }
}
