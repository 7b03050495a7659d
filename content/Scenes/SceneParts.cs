using System.Numerics;
using Ky.Client.Framework;
using Platform.Rendering;
using Platform.Samples;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.Content.Scenes;

/// <summary>The pieces the mode scenes are built of: child objects, UI nodes and the references their views bind by name.</summary>
public static class SceneParts
{
    /// <summary>A child of <paramref name="parent"/> on its layer.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    /// <summary>A UI node on the UI layer.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        RectTransform rect = PlatformCheckScene.UINode(parent, name, anchorMin, anchorMax, position, size);
        rect.SceneObject.Layer = Layers.UI;
        return rect;
    }

    /// <summary>Names <paramref name="target"/> (the object's transform when none) for the view by the object's name.</summary>
    public static void Reference(SceneObject on, Component? target)
    {
        ArgumentNullException.ThrowIfNull(on);
        ScriptComponentReference reference = on.AddComponent<ScriptComponentReference>();
        reference.component = target ?? on.Transform;
    }

    /// <summary>A canvas under <paramref name="root"/> on the UI layer, scaled for the portrait layout and hit by the pointer.</summary>
    public static Transform ViewCanvas(SceneObject root)
    {
        SceneObject canvasObject = Child(root, "Canvas");
        canvasObject.Layer = Layers.UI;
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        return canvasObject.Transform;
    }

    /// <summary>
    /// An invisible pointer area over the 3D view, <paramref name="bottom"/> above the canvas's bottom edge and
    /// <paramref name="top"/> below its top edge, whose pointer events the view binds by name. Made first, it
    /// lies under every other control.
    /// </summary>
    public static GuiEvent TouchArea(Transform canvas, string name, float bottom, float top)
    {
        RectTransform touch = Node(canvas, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        touch.OffsetMin = new Vector2(0f, bottom);
        touch.OffsetMax = new Vector2(0f, -top);
        touch.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        GuiEvent area = touch.SceneObject.AddComponent<GuiEvent>();
        Reference(touch.SceneObject, area);
        return area;
    }

    /// <summary>A text that takes no pointer, anchored at one point.</summary>
    public static Text Label(Transform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color colour, TextAnchor alignment) =>
        Label(parent, name, value, anchor, anchor, position, size, fontSize, colour, alignment);

    /// <summary>A text that takes no pointer, anchored between <paramref name="anchorMin"/> and <paramref name="anchorMax"/>.</summary>
    public static Text Label(Transform parent, string name, string value, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, int fontSize, Color colour, TextAnchor alignment)
    {
        Text text = Node(parent, name, anchorMin, anchorMax, position, size).SceneObject.AddComponent<Text>();
        text.text = value;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button on <paramref name="node"/> with a face of <paramref name="face"/> and a centred "Label" child.</summary>
    public static Button LabelButton(RectTransform node, string text, Color face, Color ink, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(node);
        Image image = node.SceneObject.AddComponent<Image>();
        image.Color = face;
        Button button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Text label = Label(node, "Label", text, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, fontSize, ink, TextAnchor.MiddleCenter);
        label.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        return button;
    }
}
