using System.Text.RegularExpressions;
using Ky.Client.Framework;
using Ky.Content.Languages;
using Ky.Engine;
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
        Assert.True(_runner.StepUntil(() => ctx.isDone, 200));

        Assert.False(ctx.isError, ctx.error);
        Assert.Equal(language, Language.language);
        Assert.Equal(ok, Language.GetText("<<common_ok>>"));
        Assert.Equal(size, Language.GetText("<<preview_size>>", 1, 2, 3));
        Assert.Equal(LanguageContent.FontName(language), Language.GetFont(LanguageContent.FontName("en"))!.Name);
        Assert.True(Language.GetFont("main@x")!.IsCollection);
    }

    [Fact]
    public void Every_entry_has_both_texts_with_the_same_placeholders()
    {
        Assert.Equal(LanguageTexts.Entries.Count, LanguageTexts.Entries.Select(e => e.Key).Distinct().Count());
        foreach ((string key, string en, string zh) in LanguageTexts.Entries)
        {
            Assert.False(string.IsNullOrWhiteSpace(en) || string.IsNullOrWhiteSpace(zh), key);
            Assert.Equal(Placeholders(en), Placeholders(zh));
        }
    }

    private static string[] Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
