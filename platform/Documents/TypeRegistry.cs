using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Scenes;

namespace Platform.Documents;

/// <summary>
/// Types that documents name: components by <c>"type"</c>, and value classes by <c>"$type"</c> where a
/// field holds a derived class. A name is the short type name, or the full name when the short one is
/// ambiguous. The types come from the platform and every loaded assembly that references it.
/// </summary>
public static class TypeRegistry
{
    private static readonly Lock s_lock = new();
    private static readonly Assembly s_platform = typeof(Component).Assembly;
    private static Dictionary<string, List<Type>>? s_byShortName;
    private static Dictionary<string, Type>? s_byFullName;
    private static bool s_referencesLoaded;

    static TypeRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Invalidate();
    }

    /// <summary>The concrete type derived from (or equal to) <paramref name="baseType"/> that <paramref name="name"/> names.</summary>
    public static bool TryFind(string name, Type baseType, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(baseType);
        if (Lookup(name, baseType, out type, out error))
        {
            return true;
        }

        // The assembly that holds the type may not be loaded yet: load what the loaded ones reference, then look again.
        if (LoadReferencedAssemblies())
        {
            return Lookup(name, baseType, out type, out error);
        }

        return false;
    }

    /// <summary>The name documents use for <paramref name="type"/>: its short name when that is unambiguous among <paramref name="baseType"/>'s types.</summary>
    public static string NameOf(Type type, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Lookup(type.Name, baseType, out Type? found, out _) && found == type ? type.Name : type.FullName ?? type.Name;
    }

    private static bool Lookup(string name, Type baseType, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? error)
    {
        string kind = baseType == typeof(Component) ? "component type" : $"type (a {baseType.Name})";
        lock (s_lock)
        {
            Build();
            if (s_byFullName!.TryGetValue(name, out Type? full) && baseType.IsAssignableFrom(full))
            {
                type = full;
                error = null;
                return true;
            }

            List<Type> matches = s_byShortName!.TryGetValue(name, out List<Type>? all)
                ? all.FindAll(baseType.IsAssignableFrom)
                : [];
            if (matches.Count == 1)
            {
                type = matches[0];
                error = null;
                return true;
            }

            type = null;
            error = matches.Count == 0
                ? $"unknown {kind} '{name}'"
                : $"the {kind} '{name}' is ambiguous ({string.Join(", ", matches.Select(t => t.FullName).Order(StringComparer.Ordinal))}); use the full name";
            return false;
        }
    }

    private static void Build()
    {
        if (s_byShortName is not null)
        {
            return;
        }

        var byShort = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsCandidate(assembly))
            {
                continue;
            }

            foreach (Type t in TypesOf(assembly))
            {
                if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters || t.FullName is null
                    || typeof(Delegate).IsAssignableFrom(t) || t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }

                if (!byShort.TryGetValue(t.Name, out List<Type>? list))
                {
                    byShort[t.Name] = list = [];
                }

                list.Add(t);
                byFull[t.FullName] = t;
            }
        }

        s_byShortName = byShort;
        s_byFullName = byFull;
    }

    private static bool IsCandidate(Assembly assembly) =>
        !assembly.IsDynamic && (assembly == s_platform || References(assembly, s_platform.GetName().Name));

    private static bool References(Assembly assembly, string? name) =>
        Array.Exists(assembly.GetReferencedAssemblies(), r => r.Name == name);

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is not null)!;
        }
    }

    /// <summary>
    /// Loads the assemblies that the loaded candidates reference (once, until another assembly loads), so
    /// that a lookup by name also sees assemblies no code has touched yet; true when any was loaded.
    /// </summary>
    public static bool LoadReferencedAssemblies()
    {
        lock (s_lock)
        {
            if (s_referencesLoaded)
            {
                return false;
            }

            s_referencesLoaded = true;
        }

        bool loaded = false;
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? string.Empty), StringComparer.Ordinal);
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(IsCandidate));
        while (pending.Count > 0)
        {
            foreach (AssemblyName reference in pending.Dequeue().GetReferencedAssemblies())
            {
                if (reference.Name is null || !seen.Add(reference.Name))
                {
                    continue;
                }

                try
                {
                    var a = Assembly.Load(reference);
                    if (IsCandidate(a))
                    {
                        loaded = true;
                        pending.Enqueue(a);
                    }
                }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference that cannot be loaded holds no types we could use.
                }
            }
        }

        return loaded;
    }

    private static void Invalidate()
    {
        lock (s_lock)
        {
            s_byShortName = null;
            s_byFullName = null;
            s_referencesLoaded = false;
        }
    }
}
