using BenchmarkDotNet.Attributes;
using Ky.Client.Framework;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Bench.Framework;

/// <summary>A script's per-frame hook reached by name through its host, beside a virtual call of the same body.</summary>
[Config(typeof(InProcessShortRun))]
public class ScriptHookBenchmarks
{
    private static readonly object?[] s_none = [];
    private HeadlessRunner? _runner;
    private NativeObject? _script;
    private MonoScript? _host;
    private HookedBase _direct = new CountingScript();
    private readonly HookedBase[] _mixed = [new CountingScript(), new OtherScript()];
    private int _turn;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        var o = new SceneObject("Bench");
        o.SetActive(false);
        _host = o.AddComponent<MonoScript>();
        _host.scriptName = nameof(CountingScript);
        o.SetActive(true);
        _script = new NativeObject(_host.imps);
        _direct = (CountingScript)_host.imps!;
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();

    [Benchmark(Baseline = true, Description = "virtual call")]
    public void Virtual() => _direct.Update();

    /// <summary>The frame loop calls many classes' hooks from one place, which no inlining guess removes.</summary>
    [Benchmark(Description = "virtual call, mixed classes")]
    public void VirtualMixed() => _mixed[_turn++ & 1].Update();

    [Benchmark(Description = "hook by name")]
    public void Hook() => _script!.InvokeHook(ScriptHook.Update);

    [Benchmark(Description = "InvokeScript by name")]
    public object? Invoke() => _host!.InvokeScript("Update", s_none);
}

/// <summary>What a direct call goes through: a virtual method on a base.</summary>
public abstract class HookedBase
{
    public abstract void Update();
}

/// <summary>A second class behind the same virtual method.</summary>
public class OtherScript : HookedBase
{
    public int Count { get; private set; }

    public override void Update() => Count += 2;
}

/// <summary>The script both paths call.</summary>
public class CountingScript : HookedBase
{
    public int Count { get; private set; }

    public override void Update() => Count++;
}
