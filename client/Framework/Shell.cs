using Ky.Client.Services;
using Ky.Engine.Support;
using Platform.Bundles;
using Platform.Scenes;
using PlatformLog = Platform.Diagnostics.Log;

namespace Ky.Client.Framework;

/// <summary>
/// The bootstrap scene's one component: at start it opens the entry scene's bundle (the storage copy, else
/// the package's) and replaces every loaded scene with the entry scene; when it goes it closes the bundle,
/// keeping what was loaded from it.
/// </summary>
public class Shell : Behaviour
{
    /// <summary>The entry scene's path below the storage and package folders, ending in the scene's name and extension.</summary>
    public string? entryScene;

    private AssetBundle? _bundle;

    /// <summary>Why the start failed, or none: the text of the warning the start wrote.</summary>
    public string? startError { get; private set; }

    protected override void Start()
    {
        try
        {
            string path = ResConst.GetBundleExt((entryScene ?? string.Empty).ToLowerInvariant(), true);
            string file = Path.Join(KyIO.storagePath, path);
            if (!File.Exists(file))
            {
                file = Path.Join(KyIO.streamsPath, path);
            }

            string sceneName = KyIO.GetFileMainName(entryScene ?? string.Empty, false);
            // A missing file loads no bundle; a damaged one is an error of the start.
            _bundle = File.Exists(file) ? AssetBundle.OpenFile(file) : null;
            if (_bundle is null)
            {
                PlatformLog.Warning("KyClient -> Shell -> Start -> try load from DB, name = " + entryScene);
            }

            SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
        }
        catch (Exception ex)
        {
            startError = "KyClient -> Shell -> Start -> Error : " + ex.Message;
            PlatformLog.Warning(startError);
        }
    }

    protected override void OnDestroy()
    {
        _bundle?.Unload(true);
        _bundle = null;
    }
}
