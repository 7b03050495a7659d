using System.Numerics;
using Ky.Client.Framework;
using Platform.Samples;
using Platform.Scenes;
using Platform.UI;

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
}
