using Ky.Client.Framework;
using Ky.Engine;
using Ky.Engine.Frame;
using Platform.Scenes;

namespace Ky.Desktop;

/// <summary>Stands in for the host's choice of language: loads the language tables once a frame component runs them.</summary>
internal static class HostLanguage
{
    /// <summary>The root folder of the package's language folders, as the entry scene gives it.</summary>
    public const string Root = "ResDB/Language";

    public const string Default = "en";

    public static void Load(string language)
    {
        // A scene opened by name has no entry component: the frame component and the root folder come from here.
        if (MonoInstance.instance is not { IsDestroyed: false })
        {
            KyEngine.Init(new SceneObject("Language"));
        }

        if (string.IsNullOrEmpty(Language.path))
        {
            Language.Init(Root);
        }

        Language.Load(language, Default, Default);
    }
}
