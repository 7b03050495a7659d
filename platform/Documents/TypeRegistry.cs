using System.Diagnostics.CodeAnalysis;
using System.Reflection;
namespace Platform.Documents;

/// <summary>
/// Types that documents name in the running program: components by <c>"type"</c>, and value classes by
/// <c>"$type"</c> where a field holds a derived class. The types come from the platform and every loaded
/// assembly that references it (a <see cref="TypeTable"/>, made again when an assembly loads).
/// </summary>
public static class TypeRegistry
{
    private static readonly Lock s_lock = new();
    private static TypeTable? s_table;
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
        if (Table.TryFind(name, baseType, out type, out error))
        {
            return true;
        }

        // The assembly that holds the type may not be loaded yet: load what the loaded ones reference, then look again.
        if (LoadReferencedAssemblies())
        {
            return Table.TryFind(name, baseType, out type, out error);
        }

        return false;
    }

    /// <summary>The name documents use for <paramref name="type"/>: its short name when that is unambiguous among <paramref name="baseType"/>'s types.</summary>
    public static string NameOf(Type type, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Table.TryFind(type.Name, baseType, out Type? found, out _) && found == type ? type.Name : type.FullName ?? type.Name;
    }

    private static TypeTable Table
    {
        get
        {
            lock (s_lock)
            {
                return s_table ??= new TypeTable(AppDomain.CurrentDomain.GetAssemblies());
            }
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
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(TypeTable.IsCandidate));
        while (pending.TryDequeue(out Assembly? assembly))
        {
            foreach (Assembly reference in TypeTable.LoadReferences(assembly, seen))
            {
                loaded = true;
                pending.Enqueue(reference);
            }
        }

        return loaded;
    }

    private static void Invalidate()
    {
        lock (s_lock)
        {
            s_table = null;
            s_referencesLoaded = false;
        }
    }
}
