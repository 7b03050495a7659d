using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Packing;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Preview;

public partial class PrintPreview3DView
{
    // Re-packings one packing pass may ask for before it gives up (the first-scale choice needs at most three).
    private const int MaxRepacks = 8;

    private CancellationTokenSource? _packingCancel;
    private int _repacks;

    /// <summary>The packer of the loaded meshes; the margin is 1 with belt support (the first model's) and 9 otherwise.</summary>
    public void InitMeshAtlas()
    {
        beltSupport = paramList.Count > 0 && paramList[0].beltSupport;
        atlasSpritePad = beltSupport ? 1f : 9f;
        meshAtlas?.Dispose();
        meshAtlas = new KyMeshAtlas(meshList, panelSize, limitSize, renderSize, atlasScale, atlasWraps, atlasSpritePad, atlasRaise + 1);
        _repacks = 0;
    }

    /// <summary>The plate's usable size on the labels "panelSizeX", "panelSizeY" and "panelSizeZ".</summary>
    public void InitPanelSize()
    {
        SetLabel("panelSizeX", "X:" + PrintPreviewUtils.Millimetres(panelSize.X - (2 * atlasSpritePad)) + "mm");
        SetLabel("panelSizeY", "Y:" + PrintPreviewUtils.Millimetres(panelSize.Z - (2 * atlasSpritePad)) + "mm");
        SetLabel("panelSizeZ", "Z:" + PrintPreviewUtils.Millimetres(beltSupport ? panelSize.Y : panelSize.Y - atlasRaise) + "mm");
    }

    /// <summary>
    /// Packs the models on a worker thread and, back on the main thread, chooses the first scale (when
    /// <paramref name="isInit_"/>), then reports and draws the plates. A packing whose set was dropped
    /// meanwhile (an update, a close) is discarded; a failing one is reported to the host.
    /// </summary>
    public void GenerateMeshAtlas(bool isInit_) => _packing = RunPacking(isInit_);

    private async Task RunPacking(bool isInit_)
    {
        KyMeshAtlas? atlas = meshAtlas;
        if (atlas is null)
        {
            return;
        }

        int generation = _generation;
        _packingCancel ??= new CancellationTokenSource();
        CancellationToken cancel = _packingCancel.Token;
        KyMeshAtlas.Atlas result;
        try
        {
            KyDbg.DbgTickSet();
            result = await atlas.GenerateAsync(atlasTheta, cancel);
            KyDbg.DbgTickEnd("PrintPreview3DView->GenerateMeshAtlas->图集生成总耗时 = ", true);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e)
        {
            if (generation == _generation)
            {
                KyDbg.Error(LogName, "GenerateMeshAtlas -> the packing failed: ", e.Message);
                FailAndClose("模型解析", "模型解析失败");
            }

            return;
        }

        if (generation != _generation || !mono.IsAlive())
        {
            return;
        }

        try
        {
            AfterPacking(result, isInit_);
        }
        catch (Exception e)
        {
            KyDbg.Error(LogName, "GenerateMeshAtlas -> the packing's result cannot be shown: ", e.Message);
            FailAndClose("模型解析", "模型解析失败");
        }
    }

    private void AfterPacking(KyMeshAtlas.Atlas result, bool isInit_)
    {
        ShowLoading(true);
        KyDbg.Log("PrintPreview3DView->GenerateMeshAtlas->图集生成完成");
        string? s = paramList[0].source;
        float max = result.scaleRange.Y;
        float min = max * s switch
        {
            Constant.SCENE_POTTERY => 0.3f,
            Constant.SCENE_KNEAD => 0.75f,
            _ => 0.1f,
        };
        result.scaleRange = new System.Numerics.Vector2(min, max);
        if (!float.IsFinite(min) || !float.IsFinite(max) || max <= 0)
        {
            throw new InvalidDataException($"the scale range ({min}, {max}) is not usable");
        }

        float cur = result.scaleValue;
        curModelId = null;
        curBatchIndex = result.layerInfoList.Count > 0 ? result.layerInfoList[0].index : -1;
        bool recomm = supportType == nameof(Constant.SupportType.recomm);
        if (isInit_)
        {
            float? target = s switch
            {
                Constant.SCENE_SCIENCE => 1f,
                Constant.SCENE_DOLL or Constant.SCENE_KNEAD => max,
                _ when recomm => 1f,
                _ => null,
            };
            if (target is null)
            {
                printOperateType = nameof(Constant.PrintOperType.printAdjust);
                if (max < 0.99f)
                {
                    target = min + ((max - min) / 2f);
                }
            }

            if (target is { } t && cur != t)
            {
                Regenerate(t, isInit_);
                return;
            }

            defModelScale = MathUtil.ToText(MathUtil.DecimalsRetain(cur, 5));
        }

        if (cur < min && s != Constant.SCENE_SCIENCE && !recomm)
        {
            Regenerate(min, isInit_);
            return;
        }

        if (supportType == nameof(Constant.SupportType.custom) && s is not (Constant.SCENE_SCIENCE or Constant.SCENE_DOLL or Constant.SCENE_KNEAD)
            && (max < 0.99f || min > 0.99f) && !isScaleTips)
        {
            isScaleTips = true;
            PopupsFacede.ShowPrintTipsPopups(min, max, defModelScale, cur);
        }

        batchArgs = FacadeArgs.CreatorBatchInfo(result, paramList, defModelScale, supportType, atlasRaise);
        RefreshBatchShowObj(isInit_);
        UpdateBatchRotateAndRaise();
        SendModelBatch();
        FacadeLib.instance?.OnSceneLoadFinish();
    }

    /// <summary>Rebuilds the footprints at <paramref name="scale"/> and packs again; a chain of re-packs that does not settle is a failure.</summary>
    private void Regenerate(float scale, bool isInit_)
    {
        if (++_repacks > MaxRepacks)
        {
            throw new InvalidOperationException($"the first scale did not settle after {MaxRepacks} packings");
        }

        meshAtlas!.Scale(scale);
        GenerateMeshAtlas(isInit_);
    }

    private void SetLabel(string name, string text)
    {
        if (GetRefGo(name) is { } label && label.GetComponentInChildren<Text>() is { } shown)
        {
            shown.text = text;
        }
    }
}
