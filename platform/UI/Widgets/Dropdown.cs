using System.Numerics;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI.Widgets;

/// <summary>One choice of a dropdown: a text, a picture, or both.</summary>
public sealed class OptionData
{
    public OptionData()
    {
    }

    public OptionData(string? text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string? Text { get; set; }

    public Sprite? Image { get; set; }
}

/// <summary>
/// A choice among <see cref="Options"/>, shown in the caption. A click (or submit) opens a list built
/// from the inactive <see cref="Template"/>: one copy of the template's item (the toggle inside it) per
/// option, its text and image filled in, under the root canvas and over a full-screen blocker. Choosing
/// an item sets <see cref="Value"/> and closes the list; a click anywhere else closes it unchanged.
/// <see cref="OnValueChanged"/> is raised only when the value changes.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    [SceneData]
    private RectTransform? _template;

    [SceneData]
    private Text? _captionText;

    [SceneData]
    private Image? _captionImage;

    [SceneData]
    private Text? _itemText;

    [SceneData]
    private Image? _itemImage;

    [SceneData]
    private List<OptionData> _options = [];

    [SceneData]
    private int _value;

    private SceneObject? _list;
    private SceneObject? _blocker;
    private readonly List<Toggle> _items = [];

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The list's template: inactive, holding a toggle that is the item template.</summary>
    public RectTransform? Template
    {
        get => _template is { IsDestroyed: false } t ? t : null;
        set => _template = value;
    }

    public Text? CaptionText
    {
        get => _captionText is { IsDestroyed: false } t ? t : null;
        set
        {
            _captionText = value;
            RefreshShownValue();
        }
    }

    public Image? CaptionImage
    {
        get => _captionImage is { IsDestroyed: false } i ? i : null;
        set
        {
            _captionImage = value;
            RefreshShownValue();
        }
    }

    /// <summary>The text inside the item template that shows an option's text.</summary>
    public Text? ItemText
    {
        get => _itemText is { IsDestroyed: false } t ? t : null;
        set => _itemText = value;
    }

    /// <summary>The image inside the item template that shows an option's picture.</summary>
    public Image? ItemImage
    {
        get => _itemImage is { IsDestroyed: false } i ? i : null;
        set => _itemImage = value;
    }

    /// <summary>The options; after changing the list in place call <see cref="RefreshShownValue"/>.</summary>
    public List<OptionData> Options
    {
        get => _options;
        set
        {
            _options = value ?? [];
            RefreshShownValue();
        }
    }

    /// <summary>The chosen option's index, kept within the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded => _list is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The items of the open list, in option order.</summary>
    public IReadOnlyList<Toggle> Items => _items;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<OptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        AddOptions(options.Select(t => new OptionData(t)));
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        OptionData? option = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (CaptionText is { } text)
        {
            text.text = option?.Text ?? string.Empty;
        }

        if (CaptionImage is { } image)
        {
            image.Sprite = option?.Image;
            image.Enabled = option?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            Show();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list (nothing when it is open, the dropdown cannot be used, or there is no template).</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded || Template is not { } template
            || template.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true) is not { } itemTemplate)
        {
            return;
        }

        Transform root = OwnerOrNull?.GetComponentInParent<Canvas>()?.RootCanvas.Transform ?? template.Parent!;
        string? textPath = RelativePath(itemTemplate.Transform, ItemText?.Transform);
        string? imagePath = RelativePath(itemTemplate.Transform, ItemImage?.Transform);
        string itemPath = RelativePath(template, itemTemplate.Transform) ?? string.Empty;

        _blocker = MakeBlocker(root);
        RectTransform list = EngineObject.Instantiate(template, template.Parent, worldPositionStays: false);
        list.SceneObject.Name = "Dropdown List";
        list.SetParent(root, worldPositionStays: true);
        _list = list.SceneObject;

        var item = (RectTransform)(itemPath.Length == 0 ? list : list.Find(itemPath)!);
        RectTransform content = item.ParentRectTransform!;
        item.SceneObject.SetActive(false);
        float height = item.Rect.Height;
        _items.Clear();
        for (int i = 0; i < _options.Count; i++)
        {
            RectTransform copy = EngineObject.Instantiate(item, content, worldPositionStays: false);
            copy.SceneObject.Name = $"Item {i}: {_options[i].Text}";
            copy.AnchoredPosition = item.AnchoredPosition - new Vector2(0f, height * i);
            copy.SceneObject.SetActive(true);
            Toggle toggle = copy.SceneObject.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == _value);
            if (textPath is not null && (textPath.Length == 0 ? copy : copy.Find(textPath))?.SceneObject.GetComponent<Text>() is { } text)
            {
                text.text = _options[i].Text ?? string.Empty;
            }

            if (imagePath is not null && (imagePath.Length == 0 ? copy : copy.Find(imagePath))?.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = _options[i].Image;
                image.Enabled = _options[i].Image is not null;
            }

            int index = i;
            toggle.OnValueChanged.AddListener(_ => OnSelectItem(index));
            _items.Add(toggle);
        }

        content.SetSizeWithCurrentAnchors(1, height * _options.Count);
        EngineObject.DestroyImmediate(item.SceneObject);
        list.SceneObject.SetActive(true);
    }

    /// <summary>Closes the list, if open, and selects the dropdown again.</summary>
    public void Hide()
    {
        foreach (SceneObject? o in (SceneObject?[])[_list, _blocker])
        {
            if (o is { IsDestroyed: false })
            {
                o.SetActive(false);
                EngineObject.Destroy(o);
            }
        }

        bool wasOpen = _list is not null;
        _list = null;
        _blocker = null;
        _items.Clear();
        if (wasOpen && IsActiveAndEnabled)
        {
            Select();
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void OnSelectItem(int index)
    {
        Value = index;
        Hide();
    }

    private void Set(int value, bool notify)
    {
        int clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (clamped == _value)
        {
            return;
        }

        _value = clamped;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(_value);
        }
    }

    // A clear, full-screen target under the list: a click on it closes the list.
    private SceneObject MakeBlocker(Transform root)
    {
        var o = new SceneObject("Blocker") { Layer = SceneObject.Layer };
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetParent(root, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        o.AddComponent<Image>().Color = Rendering.Color.Clear;
        o.AddComponent<Button>().OnClick.AddListener(Hide);
        return o;
    }

    // The path from `from` down to `to` ("" for the same object), or none when `to` is not below it.
    private static string? RelativePath(Transform from, Transform? to)
    {
        if (to is null)
        {
            return null;
        }

        var names = new List<string>();
        for (Transform? t = to; t is not null; t = t.Parent)
        {
            if (t == from)
            {
                names.Reverse();
                return string.Join('/', names);
            }

            names.Add(t.SceneObject.Name);
        }

        return null;
    }
}
