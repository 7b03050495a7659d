using System.Numerics;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Client.Tests.Framework;

/// <summary>A 1080 x 1920 overlay canvas at scale 1 with an event system and scripted input: canvas units are pixels, its centre at (540, 960).</summary>
internal sealed class WidgetCanvas
{
    public WidgetCanvas()
    {
        Screen.SetSize(1080, 1920);
        Input.Source = Script;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var o = new SceneObject("Canvas");
        Canvas = o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
    }

    public ScriptedInputSource Script { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>A component on a new node centred at <paramref name="position"/> from the canvas centre, of <paramref name="size"/>.</summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null)
        where T : Component
    {
        var o = new SceneObject(name);
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o.AddComponent<T>();
    }
}
