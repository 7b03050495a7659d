using System.Text.Json.Nodes;
using Ky.Client.Framework;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;

namespace Ky.App.Shell;

/// <summary>The status bar: the local time and the host's network and battery levels.</summary>
public class EntryUISystemView : NativeViewScript
{
    public int timeHour;

    public int timeMinute;

    public int wifiLv;

    public int mobileLv;

    public int batteryLv;

    public string identifier => nameof(EntryUISystemView);

    public Notifier[] notification => [];

    /// <summary>The desktop's bar asks once at start, so that it is not blank until someone taps it.</summary>
    public void Start() => OnUpdateSystemInfo();

    /// <summary>Takes the local time and asks the host for the levels; the answer refreshes the bar.</summary>
    public void OnUpdateSystemInfo()
    {
        DateTime now = Time.Clock.WallTime.LocalDateTime;
        timeHour = now.Hour;
        timeMinute = now.Minute;
        FacadeLib.instance?.OnGetSystemInfo(OnSystemInfo);
    }

    public void OnRefreshSystemInfo()
    {
        if (GetRef<Text>("time") is { } time)
        {
            time.text = timeHour + ":" + timeMinute;
        }

        ShowLevel(GetRefGo("wifi"), wifiLv);
        ShowLevel(GetRefGo("mobile"), mobileLv);
        if (GetRef<Image>("battery") is { } battery)
        {
            battery.FillAmount = batteryLv / 100f;
        }
    }

    // An answer without one of the levels fails here before any field changes, so the bar keeps its old levels.
    private void OnSystemInfo(string? text_, JsonNode? json_)
    {
        JsonNode answer = json_ ?? throw new FormatException("the system information answer is empty");
        int wifi = Level(answer, "wifiLv");
        int mobile = Level(answer, "mobileLv");
        int battery = Level(answer, "batteryLv");
        wifiLv = wifi;
        mobileLv = mobile;
        batteryLv = battery;
        OnRefreshSystemInfo();
    }

    private static int Level(JsonNode answer_, string key_) =>
        answer_[key_] is JsonValue value && value.TryGetValue(out int level) ? level : throw new FormatException($"the system information answer has no integer \"{key_}\"");

    /// <summary>Of the indicator's children exactly the one at <paramref name="level_"/> (from 1) is active; none for 0.</summary>
    private static void ShowLevel(SceneObject? indicator_, int level_)
    {
        if (indicator_ is null)
        {
            return;
        }

        Transform t = indicator_.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.SetActive(i == level_ - 1);
        }
    }
}
