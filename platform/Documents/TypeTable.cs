using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Scenes;

namespace Platform.Documents;

/// <summary>
/// The types documents may name, out of a fixed set of assemblies: the platform and those that reference
/// it. A name is the short type name, or the full name when the short one is ambiguous.
/// <see cref="TypeRegistry"/> keeps the table of the running program; <see cref="OfProgram"/> makes the
/// table of another program, to check documents against what that program can open.
/// </summary>
public sealed class TypeTable
{
    private static readonly Assembly s_platform = typeof(Component).Assembly;

    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    /// <summary>The table of the given assemblies; those that cannot hold document types are passed over.</summary>
    public TypeTable(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (Assembly assembly in assemblies.Where(IsCandidate).Distinct())
        {
            foreach (Type t in TypesOf(assembly))
            {
                if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters || t.FullName is null
                    || typeof(Delegate).IsAssignableFrom(t) || t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }

                if (!_byShortName.TryGetValue(t.Name, out List<Type>? list))
                {
                    _byShortName[t.Name] = list = [];
                }

                list.Add(t);
                _byFullName[t.FullName] = t;
            }
        }
    }

    /// <summary>
    /// The table of a program whose entry assembly is <paramref name="entry"/>: the entry and every assembly
    /// it references, directly or through others, as the running program would load them.
    /// </summary>
    public static TypeTable OfProgram(Assembly entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var seen = new HashSet<string>(StringComparer.Ordinal) { entry.GetName().Name ?? string.Empty };
        var found = new List<Assembly> { entry };
        var pending = new Queue<Assembly>([entry]);
        while (pending.TryDequeue(out Assembly? assembly))
        {
            foreach (Assembly reference in LoadReferences(assembly, seen))
            {
                found.Add(reference);
                pending.Enqueue(reference);
            }
        }

        return new TypeTable(found);
    }

    /// <summary>The concrete type derived from (or equal to) <paramref name="baseType"/> that <paramref name="name"/> names.</summary>
    public bool TryFind(string name, Type baseType, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(baseType);
        string kind = baseType == typeof(Component) ? "component type" : $"type (a {baseType.Name})";
        if (_byFullName.TryGetValue(name, out Type? full) && baseType.IsAssignableFrom(full))
        {
            type = full;
            error = null;
            return true;
        }

        List<Type> matches = _byShortName.TryGetValue(name, out List<Type>? all) ? all.FindAll(baseType.IsAssignableFrom) : [];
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

    /// <summary>Whether types of <paramref name="assembly"/> can be named by documents: it is the platform or references it.</summary>
    internal static bool IsCandidate(Assembly assembly) =>
        !assembly.IsDynamic && (assembly == s_platform || Array.Exists(assembly.GetReferencedAssemblies(), r => r.Name == s_platform.GetName().Name));

    /// <summary>The candidate assemblies <paramref name="assembly"/> references and <paramref name="seen"/> does not name yet, loaded.</summary>
    internal static IEnumerable<Assembly> LoadReferences(Assembly assembly, HashSet<string> seen)
    {
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name is null || !seen.Add(reference.Name))
            {
                continue;
            }

            Assembly loaded;
            try
            {
                loaded = Assembly.Load(reference);
            }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // A reference that cannot be loaded holds no types we could use.
                continue;
            }

            if (IsCandidate(loaded))
            {
                yield return loaded;
            }
        }
    }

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
}
