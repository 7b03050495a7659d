/*
 * Exercises NativeScript and NativeViewScript through the hosts that run them: named references,
 * posting, timed calls, and showing and hiding a view. ShellRun.Hosted makes a host for a script
 * name, and the script is then read from the host's imps. What a script can do depends on its
 * host, so several tests repeat one call on two host types and compare. Keep collects warnings,
 * the sign of a refused post or a repeated reference name.
 */
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Shell;

/// <summary>A script as the app's ctrls and views are.</summary>
public class ProbeScript : NativeScript
{
    public string identifier => nameof(ProbeScript);

    public Notifier[] notification => [];
}

/// <summary>A view script as the app's views are.</summary>
public class ProbeViewScript : NativeViewScript
{
    public string identifier => nameof(ProbeViewScript);

    public Notifier[] notification => [];
}

public sealed class NativeScriptTests : IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, a 0.3 s delay needs about three frames; the tests step five so that
    /// rounding cannot matter.
    /// </summary>
    private readonly HeadlessRunner _runner = new(frameSeconds: 0.1f);
    private readonly List<string> _warnings = [];

    public NativeScriptTests() => Log.MessageReceived += Keep;

    /// <summary>
    /// Unsubscribes before the runner goes, so warnings raised during its shutdown are not kept.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceived -= Keep;
        _runner.Dispose();
    }

    private static ProbeScript Probe<T>(SceneObject? withChildren = null)
        where T : MonoScript
    {
        T host = ShellRun.Hosted<T>("Host", nameof(ProbeScript));
        // Children go under the host before CreateScript, so that the references they carry are
        // there when the script is bound.
        withChildren?.Transform.SetParent(host.Transform, worldPositionStays: false);
        host.CreateScript();
        return Assert.IsType<ProbeScript>(host.imps);
    }

    /// <summary>
    /// With an empty name the reference is found under its object's own name: the unnamed one on
    /// Lamp answers to "Lamp".
    /// </summary>
    private static ScriptComponentReference Reference(SceneObject on, Component target, string name = "")
    {
        ScriptComponentReference reference = on.AddComponent<ScriptComponentReference>();
        reference.component = target;
        reference.referenceName = name;
        return reference;
    }

    [Fact]
    public void Named_references_reach_the_component_its_object_transform_and_siblings_and_unknown_or_repeated_names_give_none_or_the_first()
    {
        var panel = new SceneObject("Panel");
        var lamp = new SceneObject("Lamp");
        lamp.Transform.SetParent(panel.Transform, worldPositionStays: false);
        Light light = lamp.AddComponent<Light>();
        Camera camera = lamp.AddComponent<Camera>();
        Reference(lamp, light);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(panel.Transform, worldPositionStays: false);
        // An inactive object's references must still be found, as the lookup of "Spot" shows.
        hidden.SetActive(false);
        Reference(hidden, hidden.Transform, "Spot");
        // Repeats the name already taken by the lamp. The first reference keeps it, and the second
        // only causes the warning checked below.
        Reference(hidden, hidden.Transform, "Lamp");

        ProbeScript script = Probe<MonoObserver>(panel);

        Assert.Same(light, script.GetRef("Lamp"));
        Assert.Same(lamp, script.GetRefGo("Lamp"));
        Assert.Same(lamp.Transform, script.GetRefTs("Lamp"));
        // The reference points at the light, but asking for another type searches the same object,
        // so the camera is found. "Spot" gives no Light because its object has none.
        Assert.Same(camera, script.GetRef<Camera>("Lamp"));
        Assert.Same(hidden, script.GetRefGo("Spot"));
        Assert.Null(script.GetRef<Light>("Spot"));
        Assert.Contains(_warnings, w => w.Contains("KyClient -> NativeComponentReference -> NativeComponentReference -> go_ = ", StringComparison.Ordinal) && w.Contains("Lamp is already exist!", StringComparison.Ordinal));
        Assert.All(
            new object?[] { script.GetRef("None"), script.GetRef<Light>("None"), script.GetRefGo("None"), script.GetRefTs("None") },
            Assert.Null);

        // A script no host has bound has no references and no object.
        var unbound = new ProbeScript();
        Assert.All(new object?[] { unbound.GetRef("Lamp"), unbound.GetRef<Light>("Lamp"), unbound.GetRefGo("Lamp"), unbound.GetRefTs("Lamp"), unbound.gameObject, unbound.transform }, Assert.Null);
    }

    [Fact]
    public void Post_reaches_the_notifier_from_an_observer_host_only_and_says_so_otherwise()
    {
        var heard = new List<string>();
        Notifier[] listener = [new Notifier(Notify.Material.View.initFinish, (Action<NotifierParam?>)(p => heard.Add(p?["who"].As<string>() ?? "none")))];
        NotifierManager.RegNotifier(listener);

        Probe<MonoObserver>().Post(Notify.Material.View.initFinish, new NotifierParam("who", "observer"));
        Probe<MonoScript>().Post(Notify.Material.View.initFinish, new NotifierParam("who", "plain"));
        // Posts arrive at once, with no frame in between, so the listener can be removed before
        // the checks and is not left registered if one fails.
        NotifierManager.UnregNotifier(listener);

        Assert.Equal(["observer"], heard);
        Assert.Contains(_warnings, w => w.Contains("ProbeScript is not hosted by an observer", StringComparison.Ordinal));
    }

    [Fact]
    public void Next_frame_and_delayed_calls_run_on_the_host_and_a_cancelled_call_or_one_whose_host_is_gone_never_runs()
    {
        var calls = new List<string>();
        ProbeScript script = Probe<MonoObserver>();
        Assert.Same(script.mono!.SceneObject, script.gameObject);
        Assert.Same(script.mono.Transform, script.transform);

        script.InvokeNextFrame(() => calls.Add("next"));
        script.InvokeNextFrame(n => calls.Add("next " + n), 7);
        script.InvokeTimeDelay(0.3f, () => calls.Add("delayed"));
        script.InvokeTimeDelay(0.3f, n => calls.Add("delayed " + n), 8);
        // Cancelled through the handle InvokeTimeDelay returns, before any frame has run.
        script.InvokeCancel(script.InvokeTimeDelay(0.2f, () => calls.Add("cancelled")));
        // An object that is no handle must be ignored without an exception and without disturbing
        // the calls still waiting.
        script.InvokeCancel("not a handle");
        // One frame covers 0.1 s, enough for the next-frame calls but for neither 0.3 s delay.
        _runner.Step();
        Assert.Equal(["next", "next 7"], calls);
        _runner.StepFrames(5);
        Assert.Equal(["next", "next 7", "delayed", "delayed 8"], calls);

        script.InvokeTimeDelay(0.3f, () => calls.Add("after the host"));
        // Destroys the host at once with a call still waiting. Five frames pass its 0.3 s, and the
        // count staying at 4 shows that the call died with the host.
        EngineObject.DestroyImmediate(script.mono.SceneObject);
        _runner.StepFrames(5);
        Assert.Equal(4, calls.Count);
        Assert.Null(script.gameObject);
    }

    [Fact]
    public void A_view_script_shows_and_hides_its_view_host_and_on_any_other_host_does_nothing()
    {
        BaseView viewHost = ShellRun.Hosted<BaseView>("View", nameof(ProbeViewScript));
        var onView = (ProbeViewScript)viewHost.imps!;
        Assert.Same(viewHost, onView.view);
        onView.Hide();
        Assert.False(viewHost.SceneObject.ActiveSelf);
        // No frame is stepped after Show, so the view must be active and its showing finished when
        // the call returns.
        onView.Show();
        Assert.True(viewHost.SceneObject.ActiveSelf && viewHost.isShowEnd);

        MonoObserver plainHost = ShellRun.Hosted<MonoObserver>("Plain", nameof(ProbeViewScript));
        var onPlain = (ProbeViewScript)plainHost.imps!;
        // The same script on a host that is no BaseView has a null view, and Hide and Show must
        // cope with that without throwing.
        Assert.Null(onPlain.view);
        onPlain.Hide();
        onPlain.Show();
        Assert.True(plainHost.SceneObject.ActiveSelf);
    }

    private void Keep(LogMessage message)
    {
        if (message.Kind == LogKind.Warning)
        {
            _warnings.Add(message.Text);
        }
    }
}
