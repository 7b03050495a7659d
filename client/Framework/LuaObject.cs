namespace Ky.Client.Framework;

/// <summary>The scripted-language kind, which this build does not run: it binds no instance and answers none.</summary>
public class LuaObject : ScriptObject
{
    public LuaObject(object? imps_)
    {
        imps = imps_;
    }

    public LuaObject(MonoScript mono_, string class_, object?[]? args_)
    {
    }

    public override object? InvokeMethod(string name_, object?[]? args_) => null;

    public override void Dispose()
    {
    }
}

/// <summary>The scripted-language runtime's entry points, all empty.</summary>
public static class LuaInstance
{
    public static void Init(string? codePath_)
    {
    }

    public static void Uninit()
    {
    }

    public static object? CreateObject(string class_, object?[]? args_) => null;

    public static object? GetMember(object? object_, string name_) => null;

    public static void SetMember(object? object_, string name_, object? value_)
    {
    }

    public static object? InvokeMethod(object? object_, string name_, object?[]? args_) => null;

    public static bool IsMethodExist(object? object_, string name_) => false;

    public static bool IsMemberExist(object? object_, string name_) => false;

    public static object? DoString(string code_) => null;

    public static object? DoFile(string file_) => null;
}

/// <summary>The scripted-language kind's reference map: it holds nothing.</summary>
public class LuaComponentReference
{
    public object? luaObject => null;

    public static LuaComponentReference Create(Platform.Scenes.SceneObject go_) => new();

    public void Dispose()
    {
    }
}
