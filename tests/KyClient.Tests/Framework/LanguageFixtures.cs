using Ky.Client.Framework;
using Ky.Client.Tests.Services;
using Platform.Bundles;
using Platform.Documents;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

/// <summary>Language folders under "lang/" in a test run's package folder: font packages and dictionaries.</summary>
internal static class LanguageFixtures
{
    public const string Root = "Lang";

    /// <summary>A font package whose fonts carry the given names (key@suffix).</summary>
    public static void FontPackage(ServiceRun run, string language, params string[] fontNames)
    {
        var builder = new BundleBuilder();
        foreach (string name in fontNames)
        {
            builder.Add($"fonts/{name}.ttf", AssetKind.Font, TinyFont.Face());
        }

        run.InPackage($"lang/{language}/font.package", builder.ToBytes());
    }

    /// <summary>A dictionary as JSON text.</summary>
    public static void DictJson(ServiceRun run, string language, params (string Name, string Text)[] items) =>
        run.InPackage($"lang/{language}/dict.json", ResFixtures.Utf8(Set(items).ToString(true)));

    /// <summary>A dictionary as a template whose root carries a <see cref="LanguageDict"/>.</summary>
    public static void DictTemplate(ServiceRun run, string language, params (string Name, string Text)[] items)
    {
        var root = new SceneObject("Dict", scene: null);
        root.AddComponent<LanguageDict>().itemSet = Set(items);
        string document = DocumentWriter.WriteTemplate(root);
        run.InPackage($"lang/{language}/dict.prefab", new BundleBuilder().AddText("dict.prefab", document, AssetKind.Template).ToBytes());
    }

    public static LanguageDict.ItemSet Set(params (string Name, string Text)[] items)
    {
        var set = new LanguageDict.ItemSet();
        foreach ((string name, string text) in items)
        {
            set.list.Add(new LanguageDict.ItemSet.Item { name = name, text = text });
        }

        return set;
    }

    /// <summary>Runs a load to its end; returns the operation and how often each callback ran.</summary>
    public static (Language.Context Ctx, int Finished, int Failed) Load(ServiceRun run, string current, string fallback = "en", string edit = "en")
    {
        int finished = 0, failed = 0;
        Language.Init(Root);
        Language.Context ctx = Language.Load(current, fallback, edit, _ => finished++, _ => failed++);
        Assert.True(run.StepUntil(() => ctx.isDone));
        return (ctx, finished, failed);
    }
}
