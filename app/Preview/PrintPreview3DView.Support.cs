using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Values;
using Platform.Devices;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Preview;

// The support pictures: per plate a grid of pictures of the plate with its supports, which the host
// supplies and the player ("ImageClip") plays in place of the 3D plate; a drag turns through them. The
// host's print operations switch between this picture mode and the 3D plates.
public partial class PrintPreview3DView
{
    /// <summary>Passes through the whole grid per screen height (columns) or width (rows) of a drag.</summary>
    public const float ScrubTurns = 3f;

    public GuiImage? imageClip;
    public Vector2 upClipIndex;
    public Vector3 upMousePos;

    /// <summary>
    /// The host's print operation: "printAdjust" under custom supports leaves the picture mode and shows
    /// the plates; "printSupport" takes the message's support entries in place of the record's and shows
    /// the pictures of the plate shown (under custom supports instead of the plates).
    /// </summary>
    public void OnPrintOperateCallback(string? json_, JsonNode? jsonData_)
    {
        PrintOperateVo args = JsonText.Read<PrintOperateVo>(json_ ?? throw new InvalidDataException("the print operation has no text"));
        printOperateType = args.type;
        bool custom = args.supportType == nameof(Constant.SupportType.custom);
        if (args.type == nameof(Constant.PrintOperType.printAdjust))
        {
            if (custom)
            {
                SupportDispose();
                supportArgsList.Clear();
                GetRefGo("BatchObj")?.SetActive(true);
            }

            return;
        }

        if (args.type != nameof(Constant.PrintOperType.printSupport))
        {
            return;
        }

        // Checked whole before the record's list changes.
        List<SceneSupportVo> supports = [.. args.supportList.Select((s, i) => DataTrans.SceneSupportTrans(s ?? throw new InvalidDataException($"support entry {i} is empty")))];
        if (supportArgsList.Count == 0)
        {
            ShowLoading(true);
        }

        supportArgsList.Clear();
        supportArgsList.AddRange(supports);
        SupportShow();
        if (custom)
        {
            GetRefGo("BatchObj")?.SetActive(false);
        }
    }

    /// <summary>
    /// Shows the pictures of the support entry of the plate shown (the first entry with its index); when no
    /// entry has it nothing is loaded, and the loading overlay is taken down so the host is not left waiting.
    /// </summary>
    public void SupportShow()
    {
        UnSelectModel();
        SupportDispose();
        if (supportArgsList.Count == 0)
        {
            return;
        }

        SceneSupportVo? entry = supportArgsList.Find(s => s.batchIndex == curBatchIndex);
        if (entry is null)
        {
            KyDbg.Warning(LogName, "SupportShow -> no support pictures for plate ", curBatchIndex);
            ShowLoading(false);
            return;
        }

        GenerateMeshSupport(0, entry.imagesPath);
    }

    /// <summary>Loads the picture grid of <paramref name="imagesPath_"/> into the player (<paramref name="batchIndex_"/> is not used); an empty path fails as a load does.</summary>
    public void GenerateMeshSupport(int batchIndex_, string? imagesPath_)
    {
        ShowLoading(true);
        if (!imageClip.IsAlive())
        {
            KyDbg.Error(LogName, "GenerateMeshSupport -> the scene has no picture player ImageClip");
            ClipLoadFailed(null);
            return;
        }

        if (!isInitClip)
        {
            isInitClip = true;
            imageClip.onClipLoadFinish.Append(ClipLoadFinish);
            imageClip.onClipLoadFailed.Append(ClipLoadFailed);
        }

        if (string.IsNullOrEmpty(imagesPath_))
        {
            KyDbg.Error(LogName, "GenerateMeshSupport -> the support entry names no pictures");
            ClipLoadFailed(imageClip);
            return;
        }

        imageClip.clip = imagesPath_;
    }

    /// <summary>The player has loaded a grid, or let one go: the panel shown, the overlay hidden.</summary>
    public void ClipLoadFinish(GuiImage? val)
    {
        supportObj?.SceneObject.SetActive(true);
        ShowLoading(false);
        if (val is not null && val.clipCount != Vector2.Zero)
        {
            KyDbg.Log("KyClient -> PrintPreview3DView -> GenerateMeshSupport ->加载支撑图集成功");
        }
    }

    /// <summary>The pictures cannot be loaded: the overlay hidden and a dialog whose answer closes the scene.</summary>
    public void ClipLoadFailed(GuiImage? val)
    {
        KyDbg.Error("KyClient -> PrintPreview3DView -> GenerateMeshSupport ->加载支撑图集失败");
        AskAndClose("资源加载失败", "支撑资源加载失败");
    }

    /// <summary>Leaves the picture mode: the player lets its pictures go, the panel is hidden and unused assets are swept.</summary>
    public void SupportDispose()
    {
        if (imageClip.IsAlive())
        {
            imageClip.clip = string.Empty;
        }

        if (supportObj.IsAlive())
        {
            supportObj.SceneObject.SetActive(false);
        }

        GC.Collect();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Back to the pictures of the first support entry, as at a start with support pictures.</summary>
    public void DefaultSupportShow()
    {
        KyDbg.Log("KyClient -> PrintPreview3DView -> RestoreMeshAtlas ->还原模型图集 ");
        ShowLoading(false);
        curBatchIndex = supportArgsList.Count > 0 ? supportArgsList[0].batchIndex : -1;
        printOperateType = nameof(Constant.PrintOperType.printSupport);
        SupportShow();
        FacadeLib.instance?.OnSceneLoadFinish();
    }

    /// <summary>A drag starts: the pointer and the picture shown are kept.</summary>
    public void OnTrggerEventBeginDrag()
    {
        upMousePos = new Vector3(PointerPosition(), 0);
        upClipIndex = imageClip.IsAlive() ? imageClip.clipIndex : new Vector2(-1, -1);
    }

    /// <summary>During a drag the picture follows the pointer's way from the drag's start.</summary>
    public void OnTrggerEventDrag()
    {
        if (!imageClip.IsAlive())
        {
            return;
        }

        Vector2 count = imageClip.clipCount;
        if (count.X > 1 || count.Y > 1)
        {
            imageClip.clipIndex = ScrubIndex(count, upClipIndex, new Vector2(upMousePos.X, upMousePos.Y), PointerPosition(), new Vector2(Screen.Width, Screen.Height));
        }
    }

    /// <summary>
    /// The cell a drag from <paramref name="fromPointer"/> to <paramref name="pointer"/> shows, from cell
    /// <paramref name="fromIndex"/> of a grid of <paramref name="count"/>: upwards turns forward through the
    /// columns, leftwards through the rows, <see cref="ScrubTurns"/> times per screen height or width, wrapping
    /// at both ends (y grows upwards).
    /// </summary>
    public static Vector2 ScrubIndex(Vector2 count, Vector2 fromIndex, Vector2 fromPointer, Vector2 pointer, Vector2 screen)
    {
        float a = count.X > 1 ? (pointer.Y - fromPointer.Y) / screen.Y * count.X * ScrubTurns : 0f;
        float b = count.Y > 1 ? (fromPointer.X - pointer.X) / screen.X * count.Y * ScrubTurns : 0f;
        return new Vector2((fromIndex.X + (a % count.X) + count.X) % count.X, (fromIndex.Y + (b % count.Y) + count.Y) % count.Y);
    }

    // The one touch's position, else the mouse's.
    private static Vector2 PointerPosition() => Input.TouchCount == 1 ? Input.GetTouch(0).Position : Input.MousePosition;
}
