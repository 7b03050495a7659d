using Ky.Client.Framework;
using Ky.Engine.Materials;
using Ky.Engine.Support;
using Platform.Storage;

namespace Ky.App.Shell;

/// <summary>
/// The ctrl that loads the material library when the entry scene starts. Success marks
/// <see cref="ViewData.isInitMaterial"/> and posts <see cref="Notify.Material.View.initFinish"/>; failure marks
/// <see cref="ViewData.isMaterialFailed"/> (so previews stop waiting) and asks the host for a dialog whose
/// answer, either one, reports "engineInitFailed".
/// </summary>
public class ModelMainCtrl : NativeScript
{
    /// <summary>The library bundle; "{device}" becomes the platform name in the resource layer.</summary>
    public const string LibraryPath = "ResDB/Material/Material_{device}.ab";

    public const string FailedTitle = "初始化失败";

    public const string FailedContent = "3D组件初始化失败";

    private const string LogName = "KyClient -> ModelMainCtrl -> ";

    public string identifier => nameof(ModelMainCtrl);

    public Notifier[] notification => [];

    /// <summary>The library's cache folder: the temporary folder's "material".</summary>
    public static string CachePath => Path.Combine(KyIO.temporaryPath, "material");

    public void Start() =>
        KyMaterial.Init(LibraryPath, PackageSettings.MaterialKey, CachePath, OnMaterialFinish, OnMaterialFailed, static _ => { });

    private void OnMaterialFinish()
    {
        KyDbg.Log(LogName, "Start -> 材质包初始化-------------------------------完成---------------------------------");
        ViewData.isInitMaterial = true;
        ViewData.isMaterialFailed = false;
        Post(Notify.Material.View.initFinish, new NotifierParam());
    }

    private void OnMaterialFailed()
    {
        KyDbg.Error(LogName, "Start -> 材质包初始化-------------------------------失败---------------------------------");
        ViewData.isMaterialFailed = true;
        PopupsFacede.ShowMsgPopups(FailedTitle, FailedContent, false, true, false, ReportFailed, ReportFailed);
    }

    private static void ReportFailed(string? text_, System.Text.Json.Nodes.JsonNode? json_) => FacadeLib.instance?.OnEngineInitFailed();
}
