using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A run of vertices drawn with one texture, one material and one clip rectangle (screen pixels), or none.</summary>
public readonly record struct UIDrawBatch(Texture? Texture, Material Material, Rect? Clip, int First, int Count);

/// <summary>
/// What a canvas draws after its last layout: world-space triangles (three vertices each) in draw order,
/// cut into batches where the texture, material or clip changes. The camera is null for an overlay
/// canvas, whose world units are window pixels.
/// </summary>
public sealed class CanvasDrawList
{
    private readonly List<UIDrawBatch> _batches = [];
    private UIVertex[] _vertices = new UIVertex[256];
    private int _count;

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _count);

    public IReadOnlyList<UIDrawBatch> Batches => _batches;

    /// <summary>The canvas's camera for camera and world canvases; null for overlays.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The number of graphics in the list.</summary>
    public int GraphicCount { get; private set; }

    /// <summary>The canvas this list was built for.</summary>
    public Canvas? Canvas { get; private set; }

    internal void Clear(Canvas canvas)
    {
        Canvas = canvas;
        Camera = canvas.EventCamera;
        _batches.Clear();
        _count = 0;
        GraphicCount = 0;
    }

    /// <summary>Appends a graphic's mesh moved into world space with its alpha scaled.</summary>
    internal void Add(Graphic graphic, Matrix4x4 toWorld, float alpha, Rect? clip)
    {
        IReadOnlyList<UIVertex> mesh = graphic.BuiltMesh;
        int n = mesh.Count - mesh.Count % 3;
        if (n == 0)
        {
            return;
        }

        if (_count + n > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + n));
        }

        Color tint = graphic.TintColor;
        bool tinted = tint != Color.White;
        for (int i = 0; i < n; i++)
        {
            UIVertex v = mesh[i];
            v.Position = Vector3.Transform(v.Position, toWorld);
            if (tinted)
            {
                v.Color = (v.Color.ToColor() * tint).ToColor32();
            }

            if (alpha < 1f)
            {
                v.Color = v.Color with { A = (byte)MathF.Round(v.Color.A * alpha) };
            }

            _vertices[_count + i] = v;
        }

        Texture? texture = graphic.MainTexture is { IsDestroyed: false } t ? t : null;
        Material material = graphic.Material;
        if (_batches.Count > 0 && _batches[^1] is var last
            && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) && last.Clip == clip)
        {
            _batches[^1] = last with { Count = last.Count + n };
        }
        else
        {
            _batches.Add(new UIDrawBatch(texture, material, clip, _count, n));
        }

        _count += n;
        GraphicCount++;
    }
}
