using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Loading;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Ky.Engine.Support;
using Ky.Engine.Values;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Timing;

namespace Ky.App.Pottery;

public partial class PotteryMainView
{
    public const string SaveFolder = "Pottery";
    public const string IconFile = "PotteryIcon.png";
    public const string MdlFile = "PotteryModel.mdl";
    public const string StlFile = "PotteryPrint.stl";
    public const string ProjFile = "PotteryProj.data";
    public const string MatPath = "ResDB/Scene/Pottery/Render/Mat.prefab";

    /// <summary>The saved models' size against the pot on screen.</summary>
    public const float SaveScale = 3.9f;

    public const int IconSize = 512;

    /// <summary>The side of the model's third picture, the pot's average colour.</summary>
    public const int AverageSize = 32;

    /// <summary>The pot material's picture that the colour picture is shaded by.</summary>
    public const string MainTexProperty = "_MainTex";

    public const string NormalProperty = "_Normal";

    private const string SaveLog = "TestCMainView------------->SaveMDL------------->";
    private const string PotteryLog = "Vexa------------------->Pottery------------------->";
    private const string SaveReportLog = "Vexa----------------------->Pottery Save------------------>";

    /// <summary>The save button: saves a changed pot once; a re-edited pot without new steps closes without writing.</summary>
    public void OnClickSave()
    {
        if (!isChange || buttonCompete)
        {
            return;
        }

        buttonCompete = true;
        if (!isSecondEdit || PotteryUntilityBase.needSaveProj)
        {
            if (potteryGo is { IsDestroyed: false } pot)
            {
                StartRoutine(OnSaveMdlCoro(pot, SaveScale));
            }

            return;
        }

        KyDbg.Log(PotteryLog + "Second Click WithOut Change Ignore Work Saving");
        OnClear();
        ClosePottery();
    }

    /// <summary>
    /// Writes the icon, the display model (MDL: the pot's mesh scaled by <paramref name="scale"/>, the library's
    /// first material and the three pictures), the print model (STL of the finer copy) and the project file into
    /// a new folder, one heavy step per frame, reports them to the host and closes the scene.
    /// </summary>
    public IEnumerator OnSaveMdlCoro(SceneObject go, float scale)
    {
        ArgumentNullException.ThrowIfNull(go);
        var endOfFrame = new WaitForEndOfFrame();
        PotteryUntilityBase.ClipRecoed();
        KyDbg.Log(PotteryLog + "Click Back Button And Save Works");
        PopupsFacede.ShowLodingPopups(true, -1, -1, false);
        string folder = Path.Combine(Constant.RES_SAVE_PATH, SaveFolder, Time.Clock.WallTime.ToLocalTime().ToString("yyyy-MM-dd-HH_mm_ss", CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        string iconPath = Path.Combine(folder, IconFile);
        yield return new WaitForSeconds(0.1f);

        // A photo that fails leaves the icon out; waiting for it would hold the overlay up for good.
        bool photoDone = false;
        TextureUtil.TakePhoto(go, iconPath, new Vector2Int(IconSize, IconSize), () => photoDone = true, reason =>
        {
            KyDbg.Warning(PotteryLog + "icon photo failed: " + reason);
            photoDone = true;
        });
        while (!photoDone)
        {
            yield return endOfFrame;
        }

        Material? material = go.GetComponent<MeshRenderer>()?.SharedMaterial;
        Mesh? mesh = go.GetComponent<MeshFilter>()?.SharedMesh;
        go.SetActive(false);
        if (mesh is null || pRecolor?.texture is not { IsDestroyed: false } layer)
        {
            KyDbg.Warning(PotteryLog + "nothing to save: the pot has no mesh or no paint layer");
            HideSaveOverlay();
            yield break;
        }

        mesh.Vertices = [.. mesh.Vertices.Select(v => v * scale)];
        var geometry = new KyGeometry();
        geometry.Init(mesh);
        var model = new KyModel { geometry = geometry };
        try
        {
            // The base colour the user sees is the pot material's colour now; the tool's colour is the starting one.
            Color baseColour = material?.GetColor(Material.ColorProperty) ?? pRecolor.color;
            model.imageList = [.. BuildSavePictures(material, layer, baseColour).Select(p => new KyImage(p))];
        }
        catch (ArgumentException ex)
        {
            KyDbg.Warning(PotteryLog + "the pot's pictures cannot be saved: " + ex.Message);
            HideSaveOverlay();
            yield break;
        }

        string mdlPath = Path.Combine(folder, MdlFile);
        string stlPath = Path.Combine(folder, StlFile);
        yield return endOfFrame;

        KyDbg.Log(mdlPath);
        if (Loader.GetLoader(mdlPath) is not ModelLoader mdl || Loader.GetLoader(stlPath) is not ModelLoader stl)
        {
            KyDbg.Debug("文件保存失败, 不支持此文件格式");
            ClearModel(model);
            HideSaveOverlay();
            yield break;
        }

        string projPath = Path.Combine(folder, ProjFile);
        double started = Time.RealtimeSinceStartupAsDouble;
        byte[]? bytes = new PotteryProjBinaryFormatter().SerializeToBytes(PotteryUntilityBase.recordList);
        if (bytes is not null)
        {
            ProjFileUtil.SaveProjectFile(projPath, bytes);
        }

        bytes = null;
        int steps = Math.Max(1, PotteryUntilityBase.recordList.Count);
        KyDbg.Log("Average Time Use To Save A Step Of Proj:" + ((Time.RealtimeSinceStartupAsDouble - started) / steps).ToString(CultureInfo.InvariantCulture));
        if (KyMaterialAsset.assetObject?.infoList is [{ } entry, ..])
        {
            model.material = new KyMaterial(entry.uuid);
            _ = model.material.material;
            if (model.material.lighting is { } lighting)
            {
                EngineObject.Destroy(lighting);
            }
        }

        yield return endOfFrame;

        mdl.Save(mdlPath, model, true, null, _ => SaveFailed(), ctx => KyDbg.Log(SaveLog + ctx.progress.ToString(CultureInfo.InvariantCulture)));
        Vector3 meshSize = mesh.Bounds.Size;
        yield return endOfFrame;

        Mesh fine = pReshape!.BelizePotteryData(4, 4);
        yield return endOfFrame;

        fine.Vertices = [.. fine.Vertices.Select(v => v * scale)];
        geometry.Clear();
        geometry.Init(fine);
        yield return endOfFrame;

        stl.Save(stlPath, model, true, null, _ => SaveFailed(), ctx => KyDbg.Log(SaveLog + ctx.progress.ToString(CultureInfo.InvariantCulture)));
        yield return endOfFrame;

        EngineObject.Destroy(fine);
        GC.Collect();
        Resources.UnloadUnusedAssets();
        KyDbg.Log(SaveLog + "Finish------------->");
        var report = new SaveModelVo
        {
            source = SaveFolder,
            icon = iconPath,
            meshSize = meshSize,
            mdlMeshPath = mdlPath,
            stlMeshPath = stlPath,
            projPath = projPath,
            extend = JsonText.Write(new SaveModelExtendVo { matPath = MatPath }),
        };
        string json = JsonText.Write(report);
        KyDbg.Log(json);
        KyDbg.Log(SaveReportLog + "The PNG File Of Pottery Exists:  " + (KyIO.IsFileExist(iconPath) ? "True" : "False"));
        KyDbg.Log(SaveReportLog + "The MDL File Of Pottery Exists:  " + (KyIO.IsFileExist(mdlPath) ? "True" : "False"));
        OnClear();
        FacadeLib.instance?.OnSaveModelWorks(json, null);
        ClearModel(model);
        HideSaveOverlay();
        ClosePottery();
    }

    /// <summary>
    /// The display model's three pictures, which the caller owns: the colour picture (the main picture's
    /// luminance times the paint, or times <paramref name="baseColour"/> where the paint's alpha is 0), the normal
    /// picture, and a small picture of the base colour times the average luminance. A material without a main
    /// picture shades by white, one without a normal picture gets a flat one; both of the paint layer's size.
    /// Throws <see cref="ArgumentException"/> when the main picture and the paint layer differ in pixel count.
    /// </summary>
    public static Texture2D[] BuildSavePictures(Material? material, Texture paint, Color baseColour)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Texture2D paintCopy = TextureUtil.TextureToTexture2D(paint);
        Texture2D? mainCopy = null;
        try
        {
            mainCopy = material?.GetTexture(MainTexProperty) is { IsDestroyed: false } main ? TextureUtil.TextureToTexture2D(main) : Plain(paint.Width, paint.Height, Color.White, "PotteryMain");
            Color[] shade = mainCopy.GetPixels();
            Color[] painted = paintCopy.GetPixels();
            if (shade.Length != painted.Length)
            {
                throw new ArgumentException($"the main picture has {shade.Length} pixels, the paint layer {painted.Length}", nameof(paint));
            }

            var colour = new Color[shade.Length];
            double sum = 0;
            for (int i = 0; i < shade.Length; i++)
            {
                float l = Luminance(shade[i]);
                sum += l;
                colour[i] = (painted[i].A != 0f ? painted[i] : baseColour) * l;
            }

            var colourPicture = new Texture2D(mainCopy.Width, mainCopy.Height) { Name = "PotteryColour" };
            colourPicture.SetPixels(colour);
            colourPicture.Apply();

            Texture2D normalPicture = material?.GetTexture(NormalProperty) is { IsDestroyed: false } normal
                ? TextureUtil.TextureToTexture2D(normal)
                : Plain(paint.Width, paint.Height, new Color(0.5f, 0.5f, 1f, 1f), "PotteryNormal");

            float average = shade.Length == 0 ? 0f : (float)(sum / shade.Length);
            Texture2D averagePicture = Plain(AverageSize, AverageSize, baseColour * average, "PotteryAverage", mipChain: true);
            return [colourPicture, normalPicture, averagePicture];
        }
        finally
        {
            EngineObject.DestroyImmediate(paintCopy);
            if (mainCopy is not null)
            {
                EngineObject.DestroyImmediate(mainCopy);
            }
        }
    }

    /// <summary>Loads an image through an address the host signs; its arrival calls <paramref name="delegate_"/>.</summary>
    public void SignAndLoadOssRes(string path, Action<ResObject.Context>? delegate_, object? userData)
    {
        void Signed(string? json, JsonNode? args)
        {
            string? ossPath = args?["ossPath"]?.GetValue<string>();
            KyDbg.Log("Vexa------------------------> Load Config Resources Path From Oss : " + ossPath);
            if (string.IsNullOrEmpty(ossPath))
            {
                KyDbg.Warning("Vexa------------------->Fail To Load Res From Config");
                return;
            }

            ResObject.Load(ossPath, ResConst.Type.Image, isLoadInSync_: false, autoDispose_: true, isLoadAsset_: true, isLoadBytes_: false, userData_: userData,
                onFinish_: ctx => delegate_?.Invoke(ctx), onFailed_: _ => KyDbg.Warning("Vexa------------------->Fail To Load Res From Config"));
        }

        FacadeLib.instance?.OnSignOssPath(Signed, JsonText.Write(new JsonObject { ["path"] = path }));
    }

    private static float Luminance(Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    private static Texture2D Plain(int width, int height, Color colour, string name, bool mipChain = false)
    {
        var picture = new Texture2D(width, height, mipChain) { Name = name };
        picture.SetPixels([.. Enumerable.Repeat(colour, width * height)]);
        picture.Apply();
        return picture;
    }

    private static void ClearModel(KyModel model)
    {
        model.geometry?.Clear();
        if (model.imageList is { } images)
        {
            foreach (KyImage image in images)
            {
                image.Clear();
            }

            images.Clear();
        }

        model.material?.Clear();
    }

    private static void SaveFailed()
    {
        KyDbg.Log(SaveLog + "Failed------------->");
        HideSaveOverlay();
    }

    private static void HideSaveOverlay() => PopupsFacede.ShowLodingPopups(false, -1, 1, true);
}
