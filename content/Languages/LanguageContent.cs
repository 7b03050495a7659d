using Ky.Client.Framework;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Content.Languages;

/// <summary>
/// The language folders under "resdb/language": for each language a font package ("font.package") whose
/// fonts are named key@language, and a dictionary template ("dict.prefab") whose root carries a
/// <see cref="LanguageDict"/>. Both languages' packages hold the system CJK font, which covers Latin too,
/// under the key "main".
/// </summary>
public static class LanguageContent
{
    /// <summary>The root folder the module's language tables load from.</summary>
    public const string Root = "ResDB/Language";

    public const string English = "en";
    public const string SimplifiedChinese = "zh-cn";

    /// <summary>The key of the texts' font; a text authored with "main@…" takes the language's font.</summary>
    public const string MainFont = "main";

    /// <summary>The package folder of a language's files.</summary>
    public static string FolderOf(string language) => $"resdb/language/{language}/";

    /// <summary>The files of a language: its font package and its dictionary template, both bundles.</summary>
    public static string[] FilesOf(string language) => [FolderOf(language) + "dict.prefab", FolderOf(language) + "font.package"];

    public static void AddTo(Package package)
    {
        ArgumentNullException.ThrowIfNull(package);
        Font cjk = SystemFont();
        Add(package, English, cjk, e => e.En);
        Add(package, SimplifiedChinese, cjk, e => e.ZhCn);
    }

    /// <summary>The font name a text is authored with so that it takes the language's font.</summary>
    public static string FontName(string language) => MainFont + "@" + language;

    /// <summary>The entries of one language as the dictionary holds them.</summary>
    public static LanguageDict.ItemSet Dictionary(Func<(string Key, string En, string ZhCn), string> textOf)
    {
        ArgumentNullException.ThrowIfNull(textOf);
        var set = new LanguageDict.ItemSet();
        foreach ((string Key, string En, string ZhCn) entry in LanguageTexts.Entries)
        {
            set.list.Add(new LanguageDict.ItemSet.Item { name = entry.Key, text = textOf(entry) });
        }

        return set;
    }

    private static void Add(Package package, string language, Font font, Func<(string Key, string En, string ZhCn), string> textOf)
    {
        string folder = FolderOf(language);
        package.AddBundle(folder + "font.package").AddBytes($"{folder}fonts/{FontName(language)}.ttc", Platform.Bundles.AssetKind.Font, font.Bytes);
        var root = new SceneObject("Dict", scene: null);
        root.AddComponent<LanguageDict>().itemSet = Dictionary(textOf);
        package.AddBundle(folder + "dict.prefab").AddTemplate(folder + "dict.prefab", root);
    }

    /// <summary>The system CJK font (fonts-wqy-microhei); a clear error when it is not installed.</summary>
    public static Font SystemFont()
    {
        try
        {
            return UIFonts.FromFile(UIFonts.SystemCjkFontPath);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"the language font packages need the CJK font {UIFonts.SystemCjkFontPath} (Debian package fonts-wqy-microhei): {ex.Message}", ex);
        }
    }
}
