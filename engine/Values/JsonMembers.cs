/*
 * Uses reflection to decide which members of a type go into JSON text and which may be set from
 * it. Both lookups walk the type's inheritance chain base first and cache the result per type for
 * the life of the process, so callers share the cached collections and must not change them. The
 * two sets differ: writing takes fields only, while reading also takes properties with a public
 * setter. A reader looks a key up by name, asks for the member's type to convert the value, then
 * sets it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ky.Engine.Values;

/// <summary>Which members of a type the JSON text holds, found once per type.</summary>
internal static class JsonMembers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_written = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> s_readable = new();

    /// <summary>Public instance fields not marked <see cref="NonJsonSerializeFieldAttribute"/>: base class first, each in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> Written(Type type) => s_written.GetOrAdd(type, CollectWritten);

    /// <summary>The public field or writable property of that name (unmarked), or null.</summary>
    public static MemberInfo? Readable(Type type, string name) =>
        s_readable.GetOrAdd(type, CollectReadable).GetValueOrDefault(name);

    public static Type TypeOf(MemberInfo member) =>
        member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    /// <summary>
    /// For a struct the target must be the boxed object itself: reflection changes the value inside
    /// that box, so the caller has to keep using the same reference.
    /// </summary>
    public static void Set(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo field)
        {
            field.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)member).SetValue(target, value);
        }
    }

    private static FieldInfo[] CollectWritten(Type type)
    {
        var fields = new List<FieldInfo>();
        foreach (Type t in Chain(type))
        {
            // Reflection does not promise declaration order; metadata tokens follow it.
            fields.AddRange(t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !Marked(f))
                .OrderBy(f => f.MetadataToken));
        }

        return [.. fields];
    }

    private static Dictionary<string, MemberInfo> CollectReadable(Type type)
    {
        var members = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        foreach (Type t in Chain(type))
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            // A readonly field is still written, but it has no entry here, so its key is skipped
            // on reading.
            foreach (FieldInfo f in t.GetFields(flags).Where(f => !Marked(f) && !f.IsInitOnly))
            {
                // The chain runs base first, so a derived member replaces a base member of the
                // same name.
                members[f.Name] = f;
            }

            // Indexers are left out because they need an argument that a JSON key cannot supply.
            foreach (PropertyInfo p in t.GetProperties(flags)
                         .Where(p => !Marked(p) && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0))
            {
                members[p.Name] = p;
            }
        }

        return members;
    }

    private static bool Marked(MemberInfo member) => member.IsDefined(typeof(NonJsonSerializeFieldAttribute), inherit: true);

    /// <summary>
    /// The type and its bases, outermost base first. Object and ValueType are left out, and the
    /// reversal is what puts base fields ahead of derived ones in the written text.
    /// </summary>
    private static List<Type> Chain(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        return chain;
    }
}
