using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>Base of the textures a material can sample: a picture held on the CPU, or a render target.</summary>
public abstract class Texture : EngineObject
{
    /// <summary>The largest width or height a texture may have.</summary>
    public const int MaxSize = 16384;

    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Repeat;

    /// <summary>Set by the renderer once a GPU copy exists, so that destruction knows to queue a free.</summary>
    internal volatile bool HasGpuCopy;

    protected Texture(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        RenderId = RenderResources.NextId();
        Resources.Track(this);
    }

    public int Width { get; private protected set; }

    public int Height { get; private protected set; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            _filterMode = value;
            Version++;
        }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            Version++;
        }
    }

    /// <summary>Bumped by every change the GPU copy must follow.</summary>
    internal int Version { get; private protected set; }

    internal int RenderId { get; }

    internal static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture is 1 to {MaxSize} pixels on each side, not {width} x {height}");
        }
    }

    protected override void OnDestroyObject()
    {
        if (HasGpuCopy)
        {
            RenderResources.Release(RenderId);
        }
    }
}
