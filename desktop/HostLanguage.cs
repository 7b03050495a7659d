using Ky.Client.Framework;
using Ky.Engine;
using Platform.Scenes;

namespace Ky.Desktop;

/// <summary>Stands in for the host's choice of language: starts the frame component and loads the language tables.</summary>
internal static class HostLanguage
{
    /// <summary>The root folder of the package's language folders (the content build writes them there).</summary>
    public const string Root = "ResDB/Language";

    public const string Default = "en";

    public static void Load(string language)
    {
        KyEngine.Init(new SceneObject("Entry"));
        Language.Init(Root);
        Language.Load(language, Default, Default);
    }
}
