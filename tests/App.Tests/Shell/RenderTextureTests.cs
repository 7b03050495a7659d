/*
 * Checks how RenderTextureManager registers, clears and releases temporary render textures, and
 * how TextureUtil copies textures into readable pictures. A record and its texture end separately:
 * disposing the record returns the texture to the pool, while the manager's own call also removes
 * the record. The registry is static, so the tests empty it before they end. The fake backend logs
 * clears and supplies the pixels that are read back.
 */
using System.Globalization;
using Ky.App.Shell;
using Ky.Engine.Support;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Shell;

/// <summary>The registry of temporary render textures and the texture copies, over a renderer without a GPU.</summary>
public sealed class RenderTextureTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private static readonly Color Teal = new(0f, 0.5f, 0.5f, 1f);
    private readonly HeadlessRunner _runner = new();
    private readonly FakeRenderBackend _gpu = new();

    public void Dispose()
    {
        // One test disposes the fake renderer itself, so this call can be the second one.
        _gpu.Dispose();
        _runner.Dispose();
    }

    [Fact]
    public void A_made_record_is_registered_under_a_unique_time_id_with_its_texture_cleared_and_the_active_target_kept()
    {
        // Another target is active beforehand, to show that clearing a new texture does not leave
        // that texture active.
        var before = new RenderTexture(4, 4) { Name = "Before" };
        RenderTexture.Active = before;

        RenderTextureManager.RenderInfo first = RenderTextureManager.CreateRT(32, 16, 24, Teal);
        RenderTextureManager.RenderInfo second = RenderTextureManager.CreateRT(32, 16, 24, Color.Clear);

        Assert.Same(before, RenderTexture.Active);
        Assert.Equal((32, 16, 24), (first.getTexture!.Width, first.getTexture.Height, first.getTexture.DepthBits));
        Assert.Equal((first.getTexture, Teal), _gpu.Clears[0]);

        // The manual clock has not moved: the second record gets the same time value, and a suffix.
        Assert.Equal(KyTime.timeValue, double.Parse(first.getId, CultureInfo.InvariantCulture));
        // Ids are the time value as text, so two records made at one moment would collide without
        // the suffix.
        Assert.Equal(first.getId + "#2", second.getId);
        Assert.Equal(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), first.getCreateTime);
        Assert.NotSame(first.getTexture, second.getTexture);
        Assert.Same(second, RenderTextureManager.GetRT(second.getId));
        Assert.Equal(2, RenderTextureManager.canvasInfoDict.Count);

        second.SetColor(Color.Red);
        Assert.Equal((second.getTexture, Color.Red), _gpu.Clears[^1]);
        RenderTextureManager.DisposesAll();
    }

    [Fact]
    public void Disposing_releases_a_texture_once_and_removes_the_record_and_disposing_all_empties_the_registry()
    {
        // A null record is accepted and ignored.
        RenderTextureManager.Disposes(null);
        RenderTextureManager.RenderInfo info = RenderTextureManager.CreateRT(8, 8, 0, Color.Clear);
        RenderTexture texture = info.getTexture!;

        info.Disposes();
        // The second call must not release again, or the pool would hold one texture twice and
        // give it to two users.
        info.Disposes();

        // Released once: the pool hands the texture out once, then makes a new one.
        Assert.Null(info.getTexture);
        Assert.Same(info, RenderTextureManager.GetRT(info.getId));
        Assert.Same(texture, RenderTexture.GetTemporary(8, 8, 0));
        // The first request took the only pooled texture of this size and depth, so a repeat of it
        // here would reveal a double release.
        Assert.NotSame(texture, RenderTexture.GetTemporary(8, 8, 0));

        // The record has already lost its texture, and the manager must still be able to remove
        // it.
        RenderTextureManager.Disposes(info);
        Assert.Null(RenderTextureManager.GetRT(info.getId));
        Assert.Null(RenderTextureManager.GetRT("never made"));
        // A null id gives null, although a plain dictionary lookup would throw on a null key.
        Assert.Null(RenderTextureManager.GetRT(null));

        RenderTextureManager.RenderInfo[] kept = [RenderTextureManager.CreateRT(8, 8, 24, Color.Clear), RenderTextureManager.CreateRT(16, 8, 24, Color.Clear)];
        RenderTextureManager.DisposesAll();
        Assert.Empty(RenderTextureManager.canvasInfoDict);
        Assert.All(kept, k => Assert.Null(k.getTexture));
    }

    [Fact]
    public void Render_textures_are_read_back_through_the_renderer_and_pictures_are_copied_without_one()
    {
        RenderTextureManager.RenderInfo info = RenderTextureManager.CreateRT(4, 2, 24, Teal);
        Texture2D read = TextureUtil.RtToTexture2D(info.getTexture!);
        Texture2D copied = TextureUtil.TextureToTexture2D(info.getTexture!);

        Assert.Equal((4, 2), (read.Width, read.Height));
        Assert.All(read.GetPixels32(), p => Assert.Equal(Teal.ToColor32(), p));
        Assert.All(copied.GetPixels32(), p => Assert.Equal(Teal.ToColor32(), p));
        Assert.Null(RenderTexture.Active);

        var picture = new Texture2D(3, 2, mipChain: true) { Name = "Picture" };
        // The six pixels all differ, so a swapped row, column or channel would show in the copy.
        picture.SetPixels32([new(1, 2, 3, 4), new(5, 6, 7, 8), new(9, 10, 11, 12), new(13, 14, 15, 16), new(17, 18, 19, 20), new(21, 22, 23, 24)]);
        // With the renderer gone, the picture's copy must come from its own pixels, while reading
        // a render texture throws.
        _gpu.Dispose();
        Texture2D copy = TextureUtil.TextureToTexture2D(picture);

        Assert.NotSame(picture, copy);
        Assert.False(copy.MipChain);
        Assert.Equal(picture.GetPixels32(), copy.GetPixels32());
        Assert.Throws<InvalidOperationException>(() => TextureUtil.RtToTexture2D(info.getTexture!));

        // A destroyed picture is refused with an argument error.
        EngineObject.DestroyImmediate(picture);
        Assert.Throws<ArgumentException>(() => TextureUtil.TextureToTexture2D(picture));
        RenderTextureManager.DisposesAll();
    }
}
