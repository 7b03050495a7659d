using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Ky.Client.Framework;

/// <summary>
/// By-name access to script classes, resolved once per class and name: methods as compiled invokers,
/// fields as field handles. A name is matched exactly (case-sensitive) among instance and static,
/// public and non-public members, the class's own first and then its bases', so an override is found
/// rather than the method it overrides. Methods include a base's private ones (a script base may keep
/// its hooks private); fields include a base's non-private ones only.
/// </summary>
internal static class ScriptReflection
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), ScriptMethod?> s_methods = new();
    private static readonly ConcurrentDictionary<(Type, string), FieldInfo?> s_fields = new();

    public static ScriptMethod? FindMethod(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key => ResolveMethod(key.Item1, key.Item2));

    public static FieldInfo? FindField(Type type, string name) =>
        s_fields.GetOrAdd((type, name), static key => ResolveField(key.Item1, key.Item2));

    private static ScriptMethod? ResolveMethod(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.ContainsGenericParameters)
                {
                    continue;
                }

                // An override hides the declaration it overrides.
                MethodInfo root = m.GetBaseDefinition();
                if (!found.Exists(f => f.GetBaseDefinition() == root))
                {
                    found.Add(m);
                }
            }
        }

        return found.Count switch
        {
            0 => null,
            1 => new ScriptMethod(found[0]),
            _ => new ScriptMethod(found[0], ambiguous: found.Count),
        };
    }

    private static FieldInfo? ResolveField(Type type, string name)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            FieldInfo? f = t.GetField(name, Declared);
            if (f is not null && (t == type || !f.IsPrivate))
            {
                return f;
            }
        }

        return null;
    }
}

/// <summary>One script method and a compiled call of it taking the target and a list of boxed arguments.</summary>
internal sealed class ScriptMethod
{
    private readonly int _ambiguous;
    private Func<object?, object?[], object?>? _invoke;

    public ScriptMethod(MethodInfo info, int ambiguous = 0)
    {
        Info = info;
        ParameterCount = info.GetParameters().Length;
        _ambiguous = ambiguous;
    }

    public MethodInfo Info { get; }

    public int ParameterCount { get; }

    /// <summary>
    /// A delegate of the method bound to <paramref name="instance"/>: an <see cref="Action"/> without
    /// parameters or an <see cref="Action{T}"/> with one, when the method returns nothing and is not
    /// ambiguous; otherwise none (callers then go through <see cref="Invoke"/>, which reports the misfit).
    /// </summary>
    public Delegate? Bind(object instance)
    {
        if (_ambiguous > 0 || Info.ReturnType != typeof(void) || ParameterCount > 1)
        {
            return null;
        }

        Type[] parameters = [.. Info.GetParameters().Select(p => p.ParameterType)];
        if (parameters.Any(p => p.IsByRef))
        {
            return null;
        }

        Type type = parameters.Length == 0 ? typeof(Action) : typeof(Action<>).MakeGenericType(parameters);
        return Info.IsStatic ? Info.CreateDelegate(type) : Info.CreateDelegate(type, instance);
    }

    public object? Invoke(object? target, object?[] args)
    {
        if (_ambiguous > 0)
        {
            throw new AmbiguousMatchException($"{Info.DeclaringType?.Name} has {_ambiguous} methods named '{Info.Name}'");
        }

        if (args.Length != ParameterCount)
        {
            throw new TargetParameterCountException($"{Info.DeclaringType?.Name}.{Info.Name} takes {ParameterCount} arguments, not {args.Length}");
        }

        _invoke ??= Compile(Info);
        return _invoke(target, args);
    }

    private static Func<object?, object?[], object?> Compile(MethodInfo method)
    {
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression args = Expression.Parameter(typeof(object?[]), "args");
        ParameterInfo[] parameters = method.GetParameters();
        var arguments = new Expression[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            Type p = parameters[i].ParameterType;
            Expression item = Expression.ArrayIndex(args, Expression.Constant(i));
            arguments[i] = p.IsByRef ? throw new NotSupportedException($"{method.Name} takes a by-reference parameter") : Expression.Convert(item, p);
        }

        Expression? instance = method.IsStatic ? null : Expression.Convert(target, method.DeclaringType!);
        Expression call = Expression.Call(instance, method, arguments);
        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object?, object?[], object?>>(body, target, args).Compile();
    }
}
