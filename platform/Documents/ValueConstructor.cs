using System.Collections.Concurrent;
using System.Reflection;
using Platform.Scenes;

namespace Platform.Documents;

/// <summary>
/// How documents hold a read-only struct such as a colour, a rectangle or a layer mask: its state sits
/// in init-only fields that no field-by-field write can set, so it is written as one key per parameter
/// of its public constructor, each read from the property of the same name, and read back through that
/// constructor. A parameter with a default value may be left out.
/// </summary>
internal sealed class ValueConstructor
{
    private static readonly ConcurrentDictionary<Type, ValueConstructor?> s_cache = new();

    private ValueConstructor(ConstructorInfo constructor, (ParameterInfo Parameter, PropertyInfo Property)[] members)
    {
        Constructor = constructor;
        Members = members;
    }

    public ConstructorInfo Constructor { get; }

    /// <summary>The constructor's parameters in order, each with the property that gives its value.</summary>
    public (ParameterInfo Parameter, PropertyInfo Property)[] Members { get; }

    /// <summary>The constructor form of <paramref name="type"/>: for structs without scene data fields that have one; null otherwise.</summary>
    public static ValueConstructor? Of(Type type) => s_cache.GetOrAdd(type, Find);

    private static ValueConstructor? Find(Type type)
    {
        if (!type.IsValueType || type.IsPrimitive || type.IsEnum || SceneDataFields.Of(type).Count > 0)
        {
            return null;
        }

        ValueConstructor? best = null;
        foreach (ConstructorInfo c in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public))
        {
            ParameterInfo[] parameters = c.GetParameters();
            if (parameters.Length == 0 || parameters.Length <= (best?.Members.Length ?? 0))
            {
                continue;
            }

            var members = new (ParameterInfo, PropertyInfo)[parameters.Length];
            bool complete = true;
            for (int i = 0; i < parameters.Length && complete; i++)
            {
                PropertyInfo? property = type.GetProperty(parameters[i].Name!, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
                complete = property is { CanRead: true } && property.GetIndexParameters().Length == 0
                    && property.PropertyType == parameters[i].ParameterType;
                members[i] = (parameters[i], property!);
            }

            if (complete)
            {
                best = new ValueConstructor(c, members);
            }
        }

        return best;
    }
}
