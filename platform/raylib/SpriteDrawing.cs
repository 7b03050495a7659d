using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Geometry;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// What the 3D pass draws for a sprite renderer: a quad of the sprite's size in world units (its pixels over
/// its pixels per unit) around its pivot, with the sprite's texture coordinates, and the renderer's material
/// (a transparent one when it has none) drawing the sprite's texture. Both are kept per renderer and
/// remade only when the sprite or the material changes.
/// </summary>
internal sealed class SpriteDrawing
{
    private readonly ConditionalWeakTable<SpriteRenderer, Entry> _entries = [];

    /// <summary>The quad and material for the renderer, or null when it has no sprite to show.</summary>
    public (Mesh Mesh, Material Material)? Prepare(SpriteRenderer renderer)
    {
        if (renderer.Sprite is not { } sprite || sprite.Rect.Width <= 0f || sprite.Rect.Height <= 0f)
        {
            return null;
        }

        Entry entry = _entries.GetValue(renderer, static _ => new Entry());
        if (!ReferenceEquals(entry.Sprite, sprite) || entry.Rect != sprite.Rect || entry.Pivot != sprite.Pivot
            || entry.PixelsPerUnit != sprite.PixelsPerUnit || !ReferenceEquals(entry.Texture, sprite.Texture) || entry.Mesh is null)
        {
            entry.Sprite = sprite;
            entry.Rect = sprite.Rect;
            entry.Pivot = sprite.Pivot;
            entry.PixelsPerUnit = sprite.PixelsPerUnit;
            entry.Texture = sprite.Texture;
            entry.Mesh ??= new Mesh { Name = "Sprite Quad" };
            Fill(entry.Mesh, sprite);
        }

        Material? source = renderer.SharedMaterial is { IsDestroyed: false } shared ? shared : null;
        if (entry.Material is null || !ReferenceEquals(entry.Source, source))
        {
            entry.Source = source;
            entry.Material = source is null
                ? new Material(BuiltinShaders.Transparent) { Name = "Sprite" }
                : new Material(source) { Name = source.Name + " (Sprite)" };
        }
        else if (source is not null)
        {
            entry.Material.CopyPropertiesFrom(source);
        }

        entry.Material.MainTexture = sprite.Texture;
        return (entry.Mesh, entry.Material);
    }

    // Clockwise from the front (-z side), as the world's front faces run.
    private static void Fill(Mesh mesh, Sprite sprite)
    {
        Vector2 size = sprite.Rect.Size / sprite.PixelsPerUnit;
        Vector2 min = -sprite.Pivot * size;
        Vector2 max = min + size;
        Rect uv = sprite.UvRect;
        mesh.Clear();
        mesh.Vertices = [new(min.X, min.Y, 0f), new(min.X, max.Y, 0f), new(max.X, max.Y, 0f), new(max.X, min.Y, 0f)];
        mesh.Uv = [new(uv.XMin, uv.YMin), new(uv.XMin, uv.YMax), new(uv.XMax, uv.YMax), new(uv.XMax, uv.YMin)];
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
    }

    private sealed class Entry
    {
        public Sprite? Sprite { get; set; }

        public Rect Rect { get; set; }

        public Vector2 Pivot { get; set; }

        public float PixelsPerUnit { get; set; }

        public Texture2D? Texture { get; set; }

        public Mesh? Mesh { get; set; }

        public Material? Source { get; set; }

        public Material? Material { get; set; }
    }
}
