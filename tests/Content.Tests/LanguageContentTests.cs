/*
 * Checks the language content of a built package: dictionaries, fonts, the widget panel's texts
 * and the table they come from. The constructor sets the package folder, starts KyEngine and then
 * initialises the static Language, which the loading tests step until done. Dispose takes Language
 * down before the bundles and the folder. The last test only compares the entries of LanguageTexts
 * with each other.
 */
using System.Text.RegularExpressions;
using Ky.Client.Framework;
using Ky.Content.Languages;
using Ky.Content.Scenes;
using Ky.Engine;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Content.Tests;

public sealed partial class LanguageContentTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new(frameSeconds: 0);
    private readonly string _root = Directory.CreateTempSubdirectory("ky-language").FullName;

    public LanguageContentTests()
    {
        Assert.Empty(ContentBuild.Run(_root, "0123456789abcdef"));
        AppFolders.Package = _root;
        KyEngine.Init(new SceneObject("Entry"));
        Language.Init(LanguageContent.Root);
    }

    public void Dispose()
    {
        // Language goes first, while the bundles its fonts and texts were loaded from are still
        // open.
        Language.Dispose();
        OpenBundles.Unload();
        _runner.Dispose();
        AppFolders.Package = null;
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData(LanguageContent.English, "OK", "Size: 1 x 2 x 3 mm")]
    [InlineData(LanguageContent.SimplifiedChinese, "确定", "尺寸：1 x 2 x 3 毫米")]
    public void Each_language_loads_its_dictionary_and_the_cjk_font_under_the_main_key(string language, string ok, string size)
    {
        Language.Context ctx = Language.Load(language, LanguageContent.English, LanguageContent.English);
        Assert.True(_runner.StepUntil(() => ctx.isDone, TimeSpan.FromSeconds(20)));

        Assert.False(ctx.isError, ctx.error);
        Assert.Equal(language, Language.language);
        Assert.Equal(ok, Language.GetText("<<common_ok>>"));
        Assert.Equal(size, Language.GetText("<<preview_size>>", 1, 2, 3));
        // The font is asked for by its English name but comes back as the loaded language's own,
        // so a text authored with that name follows the language.
        Assert.Equal(LanguageContent.FontName(language), Language.GetFont(LanguageContent.FontName("en"))!.Name);
        // The suffix x is no language here, yet a font is found: the part before the @ decides.
        Assert.True(Language.GetFont("main@x")!.IsCollection);
    }

    [Fact]
    public void The_widget_panel_shows_its_texts_in_the_language_loaded_and_again_in_the_next()
    {
        new SceneBundleFolder(Path.Combine(_root, "resdb", "scene")).AddToSceneManager();
        Scene scene = SceneManager.LoadScene(WidgetPanel.Name);
        // One frame lets the panel's components start before their texts are read.
        _runner.Step();
        GuiText Find(string path) => scene.GetRootObjects().Single(o => o.Name == "Canvas").Transform.Find(path)!.GetComponent<GuiText>()!;

        // Before any load the keys show as they are; the texts start with the authored "main@en" font.
        Assert.Equal("<<widgets_title>>", Find("Panel/Title").text);
        // The scene stays loaded through both rounds, so the second shows that texts already on
        // screen change with the language.
        foreach (string language in new[] { LanguageContent.English, LanguageContent.SimplifiedChinese })
        {
            Language.Context ctx = Language.Load(language, LanguageContent.English, LanguageContent.English);
            Assert.True(_runner.StepUntil(() => ctx.isDone, TimeSpan.FromSeconds(20)));
            // The third text is cut with dots in English because it is too long for its box, while
            // the shorter Chinese one fits whole.
            string[] expected = language == LanguageContent.English
                ? ["Widgets", "Disabled", "The model is larger tha..."]
                : ["控件", "已禁用", "模型超出打印平台"];
            Assert.Equal(expected, new[] { Find("Panel/Title").text, Find("Panel/ButtonDisabled/Text").text, Find("Panel/Cut").text });
            Assert.Equal(LanguageContent.FontName(language), Find("Panel/Title").Font!.Name);
        }

        // The disabled button's label is drawn at half its gradient's colours; the enabled one's as authored.
        Assert.Equal(0.5f, Find("Panel/ButtonDisabled/Text").GetComponent<GuiEffGradient>()!.DimFactor);
        Assert.Equal(1f, Find("Panel/ButtonNormal/Text").GetComponent<GuiEffGradient>()!.DimFactor);
        Assert.Equal("N/A", Find("Panel/InputDisabled/Text").text);
        // The scene is unloaded before Dispose takes away the language and bundles that its texts
        // use.
        SceneManager.UnloadScene(scene);
    }

    [Fact]
    public void Every_entry_has_both_texts_with_the_same_placeholders()
    {
        // Equal counts with and without Distinct mean that no key occurs twice.
        Assert.Equal(LanguageTexts.Entries.Count, LanguageTexts.Entries.Select(e => e.Key).Distinct().Count());
        foreach ((string key, string en, string zh) in LanguageTexts.Entries)
        {
            Assert.False(string.IsNullOrWhiteSpace(en) || string.IsNullOrWhiteSpace(zh), key);
            Assert.Equal(Placeholders(en), Placeholders(zh));
        }
    }

    /// <summary>
    /// Sorting lets a translation change the order of its placeholders, but repeats are kept and
    /// must match: "{1} {0} {0}" gives {0}, {0}, {1}.
    /// </summary>
    private static string[] Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
