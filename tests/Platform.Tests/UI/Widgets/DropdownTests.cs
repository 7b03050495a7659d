/*
 * Drives a dropdown through real click handling and checks its list, value, caption and events.
 * The constructor builds the caption, a switched-off template with one item, and three options,
 * then lets two frames pass; xUnit makes a new instance for each test, so each begins closed at
 * value 0. Click positions are measured from the canvas centre with y upwards, and _changes
 * collects the values the dropdown reports.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;
using Platform.UI.Widgets;

namespace Platform.Tests.UI.Widgets;

/// <summary>A dropdown opened, chosen from and closed by scripted clicks.</summary>
public sealed class DropdownTests : EngineTest, IClassFixture<LeftoverCheck>
{
    private readonly WidgetScene _scene;
    private readonly Dropdown _dropdown;
    private readonly Text _caption;
    private readonly Image _captionImage;
    /// <summary>
    /// Values from OnValueChanged in order; a test compares the whole list, so an extra event fails
    /// it as surely as a missing one.
    /// </summary>
    private readonly List<int> _changes = [];
    /// <summary>
    /// The same instance goes into the Pear option and is compared by reference with the caption
    /// image.
    /// </summary>
    private readonly Sprite _pear = UITestScenes.SpriteOf(UITestScenes.Solid(new Color32(0, 200, 0)));

    public DropdownTests()
    {
        _scene = new WidgetScene(Runner);

        // The dropdown at the centre, 400 x 80; its template hangs below it: 400 x 300 with items of 60.
        RectTransform rect = _scene.Box(_scene.Root, "Dropdown", Vector2.Zero, new Vector2(400, 80));
        _caption = UITestScenes.Add<Text>(rect, "Label", Vector2.Zero, new Vector2(300, 60));
        // The label lies over the middle of the dropdown, so it is taken out of raycasts and a
        // click at (0, 0) lands on the dropdown itself.
        _caption.RaycastTarget = false;
        _captionImage = UITestScenes.Add<Image>(rect, "Icon", new Vector2(170, 0), new Vector2(40, 40));
        _captionImage.RaycastTarget = false;
        // The template's centre is 190 below the dropdown's and it is 300 high, so it spans y -40
        // to -340 and touches the dropdown's lower edge.
        RectTransform template = _scene.Box(rect, "Template", new Vector2(0, -190), new Vector2(400, 300));
        // Anchored along the template's top edge with the pivot at the top: the width follows the
        // template, and added height extends downwards.
        RectTransform content = UITestScenes.Node(template, "Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, 60), new Vector2(0.5f, 1f));
        RectTransform item = UITestScenes.Node(content, "Item", new Vector2(0, 1), Vector2.One, new Vector2(0, -30), new Vector2(0, 60));
        item.SceneObject.AddComponent<Image>();
        item.SceneObject.AddComponent<Toggle>();
        Text itemText = UITestScenes.Add<Text>(item, "Item Label", Vector2.Zero, new Vector2(300, 50));
        itemText.RaycastTarget = false;
        Image itemImage = UITestScenes.Add<Image>(item, "Item Icon", new Vector2(170, 0), new Vector2(40, 40));
        itemImage.RaycastTarget = false;
        // The template must be off before the frames below run, or its item would be shown and hit
        // as if the list were open.
        template.SceneObject.SetActive(false);

        _dropdown = rect.SceneObject.AddComponent<Dropdown>();
        _dropdown.Template = template;
        _dropdown.CaptionText = _caption;
        _dropdown.CaptionImage = _captionImage;
        _dropdown.ItemText = itemText;
        _dropdown.ItemImage = itemImage;
        _dropdown.AddOptions([new OptionData("Apple"), new OptionData("Pear", _pear), new OptionData("Plum")]);
        // Added after the options, so nothing raised while filling the dropdown could enter
        // _changes.
        _dropdown.OnValueChanged.AddListener(_changes.Add);
        Runner.StepFrames(2);
    }

    [Fact]
    public void A_click_opens_a_list_from_the_template_and_choosing_an_item_sets_the_value()
    {
        Assert.Equal("Apple", _caption.text);
        // Apple has no sprite, so the caption image is switched off instead of showing an empty
        // picture.
        Assert.False(_captionImage.Enabled);
        _scene.Click(WidgetScene.At(0, 0));
        Assert.True(_dropdown.IsExpanded);
        Assert.Equal(["Apple", "Pear", "Plum"], _dropdown.Items.Select(t => t.SceneObject.GetComponentInChildren<Text>()!.text));
        // The list opens with the toggle of the current value on, here index 0.
        Assert.Equal([true, false, false], _dropdown.Items.Select(t => t.IsOn));

        // The items stack down from the template's top (at y -40): the second is centred at -40 - 90.
        _scene.Click(WidgetScene.At(0, -130));
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(1, _dropdown.Value);
        Assert.Equal([1], _changes);
        Assert.Equal("Pear", _caption.text);
        Assert.Same(_pear, _captionImage.Sprite);
        Assert.True(_captionImage.Enabled);

        // The list objects are gone by the end of the frame; the template stays as it was.
        Assert.DoesNotContain(_scene.Root.SceneObject.GetComponentsInChildren<Toggle>(), t => t.SceneObject.Name.StartsWith("Item ", StringComparison.Ordinal));
        Assert.False(_dropdown.Template!.SceneObject.ActiveSelf);

        // Choosing the chosen option again closes the list without an event.
        _scene.Click(WidgetScene.At(0, 0));
        // The list opens in the same place whatever the value is, so the same point hits Pear
        // again. The value stays 1 and _changes keeps its single entry.
        _scene.Click(WidgetScene.At(0, -130));
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal([1], _changes);
    }

    [Fact]
    public void A_click_outside_closes_the_list_unchanged_and_a_disabled_dropdown_stays_shut()
    {
        _scene.Click(WidgetScene.At(0, 0));
        Assert.True(_dropdown.IsExpanded);
        // Far from both the dropdown, which reaches 200 across and 40 up, and the list below it,
        // so the click can only dismiss.
        _scene.Click(WidgetScene.At(-500, 900));
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(0, _dropdown.Value);
        Assert.Empty(_changes);
        // Closing by an outside click leaves the selection on the dropdown, although the click
        // itself hit neither it nor an item.
        Assert.Same(_dropdown.SceneObject, Platform.EventSystems.EventSystem.Current!.CurrentSelectedObject);

        // An index past the end is clamped to the last option: 7 becomes 2 with three options. The
        // change is reported once with the clamped value, which is the lone 2 checked in _changes
        // below.
        _dropdown.Value = 7;
        Assert.Equal(2, _dropdown.Value);
        _dropdown.Interactable = false;
        _scene.Click(WidgetScene.At(0, 0));
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal([2], _changes);
        // Nothing named Blocker remains from the first opening, and the refused click added none.
        Assert.Null(_scene.Root.Find("Blocker"));
    }
}
