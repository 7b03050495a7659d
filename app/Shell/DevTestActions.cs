using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Routines;
using Platform.UI;

namespace Ky.App.Shell;

/// <summary>What the buttons of the developer test views share: closing, the open-file dialog, photos, a dialog and a wait.</summary>
internal static class DevTestActions
{
    /// <summary>The preference that keeps the folder of the last file chosen.</summary>
    public const string LastFolderKey = "StartMenuView_上次加载的路径";

    /// <summary>The dialog's file types, description and pattern each ended by NUL.</summary>
    public const string ModelFilter = "STL文件(*.stl)\0*.stl\0OBJ文件(*.obj)\0*.obj\0MDL文件(*.mdl)\0*.mdl\0";

    private const string PhotoLog = "TestCMainView----------------------------------->OnClickPhotoAlbums----------------------------------->";

    private static readonly string[] s_photoExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The open-file dialog (start folder, filter, title) to the chosen path or null; tests replace it.</summary>
    internal static Func<string?, string?, string?, string?> OpenFileDialog { get; set; } = KyDialog.OpenFile;

    /// <summary>Posts the close of <paramref name="sceneName_"/>'s record, so the scene manager closes the scene.</summary>
    public static void Close(NativeScript view_, string sceneName_)
    {
        DataModel.data.scene.sceneDict.TryGetValue(sceneName_, out SceneItemVo? scene);
        view_.Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", scene));
    }

    /// <summary>
    /// The open-file dialog titled <paramref name="title_"/>, starting in the folder last chosen (the home folder
    /// before any); a chosen file's folder is kept for the next time. Null when the user cancels.
    /// </summary>
    public static string? ChooseFile(string title_)
    {
        string start = KyPref.GetString(LastFolderKey, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        string? chosen = OpenFileDialog(start, ModelFilter, title_);
        if (string.IsNullOrEmpty(chosen))
        {
            return null;
        }

        KyPref.SetString(LastFolderKey, Path.GetDirectoryName(chosen) ?? string.Empty);
        return chosen;
    }

    /// <summary>Asks the host for photos with <paramref name="json_"/>; each photo of the answer is loaded and shown in <paramref name="image_"/> when it arrives.</summary>
    public static void AskPhotos(string json_, Func<Image?> image_, string? heading_)
    {
        if (FacadeLib.instance is not { } facade)
        {
            KyDbg.Warning("KyClient -> DevTestActions -> AskPhotos -> there is no host facade; nothing is asked");
            return;
        }

        facade.OnPhotoAlbums(json_, (text, tree) =>
        {
            KyDbg.Log(heading_ + text);
            foreach (string path in PhotoPaths(tree))
            {
                ResObject.Load(path, false, false, true, false, null,
                    context => Show(image_(), context.toTexture),
                    _ => KyDbg.Log(PhotoLog, "Load Failed"),
                    context => KyDbg.Log(PhotoLog, "Load---------------------->", context.progress.ToString(CultureInfo.InvariantCulture)));
            }
        });
    }

    /// <summary>Shows the whole of <paramref name="texture_"/> in <paramref name="image_"/>, 1080 wide and as high as its aspect asks, at the anchored position (0, 0).</summary>
    public static void Show(Image? image_, Texture2D? texture_)
    {
        if (image_ is null || texture_ is null)
        {
            KyDbg.Warning("KyClient -> DevTestActions -> Show -> there is no image or no picture to show");
            return;
        }

        image_.Sprite = new Sprite(texture_, new Rect(0, 0, texture_.Width, texture_.Height), new Vector2(0.5f, 0.5f));
        RectTransform rect = image_.RectTransform!;
        rect.SizeDelta = new Vector2(1080f, 1080f * texture_.Height / texture_.Width);
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A three-button message dialog whose confirm and cancel are logged.</summary>
    public static void OpenTips() =>
        PopupsFacede.ShowMsgPopups("标题", "内容", true, true, true, (_, _) => KyDbg.Log("弹窗确认"), (_, _) => KyDbg.Log("弹窗取消/关闭"));

    /// <summary>A routine on the frame component that waits 3 seconds of game time.</summary>
    public static void OpenLoding() => MonoInstance.StartMonoRoutine(Wait(3f));

    /// <summary>
    /// The "photoPath" of each element of the host's answer that names a picture file by its full path; the
    /// rest is refused with a warning, so that an answer cannot have the resource layer open other kinds of file.
    /// </summary>
    internal static List<string> PhotoPaths(JsonNode? answer_)
    {
        var paths = new List<string>();
        if (answer_ is not JsonArray photos)
        {
            KyDbg.Warning("KyClient -> DevTestActions -> PhotoPaths -> the answer is no list of photos");
            return paths;
        }

        foreach (JsonNode? photo in photos)
        {
            string? path = photo is JsonObject o && o["photoPath"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            if (IsPicturePath(path))
            {
                paths.Add(path!);
            }
            else
            {
                KyDbg.Warning("KyClient -> DevTestActions -> PhotoPaths -> refused photo path = ", path);
            }
        }

        return paths;
    }

    /// <summary>Whether <paramref name="path"/> names a PNG or JPEG file by its full path, without ".." or NUL.</summary>
    internal static bool IsPicturePath(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) && !path.Contains('\0', StringComparison.Ordinal)
        && !path.Split('/', '\\').Contains("..")
        && s_photoExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    private static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }
}
