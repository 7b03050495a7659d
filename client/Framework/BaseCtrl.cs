namespace Ky.Client.Framework;

/// <summary>An observer that others find by its script's identifier through <see cref="CtrlManager"/>.</summary>
public class BaseCtrl : MonoObserver
{
    protected override void Awake()
    {
        base.Awake();
        CtrlManager.Append(this);
    }

    protected override void OnDestroy()
    {
        CtrlManager.Remove(this);
        base.OnDestroy();
    }
}
