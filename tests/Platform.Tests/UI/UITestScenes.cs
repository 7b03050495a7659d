/*
 * Builds small UI trees in code for the tests. ScaledCanvas makes the root object, Node hangs a
 * placed rectangle below any parent, and Add puts a graphic on a Node anchored at the parent's
 * centre. Solid fills a texture that SpriteOf wraps whole, so the two chain to give an image
 * something to show. No state is kept between calls.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Small UI trees for the tests: a scaled canvas and objects placed in it.</summary>
internal static class UITestScenes
{
    public static Canvas ScaledCanvas(string name = "Canvas", Vector2? reference = null, float match = 0f)
    {
        var o = new SceneObject(name);
        Canvas canvas = o.AddComponent<Canvas>();
        CanvasScaler scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = reference ?? new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = match;
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        RectTransform rect = o.AddComponent<RectTransform>();
        // The parent comes first because the anchors and position set below are relative to it.
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        // Where the anchors lie apart, the size is added to the span between them: (-20, -10)
        // stretched over 600 x 80 gives 580 x 70.
        rect.SizeDelta = size;
        return rect;
    }

    public static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Graphic
    {
        RectTransform rect = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        return rect.SceneObject.AddComponent<T>();
    }

    public static Texture2D Solid(Color32 colour, int width = 4, int height = 4)
    {
        var texture = new Texture2D(width, height) { Name = "Solid" };
        // SetPixels32 gets one entry per pixel, 16 at the default size.
        var pixels = new Color32[width * height];
        Array.Fill(pixels, colour);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    public static Sprite SpriteOf(Texture2D texture, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, border);
}
