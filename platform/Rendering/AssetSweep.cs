using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Finds what is reachable from the roots by following every field of every object, the elements of
/// collections and the targets of delegates. Objects of the runtime's own types are not opened, except
/// collections that hold their elements (lists, arrays, dictionaries, sets) and value types such as
/// pairs; lazy sequences are never enumerated, so the walk runs no code of the objects it visits.
/// </summary>
internal static class AssetSweep
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_holdsReferences = new();
    private static readonly ConcurrentDictionary<Type, bool> s_isCollection = new();

    /// <summary>Every object reachable from <paramref name="roots"/>, destroyed engine objects left out (and not followed).</summary>
    public static HashSet<object> Reachable(IEnumerable<object?> roots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        foreach (object? root in roots)
        {
            if (root is not null)
            {
                pending.Push(root);
            }
        }

        while (pending.Count > 0)
        {
            object o = pending.Pop();
            Type type = o.GetType();
            if (!type.IsValueType && !seen.Add(o))
            {
                continue;
            }

            if (o is EngineObject { IsDestroyed: true })
            {
                continue;
            }

            if (o is Delegate d)
            {
                foreach (Delegate single in d.GetInvocationList())
                {
                    if (single.Target is { } target)
                    {
                        pending.Push(target);
                    }
                }

                continue;
            }

            if (o is Array array)
            {
                if (HoldsReferences(type.GetElementType()!))
                {
                    PushAll(array, pending);
                }

                continue;
            }

            if (IsRuntimeType(type) && !type.IsValueType)
            {
                if (IsCollection(type))
                {
                    PushAll((IEnumerable)o, pending);
                }

                continue;
            }

            foreach (FieldInfo field in Fields(type))
            {
                if (field.GetValue(o) is { } value && HoldsReferences(value.GetType()))
                {
                    pending.Push(value);
                }
            }
        }

        return seen;
    }

    private static void PushAll(IEnumerable items, Stack<object> pending)
    {
        try
        {
            foreach (object? item in items)
            {
                if (item is not null && HoldsReferences(item.GetType()))
                {
                    pending.Push(item);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Changed by another thread while read: what it held is caught by the next sweep.
        }
    }

    private static bool IsRuntimeType(Type type) =>
        type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));

    private static bool IsCollection(Type type) => s_isCollection.GetOrAdd(type, static t =>
        typeof(ICollection).IsAssignableFrom(t)
        || t.GetInterfaces().Any(i => i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(IReadOnlyCollection<>) || i.GetGenericTypeDefinition() == typeof(ICollection<>))));

    private static bool HoldsReferences(Type type) => s_holdsReferences.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal))
        {
            return false;
        }

        if (!t.IsValueType)
        {
            return true;
        }

        // A struct holds references when one of its fields does (a struct cannot contain itself).
        return Fields(t).Any(f => f.FieldType != t && HoldsReferences(f.FieldType));
    });

    private static FieldInfo[] Fields(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? at = t; at is not null && at != typeof(object); at = at.BaseType)
        {
            fields.AddRange(at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsPointer && !f.FieldType.IsByRefLike));
        }

        return [.. fields];
    });
}
