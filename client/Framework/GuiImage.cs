using System.Numerics;
using Ky.Client.Services;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Client.Framework;

/// <summary>
/// An image that shows a picture loaded by resource path: an icon (one cell, (0, 0)) or a clip set, a
/// grid of pictures of which one cell is shown at a time. The last path given wins: a load that an
/// earlier or later call superseded is released when it ends and shows nothing.
/// </summary>
public class GuiImage : Image
{
    private readonly Dictionary<(int X, int Y), Sprite> _spriteDict = [];
    private Vector2 _clipCount;
    private Vector2 _clipIndex = new(-1, -1);
    private ResObject.Context? _ctxLoad;
    private ResObject.Context? _ctxDone;

    // Counts the loads asked for; a callback of any but the latest is stale.
    private int _loadSerial;

    [SceneData]
    private GuiTrigger<GuiImage> _onIconLoadFinish = new();

    public GuiTrigger<GuiImage> onIconLoadFinish { get => _onIconLoadFinish; set => _onIconLoadFinish = value; }

    [SceneData]
    private GuiTrigger<GuiImage> _onIconLoadFailed = new();

    public GuiTrigger<GuiImage> onIconLoadFailed { get => _onIconLoadFailed; set => _onIconLoadFailed = value; }

    [SceneData]
    private GuiTrigger<GuiImage> _onClipLoadFinish = new();

    public GuiTrigger<GuiImage> onClipLoadFinish { get => _onClipLoadFinish; set => _onClipLoadFinish = value; }

    [SceneData]
    private GuiTrigger<GuiImage> _onClipLoadFailed = new();

    public GuiTrigger<GuiImage> onClipLoadFailed { get => _onClipLoadFailed; set => _onClipLoadFailed = value; }

    /// <summary>The path of the icon shown; null when nothing is shown. Setting it loads and shows the icon.</summary>
    public string? icon
    {
        get => _ctxDone?.resObject?.path;
        set => Request(value, isClip: false);
    }

    /// <summary>The path of the clip set shown; null when nothing is shown. Setting it loads the set and shows cell (0, 0).</summary>
    public string? clip
    {
        get => _ctxDone?.resObject?.path;
        set => Request(value, isClip: true);
    }

    /// <summary>Cells per axis of the clip set shown; (0, 0) for an icon or nothing.</summary>
    public Vector2 clipCount => _clipCount;

    /// <summary>
    /// The cell index last shown. Setting it shows the cell of the index's remainder by the grid (keeping
    /// the sign, so a negative index finds no cell and changes nothing); the index itself is kept.
    /// </summary>
    public Vector2 clipIndex
    {
        get => _clipIndex;
        set
        {
            if (_ctxDone is null || Same(_clipCount, Vector2.Zero) || Same(value, _clipIndex))
            {
                return;
            }

            var key = ((int)MathF.Truncate(value.X % _clipCount.X), (int)MathF.Truncate(value.Y % _clipCount.Y));
            if (_spriteDict.TryGetValue(key, out Sprite? sprite))
            {
                Sprite = sprite;
                _clipIndex = value;
            }
        }
    }

    /// <summary>Releases the running and the shown request; the pictures stay on screen.</summary>
    public void ClearContext()
    {
        _loadSerial++;
        _ctxLoad?.Dispose();
        _ctxDone?.Dispose();
        _ctxLoad = null;
        _ctxDone = null;
        _clipCount = Vector2.Zero;
        _clipIndex = new Vector2(-1, -1);
    }

    protected override void OnDestroy()
    {
        ClearContext();
        base.OnDestroy();
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    /// <summary>A sprite of the whole texture, pivoted at its corner, 100 pixels per unit, without border.</summary>
    private static Sprite SpriteOf(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, 100f, Vector4.Zero);

    private void Request(string? path_, bool isClip)
    {
        GuiTrigger<GuiImage> finish = isClip ? onClipLoadFinish : onIconLoadFinish;
        if (string.IsNullOrEmpty(path_))
        {
            ClearContext();
            Sprite = null;
            SceneObject.SetActive(false);
            finish.Invoke(this);
            return;
        }

        // The previous running load is superseded: released now, its callbacks ignored.
        _ctxLoad?.Dispose();
        _ctxLoad = null;
        int serial = ++_loadSerial;
        ResObject.Context ctx = ResObject.Load(path_, false, false, true, false, null,
            done => OnLoaded(done, serial, isClip),
            failed => OnFailed(serial, isClip),
            null);
        if (!ctx.isDone && serial == _loadSerial)
        {
            _ctxLoad = ctx;
        }
    }

    private void OnFailed(int serial, bool isClip)
    {
        if (serial == _loadSerial && !IsDestroyed)
        {
            (isClip ? onClipLoadFailed : onIconLoadFailed).Invoke(this);
        }
    }

    private void OnLoaded(ResObject.Context ctx, int serial, bool isClip)
    {
        if (serial != _loadSerial || IsDestroyed)
        {
            ctx.Dispose();
            return;
        }

        _ctxDone?.Dispose();
        _ctxLoad = null;
        _ctxDone = ctx;
        _spriteDict.Clear();
        _clipIndex = new Vector2(-1, -1);
        if (isClip)
        {
            Vector2 count = Vector2.Zero;
            if (ctx.toClips is { } clips)
            {
                count = clips.imageNum;
                for (int x = 0; x < (int)count.X; x++)
                {
                    for (int y = 0; y < (int)count.Y; y++)
                    {
                        if (clips.Get(x, y)?.texture is { } texture)
                        {
                            _spriteDict[(x, y)] = SpriteOf(texture);
                        }
                    }
                }
            }

            _clipCount = count;
            clipIndex = Vector2.Zero;
            SceneObject.SetActive(true);
            onClipLoadFinish.Invoke(this);
            return;
        }

        if (ctx.toSceneObject is { } instance)
        {
            if (instance.GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
            {
                _spriteDict[(0, 0)] = sprite;
            }
        }
        else if (ctx.toTexture is { } texture)
        {
            _spriteDict[(0, 0)] = SpriteOf(texture);
        }

        _clipCount = Vector2.Zero;
        Sprite = _spriteDict.GetValueOrDefault((0, 0));
        SceneObject.SetActive(true);
        onIconLoadFinish.Invoke(this);
    }
}
