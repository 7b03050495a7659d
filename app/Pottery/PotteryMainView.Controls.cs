using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scenes;
using PotteryMesh = Ky.App.Pottery.Pottery;

namespace Ky.App.Pottery;

/// <summary>The pottery view's control handlers, the reload of a saved project and leaving the scene.</summary>
public partial class PotteryMainView
{
    private const string DiscardTitle = "放弃编辑";
    private const string DiscardText = "放弃编辑后将不保存所修改内容，确定放弃？";

    /// <summary>The wheel switch: stops the wheel (the tools pause and the pot turns by hand) or starts it again.</summary>
    public void StopButton()
    {
        Log.Info("Stop Button");
        rotate = !rotate;
        stopButton?.SceneObject.SetActive(rotate);
        rotateButton?.SceneObject.SetActive(!rotate);
        if (stopButtonText is not null)
        {
            stopButtonText.text = rotate ? "静止" : "旋转";
        }

        rotateByHand = !rotate;
        foreach (PotteryUntilityBase tool in unitily)
        {
            tool.pause = !rotate;
        }

        if (unitily.Find(t => t.enable) is null)
        {
            Log.Warning("None of unility is enable,Check it");
            return;
        }

        PotteryUntilityBase.PotteryRotate = rotate;
    }

    /// <summary>A tool button: 1 opens the base colours.</summary>
    public void ToolButton(int index)
    {
        if (index != 1)
        {
            Log.Warning("Wrong Index Input From ToolButton");
            return;
        }

        toolSpace?.SetActive(false);
        planeSpace?.SetActive(true);
        rotateSpeed = 45f;
        if (pReshape is { enable: true })
        {
            pReshape.enable = false;
            if (pRecolor is not null)
            {
                pRecolor.enable = true;
            }
        }

        mode = Constant.PotteryMode.Rend;
        colorPlate?.SetActive(true);
        emptyPlate?.SetActive(false);
        foreach (PotteryUntilityBase tool in unitily)
        {
            tool.pause = true;
        }
    }

    /// <summary>Closes a tool's panel: back to reshaping on the fast wheel.</summary>
    public void HidePlane()
    {
        planeSpace?.SetActive(false);
        toolSpace?.SetActive(true);
        if (pRecolor is not null)
        {
            pRecolor.enable = false;
        }

        if (pReshape is not null)
        {
            pReshape.enable = true;
        }

        mode = Constant.PotteryMode.Reshape;
        rotateSpeed = 200f;
        foreach (PotteryUntilityBase tool in unitily)
        {
            tool.pause = rotateByHand;
        }
    }

    /// <summary>Palette colour <paramref name="index"/>: the base colour in base-colour mode.</summary>
    public void ColorButton(int index)
    {
        if (index < 0 || index >= brushColorList.Count)
        {
            Log.Warning("颜色索引超限");
            return;
        }

        if (mode == Constant.PotteryMode.Rend)
        {
            pRecolor?.BakeMesh(brushColorList[index], true);
        }
    }

    public void LastStep() => PotteryUntilityBase.LastStep();

    public void NextStep() => PotteryUntilityBase.NextStep();

    /// <summary>Reset, after the host's confirmation: a fresh pot, then the saved project again when re-editing.</summary>
    public void OnRemake() => PopupsFacede.ShowMsgPopups("重置", "将清空所有已做更改，确定重置？", true, true, true, (_, _) => Remake(), null);

    /// <summary>Gives the pot a fresh default mesh, resets the tools and their records, and applies the saved project again.</summary>
    public void Remake()
    {
        if (potteryGo is not { IsDestroyed: false } pot || pot.GetComponent<MeshFilter>() is not { } filter)
        {
            return;
        }

        Mesh? old = filter.SharedMesh;
        _potMesh = new PotteryMesh(Layout).Creat();
        filter.SharedMesh = _potMesh;
        if (meshCollider is not null)
        {
            meshCollider.SharedMesh = _potMesh;
        }

        foreach (PotteryUntilityBase tool in unitily)
        {
            tool.OnReMake();
        }

        if (old is not null && !ReferenceEquals(old, _potMesh))
        {
            EngineObject.Destroy(old);
        }

        PotteryUntilityBase.RestRecordList();
        ApplyProjData();
    }

    /// <summary>
    /// Re-editing a saved pot: the first "Pottery" model of the scene with a project path gives the records,
    /// which replace the tools' records and are replayed onto the pot. A project that cannot be read leaves the
    /// current records (a warning says why); the view counts as re-editing either way.
    /// </summary>
    public void ApplyProjData()
    {
        SceneItemVo? record = SceneRecord;
        if (record is null || record.modelDict.Count == 0)
        {
            KyDbg.Log(LogName, "Create New");
            return;
        }

        KyDbg.Log(LogName, "ApplyProj");
        ModelItemVo? found = null;
        foreach (int index in record.modelDict.Keys)
        {
            if (!DataModel.data.model.modelDict.TryGetValue(index, out ModelItemVo? item))
            {
                continue;
            }

            KyDbg.Log(LogName, "ApplyProj", "\r\n", item.projPath, "\r\n", item.source);
            if (found is null && item.source == Constant.SCENE_POTTERY && !string.IsNullOrEmpty(item.projPath))
            {
                found = item;
            }
        }

        if (found is not null)
        {
            LoadProject(found.projPath!);
            isSecondEdit = true;
            KyDbg.Log(LogName, "Re Edit");
        }

        KyDbg.Log(LogName, "ApplyProj End");
    }

    private static void LoadProject(string path)
    {
        ResObject.Context? request = null;
        try
        {
            byte[]? bytes = null;
            string? failure = null;
            request = ResObject.Load(path, ResConst.Type.Byte, isLoadInSync_: true, autoDispose_: false, isLoadAsset_: true, isLoadBytes_: true, userData_: null,
                onFinish_: ctx => bytes = ctx.toBytes, onFailed_: ctx => failure = ctx.resObject?.error ?? "load failed");
            if (bytes is null)
            {
                throw new IOException(failure ?? request.resObject?.error ?? "no bytes");
            }

            KyDbg.Log(LogName, "Success Load ProjData ,try Deserialize");
            using var stream = new MemoryStream(bytes, writable: false);
            List<PotteryRecord> list = new PotteryProjBinaryFormatter().Deserialize(stream);
            KyDbg.Log(LogName, "Deserialize ProjData Success");
            PotteryUntilityBase.recordList = list;
            PotteryUntilityBase.RestorePottery();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException)
        {
            KyDbg.Warning(LogName, " Fail to load projData Because : ", ex.Message);
        }
        finally
        {
            request?.Dispose();
        }
    }

    /// <summary>Back: leaves at once without changes, after the discard dialog with them; one dialog at a time.</summary>
    public void BackHomeButton()
    {
        if (observe)
        {
            Observe();
            return;
        }

        if (!isChange)
        {
            OnClear();
            ClosePottery();
            return;
        }

        if (buttonCompete)
        {
            return;
        }

        buttonCompete = true;
        PopupsFacede.ShowMsgPopups(DiscardTitle, DiscardText, true, true, true,
            (_, _) =>
            {
                buttonCompete = false;
                OnClear();
                ClosePottery();
            },
            (_, _) => buttonCompete = false);
    }

    /// <summary>The host's back request: leave at once without changes, else after the discard dialog.</summary>
    public void BackHomeAndroid(string? json, JsonNode? args)
    {
        if (!isChange)
        {
            FacadeLib.instance?.UnReturnOperateCallback(_backHandler);
            FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnLeave);
            return;
        }

        PopupsFacede.ShowMsgPopups(DiscardTitle, DiscardText, true, true, true,
            (_, _) =>
            {
                FacadeLib.instance?.UnReturnOperateCallback(_backHandler);
                FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnLeave);
            },
            (_, _) => FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnStay));
    }

    /// <summary>Leaves the observation mode: the camera pose and the four panels as they were.</summary>
    public void Observe()
    {
        observe = false;
        if (camCtrl is not null)
        {
            camCtrl.enabledRot = false;
        }

        if (modelCam is not null)
        {
            modelCam.Transform.Rotation = modelCamQ;
            modelCam.Transform.Position = modelCamP;
        }

        constButton?.SetActive(observeBuffer[0]);
        toolSpace?.SetActive(observeBuffer[1]);
        planeSpace?.SetActive(observeBuffer[2]);
    }

    /// <summary>Removes the back registration and asks the scene manager to close the scene.</summary>
    public void ClosePottery()
    {
        FacadeLib.instance?.UnReturnOperateCallback(_backHandler);
        Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", SceneRecord));
    }

    /// <summary>Releases the tools, the pot and its mesh, and the assets nothing uses any more.</summary>
    public void OnClear()
    {
        foreach (PotteryUntilityBase tool in unitily)
        {
            tool.OnClear();
        }

        if (_potMesh is not null)
        {
            EngineObject.Destroy(_potMesh);
            _potMesh = null;
        }

        if (potteryGo is not null)
        {
            // The pot's own copy of the scene's material goes with it.
            if (potteryGo.GetComponent<MeshRenderer>()?.SharedMaterial is { } own && !ReferenceEquals(own, mat))
            {
                EngineObject.Destroy(own);
            }

            EngineObject.Destroy(potteryGo);
            potteryGo = null;
        }

        GC.Collect();
        Resources.UnloadUnusedAssets();
    }
}
