using Platform.Scenes;

namespace Platform.UI;

/// <summary>Clips the graphics below it to its rectangle (a scissor); nested masks clip to the intersection.</summary>
[RequiresTransform(typeof(RectTransform))]
public sealed class RectMask2D : UIBehaviour
{
}
