using Platform.Runtime;

namespace Platform.Animation;

/// <summary>The run's enabled animators of live objects, in the order they were enabled; the frame's animation phase evaluates them.</summary>
internal sealed class AnimatorRegistry
{
    public static AnimatorRegistry Current => PlatformRuntime.State.Slot<AnimatorRegistry>();

    public List<Animator> Animators { get; } = [];
}
