using System.Globalization;
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Support;
using Ky.Engine.Values;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.App.Preview;

/// <summary>
/// The print preview's developer panel: it plays the host, handing the host bridge's entry points the
/// texts the host would send (scene updates, model commands, print operations), and builds batch and
/// model buttons and the scale slider from a batch report that a test notification brings.
/// </summary>
public class PrintPreviewMainView : NativeViewScript
{
    /// <summary>The printer the panel's messages name.</summary>
    public static readonly Vector3 TestPrinter = new(97.344f, 129.792f, 160f);

    public SceneItemVo? scene;
    public Dropdown? dropDown;
    public UpdateBatchVo? batchArgs;
    public List<UpdateBatchModVo> modArgsList = [];
    public List<SceneObject> batchObjList = [];
    public List<SceneObject> modObjList = [];
    public string? supportType;
    public int batchIndex = -1;
    public int modelIndex = -1;
    public string? modelId;

    /// <summary>The panel's test files (settings of the scene): models A and B and a support picture grid; the package's samples when unset.</summary>
    public string? testModelA;
    public string? testModelB;
    public string? testSupport;

    public string identifier => nameof(PrintPreviewMainView);

    public Notifier[] notification =>
    [
        new Notifier(Notify.UnitTest.View.SendModelBatch, UnitTestModelBatch),
        new Notifier(Notify.UnitTest.View.SendModelBatchCount, UnTestSupportBatch),
        new Notifier(Notify.UnitTest.View.SendSelModel, UnitTestSelMesh),
    ];

    /// <summary>The label of a scale factor: its change as a signed percentage ("+0%", "-50%").</summary>
    public static string Percentage(float scale_)
    {
        float p = (scale_ < 1f ? -(1f - scale_) : scale_ - 1f) * 100f;
        return (p >= 0 ? "+" : string.Empty) + MathUtil.ToText(p) + "%";
    }

    private void Start()
    {
        string samples = KyIO.streamsPath + "/host/";
        testModelA ??= samples + "models/pot.mdl";
        testModelB ??= samples + "models/cube.stl";
        testSupport ??= samples + "supports/plate.gif";
        dropDown = GetRefGo("UnitTest")?.Transform.Find("Dropdown")?.SceneObject.GetComponent<Dropdown>();
        if (dropDown is not null)
        {
            dropDown.AddOptions(["推荐", "自定义"]);
            dropDown.OnValueChanged.AddListener(SwitchSupportType);
        }

        InitData();
    }

    private void OnDestroy() => dropDown?.OnValueChanged.RemoveListener(SwitchSupportType);

    public void InitData() => DataModel.data.scene.sceneDict.TryGetValue(Constant.SCENE_PRINTPREVIEW, out scene);

    public void InitPrintPreview() => InitData();

    /// <summary>Shows the panel when hidden and hides it when shown.</summary>
    public void SwitchPanel()
    {
        if (view?.isShowSet == true)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    public void UnitTestBack() => Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", scene));

    /// <summary>An update to one model of the model preview's source, then the panel hides.</summary>
    public void UnitTestCutScene()
    {
        OpenSceneVo update = TestScene(nameof(Constant.SupportType.custom), TestModel("ModPreview", "123456", testModelA));
        update.model!.defModId = "123456";
        update.model.defModIndex = 1;
        FacadeLib.instance?.UpdateScene(JsonText.Write(update));
        ViewManager.Hide(nameof(PrintPreviewMainView));
    }

    /// <summary>An update to one pottery model with support pictures for plate 0, then the panel hides.</summary>
    public void UnitTestUpdateScene()
    {
        OpenSceneVo update = TestScene(nameof(Constant.SupportType.custom), TestModel("Pottery", "1", testModelA));
        update.model!.supportList = [new PrintOperateSupportVo { batchIndex = 0, imagesPath = testSupport }];
        FacadeLib.instance?.UpdateScene(JsonText.Write(update));
        ViewManager.Hide(nameof(PrintPreviewMainView));
    }

    /// <summary>The dropdown's choice: an update with recommended (0) or custom (1) supports, none for any other.</summary>
    public void SwitchSupportType(int call_)
    {
        string? type = call_ switch
        {
            0 => nameof(Constant.SupportType.recomm),
            1 => nameof(Constant.SupportType.custom),
            _ => null,
        };
        KyDbg.Log("单元测试->切换支撑类型->", type);
        FacadeLib.instance?.UpdateScene(JsonText.Write(TestScene(type, TestModel("Pottery", "1", testModelB))));
    }

    public void BatchClickEvent(int index_)
    {
        Operate(nameof(Constant.ModOperType.modBatch), index_, "0", 0, Vector3.Zero);
        KyDbg.Log("点击批次", index_);
    }

    /// <summary>Selects the model on the (last) batch of the report that holds it; the batch stays when none does.</summary>
    public void ModelClickEvent(UpdateBatchModVo args_)
    {
        ArgumentNullException.ThrowIfNull(args_);
        modelIndex = args_.modelIndex;
        modelId = args_.modelId;
        foreach (UpdateBatchItemVo batch in batchArgs?.batchList ?? [])
        {
            if (batch.modelList.Exists(m => m.modelId == modelId && m.modelIndex == modelIndex))
            {
                batchIndex = batch.batchIndex;
            }
        }

        Operate(nameof(Constant.ModOperType.modSelect), batchIndex, modelId, modelIndex, Vector3.Zero);
    }

    /// <summary>Previews every model at the slider's scale.</summary>
    public void ModelClickScale()
    {
        float x = SliderScale();
        SetScaleLabel(Percentage(x));
        Operate(nameof(Constant.ModOperType.modUpdate), -1, null, -1, new Vector3(x));
    }

    /// <summary>Re-packs at the slider's scale.</summary>
    public void ModelClickResetMeshAtlas()
    {
        float x = SliderScale();
        SetScaleLabel(Percentage(MathUtil.DecimalsRetain(x, 3)));
        Operate(nameof(Constant.ModOperType.modSort), -1, null, -1, new Vector3(x));
    }

    public void ModelClickCancelOperate() => Operate(nameof(Constant.ModOperType.cancelOperate), -1, null, -1, Vector3.Zero);

    public void ShowAdjustModel() =>
        FacadeLib.instance?.PrintOperate(FacadeArgs.CreatorPrintOperateUnitTest(Constant.SCENE_PRINTPREVIEW, nameof(Constant.PrintOperType.printAdjust), supportType, null, 0));

    public void ShowSupportModel() =>
        FacadeLib.instance?.PrintOperate(FacadeArgs.CreatorPrintOperateUnitTest(Constant.SCENE_PRINTPREVIEW, nameof(Constant.PrintOperType.printSupport), supportType, testSupport, 1));

    public void SaveModelLocal()
    {
    }

    /// <summary>
    /// A batch report (the text "modelBatch"): its buttons replace the earlier ones, a batch button per batch
    /// and a model button per model; the slider takes the first model's scales; under recommended supports
    /// the support pictures are asked for.
    /// </summary>
    public void UnitTestModelBatch(NotifierParam? param_)
    {
        string text = param_?["modelBatch"].As<string>() ?? throw new InvalidDataException("the batch report has no text");
        batchArgs = JsonText.Read<UpdateBatchVo>(text);
        UnitClear();
        foreach (UpdateBatchItemVo batch in batchArgs.batchList)
        {
            AddBatchButton(batch.batchIndex);
        }

        if (batchArgs.batchList.Count > 0)
        {
            batchIndex = batchArgs.batchList[0].batchIndex;
        }

        modArgsList = [.. batchArgs.batchList.SelectMany(b => b.modelList)];
        foreach (UpdateBatchModVo model in modArgsList)
        {
            if (AddButton("ModelItem", "ModelListContent", "模型" + model.modelIndex, () => ModelClickEvent(model)) is { } button)
            {
                modObjList.Add(button);
            }
        }

        if (modArgsList.Count > 0)
        {
            SetMeshScale(modArgsList[0]);
        }
        else
        {
            KyDbg.Warning("KyClient -> PrintPreviewMainView -> UnitTestModelBatch -> the report holds no model; the slider keeps its scales");
        }

        supportType = batchArgs.supportType;
        if (supportType == nameof(Constant.SupportType.recomm))
        {
            ShowSupportModel();
        }
    }

    /// <summary>Adds a batch button for each index below the int "batchCount"; the earlier buttons stay.</summary>
    public void UnTestSupportBatch(NotifierParam? param_)
    {
        int count = param_?["batchCount"].As<int>() ?? 0;
        for (int i = 0; i < count; i++)
        {
            AddBatchButton(i);
        }

        if (count > 0)
        {
            batchIndex = 0;
        }
    }

    public void UnitTestSelMesh(NotifierParam? param_) => KyDbg.Log(param_?["modelBatch"].As<string>());

    /// <summary>The slider spans the model's smallest to largest scale (its current one when larger) at its current scale.</summary>
    public void SetMeshScale(UpdateBatchModVo args_)
    {
        ArgumentNullException.ThrowIfNull(args_);
        float cur = FacadeArgs.ParseText(args_.curSize);
        if (GetRef<GuiSlider>("ScaleSlider") is { } slider)
        {
            slider.MinValue = FacadeArgs.ParseText(args_.minSize);
            slider.MaxValue = MathF.Max(FacadeArgs.ParseText(args_.maxSize), cur);
            slider.Value = cur;
        }

        SetScaleLabel(Percentage(MathUtil.DecimalsRetain(cur, 5)));
        if (GetRef<RectTransform>("DefSize") is { } mark)
        {
            mark.AnchoredPosition = new Vector2(FacadeArgs.ParseText(args_.defSize) * 160f, -20.7f);
        }
    }

    /// <summary>Destroys every batch and model button.</summary>
    public void UnitClear()
    {
        foreach (SceneObject button in batchObjList.Concat(modObjList))
        {
            EngineObject.DestroyImmediate(button);
        }

        batchObjList.Clear();
        modObjList.Clear();
    }

    private static OpenSceneVo TestScene(string? supportType_, OpenSceneModelItemVo model_) => new()
    {
        isFull = true,
        sceneName = Constant.SCENE_PRINTPREVIEW,
        supportType = supportType_,
        printer = new OpenScenePrinterVo { size = TestPrinter },
        model = new OpenSceneModelVo { modlist = [model_] },
    };

    private static OpenSceneModelItemVo TestModel(string source_, string modelId_, string? meshPath_) => new()
    {
        source = source_,
        modelId = modelId_,
        modelIndex = 1,
        projPath = string.Empty,
        meshPath = meshPath_,
    };

    private static void Operate(string type_, int batchIndex_, string? modelId_, int modelIndex_, Vector3 size_) =>
        FacadeLib.instance?.OperateModel(FacadeArgs.CreatorModelOperateUnitTest(Constant.SCENE_PRINTPREVIEW, type_, batchIndex_, modelId_, modelIndex_, size_));

    private float SliderScale() => MathUtil.DecimalsRetain(GetRef<GuiSlider>("ScaleSlider")?.Value ?? 0f, 5);

    private void SetScaleLabel(string text_)
    {
        if (GetRef<GuiText>("ScaleSliderText") is { } label)
        {
            label.text = text_;
        }
    }

    private void AddBatchButton(int index_)
    {
        if (AddButton("BatchItem", "BatchListContent", "批次" + index_.ToString(CultureInfo.InvariantCulture), () => BatchClickEvent(index_)) is { } button)
        {
            batchObjList.Add(button);
        }
    }

    /// <summary>A copy of the button template <paramref name="template_"/> in <paramref name="content_"/>, labelled, whose click runs <paramref name="click_"/>.</summary>
    private SceneObject? AddButton(string template_, string content_, string label_, Action click_)
    {
        if (GetRefGo(template_) is not { } template || GetRefTs(content_) is not { } content)
        {
            KyDbg.Warning("KyClient -> PrintPreviewMainView -> the scene has no ", template_, " or ", content_);
            return null;
        }

        SceneObject button = EngineObject.Instantiate(template, content, worldPositionStays: true);
        button.SetActive(true);
        if (button.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } text)
        {
            text.text = label_;
        }

        if (button.GetComponent<ClickTrigger>() is { } click)
        {
            click.onClick += click_;
        }

        return button;
    }
}
