using Platform.Scenes;

namespace Platform.UI;

/// <summary>A graphic that the rect masks above it clip (unless <see cref="Maskable"/> is off).</summary>
public abstract class MaskableGraphic : Graphic
{
    [SceneData]
    private bool _maskable = true;

    public bool Maskable
    {
        get => _maskable;
        set => _maskable = value;
    }
}
