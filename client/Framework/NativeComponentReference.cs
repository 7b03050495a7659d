using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>The named component references of an object's subtree, as a script reaches them.</summary>
public class NativeComponentReference
{
    private readonly Dictionary<string, ScriptComponentReference> _referenceDict = new(StringComparer.Ordinal);

    /// <summary>
    /// The map of every <see cref="ScriptComponentReference"/> on <paramref name="go_"/> and its descendants,
    /// inactive ones included, depth-first from the object itself; of two alike names the first stays.
    /// </summary>
    public static NativeComponentReference Create(SceneObject go_)
    {
        ArgumentNullException.ThrowIfNull(go_);
        var map = new NativeComponentReference();
        foreach (ScriptComponentReference reference in go_.GetComponentsInChildren<ScriptComponentReference>(includeInactive: true))
        {
            string key = reference.key;
            if (!map._referenceDict.TryAdd(key, reference))
            {
                KyDbg.Warning("KyClient -> NativeComponentReference -> NativeComponentReference -> go_ = ", go_.Name + " reference ", key + " is already exist!");
                continue;
            }

            if (!reference.component.IsAlive())
            {
                KyDbg.Warning("KyClient -> NativeComponentReference -> reference ", key, " of ", PathOf(reference.SceneObject), " points nowhere");
            }
        }

        return map;
    }

    public ScriptComponentReference? GetRef(string name_) => _referenceDict.GetValueOrDefault(name_);

    public Component? Get(string name_) => GetRef(name_) is { } r && r.component.IsAlive() ? r.component : null;

    /// <summary>The object that carries the reference <paramref name="name_"/>.</summary>
    public SceneObject? GetGo(string name_) => GetRef(name_)?.SceneObject;

    public Transform? GetTs(string name_) => GetGo(name_)?.Transform;

    /// <summary>The <typeparamref name="T"/> on the object of the component that <paramref name="name_"/> refers to.</summary>
    public T? Get<T>(string name_)
        where T : class => Get(name_)?.SceneObject.GetComponent<T>();

    public void Dispose() => _referenceDict.Clear();

    internal static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}
