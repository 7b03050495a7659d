using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Packing;
using Ky.Engine.Support;
using Ky.Engine.Values;
using Platform.Routines;
using Platform.Scenes;

namespace Ky.App.Preview;

// The host's model commands: another plate, a model the host selected, a previewed scale, a re-packing at
// that scale, or back to the default scale; and the sideways slide of the row of plates.
public partial class PrintPreview3DView
{
    // Squared distance under which a sliding plate counts as arrived.
    private const float SlideArrived = 1e-10f;

    public Routine? batchMoveCorout;
    public int upBatchIndex;
    public List<Vector3> batchEndPosList = [];

    // The packing task that runs, or ran last; the packer is used by nothing else until it is done.
    private Task? _packing;

    /// <summary>
    /// The host's model command (an <see cref="OperateModelVo"/>); ignored while the view's object is not
    /// live. A text that cannot be read, an unknown type, a plate that is not drawn or a scale that is not a
    /// positive number is logged and changes nothing.
    /// </summary>
    public void OnOperateModelCallback(string? json_, JsonNode? jsonData_)
    {
        if (gameObject is not { ActiveInHierarchy: true })
        {
            return;
        }

        OperateModelVo message;
        try
        {
            message = JsonText.Read<OperateModelVo>(json_ ?? throw new JsonException("no text"));
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or OverflowException)
        {
            KyDbg.Error(LogName, "OnOperateModelCallback -> the message cannot be read: ", e.Message);
            return;
        }

        if (!Enum.TryParse(message.type, ignoreCase: false, out Constant.ModOperType type) || type.ToString() != message.type)
        {
            KyDbg.Warning(LogName, "OnOperateModelCallback -> unknown type ", message.type);
            return;
        }

        float scale = message.modelSize.X;
        switch (type)
        {
            case Constant.ModOperType.modBatch when message.batchIndex != curBatchIndex:
                ModBatch(message.batchIndex);
                break;
            case Constant.ModOperType.modSelect when message.batchIndex != curBatchIndex:
                if (IsDrawnPlate(message.batchIndex, type))
                {
                    cameraCtrl?.ResetParam();
                    SwitchBatch(message.batchIndex, null);
                }

                break;
            case Constant.ModOperType.modUpdate:
                if (IsScale(scale, type))
                {
                    SclSelModel(new Vector3(scale));
                }

                break;
            case Constant.ModOperType.modSort:
                if (IsScale(scale, type))
                {
                    ModSort(scale);
                }

                break;
            case Constant.ModOperType.cancelOperate:
                CancelOperate();
                break;
        }
    }

    /// <summary>
    /// Slides the row of plates until <paramref name="batchIndex_"/> is shown, then calls <paramref name="moveFinish_"/>;
    /// a slide that runs is first finished at once.
    /// </summary>
    public void SwitchBatch(int batchIndex_, Action? moveFinish_)
    {
        if (batchMoveCorout is null)
        {
            upBatchIndex = batchIndex_;
            batchEndPosList.Clear();
            Routine? slide = MonoInstance.StartMonoRoutine(BatchSlide(batchIndex_, moveFinish_));

            // The first step runs inside the call and may already end the slide.
            batchMoveCorout = slide is { IsRunning: true } ? slide : null;
            return;
        }

        MonoInstance.StopMonoRoutine(batchMoveCorout);
        curBatchIndex = upBatchIndex;
        int arrived = 0;
        UpdateBatchAndModelPos(true, ref arrived);
        SetBatchShow([upBatchIndex]);
        progTime = 0;
        batchMoveCorout = null;
        SwitchBatch(batchIndex_, moveFinish_);
    }

    /// <summary>
    /// One step of the slide: with <paramref name="isEnd_"/> every plate goes to its end position; otherwise each
    /// plate that has arrived adds one to <paramref name="count_"/>, and each other one has its outline drawn
    /// where it is and moves the fraction <see cref="progTime"/> of its remaining way. Then every model's
    /// size box is drawn at its model's new place.
    /// </summary>
    public void UpdateBatchAndModelPos(bool isEnd_, ref int count_)
    {
        float t = Math.Clamp(progTime, 0f, 1f);
        for (int i = 0; i < batchList.Count && i < batchEndPosList.Count; i++)
        {
            if (!batchList[i].IsAlive())
            {
                continue;
            }

            Transform root = batchList[i].Transform;
            Vector3 end = batchEndPosList[i];
            if (isEnd_)
            {
                root.LocalPosition = end;
                continue;
            }

            Vector3 position = root.LocalPosition;
            if (Vector3.DistanceSquared(position, end) < SlideArrived)
            {
                count_++;
                continue;
            }

            if (i < boundsList.Count && boundsList[i].IsAlive())
            {
                PrintPreviewUtils.SetPrinterBoundLine(boundsList[i], panelSize, atlasSpritePad, atlasRaise, beltSupport);
            }

            root.LocalPosition = position + ((end - position) * t);
        }

        if (batchArgs is null)
        {
            return;
        }

        foreach (UpdateBatchModVo model in batchArgs.batchList.SelectMany(b => b.modelList))
        {
            ModelParam? record = paramList.Find(r => r.modelId == model.modelId && r.index == model.modelIndex);
            if (record is not null && meshObjDict.TryGetValue(model.modelIndex, out SceneObject? shown) && shown.IsAlive())
            {
                // The box follows the scale the model is shown at (the report's, or a previewed one).
                PrintPreviewUtils.ShowModelBoundLine(shown, record.bounds, record.bounds.Size * shown.Transform.LocalScale.X);
            }
        }
    }

    /// <summary>Shows exactly the plates listed: their roots, outlines and grids.</summary>
    public void SetBatchShow(IReadOnlyCollection<int> batchIndList_)
    {
        ArgumentNullException.ThrowIfNull(batchIndList_);
        for (int i = 0; i < batchList.Count; i++)
        {
            bool shown = batchIndList_.Contains(i);
            foreach (List<SceneObject> plates in (List<SceneObject>[])[batchList, boundsList, boundsGridList])
            {
                if (i < plates.Count && plates[i].IsAlive())
                {
                    plates[i].SetActive(shown);
                }
            }
        }
    }

    /// <summary>
    /// Shows every model at the scale <paramref name="modelScl_"/> (a factor just under 1 as 1), its lowest
    /// point kept where it was, and its size box redrawn; nothing is packed or reported.
    /// </summary>
    public void SclSelModel(Vector3 modelScl_)
    {
        Vector3 scale = GetAmendTransScl(modelScl_);
        foreach ((int index, SceneObject model) in meshObjDict)
        {
            if (!model.IsAlive())
            {
                continue;
            }

            float before = RenderedHeight(model);
            model.Transform.LocalScale = scale;
            float after = RenderedHeight(model);
            model.Transform.Position += new Vector3(0, (after - before) / 2, 0);
            if (paramList.Find(r => r.index == index) is { } record)
            {
                PrintPreviewUtils.ShowModelBoundLine(model, record.bounds, record.bounds.Size * scale.X);
            }
        }
    }

    /// <summary>Rebuilds the packer's footprints at <paramref name="scl_"/> (once no packing runs).</summary>
    public void ApplySclModel(float scl_)
    {
        if (meshAtlas is { } atlas)
        {
            _ = UsePacker(atlas, nameof(ApplySclModel), a => a.Scale(scl_), reportFailure: false);
        }
    }

    /// <summary>Finds the record of the selected model; a turn of the gizmo is kept on the model object alone.</summary>
    public void ApplyRotModel()
    {
        ModelParam? record = paramList.Find(r => r.index == curModelIndex);
        if (record is not null && meshObjDict.TryGetValue(curModelIndex, out SceneObject? model))
        {
            KyDbg.Log(LogName, "ApplyRotModel -> ", record.modelId, " turned to ", model.Transform.LocalEulerAngles);
        }
    }

    /// <summary>Puts the camera back to its start pose.</summary>
    public void ResetCamera() => cameraCtrl?.ResetParam();

    /// <summary>Stops a running slide where it is; the plates go with the next drawing.</summary>
    private void StopBatchSlide()
    {
        if (batchMoveCorout is not null)
        {
            MonoInstance.StopMonoRoutine(batchMoveCorout);
            batchMoveCorout = null;
        }

        progTime = 0;
    }

    /// <summary>
    /// The slide routine: the end positions are the current ones moved by 1.5 plate widths per plate between
    /// here and there; while plates are on their way each step adds the frame's share of
    /// <see cref="progSpeed"/> to the progress and moves them, once a frame after drawing.
    /// </summary>
    private IEnumerator BatchSlide(int batchIndex_, Action? moveFinish_)
    {
        int count = 0;
        float d = 1.5f * panelSize.X * Math.Abs(batchIndex_ - curBatchIndex);
        var shift = new Vector3(curBatchIndex < batchIndex_ ? -d : d, 0, 0);
        foreach (SceneObject root in batchList)
        {
            batchEndPosList.Add(root.IsAlive() ? root.Transform.LocalPosition + shift : shift);
        }

        SetBatchShow([curBatchIndex, batchIndex_]);
        curBatchIndex = batchIndex_;
        while (count < batchList.Count)
        {
            progTime += KyTime.deltaTime / progSpeed;
            UpdateBatchAndModelPos(false, ref count);
            yield return new WaitForEndOfFrame();
        }

        SetBatchShow([batchIndex_]);
        batchMoveCorout = null;
        progTime = 0;
        moveFinish_?.Invoke();
    }

    private void ModBatch(int batchIndex_)
    {
        bool slide = supportType == nameof(Constant.SupportType.custom) && supportArgsList.Count == 0;
        if (slide && !IsDrawnPlate(batchIndex_, Constant.ModOperType.modBatch))
        {
            return;
        }

        SupportDispose();
        cameraCtrl?.ResetParam();
        UnSelectModel();
        if (slide)
        {
            SwitchBatch(batchIndex_, null);
            return;
        }

        curBatchIndex = batchIndex_;
        SupportShow();
    }

    /// <summary>
    /// Packs again at <paramref name="scale"/> (a packing that runs is dropped and waited for), with a new
    /// report and "sceneLoadFinish"; the plates go at once.
    /// </summary>
    private void ModSort(float scale)
    {
        if (meshAtlas is not { } atlas)
        {
            KyDbg.Warning(LogName, "OnOperateModelCallback -> modSort before the models are packed is ignored");
            return;
        }

        ShowLoading(true);
        UnSelectModel();
        cameraCtrl?.ResetParam();
        if (_packing is { IsCompleted: false })
        {
            // Its result would be stale: the generation drops it, the token ends it early.
            _generation++;
            _packingCancel?.Cancel();
            _packingCancel = null;
        }

        ObjDispose();
        curModDefAngDict.Clear();
        _ = UsePacker(atlas, nameof(ModSort), a =>
        {
            _repacks = 0;
            a.Scale(scale);
            GenerateMeshAtlas(false);
        }, reportFailure: true);
    }

    /// <summary>Back to the default: the models' stored angles, the default scale shown and on the packer, no selection, the gizmo's angles zero.</summary>
    private void CancelOperate()
    {
        foreach ((int index, Vector3 angles) in curModDefAngDict)
        {
            if (meshObjDict.TryGetValue(index, out SceneObject? model) && model.IsAlive())
            {
                model.Transform.LocalEulerAngles = angles;
            }
        }

        ApplyRotModel();
        float d = FacadeArgs.ParseText(defModelScale);
        if (d > 0 && float.IsFinite(d))
        {
            SclSelModel(new Vector3(d));
            ApplySclModel(d);
        }
        else
        {
            KyDbg.Warning(LogName, "OnOperateModelCallback -> cancelOperate has no default scale to go back to: ", defModelScale);
        }

        UnSelectModel();
        modCurRotAnage = Vector3.Zero;
        curModDefAngDict.Clear();
    }

    /// <summary>
    /// Runs <paramref name="use"/> on <paramref name="atlas"/> once no packing task runs (at once when none
    /// does), so that the packer is never used by two at once; nothing when the set was replaced meanwhile.
    /// A failure is logged, and with <paramref name="reportFailure"/> also shown to the host, whose overlay is on.
    /// </summary>
    private async Task UsePacker(KyMeshAtlas atlas, string what, Action<KyMeshAtlas> use, bool reportFailure)
    {
        while (_packing is { IsCompleted: false } running)
        {
            await running;
        }

        if (!ReferenceEquals(meshAtlas, atlas) || !mono.IsAlive())
        {
            return;
        }

        try
        {
            use(atlas);
        }
        catch (Exception e)
        {
            KyDbg.Error(LogName, what, " -> the packer failed: ", e.Message);
            if (reportFailure)
            {
                FailAndClose("模型解析", "模型解析失败");
            }
        }
    }

    private bool IsDrawnPlate(int batchIndex_, Constant.ModOperType type)
    {
        if (batchIndex_ >= 0 && batchIndex_ < batchList.Count && batchList[batchIndex_].IsAlive())
        {
            return true;
        }

        KyDbg.Warning(LogName, "OnOperateModelCallback -> ", type, " names plate ", batchIndex_, ", which is not drawn (", batchList.Count, " plates)");
        return false;
    }

    private static bool IsScale(float scale, Constant.ModOperType type)
    {
        if (scale > 0 && float.IsFinite(scale))
        {
            return true;
        }

        KyDbg.Warning(LogName, "OnOperateModelCallback -> ", type, " with the scale ", scale, " is ignored");
        return false;
    }

    private static float RenderedHeight(SceneObject model) => model.GetComponent<Platform.Rendering.MeshRenderer>()?.Bounds.Size.Y ?? 0f;
}
