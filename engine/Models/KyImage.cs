using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Engine.Models;

/// <summary>
/// One picture: encoded PNG or JPEG bytes until its <see cref="texture"/> is first read, or a ready
/// texture. The image owns its texture; <see cref="Clear"/> destroys it.
/// </summary>
/// <remarks>
/// Textures are CPU pixels that the renderer uploads when they are first drawn, so the first read,
/// which decodes, may happen on any thread; a lock keeps concurrent readers to one decode.
/// </remarks>
public sealed class KyImage
{
    private readonly Lock _lock = new();
    private byte[]? _streamData;
    private bool _isTextureCompession;
    private Texture2D? _texture;
    private int _compressRequests;

    /// <summary>An image that holds nothing.</summary>
    public KyImage()
    {
    }

    /// <summary>An image of a ready texture, which it then owns.</summary>
    public KyImage(Texture2D? texture) => Init(texture);

    /// <summary>An image of encoded bytes, decoded on the first <see cref="texture"/> read; <paramref name="compress"/> asks for a compressed texture.</summary>
    public KyImage(byte[]? bytes, bool compress) => Init(bytes, compress);

    /// <summary>
    /// The texture, decoded from the held bytes on the first read (the bytes are then dropped); null when
    /// the image holds nothing or its bytes are no picture (that is logged once).
    /// </summary>
    public Texture2D? texture
    {
        get
        {
            lock (_lock)
            {
                if (_streamData is not null)
                {
                    _texture = Decode(_streamData);
                }

                if (_isTextureCompession && _texture is not null)
                {
                    RequestCompression();
                }

                _streamData = null;
                return _texture;
            }
        }
    }

    /// <summary>How many times a texture read asked for compression (once per read while the flag is set).</summary>
    internal int compressRequests
    {
        get
        {
            lock (_lock)
            {
                return _compressRequests;
            }
        }
    }

    /// <summary>
    /// Holds <paramref name="texture"/> in place of what the image held: the old texture is destroyed
    /// (unless it is this one) and held bytes are dropped. The compression flag stays.
    /// </summary>
    public void Init(Texture2D? texture)
    {
        lock (_lock)
        {
            // Bytes left behind would be decoded on the next read and replace the given texture.
            _streamData = null;
            if (!ReferenceEquals(texture, _texture))
            {
                Clear();
                _texture = texture;
            }
        }
    }

    /// <summary>Holds encoded bytes in place of what the image held; the old texture is destroyed.</summary>
    public void Init(byte[]? bytes, bool compress)
    {
        lock (_lock)
        {
            Clear();
            _streamData = bytes;
            _isTextureCompession = compress;
        }
    }

    /// <summary>Destroys the texture at once. Bytes not yet decoded and the compression flag stay.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            if (_texture is not null)
            {
                EngineObject.DestroyImmediate(_texture);
                _texture = null;
            }
        }
    }

    private static Texture2D? Decode(byte[] bytes)
    {
        try
        {
            return Texture2D.Decode(bytes);
        }
        catch (InvalidDataException ex)
        {
            Log.Error("KyEngine -> KyImage -> texture -> the picture cannot be decoded : " + ex.Message);
            return null;
        }
    }

    // The platform keeps every texture as RGBA32 and has no compressed formats, so the request is only
    // counted; a renderer with compression would act on it here.
    private void RequestCompression() => _compressRequests++;
}
