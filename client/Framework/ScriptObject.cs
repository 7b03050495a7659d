namespace Ky.Client.Framework;

/// <summary>
/// A script instance as the host reaches it: by name. The base answers none and false and does nothing;
/// <see cref="NativeObject"/> binds a compiled class, <see cref="LuaObject"/> stands for the unsupported kind.
/// </summary>
public class ScriptObject
{
    /// <summary>The bound script instance, or none.</summary>
    public object? imps { get; protected set; }

    public virtual List<Method>? GetMethodList() => null;

    public virtual bool IsMethodExist(string name_) => false;

    /// <summary>Calls the method <paramref name="name_"/> with <paramref name="args_"/>; none passes one none argument.</summary>
    public virtual object? InvokeMethod(string name_, object?[]? args_) => null;

    public virtual List<Member>? GetMemberList() => null;

    public virtual bool IsMemberExist(string name_) => false;

    public virtual void SetMember(string name_, object? value_)
    {
    }

    public virtual object? GetMember(string name_) => null;

    public virtual void Dispose()
    {
    }

    /// <summary>One callable method of a script class.</summary>
    public class Method
    {
        public string uuid = string.Empty;
        public string name = string.Empty;
        public List<Type> paramList = [];

        /// <summary>A trigger passes the script instance as the first argument.</summary>
        public bool isRefSelf;

        public override string ToString() => uuid;
    }

    /// <summary>One field of a script class, with its value when last read.</summary>
    public class Member
    {
        public string uuid = string.Empty;
        public string name = string.Empty;
        public Type? type;
        public object? value;
        public string label = string.Empty;

        public override string ToString() => uuid;
    }
}
