/*
 * Measures a scrolling list built from scene objects, without a window. Setup builds the canvas,
 * the list with its scroll view, viewport and content, and a row template. Fill and ScrollFrame
 * then work on that one list, which keeps its rows between calls, and Cleanup disposes the runner
 * that steps the frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ky.Client.Framework;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Ky.Bench.Framework;

/// <summary>A vertical list of 1,000 rows: filling it from its template, and one frame of scrolling through it.</summary>
[Config(typeof(InProcessShortRun))]
public class GuiListBenchmarks
{
    private HeadlessRunner? _runner;
    private GuiList? _list;
    /// <summary>
    /// Scroll position kept between calls, so successive frames continue the same sweep.
    /// </summary>
    private float _position = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        Screen.SetSize(1080, 1920);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        RectTransform list = Node("List", canvas.Transform, new Vector2(600, 1200));
        _list = list.SceneObject.AddComponent<GuiList>();
        RectTransform view = Node("View", list, Vector2.Zero, stretch: true);
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        RectTransform viewport = Node("Viewport", view, Vector2.Zero, stretch: true);
        viewport.SceneObject.AddComponent<RectMask2D>();
        RectTransform content = Node("Content", viewport, Vector2.Zero);
        // Both anchors lie on the viewport's top edge and the pivot is at the top, so the content
        // takes the viewport's width and grows downwards as the fitter sets its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SceneObject.AddComponent<VerticalLayoutGroup>();
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        RectTransform row = Node("Row", null, new Vector2(600, 120));
        row.SceneObject.AddComponent<Image>();
        Text label = Node("Label", row, new Vector2(500, 100)).SceneObject.AddComponent<Text>();
        label.text = "Row";
        row.SceneObject.AddComponent<GuiEvent>();
        // The template is switched off before the list receives it and has no parent, so it is not
        // itself a row under the canvas.
        row.SceneObject.SetActive(false);
        _list.itemObject = row;
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();

    [Benchmark(Description = "add 1,000 items and lay them out")]
    public int Fill()
    {
        _list!.count = 1000;
        // Forces the layout inside the measured call instead of leaving it to a later frame.
        Canvas.ForceUpdateCanvases();
        return _list.count;
    }

    [Benchmark(Description = "one frame of scrolling through 1,000 items")]
    public void ScrollFrame()
    {
        // Fills the list if Fill has not run on this instance; later calls skip this and measure
        // scrolling alone.
        if (_list!.count != 1000)
        {
            _list.count = 1000;
        }

        // Moves by 0.01 a frame, about a hundred frames from 1 to 0, then jumps back to 1.
        _position = _position <= 0 ? 1 : _position - 0.01f;
        _list.scrollPos = new Vector2(0, _position);
        _runner!.Step();
    }

    private static RectTransform Node(string name, Transform? parent, Vector2 size, bool stretch = false)
    {
        var o = new SceneObject(name);
        RectTransform rect = o.AddComponent<RectTransform>();
        if (parent is not null)
        {
            rect.SetParent(parent, false);
        }

        // With the anchors on the parent's corners, size is relative to the parent: zero fills it,
        // so View becomes 600 by 1200 like List.
        if (stretch)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }

        rect.SizeDelta = size;
        return rect;
    }
}
