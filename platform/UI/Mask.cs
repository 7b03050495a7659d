using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Clips the graphics below it to the rectangle of its object's graphic; with <see cref="ShowMaskGraphic"/>
/// off that graphic itself is not drawn (it is still hit). The clip is the rectangle, not the picture's shape.
/// </summary>
[RequiresTransform(typeof(RectTransform))]
public sealed class Mask : UIBehaviour
{
    [SceneData]
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }
}
