using System.Numerics;
using Ky.Engine.Values;

namespace Ky.App.Shell;

/// <summary>Builders of host message texts from a few values.</summary>
public static partial class FacadeArgs
{
    /// <summary>The selected-model report: one batch holding one model with its index and id (the rest null).</summary>
    public static string CreatorSelMeshBatchInfo(int batchIndex_, int modelIndex_, string? modelId_) =>
        JsonText.Write(new UpdateBatchItemVo
        {
            batchIndex = batchIndex_,
            modelList = [new UpdateBatchModVo { modelIndex = modelIndex_, modelId = modelId_ }],
        });

    /// <summary>A print request.</summary>
    public static string CreatorPrintModelInfo(string? source_, string? icon_, bool existSupport_, List<PrintModelCompVo>? modelCompList_, int deviceType_, string? uuid_, string? name_) =>
        JsonText.Write(new PrintModelWorkVo
        {
            source = source_,
            uuid = uuid_,
            icon = icon_,
            name = name_,
            existSupport = existSupport_,
            deviceType = deviceType_,
            modelCompList = modelCompList_ ?? [],
        });

    /// <summary>A print operation for the test panel, with <paramref name="supportNum_"/> batches of the same pictures (none for 0 or fewer).</summary>
    public static string CreatorPrintOperateUnitTest(string? sceneName_, string? type_, string? supportType_, string? imagesPath_, int supportNum_) =>
        JsonText.Write(new PrintOperateVo
        {
            sceneName = sceneName_,
            type = type_,
            supportType = supportType_,
            supportList = [.. Enumerable.Range(0, Math.Max(0, supportNum_)).Select(i => new PrintOperateSupportVo { batchIndex = i, imagesPath = imagesPath_ })],
        });

    /// <summary>A model operation for the test panel; empty texts stay null.</summary>
    public static string CreatorModelOperateUnitTest(string? sceneName_, string? type_, int batchIndex_, string? modelId_, int modelIndex_, Vector3 modelSize_) =>
        JsonText.Write(new OperateModelVo
        {
            sceneName = string.IsNullOrEmpty(sceneName_) ? null : sceneName_,
            type = string.IsNullOrEmpty(type_) ? null : type_,
            batchIndex = batchIndex_,
            modelId = string.IsNullOrEmpty(modelId_) ? null : modelId_,
            modelIndex = modelIndex_,
            modelSize = modelSize_,
        });

    public static string CreatorSwitchSupportTypeUnitTest(string? sceneName_, string? type_) =>
        JsonText.Write(new SwitchSupportTypeVo { sceneName = sceneName_, supportType = type_ });
}
