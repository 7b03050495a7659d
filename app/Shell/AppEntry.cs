using Ky.Client.Framework;
using Platform.Runtime;

namespace Ky.App.Shell;

/// <summary>
/// The app's entry component on the entry scene: the framework's entry with the debug console's two
/// switches. It is <see cref="instance"/> from its wake until it is destroyed.
/// </summary>
public class AppEntry : Entry
{
    /// <summary>The debug console shows logged lines.</summary>
    public bool showDbg = true;

    /// <summary>The debug console shows the frame-rate panel.</summary>
    public bool showFps = true;

    /// <summary>The entry component, set when it wakes; none before and after it.</summary>
    public static AppEntry? instance
    {
        get => PlatformRuntime.State.Slot<InstanceSlot>().entry;
        private set => PlatformRuntime.State.Slot<InstanceSlot>().entry = value;
    }

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }

        base.OnDestroy();
    }

    private sealed class InstanceSlot
    {
        public AppEntry? entry;
    }
}
