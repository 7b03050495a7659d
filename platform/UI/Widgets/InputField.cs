/*
 * Turns keys, typed characters and pointer positions into edits of one string, and draws it
 * through a label, a placeholder and a caret graphic. Two indices into the stored text, caret and
 * anchor, bound the selection and are equal when nothing is selected. Typing, pasting, cutting and
 * deleting go through Insert, which filters with Accepts and hands the result to SetText; that
 * stores it, refreshes the label and raises the change event. Keys count only between
 * ActivateInputField and DeactivateInputField. LineOf, LineSpan and PositionOf map text indices to
 * the label's local space, for drawing and for finding the index under a pointer.
 */
using System.Numerics;
using System.Text;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Geometry;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.UI.Widgets;

/// <summary>
/// An editable text. Selecting it (a press, or <see cref="Selectable.Select"/>) starts editing: while
/// selected it reads the characters typed each frame and the editing keys from <see cref="Input"/>, with the
/// system's key repeat (arrows, Home, End, Backspace, Delete, Shift to extend the selection, Control+A, C, X
/// and V with the clipboard). A press places the caret, a drag selects. Return ends a single line and raises
/// <see cref="OnSubmit"/>; losing the selection raises <see cref="OnEndEdit"/>; Escape ends the edit and
/// puts back the text it started with. Every change raises <see cref="OnValueChanged"/>, the
/// <see cref="Text"/> setter included. Characters past <see cref="CharacterLimit"/> and those the
/// <see cref="ContentType"/> refuses are dropped. The on-screen keyboard kind is only stored here.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    [SceneData]
    private Text? _textComponent;

    [SceneData]
    private Graphic? _placeholder;

    [SceneData]
    private string _text = string.Empty;

    [SceneData]
    private int _characterLimit;

    [SceneData]
    private ContentType _contentType;

    [SceneData]
    private LineType _lineType;

    [SceneData]
    private int _keyboardType;

    [SceneData]
    private bool _readOnly;

    [SceneData]
    private char _asteriskChar = '*';

    /// <summary>
    /// Blink cycles per second: at 0.85 a cycle lasts about 1.18 s and the caret shows for its
    /// first half, about 0.59 s. Zero or less keeps the caret steady.
    /// </summary>
    [SceneData]
    private float _caretBlinkRate = 0.85f;

    [SceneData]
    private float _caretWidth = 2f;

    [SceneData]
    private Rendering.Color _caretColor = new(50f / 255f, 50f / 255f, 50f / 255f);

    [SceneData]
    private Rendering.Color _selectionColor = new(168f / 255f, 206f / 255f, 1f, 192f / 255f);

    private bool _focused;
    /// <summary>
    /// True only while a left press is being handled, so that an activation during the press does
    /// not select the whole text.
    /// </summary>
    private bool _pointerPlacedCaret;
    /// <summary>
    /// Like _anchor, a UTF-16 index into _text from 0 to its length. SelectedText slices with both,
    /// so code that shortens the text must clamp them, as SetText does.
    /// </summary>
    private int _caret;
    private int _anchor;
    private string _originalText = string.Empty;
    /// <summary>
    /// Unscaled time at which the current blink cycle began; edits and caret keys reset it so that
    /// the caret is visible right after them.
    /// </summary>
    private float _blinkStart;
    /// <summary>
    /// What ShowCaret last drew, so that OnUpdateSelected redraws for blinking only when the phase
    /// flips.
    /// </summary>
    private bool _caretShown;
    private InputFieldCaret? _caretGraphic;

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The text; setting it cuts it to the limit (and to one line), updates the label and raises the value-changed event when it changed.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public Text? TextComponent
    {
        // A destroyed label reads as null, which is why the drawing code goes through this
        // property and not the field.
        get => _textComponent is { IsDestroyed: false } t ? t : null;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder is { IsDestroyed: false } p ? p : null;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>The most characters (UTF-16 units) the text holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Passes the present text through SetText again, so a lower limit cuts it at once and
            // raises the change event if characters were lost.
            SetText(_text, notify: true);
        }
    }

    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // A password is drawn masked, so the label has to be redrawn; the text already held is
            // not filtered by the new type.
            UpdateLabel();
        }
    }

    public LineType LineType
    {
        get => _lineType;
        set
        {
            _lineType = value;
            // Changing to a single line strips the line breaks from the present text, which raises
            // the change event if there were any.
            SetText(_text, notify: true);
        }
    }

    /// <summary>The on-screen keyboard kind as a number (-1 marks it switched off); a desktop has none and only keeps it.</summary>
    public int KeyboardType
    {
        get => _keyboardType;
        set => _keyboardType = value;
    }

    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    public float CaretBlinkRate
    {
        get => _caretBlinkRate;
        set => _caretBlinkRate = value;
    }

    public Rendering.Color CaretColor
    {
        get => _caretColor;
        set => _caretColor = value;
    }

    public Rendering.Color SelectionColor
    {
        get => _selectionColor;
        set => _selectionColor = value;
    }

    public bool MultiLine => _lineType != LineType.SingleLine;

    /// <summary>Whether the field is being edited.</summary>
    public bool IsFocused => _focused;

    /// <summary>Where the caret is, between 0 and the text's length; setting it drops the selection.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = _anchor = Math.Clamp(value, 0, _text.Length);
            ShowCaret();
        }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set
        {
            _anchor = Math.Clamp(value, 0, _text.Length);
            ShowCaret();
        }
    }

    /// <summary>The moving end of the selection (the caret).</summary>
    public int SelectionFocusPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            ShowCaret();
        }
    }

    /// <summary>The selected part of the text, empty when nothing is selected.</summary>
    public string SelectedText => _text[Math.Min(_caret, _anchor)..Math.Max(_caret, _anchor)];

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing (the field must be selected to get keys).</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        _focused = true;
        _originalText = _text;
        // Without a press to place the caret the whole text is selected, so the first character
        // typed replaces it.
        if (!_pointerPlacedCaret)
        {
            _anchor = 0;
            _caret = _text.Length;
        }

        _pointerPlacedCaret = false;
        _blinkStart = Time.UnscaledElapsed;
        ShowCaret();
    }

    /// <summary>Ends editing and raises the end-edit event.</summary>
    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }

        // Cleared before the event is raised, so a listener that deselects or deactivates the
        // field stops at the check above and the event comes once per edit.
        _focused = false;
        _anchor = _caret;
        ShowCaret();
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            base.OnPointerDown(eventData);
            return;
        }

        int at = IndexAt(eventData.Position);
        _pointerPlacedCaret = true;
        base.OnPointerDown(eventData);
        // Covers a field that stayed selected after Return or Escape ended its edit. If the press
        // has already started the edit through OnSelect, this returns at once.
        ActivateInputField();
        // ActivateInputField returns early without clearing the flag when the edit is already
        // running; left set, it would stop a later keyboard selection from selecting the whole
        // text.
        _pointerPlacedCaret = false;
        _caret = _anchor = at;
        _blinkStart = Time.UnscaledElapsed;
        ShowCaret();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <summary>Dragging moves the selection's moving end under the pointer.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_focused && eventData.Button == PointerButton.Left)
        {
            // Only the caret moves; the anchor stays where the press put it, and the text between
            // them is the selection.
            _caret = IndexAt(eventData.Position);
            ShowCaret();
        }
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>The frame's keys and typed characters, while selected.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused)
        {
            return;
        }

        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Restored before the edit ends, so that the end-edit event carries the original text.
            SetText(_originalText, notify: true);
            DeactivateInputField();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (_lineType == LineType.MultiLineNewline)
            {
                Insert("\n");
            }
            else
            {
                // Applies to every line type but MultiLineNewline. The end-edit event comes before
                // the submit event, and the later loss of selection raises no second end-edit
                // because the field is no longer focused.
                DeactivateInputField();
                OnSubmit.Invoke(_text);
                return;
            }
        }

        if (ctrl)
        {
            HandleShortcuts();
        }

        HandleCaretKeys(shift);
        if (Input.GetKeyRepeat(KeyCode.Backspace))
        {
            DeleteBackward();
        }

        if (Input.GetKeyRepeat(KeyCode.Delete))
        {
            DeleteForward();
        }

        // With Control held, letters belong to the shortcuts and must not be typed as well.
        if (!ctrl && Input.InputString.Length > 0)
        {
            Insert(Input.InputString);
        }

        // The same visibility test as in ShowCaret; the two must agree, or the comparison with
        // _caretShown would ask for a redraw on frames where nothing changed.
        bool visible = _caret != _anchor || _caretBlinkRate <= 0f || (Time.UnscaledElapsed - _blinkStart) * _caretBlinkRate % 1f < 0.5f;
        if (visible != _caretShown)
        {
            ShowCaret();
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private void HandleShortcuts()
    {
        if (Input.GetKeyDown(KeyCode.A))
        {
            _anchor = 0;
            _caret = _text.Length;
            ShowCaret();
        }

        // A password can be pasted into but not copied or cut, so its plain text does not reach
        // the clipboard from here.
        bool secret = _contentType == ContentType.Password;
        if (Input.GetKeyDown(KeyCode.C) && !secret && _caret != _anchor)
        {
            Input.Clipboard = SelectedText;
        }

        if (Input.GetKeyDown(KeyCode.X) && !secret && _caret != _anchor)
        {
            Input.Clipboard = SelectedText;
            if (!_readOnly)
            {
                // Inserting nothing replaces the selection with nothing, which is how the delete
                // keys remove text too.
                Insert(string.Empty);
            }
        }

        if (Input.GetKeyRepeat(KeyCode.V))
        {
            Insert(Input.Clipboard);
        }
    }

    private void HandleCaretKeys(bool shift)
    {
        int to = _caret;
        if (Input.GetKeyRepeat(KeyCode.LeftArrow))
        {
            // Without Shift, an arrow key collapses a selection to its near end instead of
            // stepping: with 2 to 5 selected, Left goes to 2 and Right to 5.
            to = !shift && _caret != _anchor ? Math.Min(_caret, _anchor) : Math.Max(0, _caret - 1);
        }
        else if (Input.GetKeyRepeat(KeyCode.RightArrow))
        {
            to = !shift && _caret != _anchor ? Math.Max(_caret, _anchor) : Math.Min(_text.Length, _caret + 1);
        }
        else if (Input.GetKeyRepeat(KeyCode.Home))
        {
            to = 0;
        }
        else if (Input.GetKeyRepeat(KeyCode.End))
        {
            to = _text.Length;
        }
        else
        {
            return;
        }

        // A surrogate pair is one step.
        if (to > 0 && to < _text.Length && char.IsLowSurrogate(_text[to]) && char.IsHighSurrogate(_text[to - 1]))
        {
            // Goes on in the direction of travel. With a pair at indices 1 and 2, Left from 3
            // lands on 2 and is moved to 1, and Right from 1 lands on 2 and is moved to 3.
            to += to < _caret ? -1 : 1;
        }

        _caret = to;
        if (!shift)
        {
            _anchor = to;
        }

        _blinkStart = Time.UnscaledElapsed;
        ShowCaret();
    }

    private void DeleteBackward()
    {
        if (_readOnly)
        {
            return;
        }

        if (_caret == _anchor && _caret > 0)
        {
            // With no selection, the character before the caret is selected first, both halves if
            // it is a surrogate pair, and Insert then removes it. At index 0 nothing gets selected
            // and Insert returns without a change.
            _anchor = _caret - (_caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1);
        }

        Insert(string.Empty);
    }

    private void DeleteForward()
    {
        if (_readOnly)
        {
            return;
        }

        if (_caret == _anchor && _caret < _text.Length)
        {
            _anchor = _caret + (_caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1);
        }

        Insert(string.Empty);
    }

    // Replaces the selection with what of `input` the field accepts, up to the limit.
    private void Insert(string input)
    {
        if (_readOnly)
        {
            return;
        }

        // For "hello" with 1 to 3 selected, kept is "hlo" and start is 1; inserting "a" gives
        // "halo" with the caret at 2.
        int start = Math.Min(_caret, _anchor), end = Math.Max(_caret, _anchor);
        string kept = _text[..start] + _text[end..];
        var accepted = new StringBuilder();
        foreach (Rune rune in input.EnumerateRunes())
        {
            string s = rune.ToString();
            // Counted in UTF-16 units without the selected text, which is being replaced. The
            // first rune that does not fit ends the input, so a surrogate pair is never split and
            // no later, shorter character slips in.
            if (_characterLimit > 0 && kept.Length + accepted.Length + s.Length > _characterLimit)
            {
                break;
            }

            // Includes what this call has accepted so far, so a paste is judged as if typed:
            // "1.2.3" into an empty decimal field becomes "1.23".
            string sofar = kept[..start] + accepted;
            if (Accepts(rune, sofar, kept[start..]))
            {
                accepted.Append(s);
            }
        }

        // Nothing to add and nothing to remove. When there is a selection it is deleted even if
        // all of the input was refused.
        if (accepted.Length == 0 && start == end)
        {
            return;
        }

        string next = kept[..start] + accepted + kept[start..];
        // Set before SetText, whose label update draws the caret at its new place.
        _caret = _anchor = start + accepted.Length;
        _blinkStart = Time.UnscaledElapsed;
        SetText(next, notify: true);
    }

    /// <summary>
    /// Decides on one rune from the text on either side of the place it would take. Line breaks and
    /// control characters are settled first, for all content types; a carriage return is refused
    /// even in a multi-line field.
    /// </summary>
    private bool Accepts(Rune rune, string before, string after)
    {
        int c = rune.Value;
        if (c == '\n' || c == '\r')
        {
            return MultiLine && c == '\n';
        }

        if (c < 32 || c == 127)
        {
            return false;
        }

        string text = before + after;
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                // A minus sign is taken only at the very start and only if none follows.
                // Rune.IsDigit also admits decimal digits of other scripts, while Pin takes just 0
                // to 9.
                return Rune.IsDigit(rune) || (c == '-' && before.Length == 0 && !after.StartsWith('-'));
            case ContentType.DecimalNumber:
                return Rune.IsDigit(rune) || (c == '-' && before.Length == 0 && !after.StartsWith('-'))
                    || (c == '.' && !text.Contains('.', StringComparison.Ordinal));
            case ContentType.Pin:
                return c is >= '0' and <= '9';
            case ContentType.Alphanumeric:
                return Rune.IsLetterOrDigit(rune);
            case ContentType.Name:
                return Rune.IsLetter(rune) || c == ' ' || c == '\'';
            case ContentType.EmailAddress:
                return Rune.IsLetterOrDigit(rune) || "!#$%&'*+-/=?^_`{|}~.@".Contains((char)c, StringComparison.Ordinal);
            default:
                return true;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (!MultiLine)
        {
            value = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        }

        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            int cut = _characterLimit;
            // A cut between the halves of a surrogate pair would leave a broken character, so the
            // whole pair goes: with a limit of 3, "ab" followed by a pair becomes "ab".
            if (char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }

            value = value[..cut];
        }

        // Compared after the trimming, so a value that is cut back to the present text raises no
        // event and redraws nothing.
        if (value == _text)
        {
            return;
        }

        _text = value;
        // The caret and anchor keep their places where they can and are pulled back only when the
        // text has become shorter; UpdateLabel then draws with valid indices.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateLabel();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>
    /// The mask has one character per UTF-16 unit, so it is as long as _text and the same indices
    /// fit both.
    /// </summary>
    private string Shown => _contentType == ContentType.Password ? new string(_asteriskChar, _text.Length) : _text;

    private void UpdateLabel()
    {
        if (TextComponent is { } label)
        {
            label.text = Shown;
        }

        if (Placeholder is { } placeholder)
        {
            placeholder.Enabled = _text.Length == 0;
        }

        // A changed text shifts character positions, so the caret or selection is laid out again.
        ShowCaret();
    }

    // The caret (blinking) or the selection, over the label in its own graphic.
    private void ShowCaret()
    {
        if (TextComponent is not { } label || label.RectTransform is not { } labelRect)
        {
            return;
        }

        InputFieldCaret caret = CaretGraphic(labelRect);
        var quads = new List<Rect>();
        bool blinkOn = _caretBlinkRate <= 0f || (Time.UnscaledElapsed - _blinkStart) * _caretBlinkRate % 1f < 0.5f;
        _caretShown = _focused && (_caret != _anchor || blinkOn);
        if (_focused)
        {
            float lineHeight = label.FontSize * label.LineSpacing;
            if (_caret != _anchor)
            {
                int start = Math.Min(_caret, _anchor), end = Math.Max(_caret, _anchor);
                int line = LineOf(start);
                while (true)
                {
                    (int lineStart, int lineEnd) = LineSpan(line);
                    int from = Math.Max(start, lineStart), to = Math.Min(end, lineEnd);
                    if (to >= from && lineStart <= end)
                    {
                        Vector2 a = PositionOf(from), b = PositionOf(to);
                        quads.Add(Rect.MinMax(a.X, a.Y - lineHeight, b.X, a.Y));
                    }

                    if (lineEnd >= end || lineEnd >= _text.Length)
                    {
                        break;
                    }

                    line++;
                }

                caret.Show(quads, _selectionColor);
                return;
            }

            if (blinkOn)
            {
                Vector2 p = PositionOf(_caret);
                quads.Add(new Rect(p.X, p.Y - lineHeight, _caretWidth, lineHeight));
            }
        }

        // With the field unfocused or the blink in its off half the list is empty, which clears
        // what was drawn before.
        caret.Show(quads, _caretColor);
    }

    /// <summary>
    /// Made on first need, and again if it was destroyed. It fills the label's rectangle and shares
    /// its pivot, so positions in the label's local space can be used in it unchanged.
    /// </summary>
    private InputFieldCaret CaretGraphic(RectTransform labelRect)
    {
        if (_caretGraphic is { IsDestroyed: false } existing)
        {
            return existing;
        }

        var o = new SceneObject(SceneObject.Name + " Caret") { Layer = labelRect.SceneObject.Layer };
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetParent(labelRect, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.Pivot = labelRect.Pivot;
        // Keeps a layout group on the label from arranging the caret as one of its children.
        o.AddComponent<Layout.LayoutElement>().IgnoreLayout = true;
        _caretGraphic = o.AddComponent<InputFieldCaret>();
        return _caretGraphic;
    }

    // Character index under a screen point: the line by height, then the nearest gap between characters.
    private int IndexAt(Vector2 screen)
    {
        if (TextComponent is not { RectTransform: { } rect } label
            || !rect.ScreenPointToLocalPoint(screen, EventCamera, out Vector2 local))
        {
            return _text.Length;
        }

        string shown = Shown;
        float lineHeight = label.FontSize * label.LineSpacing;
        int lineCount = shown.Count(c => c == '\n') + 1;
        float top = LineTop(label, lineCount);
        int line = lineHeight > 0f ? Math.Clamp((int)MathF.Floor((top - local.Y) / lineHeight), 0, lineCount - 1) : 0;
        (int start, int end) = LineSpan(line);
        int best = start;
        float bestDistance = float.PositiveInfinity;
        for (int i = start; i <= end; i++)
        {
            // The gap inside a surrogate pair is no place for a caret.
            if (i > start && i < end && char.IsLowSurrogate(shown[i]))
            {
                continue;
            }

            float d = MathF.Abs(PositionOf(i).X - local.X);
            // Strictly less, so of two equally near gaps the earlier one wins.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    // The top left of the gap before character `index`, in the label's local space.
    private Vector2 PositionOf(int index)
    {
        // Callers must have checked that there is a label.
        Text label = TextComponent!;
        string shown = Shown;
        index = Math.Clamp(index, 0, shown.Length);
        int line = LineOf(index);
        (int start, int end) = LineSpan(line);
        Rect r = label.GetPixelAdjustedRect();
        float lineWidth = label.MeasureWidth(shown[start..end]);
        int column = (int)label.Alignment % 3;
        float x = r.XMin + (r.Width - lineWidth) * column * 0.5f + label.MeasureWidth(shown[start..index]);
        float lineHeight = label.FontSize * label.LineSpacing;
        float y = LineTop(label, shown.Count(c => c == '\n') + 1) - line * lineHeight;
        return new Vector2(x, y);
    }

    /// <summary>
    /// The y of the first line's top, with the alignment divided by 3 as the row. For a rectangle
    /// from 0 to 100 and two lines of 20, that is 100 in row 0, 70 in row 1 and 40 otherwise.
    /// </summary>
    private static float LineTop(Text label, int lineCount)
    {
        Rect r = label.GetPixelAdjustedRect();
        float block = lineCount * label.FontSize * label.LineSpacing;
        return ((int)label.Alignment / 3) switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - block) * 0.5f,
            _ => r.YMin + block,
        };
    }

    /// <summary>
    /// Counts the line breaks before the index, so the index of a line break still belongs to the
    /// line it ends.
    /// </summary>
    private int LineOf(int index)
    {
        int line = 0;
        for (int i = 0; i < index && i < _text.Length; i++)
        {
            if (_text[i] == '\n')
            {
                line++;
            }
        }

        return line;
    }

    // The start and end (before its line break) of line `line`.
    private (int Start, int End) LineSpan(int line)
    {
        int start = 0;
        for (int l = 0; l < line; l++)
        {
            int next = _text.IndexOf('\n', start);
            if (next < 0)
            {
                // A line number past the end gives the last line's span.
                break;
            }

            start = next + 1;
        }

        int end = _text.IndexOf('\n', start);
        // The last line has no break after it and ends with the text; a text that ends in a line
        // break has an empty last line.
        return (start, end < 0 ? _text.Length : end);
    }
}
