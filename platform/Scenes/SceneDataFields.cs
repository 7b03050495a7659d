using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>
/// The fields of a type that count as scene data: public instance fields (not read-only, not delegates,
/// not marked <see cref="NotSceneDataAttribute"/>) and non-public ones marked <see cref="SceneDataAttribute"/>,
/// base types first. Documents set them; copies carry them.
/// </summary>
public static class SceneDataFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                bool include = f.IsPublic
                    ? f.GetCustomAttribute<NotSceneDataAttribute>() is null
                    : f.GetCustomAttribute<SceneDataAttribute>() is not null;
                if (include)
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }
}
