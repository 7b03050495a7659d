/*
 * Exercises the static Language tables from loading to lookup. A test first writes font packages
 * and dictionaries into the run's package folder through LanguageFixtures, then calls the
 * fixture's Load, which sets the root folder, starts the load and steps frames until it is done.
 * After that, GetText and GetFont show what the tables hold, and the run's collected warnings and
 * errors show what was reported. Because the tables outlive a single load, several tests load
 * twice or look again after a failure or a Dispose.
 */
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Client.Tests.Services;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using static Ky.Client.Tests.Framework.LanguageFixtures;

namespace Ky.Client.Tests.Framework;

public sealed class LanguageTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Common head of the load's messages. Logged lines are compared by their ending, so whatever
    /// the log puts in front does not matter, while ctx.error is compared from its first character.
    /// </summary>
    private const string Init = "KyClient -> Language -> Init";

    private readonly ServiceRun _run = new();

    public void Dispose()
    {
        // Language is static and holds font packages open, so it lets go of them before the run
        // they were loaded in is disposed.
        Language.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void Keys_are_replaced_missing_ones_dropped_with_a_warning_and_arguments_formatted()
    {
        FontPackage(_run, "en", "main@en");
        DictJson(_run, "en", ("k", "X"), ("n", "{0} left"));
        Assert.True(Load(_run, "en").Ctx.isDone);

        (string Text, object?[]? Args, string Expected)[] cases =
        [
            ("a<<k>>b", null, "aXb"),
            ("a<<q>>b", null, "ab"),
            ("<<k>><<k>>", null, "XX"),
            ("a<<k", null, "a<<k"),
            ("a<<k>", null, "a<<k>"),
            ("<<>>z", null, "z"),
            ("{0}<<k>>", [5], "5X"),
            ("<<n>>", [3], "3 left"),
            ("{0} left {", [5], "{0} left {"),
            ("name {oops}", [1], "name {oops}"),
            ("", [1], ""),
        ];
        // Keys are replaced before arguments are formatted: <<n>> becomes "{0} left" and then "3
        // left". A key without its full closing >> stays as written, and an empty key is dropped
        // like an unknown one. When the text is not a valid format it is kept whole, so even the
        // good {0} in "{0} left {" is not filled in.
        foreach ((string text, object?[]? args, string expected) in cases)
        {
            Assert.True(expected == Language.GetText(text, args), $"GetText({text}) = {Language.GetText(text, args)}, expected {expected}");
        }

        Assert.Null(Language.GetText(null));
        Assert.Contains(_run.Warnings, w => w.EndsWith("KyClient -> Language -> GetText -> can't find key = qin text_ = a<<q>>b", StringComparison.Ordinal));
        Assert.Contains(_run.Warnings, w => w.EndsWith("the text is not a format, kept as it is: name {oops}", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_any_load_texts_come_back_with_their_keys_but_still_formatted_and_no_font_is_found()
    {
        Assert.Equal("{0}<<k>>", Language.GetText("{0}<<k>>"));
        // Passing an argument is what turns formatting on; the key stays because there is no
        // dictionary to look it up in.
        Assert.Equal("1<<k>>", Language.GetText("{0}<<k>>", 1));
        Assert.Equal("{x}", Language.GetText("{x}", 1));
        Assert.Null(Language.GetFont("main@en"));
        Assert.Null(Language.language);
        // A font lookup before any load returns null quietly, whereas a key missing from a loaded
        // table is logged as an error.
        Assert.Empty(_run.Errors);
    }

    [Fact]
    public void A_load_takes_the_current_languages_fonts_by_key_and_reports_a_missing_key_as_an_error()
    {
        FontPackage(_run, "en", "main@en");
        FontPackage(_run, "zh-cn", "main@zh-cn", "title@zh-cn");
        DictTemplate(_run, "zh-cn", ("ok", "确定"));
        (Language.Context ctx, int finished, int failed) = Load(_run, "zh-cn");

        Assert.False(ctx.isError);
        Assert.Equal((1, 0), (finished, failed));
        Assert.Equal("zh-cn", Language.language);
        Assert.Equal("确定", Language.GetText("<<ok>>"));
        // Only the part before the @ is the lookup key, so main@en finds the font named
        // main@zh-cn. A name without an @, such as plain "main", finds nothing even though that
        // key exists.
        Assert.Equal("main@zh-cn", Language.GetFont("main@en")!.Name);
        Assert.Equal("title@zh-cn", Language.GetFont("title@en")!.Name);
        Assert.Null(Language.GetFont("other@en"));
        Assert.Null(Language.GetFont("main"));
        Assert.Contains(_run.Errors, e => e.EndsWith("Language -> GetFont -> get font(other@en) failed!", StringComparison.Ordinal));
        Assert.Contains(_run.Errors, e => e.EndsWith("Language -> GetFont -> get font(main) failed!", StringComparison.Ordinal));

        // The template's instance is gone; the two font packages stay open while held.
        Assert.Null(SceneManager.ActiveScene.GetRootObjects().FirstOrDefault(o => o.Name == "Dict"));
        // One package is for zh-cn, the current language, and one for en, which the fixture passes
        // as the edit language by default. The dictionary's own bundle is not among them.
        Assert.Equal(2, AssetBundle.OpenBundles.Count);
        Language.Dispose();
        Assert.Empty(AssetBundle.OpenBundles);
        Assert.Null(Language.GetFont("main@en"));
        Assert.Equal("<<ok>>", Language.GetText("<<ok>>"));
        // Dispose empties the texts and fonts and closes the packages, but the language name
        // stays.
        Assert.Equal("zh-cn", Language.language);
    }

    [Fact]
    public void A_language_without_fonts_falls_back_to_the_defaults_fonts_and_keeps_its_own_dictionary()
    {
        FontPackage(_run, "en", "main@en");
        DictJson(_run, "en", ("ok", "OK"));
        DictJson(_run, "fr", ("ok", "D'accord"));
        (Language.Context ctx, int finished, _) = Load(_run, "fr");

        Assert.Equal((false, 1), (ctx.isError, finished));
        // The name follows the fonts and not the request: fr was asked for and its dictionary is
        // in use, yet the language reads en.
        Assert.Equal("en", Language.language);
        Assert.Equal("D'accord", Language.GetText("<<ok>>"));
        Assert.Equal("main@en", Language.GetFont("main@fr")!.Name);
        Assert.Contains(_run.Warnings, w => w.EndsWith(Init + " -> load currentLanguage_(fr) failed, try to load defaultLanguage_(en)", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_failing_step_fails_the_load_once_with_its_text_and_keeps_what_was_entered()
    {
        // No dictionary at all: the fonts are in, the load fails.
        FontPackage(_run, "en", "main@en");
        FontPackage(_run, "de", "main@de");
        (string Current, string Fallback, string Error)[] cases =
        [
            ("de", "en", Init + " -> load dict failed!"),
            ("xx", "yy", Init + " -> load defaultLanguage_(yy) failed!"),
        ];
        // Neither language has a dictionary here, so de gets past its fonts and then fails, while
        // xx and yy have no fonts and fail earlier. That second failure leaves the fonts of de in
        // the table.
        foreach ((string current, string fallback, string error) in cases)
        {
            // Errors pile up over the whole run, so the count taken before the load shows that
            // exactly one was added.
            int before = _run.Errors.Count(e => e.EndsWith(error, StringComparison.Ordinal));
            (Language.Context ctx, int finished, int failed) = Load(_run, current, fallback);
            Assert.Equal((true, error, 0, 1), (ctx.isError, ctx.error, finished, failed));
            Assert.Equal(before + 1, _run.Errors.Count(e => e.EndsWith(error, StringComparison.Ordinal)));
        }

        // The first case filled the font table before its dictionary failed.
        Assert.Equal("main@de", Language.GetFont("main@en")!.Name);

        // A damaged dictionary text fails with the reader's message.
        _run.InPackage("lang/de/dict.json", ResFixtures.Utf8("{\"list\": 3}"));
        (Language.Context damaged, _, _) = Load(_run, "de");
        // The list is a number where an array belongs. Only the head of the message is fixed, as
        // the rest is the reader's wording; it must merely differ from the text for an absent
        // dictionary.
        Assert.StartsWith(Init + " -> ", damaged.error, StringComparison.Ordinal);
        Assert.NotEqual(Init + " -> load dict failed!", damaged.error);
    }

    [Fact]
    public void A_load_before_the_root_folder_is_set_fails_instead_of_hanging()
    {
        int failed = 0;
        // Calls Language.Load directly because the fixture's Load would set the root folder first.
        // The limit in the next step turns a load that never ends into a failed assertion.
        Language.Context ctx = Language.Load("en", "en", "en", null, _ => failed++);
        Assert.True(_run.StepUntil(() => ctx.isDone, 3));
        Assert.Equal((true, 1), (ctx.isError, failed));
        Assert.Contains("Init was not called", ctx.error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_edit_language_package_only_warns_and_repeated_keys_keep_the_last_entry()
    {
        // Both fonts have the key main, since the suffixes en and en2 are not part of it, so the
        // later one is what a lookup returns.
        _run.InPackage("lang/en/font.package", new BundleBuilder()
            .Add("a/main@en.ttf", AssetKind.Font, TinyFont.Face())
            .Add("b/main@en2.ttf", AssetKind.Font, TinyFont.Face()).ToBytes());
        DictJson(_run, "en", ("ok", "first"), ("ok", "last"), ("back", "Back"));
        (Language.Context ctx, int finished, _) = Load(_run, "en", edit: "none");

        Assert.Equal((false, 1), (ctx.isError, finished));
        Assert.Equal("last", Language.GetText("<<ok>>"));
        Assert.Equal("main@en2", Language.GetFont("main@x")!.Name);
        Assert.Contains(_run.Warnings, w => w.EndsWith(Init + " -> load editLanguage_(none) failed!", StringComparison.Ordinal));
        Assert.Contains(_run.Warnings, w => w.EndsWith(Init + " -> the key ok comes twice; the last text is kept", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_load_switches_the_tables_to_the_new_language_and_releases_the_old_fonts()
    {
        FontPackage(_run, "en", "main@en");
        FontPackage(_run, "zh-cn", "main@zh-cn");
        DictJson(_run, "en", ("ok", "OK"), ("only_en", "English"));
        DictJson(_run, "zh-cn", ("ok", "确定"));
        int changed = 0;
        void OnChanged() => changed++;
        Language.Changed += OnChanged;
        try
        {
            Load(_run, "en", edit: "en");
            // The event is raised once per load: the counter is 1 here and 2 after the second
            // load.
            Assert.Equal(("OK", "main@en", 1), (Language.GetText("<<ok>>"), Language.GetFont("main@x")!.Name, changed));

            Load(_run, "zh-cn", edit: "en");
            Assert.Equal(("确定", "main@zh-cn", 2), (Language.GetText("<<ok>>"), Language.GetFont("main@x")!.Name, changed));
            // The new dictionary replaces the old one and is not merged with it, so a key known
            // only to en is now dropped, leaving an empty text.
            Assert.Equal(string.Empty, Language.GetText("<<only_en>>"));

            // Held: the edit language's package (en) and the one in use (zh-cn), once each.
            Assert.Equal(1, ResObject._resDict["Lang/en/Font.package"].refCount);
            // Resource keys use the spelling of the load, with Lang from the fixture's Root and a
            // capital F, while the fixture writes the file as lang/zh-cn/font.package.
            Assert.Equal(1, ResObject._resDict["Lang/zh-cn/Font.package"].refCount);
        }
        finally
        {
            // The event is static; without this the handler would stay subscribed after a failed
            // assertion and be called by loads in other tests.
            Language.Changed -= OnChanged;
        }
    }

    [Fact]
    public void A_preference_keeps_active_only_the_child_named_after_the_language()
    {
        // No load is needed, as the name is set directly. With null no child matches, so all three
        // must end up inactive; de is never the language and is off in each round.
        foreach (string? language in new[] { "en", "zh-cn", null })
        {
            Language.language = language;
            var holder = new SceneObject("Pref");
            // Kept inactive until the children and the component are attached, so that the
            // component first wakes with all three children in place.
            holder.SetActive(false);
            foreach (string name in new[] { "en", "zh-cn", "de" })
            {
                new SceneObject(name).Transform.SetParent(holder.Transform, false);
            }

            holder.AddComponent<LanguagePref>();
            holder.SetActive(true);
            _run.Step();
            for (int i = 0; i < holder.Transform.ChildCount; i++)
            {
                SceneObject child = holder.Transform.GetChild(i).SceneObject;
                Assert.Equal(child.Name == language, child.ActiveSelf);
            }

            // Removed at once, so the next round does not run with the previous holder still in
            // the scene.
            EngineObject.DestroyImmediate(holder);
        }
    }
}
