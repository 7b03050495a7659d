using System.Numerics;
using Platform.Rendering;

namespace Ky.App.Shell;

// Host messages in, read into new objects.

/// <summary>The scene the host opens or updates, with its printer and models.</summary>
public class OpenSceneVo
{
    public string? sceneName;
    public bool isFull;

    /// <summary>The mode configuration as JSON text.</summary>
    public string? config;
    public string? resRootPath;
    public string? supportType;
    public OpenScenePrinterVo? printer;
    public OpenSceneModelVo? model;
}

public class OpenScenePrinterVo
{
    /// <summary>The printer's build volume.</summary>
    public Vector3 size;
}

public class OpenSceneModelVo
{
    public string? defModId;
    public int defModIndex;
    public List<OpenSceneModelItemVo> modlist = [];
    public List<PrintOperateSupportVo> supportList = [];
}

public class OpenSceneModelItemVo
{
    public string? source;
    public int modelIndex;
    public string? modelId;
    public bool beltSupport;
    public Vector3 modelRotate;
    public Vector3 modelScale;
    public string? projPath;
    public string? meshPath;

    /// <summary>A JSON text of <see cref="OpenSceneModelExtendVo"/>, or empty.</summary>
    public string? extend;
}

public class OpenSceneModelExtendVo
{
    public string? matPath;
    public Color matColor;
    public string? confId;
}

public class OperateModelVo
{
    public string? sceneName;

    /// <summary>A name of <see cref="Constant.ModOperType"/>.</summary>
    public string? type;
    public int batchIndex;
    public int modelIndex;
    public string? modelId;
    public Vector3 modelSize;
}

public class PrintOperateVo
{
    public string? sceneName;

    /// <summary>A name of <see cref="Constant.PrintOperType"/>.</summary>
    public string? type;

    /// <summary>A name of <see cref="Constant.SupportType"/>.</summary>
    public string? supportType;
    public List<PrintOperateSupportVo> supportList = [];
}

/// <summary>The support pictures of one batch.</summary>
public class PrintOperateSupportVo
{
    public int batchIndex;
    public string? imagesPath;
}

/// <summary>A developer test message only.</summary>
public class SwitchSupportTypeVo
{
    public string? sceneName;
    public string? supportType;
}

// Host calls out, written as JSON.

/// <summary>A saved model ("saveModelWorks").</summary>
public class SaveModelVo
{
    public string? source;

    /// <summary>The icon file's path.</summary>
    public string? icon;
    public Vector3 meshSize;
    public string? mdlMeshPath;
    public string? stlMeshPath;
    public string? projPath;

    /// <summary>A JSON text of <see cref="SaveModelExtendVo"/>, or empty.</summary>
    public string? extend;
}

public class SaveModelExtendVo
{
    public string? matPath;
}

/// <summary>A print request ("printModelWorks").</summary>
public class PrintModelWorkVo
{
    public string? source;
    public string? uuid;
    public string? icon;
    public string? name;
    public bool existSupport;
    public int deviceType;
    public List<PrintModelCompVo> modelCompList = [];
}

/// <summary>One model component of a print request.</summary>
public class PrintModelCompVo
{
    public bool isCreate;
    public string? iconPath;
    public string? mdlMeshPath;
    public string? stlMeshPath;
    public Vector3 stlMeshlSize;
}

public class BuyElectronicsVo
{
    public string? shopID;
}

public class PhotoAlbumsVo
{
    public bool isOpenCamera;
    public int photoCount;
    public float clipWidth;
    public float clipHeight;
}
