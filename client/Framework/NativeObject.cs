using System.Reflection;
using Ky.Engine.Values;

namespace Ky.Client.Framework;

/// <summary>
/// A compiled script class bound by name: an instance made by <see cref="NativeInstance"/>, its methods
/// and fields reached by exact name. Method uuids read "Name(System.Int32,System.String)@native"; member
/// uuids "name(Declaring.Class)". Lookups are resolved once per class and name, and the hooks once per
/// object, so a forwarded hook costs a compiled delegate call.
/// </summary>
public class NativeObject : ScriptObject
{
    /// <summary>The tag that ends the uuid of a compiled script's method.</summary>
    public const string MethodUuidSuffix = "@native";

    private static readonly object?[] s_oneNone = [null];

    private readonly NativeComponentReference? _componentRef;
    private List<Method>? _methodList;
    private List<Member>? _memberList;
    private BoundHook?[]? _hooks;

    /// <summary>Binds <paramref name="imps_"/> as it is; no reference map is made.</summary>
    public NativeObject(object? imps_)
    {
        imps = imps_;
    }

    /// <summary>Makes an instance of <paramref name="class_"/> for <paramref name="mono_"/> and hands it the host and its references.</summary>
    public NativeObject(MonoScript mono_, string class_, object?[]? args_)
    {
        ArgumentNullException.ThrowIfNull(mono_);
        imps = NativeInstance.CreateObject(class_, args_);
        _componentRef = NativeComponentReference.Create(mono_.SceneObject);
        InvokeMethod("set_mono", [mono_]);
        InvokeMethod("set_comp", [_componentRef]);
    }

    public override List<Method>? GetMethodList()
    {
        if (_methodList is not null)
        {
            return _methodList;
        }

        _methodList = [];
        if (imps is not null)
        {
            foreach (MethodInfo m in imps.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(m => m.MetadataToken))
            {
                List<Type> parameters = [.. m.GetParameters().Select(p => p.ParameterType)];
                _methodList.Add(new Method
                {
                    uuid = MethodUuid(m.Name, parameters),
                    name = m.Name,
                    paramList = parameters,
                });
            }
        }

        return _methodList;
    }

    /// <summary>The uuid of the method <paramref name="name_"/> with these parameter types, as documents write it.</summary>
    public static string MethodUuid(string name_, IEnumerable<Type> paramList_) =>
        $"{name_}({string.Join(',', paramList_.Select(t => t.FullName ?? t.Name))}){MethodUuidSuffix}";

    public override bool IsMethodExist(string name_) => imps is not null && ScriptReflection.FindMethod(imps.GetType(), name_) is not null;

    public override object? InvokeMethod(string name_, object?[]? args_)
    {
        if (imps is null || ScriptReflection.FindMethod(imps.GetType(), name_) is not { } method)
        {
            return null;
        }

        return method.Invoke(method.Info.IsStatic ? null : imps, args_ ?? s_oneNone);
    }

    public override List<Member>? GetMemberList()
    {
        if (_memberList is null)
        {
            _memberList = [];
            if (imps is null)
            {
                return _memberList;
            }

            Type type = imps.GetType();
            foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                string? label = f.GetCustomAttribute<SetLabelAttribute>()?.label;
                if (!f.IsPublic && label is null)
                {
                    continue;
                }

                _memberList.Add(new Member
                {
                    uuid = $"{f.Name}({type.FullName})",
                    name = f.Name,
                    type = f.FieldType,
                    value = f.GetValue(imps),
                    label = label ?? f.Name,
                });
            }

            return _memberList;
        }

        if (imps is not null)
        {
            foreach (Member member in _memberList)
            {
                if (imps.GetType().GetField(member.name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } f)
                {
                    member.value = f.GetValue(imps);
                }
            }
        }

        return _memberList;
    }

    public override bool IsMemberExist(string name_) => imps is not null && ScriptReflection.FindField(imps.GetType(), name_) is not null;

    /// <summary>Writes the field <paramref name="name_"/>; a value of another type than the field's is an error.</summary>
    public override void SetMember(string name_, object? value_)
    {
        if (imps is null || ScriptReflection.FindField(imps.GetType(), name_) is not { } field)
        {
            return;
        }

        bool fits = value_ is null
            ? !field.FieldType.IsValueType || Nullable.GetUnderlyingType(field.FieldType) is not null
            : field.FieldType.IsInstanceOfType(value_);
        if (!fits)
        {
            throw new ArgumentException($"{field.DeclaringType?.Name}.{name_} is a {field.FieldType.Name}, not a {value_?.GetType().Name ?? "none"}", nameof(value_));
        }

        field.SetValue(field.IsStatic ? null : imps, value_);
    }

    public override object? GetMember(string name_) =>
        imps is not null && ScriptReflection.FindField(imps.GetType(), name_) is { } field ? field.GetValue(field.IsStatic ? null : imps) : null;

    /// <summary>Hands back the host and references (none), forgets the method list, empties the map, then the instance's own disposal.</summary>
    public override void Dispose()
    {
        InvokeMethod("set_mono", null);
        InvokeMethod("set_comp", null);
        _methodList?.Clear();
        _componentRef?.Dispose();
        if (imps is IDisposable disposable)
        {
            disposable.Dispose();
        }
        else
        {
            InvokeDispose();
        }
    }

    /// <summary>The hook's script method without arguments; nothing when the class has none.</summary>
    internal void InvokeHook(ScriptHook hook)
    {
        if (Hook(hook) is { } bound)
        {
            if (bound.Call is Action call)
            {
                call();
            }
            else
            {
                bound.Invoke(imps, []);
            }
        }
    }

    /// <summary>The hook's script method with its one argument; nothing when the class has none.</summary>
    internal void InvokeHook<T>(ScriptHook hook, T argument)
    {
        if (Hook(hook) is { } bound)
        {
            if (bound.Call is Action<T> call)
            {
                call(argument);
            }
            else
            {
                bound.Invoke(imps, [argument]);
            }
        }
    }

    private BoundHook? Hook(ScriptHook hook)
    {
        if (imps is null)
        {
            return null;
        }

        _hooks ??= BindHooks(imps);
        return _hooks[(int)hook];
    }

    private void InvokeDispose()
    {
        if (ScriptReflection.FindMethod(imps!.GetType(), "Dispose") is { ParameterCount: 0 } method)
        {
            method.Invoke(method.Info.IsStatic ? null : imps, []);
        }
    }

    /// <summary>Each hook's method, bound to the instance as a plain delegate where its signature is the hook's.</summary>
    private static BoundHook?[] BindHooks(object instance)
    {
        string[] names = Enum.GetNames<ScriptHook>();
        var hooks = new BoundHook?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (ScriptReflection.FindMethod(instance.GetType(), names[i]) is { } method)
            {
                hooks[i] = new BoundHook(method, method.Bind(instance));
            }
        }

        return hooks;
    }

    /// <summary>A hook's method and, when its signature fits, a delegate bound to the instance.</summary>
    private sealed record BoundHook(ScriptMethod Method, Delegate? Call)
    {
        public object? Invoke(object? instance, object?[] args) => Method.Invoke(Method.Info.IsStatic ? null : instance, args);
    }
}

/// <summary>The engine hooks a script receives, named as its methods are.</summary>
internal enum ScriptHook
{
    Awake,
    Start,
    OnEnable,
    OnDisable,
    OnDestroy,
    Update,
    LateUpdate,
    FixedUpdate,
    OnApplicationQuit,
    OnApplicationPause,
    OnApplicationFocus,
    OnCollisionEnter,
    OnCollisionStay,
    OnCollisionExit,
    OnTriggerEnter,
    OnTriggerStay,
    OnTriggerExit,
    OnCollisionEnter2D,
    OnCollisionStay2D,
    OnCollisionExit2D,
    OnTriggerEnter2D,
    OnTriggerStay2D,
    OnTriggerExit2D,
}
