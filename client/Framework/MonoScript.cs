using Ky.Engine.Frame;
using Ky.Engine.Values;
using Platform.Physics;

namespace Ky.Client.Framework;

/// <summary>
/// Hosts a script class on a scene object: at creation it makes an instance of the class <see cref="scriptName"/>
/// names, hands it this component (<c>mono</c>) and the subtree's named references (<c>comp</c>), copies the
/// scene's field values into it, and then forwards every engine hook to the script method of the hook's
/// name (Start before the base sets isStarted, OnEnable before isEnabled). A script method that fails
/// reaches the hook, which the engine logs; the base behaviour after it is then skipped.
/// </summary>
public class MonoScript : MonoObject
{
    private static readonly object?[] s_none = [];

    public Type scriptType;

    /// <summary>The script's class; a folder path and an extension may come with it.</summary>
    public string? scriptName;

    public PropertyList<Field> scriptFieldList = new();

    /// <summary>Stored with the component; scripts are always made without arguments.</summary>
    public PropertyList<Param> scriptParamList = new();

    private ScriptObject? _scriptObject;

    /// <summary>The kind of a script.</summary>
    public enum Type
    {
        Native = 0,
        Lua = 1,
    }

    /// <summary>The script instance, or none.</summary>
    public object? imps => _scriptObject?.imps;

    /// <summary>Disposes of the script object and makes it anew, replaying the creation, start and enable calls that already passed.</summary>
    public void CreateScript()
    {
        KyDbg.Log("KyClient -> CreateScript -> CreateScript -> Start, scriptName = ", scriptName);
        _scriptObject?.Dispose();
        _scriptObject = null;
        if (string.IsNullOrEmpty(scriptName))
        {
            return;
        }

        _scriptObject = scriptType switch
        {
            Type.Lua => new LuaObject(this, scriptName, s_none),
            Type.Native => new NativeObject(this, scriptName, s_none),
            _ => null,
        };
        if (scriptType == Type.Native && _scriptObject?.imps is null)
        {
            KyDbg.Warning("KyClient -> CreateScript -> no script class ", scriptName, " for ", NativeComponentReference.PathOf(SceneObject));
        }

        CommitScriptMember(null);
        if (isCreated)
        {
            Forward(ScriptHook.Awake);
        }

        if (isStarted)
        {
            Forward(ScriptHook.Start);
        }

        if (isEnabled)
        {
            Forward(ScriptHook.OnEnable);
        }

        KyDbg.Log("KyClient -> CreateScript -> CreateScript -> Finish, scriptName = ", scriptName);
    }

    /// <summary>
    /// Copies the scene's field values into the instance, those of <paramref name="name_"/> or (none) every
    /// record. A record whose field does not exist is skipped; one whose value does not fit its field is
    /// reported with the object's path and skipped.
    /// </summary>
    public void CommitScriptMember(string? name_)
    {
        if (_scriptObject is null)
        {
            return;
        }

        foreach (Field field in scriptFieldList.list)
        {
            if (field is null || (name_ is not null && field.name != name_) || !_scriptObject.IsMemberExist(field.name))
            {
                continue;
            }

            try
            {
                _scriptObject.SetMember(field.name, (field.value ?? new TypedParam()).GetValue(field.type));
            }
            catch (ArgumentException ex)
            {
                KyDbg.Warning("KyClient -> CommitScriptMember -> ", NativeComponentReference.PathOf(SceneObject), " field ", field.name, ": ", ex.Message);
            }
        }
    }

    /// <summary>Copies the instance's field values back into the records of <paramref name="name_"/> or (none) every record.</summary>
    public void UpdateScriptMember(string? name_)
    {
        if (_scriptObject?.GetMemberList() is not { } members)
        {
            return;
        }

        foreach (ScriptObject.Member member in members)
        {
            if (name_ is not null && member.name != name_)
            {
                continue;
            }

            int index = scriptFieldList.list.FindIndex(f => f?.name == member.name);
            if (index < 0)
            {
                continue;
            }

            Field record = scriptFieldList.list[index];
            record.value ??= new TypedParam();
            record.value.SetValue(record.type, member.value);
            scriptFieldList.list[index] = record;
        }
    }

    public object? InvokeScript(string name_, object?[]? args_) => _scriptObject?.InvokeMethod(name_, args_);

    /// <summary>The first method of the script whose uuid is exactly <paramref name="uuid_"/>.</summary>
    public ScriptObject.Method? GetScriptMethod(string uuid_) => _scriptObject?.GetMethodList()?.Find(m => m.uuid == uuid_);

    public List<ScriptObject.Method>? GetScriptMethodList() => _scriptObject?.GetMethodList();

    public List<ScriptObject.Member>? GetScriptMemberList() => _scriptObject?.GetMemberList();

    protected override void Awake()
    {
        base.Awake();
        CreateScript();
    }

    protected override void Start()
    {
        Forward(ScriptHook.Start);
        base.Start();
    }

    protected override void OnEnable()
    {
        Forward(ScriptHook.OnEnable);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Forward(ScriptHook.OnDisable);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Forward(ScriptHook.OnDestroy);
        _scriptObject?.Dispose();
        _scriptObject = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        Forward(ScriptHook.Update);
        base.Update();
    }

    protected override void LateUpdate()
    {
        Forward(ScriptHook.LateUpdate);
        base.LateUpdate();
    }

    protected override void FixedUpdate()
    {
        Forward(ScriptHook.FixedUpdate);
        base.FixedUpdate();
    }

    protected override void OnApplicationQuit()
    {
        Forward(ScriptHook.OnApplicationQuit);
        base.OnApplicationQuit();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Forward(ScriptHook.OnApplicationPause, paused);
        base.OnApplicationPause(paused);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        Forward(ScriptHook.OnApplicationFocus, focused);
        base.OnApplicationFocus(focused);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Forward(ScriptHook.OnCollisionEnter, collision);
        base.OnCollisionEnter(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        Forward(ScriptHook.OnCollisionStay, collision);
        base.OnCollisionStay(collision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        Forward(ScriptHook.OnCollisionExit, collision);
        base.OnCollisionExit(collision);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Forward(ScriptHook.OnTriggerEnter, other);
        base.OnTriggerEnter(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        Forward(ScriptHook.OnTriggerStay, other);
        base.OnTriggerStay(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Forward(ScriptHook.OnTriggerExit, other);
        base.OnTriggerExit(other);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Forward(ScriptHook.OnCollisionEnter2D, collision);
        base.OnCollisionEnter2D(collision);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        Forward(ScriptHook.OnCollisionStay2D, collision);
        base.OnCollisionStay2D(collision);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        Forward(ScriptHook.OnCollisionExit2D, collision);
        base.OnCollisionExit2D(collision);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Forward(ScriptHook.OnTriggerEnter2D, other);
        base.OnTriggerEnter2D(other);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        Forward(ScriptHook.OnTriggerStay2D, other);
        base.OnTriggerStay2D(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        Forward(ScriptHook.OnTriggerExit2D, other);
        base.OnTriggerExit2D(other);
    }

    private void Forward(ScriptHook hook)
    {
        if (_scriptObject is NativeObject native)
        {
            native.InvokeHook(hook);
        }
        else
        {
            _scriptObject?.InvokeMethod(hook.ToString(), s_none);
        }
    }

    private void Forward<T>(ScriptHook hook, T argument)
    {
        if (_scriptObject is NativeObject native)
        {
            native.InvokeHook(hook, argument);
        }
        else
        {
            _scriptObject?.InvokeMethod(hook.ToString(), [argument]);
        }
    }

    /// <summary>One field value set for the script in the scene.</summary>
    public class Field
    {
        public string uuid = string.Empty;
        public string name = string.Empty;
        public TypedParam.Type type;
        public TypedParam? value = new();
    }

    /// <summary>A parameter record kept with the component.</summary>
    public class Param
    {
        public string name = string.Empty;
        public TypedParam.Type type;
        public TypedParam? value = new();
    }
}
