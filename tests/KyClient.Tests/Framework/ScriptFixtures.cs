/*
 * Supplies the scripts and the scene document that the script host tests run against. The view
 * scripts append a line to one static journal for each hook or call, including the host's state at
 * that moment, so a test can compare both order and timing. Tests that read the journal need it
 * emptied first.
 */
using Ky.Client.Framework;
using Ky.Engine.Values;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

/// <summary>A script that writes each call it gets, with what it knew at the time, to a shared journal.</summary>
public class DemoView
{
    public static readonly List<string> Journal = [];

    public int speed;
    public string? title;

    [SetLabel("Secret label")]
    private float _secret = 1;

    /// <summary>
    /// Private and without a label, so it stays out of the member list, unlike _secret.
    /// </summary>
    private float _unlisted = 2;

    public MonoScript? mono { get; set; }

    public NativeComponentReference? comp { get; set; }

    public float secret => _secret + _unlisted;

    public string Echo(string text) => $"echo {text}";

    public void Take(object? value) => Journal.Add($"take {value ?? "none"}");

    /// <summary>
    /// Records whether the host and references are still assigned; the tests expect both to be gone
    /// by now.
    /// </summary>
    public void Dispose() => Journal.Add($"dispose mono={mono is not null} comp={comp is not null}");

    /// <summary>
    /// Private hooks like this one are reached by name. Without a host, the created part is left
    /// blank.
    /// </summary>
    private void Awake() => Journal.Add($"Awake speed={speed} title={title} created={mono?.isCreated}");

    private void Start() => Journal.Add($"Start started={mono?.isStarted}");

    private void OnEnable() => Journal.Add($"OnEnable enabled={mono?.isEnabled}");

    private void OnDisable() => Journal.Add("OnDisable");

    private void Update() => Journal.Add("Update");

    private void OnApplicationFocus(bool focused) => Journal.Add($"Focus {focused}");

    private void OnDestroy() => Journal.Add("OnDestroy");
}

/// <summary>A script that inherits its hooks and overrides one of them.</summary>
public class DerivedView : DemoView
{
    public int Calls;

    public static void Shared() => Journal.Add("static");

    /// <summary>
    /// Shares its name and parameter count with the string overload, so a lookup by name alone is
    /// ambiguous even when an int is passed.
    /// </summary>
    public void Twice(int a) => Calls += a;

    public void Twice(string a) => Calls++;
}

/// <summary>A script whose start fails.</summary>
public class FailingStartView
{
    /// <summary>
    /// Throws on the first start, which lets a test check that the host's started flag stays unset.
    /// </summary>
    private void Start() => throw new InvalidOperationException("start failed");

    private void Update() => DemoView.Journal.Add("failing Update");
}

/// <summary>A component a reference can point to.</summary>
public sealed class Target : Behaviour
{
}

internal static class ScriptDocuments
{
    /// <summary>
    /// The first reference has no referenceName and is found under its object's name, "Button". The
    /// second, on an inactive object, claims the same name for Panel's script, which gives the
    /// duplicate report. The field "missing" matches no member of DemoView and must not stop the
    /// others from arriving.
    /// </summary>
    public const string Demo = """
        { "name": "Demo", "objects": [
          { "id": 1, "name": "Panel",
            "components": [
              { "type": "MonoScript", "fields": {
                  "scriptType": "Native",
                  "scriptName": "Views/Demo/DemoView.cs",
                  "scriptFieldList": { "list": [
                    { "uuid": "a", "name": "speed", "type": "Int", "value": { "valueInt": 5 } },
                    { "uuid": "b", "name": "title", "type": "String", "value": { "valueString": "hello" } },
                    { "uuid": "c", "name": "missing", "type": "Int", "value": { "valueInt": 1 } } ] } } } ],
            "children": [
              { "id": 2, "name": "Button",
                "components": [ { "type": "Target" }, { "type": "ScriptComponentReference", "fields": { "component": { "ref": 2, "comp": "Target" } } } ] },
              { "id": 3, "name": "Hidden", "active": false,
                "components": [ { "type": "ScriptComponentReference", "fields": { "referenceName": "Button", "component": { "ref": 1, "comp": "MonoScript" } } } ] } ] } ] }
        """;
}
