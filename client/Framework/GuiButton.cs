using Platform.Devices;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.Client.Framework;

/// <summary>
/// A button with a framework click action, a guard against clicks while several fingers are down, a label
/// in its "Text" child, and a dimmed look while disabled: with a colour-tint transition, the gradients and
/// texts under it are drawn at half their colours (alpha included). The dim is a factor taken from the
/// state on top of the authored colours, which stay as they are, so any number of changes returns to them.
/// </summary>
public class GuiButton : Button
{
    public const float DimFactor = 0.5f;

    /// <summary>Whether a click counts while two or more touches are down.</summary>
    public bool allowMultiTouch;

    [SceneData]
    private GuiAction<GuiButton> _onClick = new();

    public GuiAction<GuiButton> onClick { get => _onClick; set => _onClick = value; }

    /// <summary>The <see cref="GuiText"/> of the direct child named "Text"; null when there is none.</summary>
    public GuiText? textComponent => Transform.Find("Text")?.GetComponent<GuiText>();

    /// <summary>The colour of the target graphic (white when there is none).</summary>
    public Color color
    {
        get => TargetGraphic?.Color ?? Color.White;
        set
        {
            if (TargetGraphic is { } graphic)
            {
                graphic.Color = value;
            }
        }
    }

    /// <summary>The label's stored text; setting it goes through the label's translation and length limit. Null without a label.</summary>
    public string? label
    {
        get => textComponent?.text;
        set
        {
            if (textComponent is { } text)
            {
                text.text = value ?? string.Empty;
            }
        }
    }

    public bool interactable
    {
        get => Interactable;
        set => Interactable = value;
    }

    /// <summary>
    /// Invokes <see cref="onClick"/> unless two or more touches are down and <see cref="allowMultiTouch"/> is
    /// off. It listens to the platform button's click event, reached as <c>base.OnClick</c>.
    /// </summary>
    public new void OnClick()
    {
        if (allowMultiTouch || Input.TouchCount < 2)
        {
            onClick.Invoke(this);
        }
    }

    protected override void Start()
    {
        base.Start();
        ApplyDim();
        base.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        base.OnClick.RemoveListener(OnClick);
        base.OnDestroy();
    }

    protected override void OnInteractableChanged()
    {
        base.OnInteractableChanged();
        ApplyDim();
    }

    /// <summary>
    /// Puts the factor of the current state on every gradient and text under the button, inactive ones
    /// included so that they are right when they show. A text with a gradient takes it through the gradient,
    /// whose colours replace the text's own, so it is dimmed once; the target graphic's tint belongs to the transition.
    /// </summary>
    private void ApplyDim()
    {
        float factor = Transition == Transition.ColorTint && !Interactable ? DimFactor : 1f;
        foreach (GuiEffGradient gradient in GetComponentsInChildren<GuiEffGradient>(includeInactive: true))
        {
            gradient.DimFactor = factor;
        }

        Graphic? target = TargetGraphic;
        foreach (Text text in GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (!ReferenceEquals(text, target))
            {
                text.TintColor = Color.White * (text.GetComponent<GuiEffGradient>() is null ? factor : 1f);
            }
        }
    }
}
