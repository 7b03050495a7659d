using Platform.Geometry;
using Platform.Rendering;

namespace Ky.App.Tests.Shell;

/// <summary>
/// A renderer without a GPU for headless tests: a render texture holds one colour, the last it was
/// cleared or blitted to, and reads back as that colour; cameras draw nothing. Installed while it lives.
/// </summary>
internal sealed class FakeRenderBackend : IRenderBackend, IDisposable
{
    private readonly Dictionary<RenderTexture, Color32> _colours = new(ReferenceEqualityComparer.Instance);

    public FakeRenderBackend() => RenderBackend.Current = this;

    /// <summary>Each clear: its target and colour.</summary>
    public List<(RenderTexture? Target, Color Colour)> Clears { get; } = [];

    /// <summary>The targets read back, in order.</summary>
    public List<RenderTexture?> Reads { get; } = [];

    public void Dispose() => RenderBackend.Current = null;

    public void Render(Camera camera)
    {
    }

    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY)
    {
        Reads.Add(source);
        Color32 colour = source is not null && _colours.TryGetValue(source, out Color32 c) ? c : default;
        for (int y = 0; y < (int)rect.Height; y++)
        {
            for (int x = 0; x < (int)rect.Width; x++)
            {
                destination.SetPixel32(destX + x, destY + y, colour);
            }
        }
    }

    public void Clear(RenderTexture? target, bool clearDepth, bool clearColor, Color color)
    {
        Clears.Add((target, color));
        if (target is not null && clearColor)
        {
            _colours[target] = color.ToColor32();
        }
    }

    public void Blit(Texture source, RenderTexture destination) =>
        _colours[destination] = source is Texture2D picture ? picture.GetPixel32(0, 0) : _colours.GetValueOrDefault((RenderTexture)source);

    public void DrawTexture(RenderTexture? target, Rect rect, Texture texture, Material? material) => throw new NotSupportedException();
}
