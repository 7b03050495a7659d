using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Platform.UI.Layout;

namespace Ky.Bench;

/// <summary>
/// A vertical list of 1,000 items (each an image with a layout element and a text label) in a column
/// group sized by a content size fitter, without a window: the whole layout rebuilt at once; one item's
/// height changed and the list laid out again at once; the same change through the frame's UI layout
/// phase (layout, the changed item's meshes, draw lists of 2,000 graphics); and the layout phase with
/// nothing changed, what the dirty check and the draw lists cost.
/// </summary>
[Config(typeof(InProcessShortRun))]
[MemoryDiagnoser]
public class ListLayoutBenchmarks
{
    private const int Count = 1000;

    private readonly List<LayoutElement> _items = [];
    private HeadlessRunner? _runner;
    private RectTransform? _content;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        Screen.SetSize(540, 960);
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var contentObject = new SceneObject("Content");
        _content = contentObject.AddComponent<RectTransform>();
        _content.SetParent(canvasObject.Transform, worldPositionStays: false);
        _content.AnchorMin = new Vector2(0f, 1f);
        _content.AnchorMax = Vector2.One;
        _content.Pivot = new Vector2(0.5f, 1f);
        _content.SizeDelta = Vector2.Zero;
        VerticalLayoutGroup column = contentObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(20, 20, 20, 20);
        column.Spacing = 8;
        column.ChildForceExpandHeight = false;
        contentObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < Count; i++)
        {
            var item = new SceneObject($"Item_{i}");
            RectTransform rect = item.AddComponent<RectTransform>();
            rect.SetParent(_content, worldPositionStays: false);
            item.AddComponent<Image>();
            LayoutElement element = item.AddComponent<LayoutElement>();
            element.PreferredHeight = 100 + (i % 3 * 20);
            _items.Add(element);
            var label = new SceneObject("Text");
            RectTransform labelRect = label.AddComponent<RectTransform>();
            labelRect.SetParent(rect, worldPositionStays: false);
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = Vector2.One;
            labelRect.SizeDelta = Vector2.Zero;
            label.AddComponent<Text>().text = "Item " + i.ToString(CultureInfo.InvariantCulture);
        }

        Canvas.ForceUpdateCanvases();

        // What an earlier benchmark left behind must not be collected inside this one's iterations.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Console.WriteLine($"// list of {Count}: content height {_content.Rect.Height:F0}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _items.Clear();
        _runner?.Dispose();
        _runner = null;
        PlatformRuntime.Initialize(new ManualClock());
    }

    [Benchmark(Description = "1,000-item list with a fitter: full rebuild at once")]
    public float FullRebuild()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(_content!);
        return _content!.Rect.Height;
    }

    [Benchmark(Description = "1,000-item list: one item changed, UI layout phase")]
    public float OneItemChanged()
    {
        LayoutElement item = _items[Count / 2];
        item.PreferredHeight = _frame++ % 2 == 0 ? 150 : 100;
        Canvas.ForceUpdateCanvases();
        return _content!.Rect.Height;
    }

    [Benchmark(Description = "1,000-item list: one item changed, laid out at once")]
    public float OneItemChangedAtOnce()
    {
        LayoutElement item = _items[Count / 2];
        item.PreferredHeight = _frame++ % 2 == 0 ? 150 : 100;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_content!);
        return _content!.Rect.Height;
    }

    [Benchmark(Description = "1,000-item list: nothing changed, UI layout phase")]
    public float NothingChanged()
    {
        Canvas.ForceUpdateCanvases();
        return _content!.Rect.Height;
    }
}
