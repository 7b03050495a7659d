namespace Ky.Client.Framework;

/// <summary>
/// A script host whose script receives notifications: at creation it registers the script's
/// <c>notification</c> records (with the script instance as their target), at destruction it removes them.
/// </summary>
public class MonoObserver : MonoScript
{
    private Notifier[]? _notifierArr;

    /// <summary>The script's <c>identifier</c>, or none.</summary>
    public string? identifier => (string?)InvokeScript("get_identifier", []);

    /// <summary>The script's <c>notification</c> records, or none.</summary>
    public Notifier[]? notification => (Notifier[]?)InvokeScript("get_notification", []);

    public void Post(object name_, NotifierParam? param_) => NotifierManager.Post(name_, param_);

    protected override void Awake()
    {
        base.Awake();
        if (notification is not { } records)
        {
            return;
        }

        _notifierArr = new Notifier[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            _notifierArr[i] = new Notifier(records[i].name, records[i].proc) { target = imps };
        }

        NotifierManager.RegNotifier(_notifierArr);
    }

    protected override void OnDestroy()
    {
        NotifierManager.UnregNotifier(_notifierArr);
        base.OnDestroy();
    }
}
