using Platform.Diagnostics;
using Platform.Runtime;

namespace Ky.Engine.Support;

/// <summary>The platform name of resource paths, and the hand-over of an application package to the system installer.</summary>
public static class KyLib
{
    /// <summary>A counter for generated ids; nothing reads it yet.</summary>
    internal static int _uuidSeed = 1;

    /// <summary>The name that replaces "{device}" in resource paths: "linux" here.</summary>
    public static string platform => Application.PlatformName;

    /// <summary>
    /// Asks the system to install the application package at the path. The desktop has no package
    /// installer to hand it to, so this logs a warning and does nothing.
    /// </summary>
    public static void AppInstall(string path_)
    {
        // Opening a downloaded file with the desktop's default program is not an install, and not safe.
        Log.Warning($"KyEngine -> KyLib -> Install -> no system installer on {platform}, the package is left as it is, path = {path_}");
    }
}
