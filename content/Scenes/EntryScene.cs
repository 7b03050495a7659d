using System.Numerics;
using Ky.Client.Framework;
using Ky.Content.Languages;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Content.Scenes;

/// <summary>
/// The entry scene "Entry", until the app's own arrives: the entry component (which starts the framework),
/// and a canvas that shows the frame rate and the debug logger's latest lines.
/// </summary>
public static class EntryScene
{
    public const string Name = "Entry";

    /// <summary>The entry scene's path as the shell names it (the package holds it lower-cased).</summary>
    public const string EntryPath = "ResDB/Scene/Entry/Entry.vexa";
    public const string BundlePath = "resdb/scene/entry/entry.vexa.ab";
    public const string ScenePath = "resdb/scene/entry/entry.vexa";

    /// <summary>The layer views and widgets are moved to when they are culled.</summary>
    public const int CullLayer = 31;

    public static readonly Color Background = new(0.1f, 0.12f, 0.16f);

    public static void AddTo(Package package) => package.AddBundle(BundlePath).AddScene(ScenePath, Name, _ =>
    {
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = Background;
        Entry entry = new SceneObject("Entry").AddComponent<Entry>();
        entry.uiCullLayerMask = new LayerMask(1 << CullLayer);
        entry.languagePath = LanguageContent.Root;

        var canvas = new SceneObject("Canvas") { Layer = Layers.UI };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        DebugConsole console = canvas.AddComponent<DebugConsole>();
        console.fpsText = Label(canvas.Transform, "Fps", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -30f), new Vector2(-60f, 80f), 44);
        console.logText = Label(canvas.Transform, "Console", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, -130f), new Vector2(-60f, -170f), 26);
        console.logText.Alignment = TextAnchor.UpperLeft;
    });

    private static Text Label(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, int fontSize)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        Text text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.UpperLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return text;
    }
}
