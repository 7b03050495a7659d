using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>The common base of the widgets' event actions.</summary>
public class GuiAction
{
}

/// <summary>
/// A widget event: its effect starts, then its trigger calls the authored entries and the appended
/// handlers. <c>action += handler</c> and <c>action -= handler</c> change the trigger and keep the action.
/// </summary>
public class GuiAction<T> : GuiAction
    where T : class
{
    [SceneData]
    private GuiTrigger<T>? _trigger = new();

    // Set by scene documents only.
#pragma warning disable CS0649
    [SceneData]
    private KyEffectReference? _effect;
#pragma warning restore CS0649

    public GuiTrigger<T>? trigger
    {
        get => _trigger;
        set => _trigger = value;
    }

    public KyEffectReference? effect => _effect;

    public static GuiAction<T> operator +(GuiAction<T> action_, Action proc_)
    {
        ArgumentNullException.ThrowIfNull(action_);
        action_.Trigger().Append(proc_);
        return action_;
    }

    public static GuiAction<T> operator +(GuiAction<T> action_, Action<T> proc_)
    {
        ArgumentNullException.ThrowIfNull(action_);
        action_.Trigger().Append(proc_);
        return action_;
    }

    public static GuiAction<T> operator -(GuiAction<T> action_, Action proc_)
    {
        ArgumentNullException.ThrowIfNull(action_);
        action_._trigger?.Remove(proc_);
        return action_;
    }

    public static GuiAction<T> operator -(GuiAction<T> action_, Action<T> proc_)
    {
        ArgumentNullException.ThrowIfNull(action_);
        action_._trigger?.Remove(proc_);
        return action_;
    }

    /// <summary>Plays the effect (at its anchor, or at the control's node), then calls the trigger.</summary>
    public void Invoke(T t_)
    {
        _effect?.Play(_effect.anchor ?? (t_ as Component)?.Transform);

        _trigger?.Invoke(t_);
    }

    private GuiTrigger<T> Trigger() => _trigger ??= new GuiTrigger<T>();
}
