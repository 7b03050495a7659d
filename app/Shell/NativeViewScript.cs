using Ky.Client.Framework;

namespace Ky.App.Shell;

/// <summary>A script hosted by a view: it shows and hides its host.</summary>
public class NativeViewScript : NativeScript
{
    /// <summary>The host as a view; none when the host is not a view.</summary>
    public BaseView? view => mono as BaseView;

    /// <summary>Shows the host view with no user data; nothing when the host is not a view.</summary>
    public void Show() => view?.Show(null);

    public void Hide() => view?.Hide(null);
}
