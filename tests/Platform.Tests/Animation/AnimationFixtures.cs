using Platform.Animation;
using Platform.Scenes;

namespace Platform.Tests.Animation;

/// <summary>Small clips and controllers built in code, and behaviours and receivers that write to the journal.</summary>
internal static class AnimationFixtures
{
    /// <summary>A clip of <paramref name="length"/> seconds that moves the object's local x from 0 to <paramref name="length"/> (x is the clip time).</summary>
    public static AnimationClip MoveX(float length, WrapMode wrap = WrapMode.Once, string name = "move") =>
        new AnimationClip { Name = name, WrapMode = wrap }.SetCurve("", "Transform", "localPosition.x", AnimationCurve.Linear(0f, 0f, length, length));

    /// <summary>A clip that holds the object's local y at <paramref name="y"/> for a second.</summary>
    public static AnimationClip HoldY(float y, string name = "hold") =>
        new AnimationClip { Name = name }.SetCurve("", "Transform", "localPosition.y", AnimationCurve.Constant(0f, 1f, y));

    /// <summary>An object with an animator running <paramref name="controller"/>.</summary>
    public static Animator Animated(AnimatorController controller, string name = "Figure")
    {
        var o = new SceneObject(name);
        Animator animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}

/// <summary>Writes "name: enter|update|exit @time" to the journal.</summary>
public sealed class JournalBehaviour : StateMachineBehaviour
{
    public string label = string.Empty;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write("enter", stateInfo);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write("update", stateInfo);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write("exit", stateInfo);

    private void Write(string hook, AnimatorStateInfo info) =>
        Probe.Journal.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{label}: {hook} @{info.NormalizedTime:0.###}"));
}

/// <summary>Receives clip events by method name and writes them to the journal.</summary>
public sealed class EventReceiver : Behaviour
{
    public void Step(string text) => Probe.Journal.Add("step " + text);

    public void Count(int n) => Probe.Journal.Add("count " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Ping() => Probe.Journal.Add("ping");

    public void Whole(AnimationEvent e) => Probe.Journal.Add($"whole {e.FunctionName} {e.AnimatorStateInfo.Name}");

    public void Fail() => throw new InvalidOperationException("receiver failed");
}

/// <summary>Plays a state from its update hook and reads the animator in its late update hook, as the framework's wrapper does.</summary>
public sealed class LatePlayReader : Behaviour
{
    public string playInUpdate = string.Empty;

    public List<string> Seen { get; } = [];

    protected internal override void Update()
    {
        if (playInUpdate.Length > 0)
        {
            GetComponent<Animator>()!.Play(playInUpdate, 0, 0f);
            playInUpdate = string.Empty;
        }
    }

    protected internal override void LateUpdate()
    {
        AnimatorStateInfo info = GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        Seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{info.Name} {info.NormalizedTime:0.###} x={Transform.LocalPosition.X:0.###}"));
    }
}
