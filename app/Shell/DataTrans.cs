using System.Text.Json;
using Ky.Engine.Values;

namespace Ky.App.Shell;

/// <summary>Turns the host's scene messages into the app's records (<see cref="DataModel"/>).</summary>
public static class DataTrans
{
    /// <summary>The host's open or update text read into a new message; text that is no such JSON throws.</summary>
    public static OpenSceneVo ReadOpenScene(string? json_) => JsonText.Read<OpenSceneVo>(json_ ?? throw new JsonException("no text"));

    /// <summary>The record of the scene <paramref name="json_"/> opens or updates, refreshed from it (see <see cref="TransSceneData(OpenSceneVo)"/>).</summary>
    public static SceneItemVo TransSceneData(string? json_) => TransSceneData(ReadOpenScene(json_));

    /// <summary>
    /// The record of <paramref name="scene_"/>'s scene, made and added when there is none, refreshed from the
    /// message; the global model table then holds exactly the message's models. The whole message is checked
    /// first (a scene table row for a new record, each model index once, each <c>extend</c> readable), so a
    /// message that fails throws <see cref="InvalidDataException"/> and leaves the records as they were.
    /// </summary>
    public static SceneItemVo TransSceneData(OpenSceneVo scene_)
    {
        ArgumentNullException.ThrowIfNull(scene_);
        string name = scene_.sceneName ?? throw new InvalidDataException("KyClient -> DataTrans -> TransSceneData -> the message names no scene");
        Dictionary<string, SceneItemVo> scenes = DataModel.data.scene.sceneDict;
        scenes.TryGetValue(name, out SceneItemVo? record);
        string? path = record?.path;
        if (record is null && !Constant.scenePathDict.TryGetValue(name, out path))
        {
            throw new InvalidDataException($"KyClient -> DataTrans -> TransSceneData -> the scene table has no scene \"{name}\"");
        }

        ModelVo global = DataModel.data.model;
        List<ModelItemVo> models = ReadModels(scene_.model, global);
        List<SceneSupportVo> supports = [.. (scene_.model?.supportList ?? []).Select((s, i) => SceneSupportTrans(s ?? throw new InvalidDataException($"KyClient -> DataTrans -> TransSceneData -> support entry {i} is empty")))];

        if (record is null)
        {
            record = new SceneItemVo { name = name, path = path };
            scenes.Add(name, record);
        }

        record.isFull = scene_.isFull;
        if (scene_.printer is { } printer)
        {
            record.printer = new ScenePrinterVo { size = printer.size };
        }

        record.config = scene_.config;
        record.resRootPath = scene_.resRootPath;
        record.supportType = scene_.supportType;
        record.modelDict.Clear();
        record.supportList.Clear();
        global.modelDict.Clear();
        if (scene_.model is not { } model)
        {
            return record;
        }

        if (model.defModId is not null)
        {
            record.defModelId = model.defModId;
        }

        record.defModIndex = model.defModIndex;
        foreach (ModelItemVo item in models)
        {
            record.modelDict.Add(item.modelIndex, item.modelId);
            global.modelDict.Add(item.modelIndex, item);
        }

        record.supportList.AddRange(supports);
        return record;
    }

    /// <summary>Fills the part of <see cref="DataModel.conf"/> that <paramref name="scene_"/>'s mode reads from its configuration text; other scenes change nothing.</summary>
    public static void TransConf(SceneItemVo scene_)
    {
        ArgumentNullException.ThrowIfNull(scene_);
        ConfVo conf = DataModel.conf;
        BaseVo? part = scene_.name switch
        {
            Constant.SCENE_SCIENCE => conf.confScience,
            Constant.SCENE_POTTERY => conf.confPottery,
            Constant.SCENE_KNEAD => conf.confKnead,
            Constant.SCENE_DOLL => conf.confDoll,
            _ => null,
        };
        part?.FromJson(scene_.config);
    }

    /// <summary>A new support record with the entry's batch index and pictures path.</summary>
    public static SceneSupportVo SceneSupportTrans(PrintOperateSupportVo support_)
    {
        ArgumentNullException.ThrowIfNull(support_);
        return new SceneSupportVo { batchIndex = support_.batchIndex, imagesPath = support_.imagesPath };
    }

    private static List<ModelItemVo> ReadModels(OpenSceneModelVo? model, ModelVo global)
    {
        var items = new List<ModelItemVo>();
        var indices = new HashSet<int>();
        foreach (OpenSceneModelItemVo? entry in model?.modlist ?? [])
        {
            if (entry is null)
            {
                throw new InvalidDataException($"KyClient -> DataTrans -> TransSceneData -> model entry {items.Count} is empty");
            }

            if (!indices.Add(entry.modelIndex))
            {
                throw new InvalidDataException($"KyClient -> DataTrans -> TransSceneData -> model index {entry.modelIndex} is given twice");
            }

            var item = new ModelItemVo
            {
                model = global,
                source = entry.source,
                modelId = entry.modelId,
                modelIndex = entry.modelIndex,
                modelRotate = entry.modelRotate,
                modelScale = entry.modelScale,
                projPath = entry.projPath,
                meshPath = entry.meshPath,
                extend = entry.extend,
                beltSupport = entry.beltSupport,
            };
            if (!string.IsNullOrEmpty(entry.extend))
            {
                OpenSceneModelExtendVo extend = ReadExtend(entry);
                item.matPath = extend.matPath;
                item.confId = extend.confId;
            }

            items.Add(item);
        }

        return items;
    }

    private static OpenSceneModelExtendVo ReadExtend(OpenSceneModelItemVo entry)
    {
        try
        {
            return JsonText.Read<OpenSceneModelExtendVo>(entry.extend!);
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or NotSupportedException)
        {
            throw new InvalidDataException($"KyClient -> DataTrans -> TransSceneData -> model index {entry.modelIndex}: extend cannot be read, error = {ex.Message}", ex);
        }
    }
}
