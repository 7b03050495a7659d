/*
 * Saves the kneaded figure from a button press and then closes the scene. SaveMDL guards the press
 * and starts one long routine, which uses the figure twice: the one on screen gives the icon and
 * the display model, then the same four parts are loaded again with other skin settings and baked
 * for the print. Loading, photo and print saving report through callbacks that set flags in a
 * SaveRun, and the routine polls these once per frame. The order matters, because each bake needs
 * a live figure and ClearCharacter follows it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Loading;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Ky.Engine.Support;
using Ky.Engine.Values;
using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Timing;

namespace Ky.App.Knead;

public partial class KneadMainView
{
    /// <summary>
    /// Used both as the folder under the save path and as the source value in the message to the
    /// host, so changing it changes both.
    /// </summary>
    public const string SaveFolder = "Knead";
    public const string IconFile = "KneadIcon.png";
    public const string MdlFile = "KneadModel.mdl";
    public const string StlFile = "KneadPrint.stl";
    public const string ProjFile = "KneadProj.data";
    /// <summary>
    /// Only sent to the host inside the extend text; the save does not load it.
    /// </summary>
    public const string MatPath = "ResDB/Scene/Knead/Render/Mat.prefab";

    /// <summary>The project file's whole content: the figure cannot be opened again for editing.</summary>
    public const string ProjText = "Test Knead Don't Support Reedit";

    /// <summary>
    /// Width and height of the square icon, in pixels.
    /// </summary>
    public const int IconSize = 512;

    private const string SaveLog = "KneadMainView------------->SaveMDL------------->";

    /// <summary>The save button: saves a changed figure once; ignored during a question or a save.</summary>
    public void SaveMDL()
    {
        if (buttonCompete)
        {
            return;
        }

        // Set before the change check and released again when there is nothing to save. Otherwise
        // it stays set while the routine runs, so a second press returns at the top and
        // OnClickBack opens no question.
        buttonCompete = true;
        if (!isChange)
        {
            buttonCompete = false;
            return;
        }

        OnClickCloseTab();
        StartRoutine(SaveCorotinue());
    }

    /// <summary>
    /// Writes the icon, the display model (MDL, with the atlases and the library's first material), the print
    /// model (STL, of the print parts, turned a quarter about the vertical) and the project file into a new
    /// folder, reports them to the host and closes the mode.
    /// </summary>
    public IEnumerator SaveCorotinue()
    {
        var run = new SaveRun();
        PopupsFacede.ShowLoading(true);
        yield return new WaitForSeconds(1f);

        // Stops Update and LateUpdate from reshaping the figure while it is photographed and
        // baked.
        running = false;
        // The invariant culture keeps the folder name in the same digits and calendar on every
        // device. CreateDirectory also makes missing parent folders.
        string folder = Path.Combine(Constant.RES_SAVE_PATH, SaveFolder, Time.Clock.WallTime.ToLocalTime().ToString("yyyy-MM-dd-HH_mm_ss", CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        run.iconPath = Path.Combine(folder, IconFile);
        run.mdlPath = Path.Combine(folder, MdlFile);
        run.stlPath = Path.Combine(folder, StlFile);
        run.projPath = Path.Combine(folder, ProjFile);
        // Both loaders are checked before any of the four files is written, so an unsupported
        // format leaves no partial set of files.
        if (Loader.GetLoader(run.mdlPath) is not ModelLoader mdl || Loader.GetLoader(run.stlPath) is not ModelLoader stl)
        {
            PopupsFacede.ShowLoading(false);
            KyDbg.Debug("文件保存失败, 不支持此文件格式");
            yield break;
        }

        ProjFileUtil.SaveProjectFile(run.projPath, Encoding.ASCII.GetBytes(ProjText));

        // The two cameras change places for the photo and change back once the wait below has
        // ended, whether it succeeded or failed.
        rtCam?.SceneObject.SetActive(false);
        snapCam?.SceneObject.SetActive(true);
        if (snapCam is { } cam)
        {
            TextureUtil.TakePhoto(cam, run.iconPath, new Vector2Int(IconSize, IconSize), () => run.photoFinish = true,
                reason =>
                {
                    KyDbg.Warning(Head + "icon photo failed: " + reason);
                    run.photoFailed = true;
                });
        }

        // A photo that failed (or no icon camera) leaves the icon out; the save goes on without it.
        while (snapCam is not null && !run.photoFinish && !run.photoFailed)
        {
            yield return Wait(run);
        }

        snapCam?.SceneObject.SetActive(false);
        rtCam?.SceneObject.SetActive(true);
        KyDbg.Log(Head + "Bake Mesh Start");
        run.display = kneadCtrl!.BakeMesh(Vector3.Zero, true);
        KyDbg.Log(Head + "Bake Mesh Success");
        yield return Wait(run);

        ClearCharacter(-1);
        // Matches only when the list exists and its first entry is not null; otherwise the display
        // model keeps the material it was baked with.
        if (KyMaterialAsset.assetObject?.infoList is [{ } entry, ..])
        {
            run.material = new KyMaterial(entry.uuid);
            _ = run.material.material;
            run.display.material = run.material;
            if (run.material.lighting is { } lighting)
            {
                EngineObject.Destroy(lighting);
            }
        }

        Log.Info("Vertices" + (run.display.geometry?.mesh.VertexCount ?? 0).ToString(CultureInfo.InvariantCulture));
        yield return Wait(run);

        mdl.Save(run.mdlPath, run.display, true, null, _ =>
        {
            KyDbg.Log(SaveLog + "Failed------------->");
            PopupsFacede.ShowLoading(false);
        }, ctx => KyDbg.Log(SaveLog + ctx.progress.ToString(CultureInfo.InvariantCulture)));
        yield return Wait(run);

        run.display.geometry?.mesh.Clear();
        run.display.imageList?.Clear();
        if (confClassfy is { } conf)
        {
            // The figure is gone by now, so its parts are looked up again by the uuids in
            // currentMehs, in the order body, head, hair, clothes.
            run.bodyItem = conf.GetResByID(currentMehs[0]);
            run.clothItem = conf.GetResByID(currentMehs[3]);
            ConfKneadItemVo?[] items = [run.bodyItem, conf.GetResByID(currentMehs[1]), conf.GetResByID(currentMehs[2]), run.clothItem];
            // Only a body known to be a boy's takes the boy ranges; a body that is not found gives
            // null here and falls to the girl ranges.
            run.mofer = run.bodyItem?.isGirl == false ? MoferRangeBoy : MoferRangeGirl;
            ConfKneadItemVo body = run.bodyItem ?? new ConfKneadItemVo();
            ConfKneadItemVo cloth = run.clothItem ?? new ConfKneadItemVo();
            // Unknown parts become empty items so that the item array stays the same length as the
            // type array beside it.
            MonoInstance.StartMonoRoutine(LoadCharacter(false, [.. items.Select(i => i ?? new ConfKneadItemVo())],
                [Constant.KneadResType.Body, Constant.KneadResType.Head, Constant.KneadResType.Hair, Constant.KneadResType.Cloth], false, SkinQuality.Auto, () =>
                {
                    kneadCtrl.SetBodyParams([.. body.boneNeck], [.. body.usableAni], run.mofer, true);
                    kneadCtrl.SetClothParams([.. cloth.hideBody]);
                    kneadCtrl.ReFreshSkinList();
                    // Lets Update push the slider values into the reloaded figure, which has not
                    // received them yet. The flag below then releases the waiting routine.
                    running = true;
                    run.loadHighFinish = true;
                }, 0f, null));
        }

        while (!run.loadHighFinish)
        {
            // The view can be destroyed while the parts load; the routine then ends without
            // touching it.
            if (!mono.IsAlive())
            {
                yield break;
            }

            yield return Wait(run);
        }

        // Gives the per-frame updates, running again since the load callback, time to shape the
        // figure before it is baked for print.
        yield return new WaitForSeconds(0.4f);
        run.print = kneadCtrl.BakeMesh(new Vector3(0f, 90f, 0f), false);
        yield return Wait(run);

        ClearCharacter(-1);
        // Cleared before Save is called, so a success callback that runs during the call is not
        // overwritten.
        run.saveHighFinish = false;
        stl.Save(run.stlPath, run.print, false, _ => run.saveHighFinish = true, _ =>
        {
            KyDbg.Log(SaveLog + "Failed------------->");
            PopupsFacede.ShowLoading(false);
            running = true;
        }, ctx => KyDbg.Log(SaveLog + ctx.progress.ToString(CultureInfo.InvariantCulture)));
        while (!run.saveHighFinish)
        {
            yield return Wait(run);
        }

        run.material?.Clear();
        KyDbg.Log(SaveLog + "Finish------------->");
        KyDbg.Log(Head + "保存MDL成功");

        // Read before the print mesh is cleared further down; a print without geometry reports the
        // default bounds.
        Bounds printed = run.print.geometry?.mesh.Bounds ?? default;
        var message = new SaveModelVo
        {
            source = SaveFolder,
            icon = run.iconPath,
            meshSize = printed.Size,
            mdlMeshPath = run.mdlPath,
            stlMeshPath = run.stlPath,
            projPath = run.projPath,
            extend = JsonText.Write(new SaveModelExtendVo { matPath = MatPath }),
        };
        string json = JsonText.Write(message);
        KyDbg.Log(json);
        KyDbg.Log("Vexa----------------------->Knead Save------------------>The PNG File Of Knead Exists:  " + (KyIO.IsFileExist(run.iconPath) ? "True" : "False"));
        KyDbg.Log("Vexa----------------------->Knead Save------------------>The MDL File Of Knead Exists:  " + (KyIO.IsFileExist(run.mdlPath) ? "True" : "False"));

        run.print.geometry?.mesh.Clear();
        FacadeLib.instance?.OnSaveModelWorks(json, null);
        PopupsFacede.ShowLoading(false);
        running = false;
        CloseKnead();
    }

    /// <summary>
    /// Hands out the one wait object of the run instead of creating a new one for each frame
    /// waited.
    /// </summary>
    private static WaitForEndOfFrame Wait(SaveRun run) => run.endOfFrame;

    /// <summary>What one save keeps between its steps.</summary>
    private sealed class SaveRun
    {
        public readonly WaitForEndOfFrame endOfFrame = new();
        /// <summary>
        /// The flags are set by callbacks and read by the routine; being fields of one object, both
        /// sides see the same value.
        /// </summary>
        public bool photoFinish;
        public bool loadHighFinish;
        public bool saveHighFinish;
        public bool photoFailed;
        /// <summary>
        /// Null when the configuration has no item with the stored uuid.
        /// </summary>
        public ConfKneadItemVo? bodyItem;
        public ConfKneadItemVo? clothItem;
        public float[] mofer = [];
        public string iconPath = string.Empty;
        public string mdlPath = string.Empty;
        public string stlPath = string.Empty;
        public string projPath = string.Empty;
        public KyModel? display;
        public KyMaterial? material;
        public KyModel? print;
    }
}
