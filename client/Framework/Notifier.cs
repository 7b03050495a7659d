namespace Ky.Client.Framework;

/// <summary>
/// A notification name paired with its handler: an <see cref="Action{NotifierParam}"/>, or an
/// <see cref="Action{T1, T2}"/> of a target and the parameters, called with <see cref="target"/>.
/// Names compare by value and type (an enumeration value, an int or a text).
/// </summary>
public struct Notifier
{
    public object? name;
    public object? proc;
    public object? target;

    public Notifier(object? name_, object? proc_)
    {
        name = name_;
        proc = proc_;
        target = null;
    }

    public Notifier(object? name_, Action<NotifierParam?> proc_)
        : this(name_, (object)proc_)
    {
    }

    public Notifier(object? name_, Action<object?, NotifierParam?> proc_)
        : this(name_, (object)proc_)
    {
    }
}
