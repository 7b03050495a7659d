namespace Ky.App;

/// <summary>The app assembly: the module's modes on the client library.</summary>
public static class AppInfo
{
    /// <summary>The assembly the scene documents' app types come from.</summary>
    public static System.Reflection.Assembly Assembly => typeof(AppInfo).Assembly;
}
