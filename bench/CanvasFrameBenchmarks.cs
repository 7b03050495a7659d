/*
 * Measures what a changing UI screen costs through the canvas against plain Raylib draws, and what
 * the canvas costs without drawing. BenchmarkDotNet runs the one set-up whose target names the
 * benchmark, so a case fills only the fields it needs and the shared clean-up copes with the
 * others being empty. Both sides place items with Cell and pick the ones to rewrite with the same
 * arithmetic on _frame, which keeps the work comparable. That counter carries over between calls,
 * so successive calls walk through the four quarters of the items in turn.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Image = Platform.UI.Image;
using Rl = Raylib_cs.Raylib;

namespace Ky.Bench;

/// <summary>
/// One frame of a screen of 500 graphics (250 images in four pictures, 250 short Latin and Chinese
/// texts), a quarter of them changing every frame, drawn into a hidden 540 x 960 window: through the
/// canvas (layout, mesh rebuilds, batching and the UI renderer), and the same pictures and texts drawn
/// straight through Raylib's own calls as the baseline. Both include the window's begin and end of drawing.
/// The layout-only case is the canvas's CPU share: changes, mesh rebuilds and draw lists, without a window.
/// </summary>
[Config(typeof(InProcessShortRun))]
public class CanvasFrameBenchmarks
{
    private const int Count = 500;
    private const int Columns = 10;
    private const int FontSize = 40;
    private const string Prefix = "项目 ";

    private static readonly Color32[] Tints = [new(250, 90, 80), new(90, 200, 120), new(80, 140, 250), new(240, 210, 90)];

    /// <summary>
    /// BuildCanvas adds images and texts alternately, so _images[n] is graphic 2n and _texts[n] is
    /// graphic 2n + 1; Change relies on that order.
    /// </summary>
    private readonly List<Image> _images = [];
    private readonly List<Text> _texts = [];
    private readonly string[] _labels = new string[Count / 2];
    private readonly Raylib_cs.Color[] _imageTints = new Raylib_cs.Color[Count / 2];
    private readonly Raylib_cs.Texture2D[] _rlTextures = new Raylib_cs.Texture2D[4];
    private HeadlessRunner? _runner;
    private RaylibWindow? _window;
    private Raylib_cs.Font _rlFont;
    private int _frame;

    [GlobalSetup(Target = nameof(Canvas))]
    public void SetupCanvas()
    {
        Open();
        BuildCanvas();
        // Running one frame here keeps the first build of all 500 graphics out of the measured
        // calls.
        _window!.RunFrame();
    }

    [GlobalSetup(Target = nameof(LayoutOnly))]
    public void SetupLayoutOnly()
    {
        _runner = new HeadlessRunner();
        Screen.SetSize(540, 960);
        // This case opens no window, so the set-up itself supplies the rasterizer before any text
        // is built.
        UIFonts.Rasterizer = new RaylibGlyphRasterizer();
        _frame = 0;
        BuildCanvas();
        // Does the first full layout outside the measurement. The type is qualified because the
        // bare name Canvas would mean this class's benchmark method in an expression.
        Platform.UI.Canvas.ForceUpdateCanvases();
    }

    private void BuildCanvas()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        Sprite[] sprites = [.. Enumerable.Range(0, 4).Select(i => Sprite.Create(Picture(i)))];
        for (int i = 0; i < Count; i++)
        {
            (Vector2 position, Vector2 size) = Cell(i);
            var o = new SceneObject(i.ToString(CultureInfo.InvariantCulture));
            RectTransform rect = o.AddComponent<RectTransform>();
            rect.SetParent(canvasObject.Transform, worldPositionStays: false);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            // Cell counts y downwards from the top, while the anchored position counts upwards
            // from the top-left anchor, hence the minus sign.
            rect.AnchoredPosition = new Vector2(position.X, -position.Y);
            rect.SizeDelta = size;
            if (i % 2 == 0)
            {
                Image image = o.AddComponent<Image>();
                // Images sit at even i, so i / 2 numbers them 0, 1, 2 and so on, and neighbours
                // cycle through the four pictures: i = 10 gives 5 % 4 = 1.
                image.Sprite = sprites[i / 2 % 4];
                _images.Add(image);
            }
            else
            {
                Text text = o.AddComponent<Text>();
                text.FontSize = FontSize;
                text.HorizontalOverflow = HorizontalWrapMode.Overflow;
                text.text = Prefix + (i / 2).ToString(CultureInfo.InvariantCulture);
                _texts.Add(text);
            }
        }
    }

    [GlobalSetup(Target = nameof(DirectRaylib))]
    public void SetupDirect()
    {
        Open();
        for (int i = 0; i < 4; i++)
        {
            Raylib_cs.Image image = Rl.GenImageColor(64, 64, ToRaylib(Tints[i]));
            _rlTextures[i] = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
        }

        // The same face and pixel size the canvas uses (the font size at the half-size scale of this window).
        byte[] face = UIFonts.Default!.FirstFaceBytes();
        // A Raylib font holds only the glyphs asked for at loading, so this lists each character a
        // label can contain once: the prefix's and the ten digits.
        int[] codePoints = [.. (Prefix + "0123456789").EnumerateRunes().Select(r => r.Value).Distinct()];
        _rlFont = Rl.LoadFontFromMemory(".ttf", face, FontSize / 2, codePoints, codePoints.Length);
        for (int i = 0; i < _labels.Length; i++)
        {
            _labels[i] = Prefix + i.ToString(CultureInfo.InvariantCulture);
            _imageTints[i] = Raylib_cs.Color.White;
        }

        // Zero lifts Raylib's frame-rate cap, so EndDrawing adds no wait to the measured time.
        Rl.SetTargetFPS(0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // An id of 0 means the font was never loaded, as in the canvas cases. Font and textures go
        // before the window because unloading them needs its graphics context.
        if (_rlFont.Texture.Id != 0)
        {
            Rl.UnloadFont(_rlFont);
            _rlFont = default;
        }

        foreach (Raylib_cs.Texture2D t in _rlTextures)
        {
            if (t.Id != 0)
            {
                Rl.UnloadTexture(t);
            }
        }

        Array.Clear(_rlTextures);
        // A later set-up on this instance appends to these lists, so leftovers would shift the
        // index pairing Change uses.
        _images.Clear();
        _texts.Clear();
        _window?.Dispose();
        _window = null;
        _runner?.Dispose();
        _runner = null;
    }

    [Benchmark(Description = "canvas: 500 graphics, a quarter changed")]
    public void Canvas()
    {
        Change();
        _window!.RunFrame();
    }

    [Benchmark(Description = "canvas layout and batching only, no window")]
    public void LayoutOnly()
    {
        Change();
        Platform.UI.Canvas.ForceUpdateCanvases();
    }

    private void Change()
    {
        // The old counter picks the quarter: 0 gives items 0 to 124, 1 gives 125 to 249, and 4
        // starts over. The code below sees the counter already raised.
        int start = _frame++ % 4 * (Count / 4);
        for (int k = start; k < start + Count / 4; k++)
        {
            int n = k / 2;
            if (k % 2 == 0)
            {
                _images[n].Color = (_frame + n) % 2 == 0 ? Color.White : new Color(0.8f, 0.8f, 0.8f);
            }
            else
            {
                // The counter is 4 higher on each return to a text, so its string differs every
                // time. With the counter at 1 before the call, k = 125 gives n = 62 and the number
                // 64.
                _texts[n].text = Prefix + (n + _frame).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    [Benchmark(Baseline = true, Description = "direct Raylib: the same draws")]
    public void DirectRaylib()
    {
        int start = _frame++ % 4 * (Count / 4);
        for (int k = start; k < start + Count / 4; k++)
        {
            int n = k / 2;
            if (k % 2 == 0)
            {
                // 204 is 0.8 * 255, the byte form of the grey that Change uses.
                _imageTints[n] = (_frame + n) % 2 == 0 ? Raylib_cs.Color.White : new Raylib_cs.Color(204, 204, 204, 255);
            }
            else
            {
                _labels[n] = Prefix + (n + _frame).ToString(CultureInfo.InvariantCulture);
            }
        }

        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(38, 41, 46, 255));
        for (int i = 0; i < Count; i++)
        {
            (Vector2 position, Vector2 size) = Cell(i);
            // The window is half the 1080-unit reference width, so cell 23 at (328, 80) is drawn
            // at (164, 40).
            var dest = new Rectangle(position.X / 2f, position.Y / 2f, size.X / 2f, size.Y / 2f);
            if (i % 2 == 0)
            {
                Raylib_cs.Texture2D t = _rlTextures[i / 2 % 4];
                Rl.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0f, _imageTints[i / 2]);
            }
            else
            {
                Rl.DrawTextEx(_rlFont, _labels[i / 2], new Vector2(dest.X, dest.Y), FontSize / 2, 0f, Raylib_cs.Color.White);
            }
        }

        Rl.EndDrawing();
    }

    // Ten columns of cells in reference units (1080 wide), from the top left.
    private static (Vector2 Position, Vector2 Size) Cell(int i)
    {
        int column = i % Columns, row = i / Columns;
        // For i = 23, column 3 and row 2 give (328, 80) with the text size 100 x 40. The last row
        // starts at 49 * 38 + 4 = 1866, so its texts end at 1906, within the 1920 units of height.
        return (new Vector2(column * 108f + 4f, row * 38f + 4f), i % 2 == 0 ? new Vector2(100f, 34f) : new Vector2(100f, 40f));
    }

    private void Open()
    {
        _runner = new HeadlessRunner();
        _window = RaylibWindow.Open(new WindowOptions(540, 960, "ui bench", Hidden: true));
        _frame = 0;
    }

    private static Platform.Rendering.Texture2D Picture(int i)
    {
        var texture = new Platform.Rendering.Texture2D(64, 64) { Name = $"Picture {i}" };
        texture.SetPixels32([.. Enumerable.Repeat(Tints[i], 64 * 64)]);
        texture.Apply();
        return texture;
    }

    private static Raylib_cs.Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);
}
