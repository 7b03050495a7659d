using Platform.Scenes;

namespace Platform.Documents;

/// <summary>
/// Writes object graphs as scene and template documents, the form <see cref="DocumentLoader"/> reads.
/// Builders make the objects with the ordinary object model and write them here. Fields equal to what the
/// constructor gives are left out; references inside the written objects become ids, and objects outside
/// them must be assets that <c>assetAddress</c> names. The same graph always gives the same text.
/// </summary>
public static class DocumentWriter
{
    /// <summary>A template document of <paramref name="root"/> and its subtree.</summary>
    public static string WriteTemplate(SceneObject root, Func<object, string?>? assetAddress = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Write(root.Name, [root], assetAddress);
    }

    /// <summary>A scene document with <paramref name="roots"/> as its root objects.</summary>
    public static string WriteScene(string name, IReadOnlyList<SceneObject> roots, Func<object, string?>? assetAddress = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(roots);
        return Write(name, roots, assetAddress);
    }

    /// <summary>
    /// Runs scene builder code into a scene that never goes live (no hook runs), writes what it made as a
    /// scene document, and destroys it again.
    /// </summary>
    public static string WriteScene(string name, Action<Scene> build, Func<object, string?>? assetAddress = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        var scene = new Scene(name);
        try
        {
            using (SceneManager.BuildInto(scene))
            {
                build(scene);
            }

            return Write(name, scene.GetRootObjects(), assetAddress);
        }
        finally
        {
            foreach (SceneObject root in scene.GetRootObjects())
            {
                EngineObject.DestroyImmediate(root);
            }
        }
    }

    /// <summary>
    /// An asset document of <paramref name="asset"/> (an animator controller, a clip): its scene data fields
    /// as one JSON object, the other assets it refers to named by <paramref name="assetAddress"/>.
    /// </summary>
    public static string WriteAsset(EngineObject asset, Func<object, string?>? assetAddress = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return JsonLayout.Write(new DocumentGraphWriter([], assetAddress).WriteAsset(asset));
    }

    private static string Write(string name, IReadOnlyList<SceneObject> roots, Func<object, string?>? assetAddress) =>
        JsonLayout.Write(new DocumentGraphWriter(roots, assetAddress).Write(name));
}
