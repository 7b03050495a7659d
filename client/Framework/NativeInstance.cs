using System.Reflection;
using Platform.Documents;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// Script classes by simple name. Only script assemblies are searched (this library and the assemblies
/// that reference it, in load order), never the runtime or other libraries, so a script named like a
/// library class cannot make one; engine objects are not scripts. Two script classes of one simple name
/// are reported once, when that name is asked for, and the first found is used.
/// </summary>
public static class NativeInstance
{
    private static readonly Lock s_lock = new();
    private static readonly string s_clientName = typeof(NativeInstance).Assembly.GetName().Name!;
    private static List<Assembly>? _assemblyList;
    private static Dictionary<string, Type>? s_byName;

    // Names two script classes share, with the warning to give once when one is asked for.
    private static Dictionary<string, string>? s_ambiguous;
    private static int s_version;

    static NativeInstance()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Invalidate();
    }

    /// <summary>Kept for the script kinds that load code from a folder; compiled scripts need nothing.</summary>
    public static void Init(string? codePath_)
    {
    }

    public static void Uninit()
    {
    }

    /// <summary>
    /// A new instance of the script class that <paramref name="class_"/> names (a folder path and an
    /// extension are dropped: "Views/Demo/DemoView.cs" is DemoView), made with <paramref name="args_"/>;
    /// none when there is no such class.
    /// </summary>
    public static object? CreateObject(string class_, object?[]? args_)
    {
        Type? type = FindClass(class_);
        return type is null ? null : Activator.CreateInstance(type, args_ is { Length: > 0 } ? args_ : null);
    }

    /// <summary>The script class <paramref name="class_"/> names, or none.</summary>
    public static Type? FindClass(string class_)
    {
        ArgumentNullException.ThrowIfNull(class_);
        string name = SimpleName(class_);
        if (name.Length == 0)
        {
            return null;
        }

        if (Lookup(name) is { } found)
        {
            return found;
        }

        // The assembly that holds it may not be loaded yet.
        return TypeRegistry.LoadReferencedAssemblies() ? Lookup(name) : null;
    }

    /// <summary>The text after the last '/', without what follows its last '.'.</summary>
    internal static string SimpleName(string class_)
    {
        string name = class_[(class_.LastIndexOf('/') + 1)..];
        int dot = name.LastIndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }

    private static Type? Lookup(string name)
    {
        lock (s_lock)
        {
            if (s_byName is null)
            {
                Build();
            }

            if (s_ambiguous!.Remove(name, out string? warning))
            {
                KyDbg.Warning(warning);
            }

            return s_byName!.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// Builds the table into locals and publishes it whole. Listing an assembly's types can load another
    /// assembly on this thread, whose load event clears the table; the build then starts over (a few
    /// times at most), so the table it leaves includes what loaded meanwhile.
    /// </summary>
    private static void Build()
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int version = s_version;
            List<Assembly> assemblies = [.. AppDomain.CurrentDomain.GetAssemblies().Where(IsScriptAssembly)];
            var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
            var ambiguous = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (Assembly assembly in assemblies)
            {
                foreach (Type t in TypesOf(assembly))
                {
                    if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || typeof(EngineObject).IsAssignableFrom(t)
                        || typeof(Delegate).IsAssignableFrom(t) || t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                    {
                        continue;
                    }

                    if (byName.TryGetValue(t.Name, out Type? first))
                    {
                        ambiguous.TryAdd(t.Name, $"KyClient -> NativeInstance -> CreateObject -> two script classes are named {t.Name}: {first.FullName} is used, not {t.FullName}");

                        continue;
                    }

                    byName[t.Name] = t;
                }
            }

            _assemblyList = assemblies;
            s_byName = byName;
            s_ambiguous = ambiguous;
            if (version == s_version)
            {
                return;
            }
        }
    }

    private static bool IsScriptAssembly(Assembly a) =>
        !a.IsDynamic && (a.GetName().Name == s_clientName || Array.Exists(a.GetReferencedAssemblies(), r => r.Name == s_clientName));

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

    private static void Invalidate()
    {
        lock (s_lock)
        {
            s_byName = null;
            _assemblyList = null;
            s_version++;
        }
    }
}
