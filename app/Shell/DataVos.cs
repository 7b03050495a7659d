using System.Numerics;
using Ky.Engine.Values;

namespace Ky.App.Shell;

// The app's records of the open scene and its models, kept in memory by the data model.

/// <summary>The app's data: the model table and the scene table, each pointing back here.</summary>
public class DataVo : BaseVo
{
    public ModelVo model;
    public SceneVo scene;

    public DataVo()
    {
        model = CreateModelData();
        scene = CreateSceneData();
    }

    public ModelVo CreateModelData() => new() { data = this };

    public SceneVo CreateSceneData() => new() { data = this };
}

public class ModelVo : BaseVo
{
    /// <summary>The data this table belongs to (not owned).</summary>
    [NonJsonSerializeField]
    public DataVo? data;

    public Dictionary<int, ModelItemVo> modelDict = [];
}

public class ModelItemVo : BaseVo
{
    /// <summary>The table this item belongs to (not owned).</summary>
    [NonJsonSerializeField]
    public ModelVo? model;

    public string? source;
    public string? modelId;
    public int modelIndex;
    public bool beltSupport;
    public Vector3 modelRotate;
    public Vector3 modelScale;
    public string? projPath;
    public string? meshPath;
    public string? extend;
    public string? matPath;
    public string? confId;
}

public class SceneVo : BaseVo
{
    /// <summary>The data this table belongs to (not owned).</summary>
    [NonJsonSerializeField]
    public DataVo? data;

    public Dictionary<string, SceneItemVo> sceneDict = [];
}

public class SceneItemVo : BaseVo
{
    public string? name;

    /// <summary>The scene asset's path from the scene table.</summary>
    public string? path;
    public bool isFull;
    public string? config;
    public string? resRootPath;
    public string? supportType;
    public ScenePrinterVo? printer;
    public string? defModelId;
    public int defModIndex;
    public Dictionary<int, string?> modelDict = [];
    public List<SceneSupportVo> supportList = [];
}

public class ScenePrinterVo : BaseVo
{
    public Vector3 size;
}

public class SceneSupportVo : BaseVo
{
    public int batchIndex;
    public string? imagesPath;
}
