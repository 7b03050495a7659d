using Platform.Geometry;
using Platform.Rendering;

namespace Ky.App.Tests.Pottery;

/// <summary>
/// A renderer without a GPU that keeps what is drawn into render textures: each picture drawn, with its
/// rectangle, its material and the material's colour at that moment, and each clear. Cameras draw nothing.
/// Installed while it lives.
/// </summary>
internal sealed class PaintRecorder : IRenderBackend, IDisposable
{
    public PaintRecorder() => RenderBackend.Current = this;

    public List<Draw> Draws { get; } = [];

    public List<(RenderTexture? Target, Color Colour)> Clears { get; } = [];

    /// <summary>The draws since the last whole-layer erase (a 1 x 1 picture over the unit square), that is, what the layer holds now.</summary>
    public List<Draw> SinceErase
    {
        get
        {
            int last = Draws.FindLastIndex(d => d.Rect == new Rect(0, 0, 1, 1) && d.Width == 1);
            return Draws[(last + 1)..];
        }
    }

    public void Dispose() => RenderBackend.Current = null;

    public void Render(Camera camera)
    {
    }

    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY)
    {
    }

    public void Clear(RenderTexture? target, bool clearDepth, bool clearColor, Color color) => Clears.Add((target, color));

    public void Blit(Texture source, RenderTexture destination)
    {
    }

    public void DrawTexture(RenderTexture? target, Rect rect, Texture texture, Material? material) =>
        Draws.Add(new Draw(target, rect, texture, texture.Width, material, material?.GetColor(Material.ColorProperty) ?? default));

    /// <summary>One picture drawn.</summary>
    public readonly record struct Draw(RenderTexture? Target, Rect Rect, Texture Texture, int Width, Material? Material, Color Colour);
}
