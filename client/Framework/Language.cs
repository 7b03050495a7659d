using System.Collections;
using System.Globalization;
using System.Text;
using Ky.Client.Services;
using Ky.Engine.Frame;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Client.Framework;

/// <summary>
/// The language tables of the process: text keys to translations, and font keys to the fonts of the
/// language in use. Texts carry keys between "&lt;&lt;" and "&gt;&gt;"; a font's key is its name up to the
/// last "@". A load reads one folder per language under the root folder; until one finishes both tables
/// are empty, <see cref="GetText"/> gives texts back (formatted) and <see cref="GetFont"/> finds nothing.
/// </summary>
public static partial class Language
{
    public const string FontFile = "Font.package";
    public const string DictFile = "Dict.prefab";
    public const string TextFile = "Dict.json";
    public const string FlagSet = "<<";
    public const string FlagEnd = ">>";

    private const string InitName = "KyClient -> Language -> Init";

    /// <summary>Raised after a load has filled the tables, before its finish callback; live texts translate again.</summary>
    public static event Action? Changed
    {
        add => S.onChanged += value;
        remove => S.onChanged -= value;
    }

    /// <summary>The language whose fonts are in use; null until a load reaches its font step.</summary>
    public static string? language
    {
        get => S.language;
        set => S.language = value;
    }

    /// <summary>The root folder of the language folders; null until <see cref="Init"/>.</summary>
    public static string? path => S.path;

    private static LanguageState S => PlatformRuntime.State.Slot<LanguageState>();

    private static Dictionary<string, string> _itemDict => S.itemDict;

    private static Dictionary<string, Font> _fontDict => S.fontDict;

    public static void Init(string? path_) => S.path = path_;

    /// <summary>
    /// Starts a load: the edit language's font package (held only), the current language's font package
    /// (falling back to the default language's), then the current language's dictionary, as a template
    /// or else as JSON text. Each failure ends the load through the operation's failure.
    /// </summary>
    public static Context Load(string? currentLanguage_, string? defaultLanguage_, string? editLanguage_, Action<Context>? onFinish_ = null, Action<Context>? onFailed_ = null)
    {
        KyDbg.Log(InitName);
        var ctx = new Context(onFinish_, onFailed_);
        if (MonoInstance.StartMonoRoutine(Guarded(ctx, LoadRoutine(ctx, currentLanguage_, defaultLanguage_, editLanguage_))) is null)
        {
            ctx.OnFailed(InitName + " -> no frame component runs the load");
        }

        return ctx;
    }

    /// <summary>Releases the font packages and empties both tables; <see cref="language"/> stays.</summary>
    public static void Dispose()
    {
        LanguageState s = S;
        s.ctxEditFont?.Dispose();
        s.ctxLangFont?.Dispose();
        s.ctxEditFont = null;
        s.ctxLangFont = null;
        s.fontDict.Clear();
        s.itemDict.Clear();
    }

    /// <summary>
    /// <paramref name="text_"/> with each "&lt;&lt;key&gt;&gt;" replaced by its translation (a missing or
    /// empty key is dropped with its markers, a "&lt;&lt;" without a later "&gt;&gt;" stays), then formatted
    /// with <paramref name="args_"/> by numbered placeholders when any are given. A text whose braces do
    /// not form placeholders comes back unformatted, with a warning.
    /// </summary>
    public static string? GetText(string? text_, params object?[]? args_)
    {
        if (string.IsNullOrEmpty(text_))
        {
            return text_;
        }

        string result = _itemDict.Count == 0 ? text_ : Replace(text_);
        return args_ is { Length: > 0 } ? Format(result, args_) : result;
    }

    /// <summary>The language's font of the key of <paramref name="name_"/> (its part before the last "@"); null when there is none.</summary>
    public static Font? GetFont(string? name_)
    {
        if (_fontDict.Count == 0)
        {
            return null;
        }

        if (name_ is not null && KeyOf(name_) is { } key && _fontDict.TryGetValue(key, out Font? font))
        {
            return font;
        }

        KyDbg.Error("Language -> GetFont -> get font(", name_, ") failed!");
        return null;
    }

    /// <summary><paramref name="text_"/> formatted by numbered placeholders; unformatted (with a warning) when its braces are not placeholders.</summary>
    internal static string Format(string text_, object?[] args_)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text_, args_);
        }
        catch (FormatException)
        {
            KyDbg.Warning("KyClient -> Language -> GetText -> the text is not a format, kept as it is: ", text_);
            return text_;
        }
    }

    private static string? KeyOf(string name)
    {
        int at = name.LastIndexOf('@');
        return at < 0 ? null : name[..at];
    }

    private static string Replace(string text)
    {
        var result = new StringBuilder(text.Length);
        int pos = 0;
        while (pos < text.Length)
        {
            int open = text.IndexOf(FlagSet, pos, StringComparison.Ordinal);
            int close = open < 0 ? -1 : text.IndexOf(FlagEnd, open + FlagSet.Length, StringComparison.Ordinal);
            if (close < 0)
            {
                result.Append(text, pos, text.Length - pos);
                break;
            }

            result.Append(text, pos, open - pos);
            if (close > open + FlagSet.Length)
            {
                string key = text[(open + FlagSet.Length)..close];
                if (_itemDict.TryGetValue(key, out string? value))
                {
                    result.Append(value);
                }
                else
                {
                    KyDbg.Warning("KyClient -> Language -> GetText -> can't find key = ", key, "in text_ = ", text);
                }
            }

            pos = close + FlagEnd.Length;
        }

        return result.ToString();
    }

    /// <summary>Runs <paramref name="steps"/>; an exception in a step fails the load instead of leaving it running.</summary>
    private static IEnumerator Guarded(Context ctx, IEnumerator steps)
    {
        while (true)
        {
            bool more;
            try
            {
                more = steps.MoveNext();
            }
            catch (Exception ex)
            {
                ctx.OnFailed(InitName + " -> " + ex.Message);
                yield break;
            }

            if (!more)
            {
                yield break;
            }

            yield return steps.Current;
        }
    }

    private static ResObject.Context Request(string folder, string? language_, string file) =>
        ResObject.Load(Path.Join(folder, language_, file), false, false, true, false, null, null, null, null);

    private static IEnumerator LoadRoutine(Context ctx, string? currentLanguage, string? defaultLanguage, string? editLanguage)
    {
        LanguageState s = S;
        if (s.path is not { Length: > 0 } root)
        {
            ctx.OnFailed(InitName + " -> the root folder is not set (Language.Init was not called)");
            yield break;
        }

        // The edit language's fonts are never entered, so a missing package only warns.
        ResObject.Context editFont = Request(root, editLanguage, FontFile);
        yield return editFont;
        if (editFont.isError)
        {
            KyDbg.Warning(InitName, " -> load editLanguage_(", editLanguage, ") failed!");
        }
        else
        {
            s.ctxEditFont?.Dispose();
            s.ctxEditFont = editFont;
        }

        string? chosen = currentLanguage;
        ResObject.Context langFont = Request(root, currentLanguage, FontFile);
        yield return langFont;
        if (langFont.isError)
        {
            KyDbg.Warning(InitName, " -> load currentLanguage_(", currentLanguage, ") failed, try to load defaultLanguage_(", defaultLanguage, ")");
            langFont = Request(root, defaultLanguage, FontFile);
            yield return langFont;
            if (langFont.isError)
            {
                ctx.OnFailed(InitName + " -> load defaultLanguage_(" + defaultLanguage + ") failed!");
                yield break;
            }

            chosen = defaultLanguage;
        }

        s.ctxLangFont?.Dispose();
        s.ctxLangFont = langFont;
        s.language = chosen;
        s.fontDict.Clear();
        foreach (object asset in langFont.resObject?.assetsLoaded ?? [])
        {
            if (asset is Font font && KeyOf(font.Name ?? string.Empty) is { } key)
            {
                if (!s.fontDict.TryAdd(key, font))
                {
                    KyDbg.Warning(InitName, " -> the font key ", key, " comes twice; the last font (", font.Name, ") is kept");
                    s.fontDict[key] = font;
                }
            }
        }

        LanguageDict.ItemSet? set = null;
        ResObject.Context dict = Request(root, currentLanguage, DictFile);
        yield return dict;
        if (!dict.isError)
        {
            set = dict.toSceneObject?.GetComponent<LanguageDict>()?.itemSet;
            if (set is null)
            {
                dict.Dispose();
                ctx.OnFailed(InitName + " -> the dictionary template carries no LanguageDict");
                yield break;
            }
        }
        else
        {
            dict = Request(root, currentLanguage, TextFile);
            yield return dict;
            if (dict.isError || dict.toString is not { } json)
            {
                dict.Dispose();
                ctx.OnFailed(InitName + " -> load dict failed!");
                yield break;
            }

            try
            {
                set = LanguageDict.ItemSet.ToObject(json);
            }
            catch (Exception ex)
            {
                dict.Dispose();
                ctx.OnFailed(InitName + " -> " + ex.Message);
                yield break;
            }
        }

        s.itemDict.Clear();
        foreach (LanguageDict.ItemSet.Item? item in set.list ?? [])
        {
            if (item?.name is not { } name)
            {
                KyDbg.Warning(InitName, " -> a dictionary entry has no name; it is skipped");
                continue;
            }

            if (!s.itemDict.TryAdd(name, item.text ?? string.Empty))
            {
                KyDbg.Warning(InitName, " -> the key ", name, " comes twice; the last text is kept");
                s.itemDict[name] = item.text ?? string.Empty;
            }
        }

        dict.Dispose();
        s.onChanged?.Invoke();
        ctx.OnFinish();
    }
}
