using Platform.Diagnostics;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Samples;

/// <summary>The check scene's button: lightens while the pointer is over it, counts its clicks on its label and in the log.</summary>
public sealed class CheckButton : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Image? background;
    public Text? label;
    public Color normal = new(0.2f, 0.45f, 0.8f);
    public Color highlighted = new(0.35f, 0.6f, 0.95f);

    public int Clicks { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Tint(highlighted);

    public void OnPointerExit(PointerEventData eventData) => Tint(normal);

    public void OnPointerClick(PointerEventData eventData)
    {
        Clicks++;
        if (label is not null)
        {
            label.text = $"Tapped {Clicks}";
        }

        Log.Info($"Platform check -> button tapped {Clicks}");
    }

    private void Tint(Color colour)
    {
        if (background is not null)
        {
            background.Color = colour;
        }
    }
}
