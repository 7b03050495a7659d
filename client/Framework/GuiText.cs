using Platform.Diagnostics;
using Platform.UI;

namespace Ky.Client.Framework;

/// <summary>
/// A text that translates what it is given through the language tables, cuts it to a display width
/// (<see cref="maxLength"/>, wide characters counting 2) and takes the language's font of its font's key.
/// It remembers what it was given, so a later language load translates it again.
/// </summary>
public class GuiText : Text
{
    public const string Ellipsis = "...";

    /// <summary>Translate texts through the language tables and use the language's font.</summary>
    public bool translate = true;

    /// <summary>Display width at which texts are cut; 0 or less means no limit.</summary>
    public int maxLength;

    // What the text was last given, before translation and formatting, to translate again when the language changes.
    private string? _source;
    private object?[]? _sourceArgs;
    private bool _listening;

    /// <summary>The stored text. Setting it translates (when <see cref="translate"/> is on) and cuts it.</summary>
    public override string text
    {
        get => base.text;
        set
        {
            _source = value;
            _sourceArgs = null;
            Show(value);
        }
    }

    /// <summary>The text translated, formatted with <paramref name="args_"/> by numbered placeholders, then set (translated once more).</summary>
    public void SetText(string? text_, params object?[]? args_)
    {
        _source = text_;
        _sourceArgs = args_;
        Show(Compose(text_, args_));
    }

    /// <summary>
    /// The text cut to <paramref name="maxLength_"/>: whole when its width (2 for a character of U+0100 or
    /// above, 1 below) is at most the limit; otherwise the characters before the one at which the width
    /// reaches the limit, then "...". A character pair (surrogates) counts as one wide character and is
    /// never split.
    /// </summary>
    public static string Cut(string text_, int maxLength_)
    {
        ArgumentNullException.ThrowIfNull(text_);
        if (maxLength_ < 1)
        {
            return text_;
        }

        int width = 0, cutAt = -1;
        for (int i = 0; i < text_.Length; i++)
        {
            bool pair = char.IsHighSurrogate(text_[i]) && i + 1 < text_.Length && char.IsLowSurrogate(text_[i + 1]);
            width += text_[i] >= 0x100 ? 2 : 1;
            if (cutAt < 0 && width >= maxLength_)
            {
                cutAt = i;
            }

            if (pair)
            {
                i++;
            }
        }

        return width <= maxLength_ ? text_ : text_[..cutAt] + Ellipsis;
    }

    protected override void Start()
    {
        base.Start();
        Language.Changed += OnLanguageChanged;
        _listening = true;
        if (!translate)
        {
            return;
        }

        SwapFont();

        // An authored text has not been through the setter yet; one set by code keeps its key and arguments.
        if (_source is null)
        {
            _source = base.text;
            _sourceArgs = null;
        }

        Show(Compose(_source, _sourceArgs));
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Language.Changed -= OnLanguageChanged;
            _listening = false;
        }

        base.OnDestroy();
    }

    private void OnLanguageChanged()
    {
        if (!translate || IsDestroyed)
        {
            return;
        }

        SwapFont();
        Show(Compose(_source, _sourceArgs));
    }

    private void SwapFont()
    {
        if (Font is not { } font)
        {
            Log.Error("KyClient -> GuiText -> Start -> font is null, name = " + SceneObject.Name);
            return;
        }

        if (Language.GetFont(font.Name) is { } languageFont)
        {
            Font = languageFont;
        }
    }

    private string? Compose(string? text_, object?[]? args_)
    {
        string? value = translate ? Language.GetText(text_) : text_;
        return value is not null && args_ is { Length: > 0 } ? Language.Format(value, args_) : value;
    }

    private void Show(string? value)
    {
        if (translate)
        {
            value = Language.GetText(value);
        }

        value ??= string.Empty;
        base.text = maxLength >= 1 ? Cut(value, maxLength) : value;
    }
}
