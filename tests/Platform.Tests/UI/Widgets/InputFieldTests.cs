/*
 * Edits one input field through scripted keys, typing, clicks and drags, and checks its text,
 * selection, clipboard and events. The constructor builds a 600 x 80 field at the canvas centre
 * with a label and a placeholder stretched inside it, and hooks three listeners that write to the
 * shared _events log. A test usually clicks the field first, since keys and typing reach it only
 * while it has the focus. Clicks well above the field end an edit.
 */
using System.Numerics;
using Platform.Devices;
using Platform.Runtime;
using Platform.UI;
using Platform.UI.Widgets;

namespace Platform.Tests.UI.Widgets;

/// <summary>An input field edited through scripted keys, typed text, pointer and clipboard.</summary>
public sealed class InputFieldTests : EngineTest, IClassFixture<LeftoverCheck>
{
    private readonly WidgetScene _scene;
    /// <summary>
    /// One log for the three events, each with its own prefix, so a comparison also checks their
    /// order relative to each other.
    /// </summary>
    private readonly List<string> _events = [];
    private readonly InputField _field;
    private readonly Text _label;
    private readonly Text _placeholder;

    public InputFieldTests()
    {
        _scene = new WidgetScene(Runner);
        RectTransform rect = _scene.Box(_scene.Root, "Field", Vector2.Zero, new Vector2(600, 80));
        _label = UITestScenes.Node(rect, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -10)).SceneObject.AddComponent<Text>();
        _label.FontSize = 40;
        // Keeps the text on one line, so a caret position can be worked out from a measured width
        // alone.
        _label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        _label.RaycastTarget = false;
        _placeholder = UITestScenes.Node(rect, "Placeholder", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -10)).SceneObject.AddComponent<Text>();
        _placeholder.text = "Name...";
        _placeholder.RaycastTarget = false;
        _field = rect.SceneObject.AddComponent<InputField>();
        _field.TextComponent = _label;
        _field.Placeholder = _placeholder;
        _field.OnValueChanged.AddListener(t => _events.Add("change:" + t));
        _field.OnEndEdit.AddListener(t => _events.Add("end:" + t));
        _field.OnSubmit.AddListener(t => _events.Add("submit:" + t));
        // The field has to be laid out before clicks can find it.
        Runner.StepFrames(2);
    }

    [Fact]
    public void Typing_into_a_limited_field_stops_at_the_limit_and_backspace_repeats()
    {
        _field.CharacterLimit = 8;
        _scene.Click(WidgetScene.At(0, 0));
        Assert.True(_field.IsFocused);
        _scene.Type("hello");
        // Five characters are in and the limit is 8, so only the first three of these six fit: a
        // space, w and o. Each call to Type gives one change event, not one for each character.
        _scene.Type(" world");
        Assert.Equal("hello wo", _field.Text);
        Assert.Equal("hello wo", _label.text);
        Assert.False(_placeholder.Enabled);

        // Held: pressed in one frame, repeated by the system in the next, then held without a repeat.
        _scene.Script.KeyDown(KeyCode.Backspace);
        Runner.Step();
        _scene.Script.Repeat(KeyCode.Backspace);
        Runner.Step();
        // The key is still down but no repeat arrives, so nothing is deleted. The press and the
        // one repeat remove o and w, leaving the trailing space.
        Runner.Step();
        _scene.Script.KeyUp(KeyCode.Backspace);
        Runner.Step();
        Assert.Equal("hello ", _field.Text);
        Assert.Equal(["change:hello", "change:hello wo", "change:hello w", "change:hello "], _events);
    }

    [Fact]
    public void Selecting_copying_cutting_and_pasting_keep_to_the_limit()
    {
        _field.CharacterLimit = 8;
        _field.Text = "abcdef";
        _scene.Click(WidgetScene.At(0, 0));
        _scene.Key(KeyCode.Home);
        // Home put the caret at 0; each shifted arrow moves it one on while the other end of the
        // selection stays, so two give characters 0 and 1.
        _scene.Key(KeyCode.RightArrow, KeyCode.LeftShift);
        _scene.Key(KeyCode.RightArrow, KeyCode.LeftShift);
        Assert.Equal("ab", _field.SelectedText);
        _scene.Key(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("ab", Input.Clipboard);

        // Drops the selection and moves to the end, so the paste inserts instead of replacing ab.
        // Six characters plus two fill the limit of 8 exactly.
        _scene.Key(KeyCode.End);
        _scene.Key(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("abcdefab", _field.Text);
        _events.Clear();
        // The field is full, so the paste adds nothing; as the text stays the same, no change is
        // raised either.
        _scene.Key(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("abcdefab", _field.Text);
        Assert.Empty(_events);

        _scene.Key(KeyCode.A, KeyCode.LeftControl);
        // The right control key works as the left one does. The cut takes all the text, so the
        // clipboard now holds all eight characters in place of ab.
        _scene.Key(KeyCode.X, KeyCode.RightControl);
        Assert.Equal(string.Empty, _field.Text);
        Assert.Equal("abcdefab", Input.Clipboard);
        Assert.True(_placeholder.Enabled);

        // A paste longer than the limit is cut; a selection typed over is replaced.
        Input.Clipboard = "1234567890";
        _scene.Key(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("12345678", _field.Text);
        // The caret goes from 8 to 7, then the shifted arrow selects the 7 between positions 6 and
        // 7. The x replaces it, which keeps the length at 8 and leaves the caret after it, at 7.
        _scene.Key(KeyCode.LeftArrow);
        _scene.Key(KeyCode.LeftArrow, KeyCode.LeftShift);
        _scene.Type("x");
        Assert.Equal("123456x8", _field.Text);
        Assert.Equal(7, _field.CaretPosition);
    }

    // What each content kind keeps of the same typing.
    public static TheoryData<ContentType, string, string> ContentKinds => new()
    {
        { ContentType.Standard, "a\tb\nc", "abc" },
        { ContentType.IntegerNumber, "-12a3-4", "-1234" },
        { ContentType.DecimalNumber, "1.2.3", "1.23" },
        { ContentType.Pin, "12ab34", "1234" },
        { ContentType.Alphanumeric, "a b-c1", "abc1" },
        { ContentType.Name, "O'Neil 2", "O'Neil " },
        { ContentType.EmailAddress, "a b@c.d", "ab@c.d" },
    };

    /// <summary>
    /// The text is typed in one go and filtered character by character. For an integer, -12a3-4
    /// keeps the leading minus, drops the a and the second minus, and gives -1234; a decimal keeps
    /// only its first point, so 1.2.3 gives 1.23.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentKinds))]
    public void Content_kind_drops_what_it_does_not_accept(ContentType kind, string typed, string kept)
    {
        _field.ContentType = kind;
        _scene.Click(WidgetScene.At(0, 0));
        _scene.Type(typed);
        Assert.Equal(kept, _field.Text);
    }

    [Fact]
    public void Return_submits_and_ends_the_edit_and_escape_puts_the_text_back()
    {
        _scene.Click(WidgetScene.At(0, 0));
        _scene.Type("abc");
        _scene.Key(KeyCode.Return);
        Assert.False(_field.IsFocused);
        // Return raises the end edit before the submit, and the field has let go of the focus by
        // then.
        Assert.Equal(["change:abc", "end:abc", "submit:abc"], _events);

        _events.Clear();
        _scene.Click(WidgetScene.At(0, 0));
        // The short text starts at the left, so a click in the middle puts the caret after it and
        // the x is appended.
        _scene.Type("x");
        // Escape restores the text held when this edit began, abc and not the empty text from the
        // start of the test. Putting it back raises a change, then the end edit, but no submit.
        _scene.Key(KeyCode.Escape);
        Assert.Equal("abc", _field.Text);
        Assert.Equal(["change:abcx", "change:abc", "end:abc"], _events);

        // A line break in a multi-line field, and the end edit on losing the selection.
        _events.Clear();
        _field.LineType = LineType.MultiLineNewline;
        _scene.Click(WidgetScene.At(0, 0));
        // Makes sure that the line break goes after the c, wherever the click put the caret.
        _scene.Key(KeyCode.End);
        _scene.Key(KeyCode.Return);
        _scene.Type("d");
        // In this line type Return neither submits nor ends the edit, so the end event comes only
        // from this click outside the field.
        _scene.Click(WidgetScene.At(0, 700));
        Assert.Equal(["change:abc\n", "change:abc\nd", "end:abc\nd"], _events);
    }

    [Fact]
    public void Pointer_places_the_caret_and_a_drag_selects()
    {
        _field.Text = "abcdef";
        Runner.Step();
        // The label is centred on the canvas, so its local x values serve as canvas positions
        // without conversion.
        float left = _label.GetPixelAdjustedRect().XMin;
        // Gap i lies before character i: gap 0 is the left edge and gap 3 is the width of abc
        // further on.
        float GapX(int i) => left + _label.MeasureWidth("abcdef"[..i]);
        Vector2 Screen(int gap) => WidgetScene.At(GapX(gap), 0);

        _scene.Click(Screen(3));
        Assert.Equal(3, _field.CaretPosition);
        Assert.Equal(string.Empty, _field.SelectedText);

        // Gaps 1 and 4 enclose characters 1 to 3, which is bcd; the typed Z then replaces all
        // three.
        _scene.Drag(Screen(1), Screen(4), steps: 3);
        Assert.Equal("bcd", _field.SelectedText);
        _scene.Type("Z");
        Assert.Equal("aZef", _field.Text);

        // The caret graphic covers the selection: one quad from gap 1 to gap 4.
        _scene.Drag(Screen(1), Screen(4), steps: 3);
        Runner.Step();
        InputFieldCaret caret = _label.SceneObject.GetComponentInChildren<InputFieldCaret>()!;
        // One quad is two triangles of three vertices; a second quad would make it twelve.
        Assert.Equal(6, caret.BuiltMesh.Count);
        Assert.Equal(GapX(1), caret.BuiltMesh.Min(v => v.Position.X), 2);
    }

    [Fact]
    public void Text_setter_raises_the_change_password_shows_stars_and_the_keyboard_kind_is_kept()
    {
        _field.Text = "secret";
        // Setting the text it already has raises nothing, and SetTextWithoutNotify changes it
        // silently, so one event is left from three calls.
        _field.Text = "secret";
        _field.SetTextWithoutNotify("quiet");
        Assert.Equal(["change:secret"], _events);

        _field.ContentType = ContentType.Password;
        // One star for each of the five letters of quiet, the text set without an event.
        Assert.Equal("*****", _label.text);
        _scene.Click(WidgetScene.At(0, 0));
        _scene.Key(KeyCode.A, KeyCode.LeftControl);
        // With all of the password selected, copying still puts none of it on the clipboard.
        _scene.Key(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal(string.Empty, Input.Clipboard);

        // The number is handed back as given, even a negative one.
        _field.KeyboardType = -1;
        Assert.Equal(-1, _field.KeyboardType);

        // Not interactable: a click does not start editing.
        _scene.Click(WidgetScene.At(0, 700));
        // The click above the field has ended the running edit, so the check below shows that no
        // new one begins.
        _field.Interactable = false;
        _scene.Click(WidgetScene.At(0, 0));
        Assert.False(_field.IsFocused);
    }
}
