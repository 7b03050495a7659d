using Platform.Scenes;
using Platform.UI.Widgets;

namespace Ky.Client.Framework;

/// <summary>
/// An input field that keeps the committed text, can show a fixed text while disabled, and can switch the
/// on-screen keyboard off. The fixed text is only shown: <see cref="text"/> keeps reading the field's own
/// text, and showing or hiding it raises no value change.
/// </summary>
public class GuiInput : InputField
{
    /// <summary>Text shown while the field is not interactable; none shows the field's text.</summary>
    public string? disableText;

    private int _keyboardType = -1;
    private string? _text;

    [SceneData]
    private GuiAction<GuiInput> _onValueChanged = new();

    public GuiAction<GuiInput> onValueChanged { get => _onValueChanged; set => _onValueChanged = value; }

    [SceneData]
    private GuiAction<GuiInput> _onEndEdit = new();

    public GuiAction<GuiInput> onEndEdit { get => _onEndEdit; set => _onEndEdit = value; }

    public bool interactable
    {
        get => Interactable;
        set
        {
            if (!string.IsNullOrEmpty(disableText))
            {
                SetTextWithoutNotify(value ? _text ?? string.Empty : disableText);
            }

            Interactable = value;
        }
    }

    /// <summary>
    /// The field's text (the committed one while the disabled text is shown); setting it updates both, and
    /// a change raises <see cref="onValueChanged"/> also while the disabled text is shown.
    /// </summary>
    public string text
    {
        get => ShowsDisableText ? _text ?? string.Empty : Text;
        set
        {
            if (ShowsDisableText)
            {
                string? before = _text;
                SetTextWithoutNotify(value);
                _text = Text;
                SetTextWithoutNotify(disableText!);
                if (_text != before)
                {
                    onValueChanged.Invoke(this);
                }

                return;
            }

            Text = value;
            _text = Text;
        }
    }

    /// <summary>Whether the on-screen keyboard is switched off (keyboard kind -1); switching it on restores the kind it had.</summary>
    public bool disableKeyboard
    {
        get => KeyboardType == -1;
        set
        {
            int kind = KeyboardType;
            if ((kind == -1) == value)
            {
                return;
            }

            KeyboardType = value ? -1 : _keyboardType;
            if (kind != -1)
            {
                _keyboardType = kind;
            }
        }
    }

    private bool ShowsDisableText => !Interactable && !string.IsNullOrEmpty(disableText);

    protected override void Awake()
    {
        _text = Text;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();

        // A field authored disabled shows its disabled text from the start.
        if (ShowsDisableText)
        {
            SetTextWithoutNotify(disableText!);
        }

        OnValueChanged.AddListener(HandleValueChanged);
        OnEndEdit.AddListener(HandleEndEdit);
    }

    protected override void OnDestroy()
    {
        OnValueChanged.RemoveListener(HandleValueChanged);
        OnEndEdit.RemoveListener(HandleEndEdit);
        base.OnDestroy();
    }

    private void HandleValueChanged(string value) => onValueChanged.Invoke(this);

    private void HandleEndEdit(string value)
    {
        _text = Text;
        onEndEdit.Invoke(this);
    }
}
