namespace Ky.App.Shell;

// The batch report the print preview sends with "sendModelBatch": one batch per plate. Every number but
// the two indices travels as text.

public class UpdateBatchVo
{
    /// <summary>"recomm" or "custom".</summary>
    public string? supportType;
    public List<UpdateBatchItemVo> batchList = [];
}

/// <summary>One plate and the models on it, in placing order.</summary>
public class UpdateBatchItemVo
{
    public int batchIndex;
    public List<UpdateBatchModVo> modelList = [];
}

public class UpdateBatchModVo
{
    public int modelIndex;
    public string? modelId;

    /// <summary>The printed size in millimetres.</summary>
    public UpdateBatchSizeVo? modelSize;
    public string? curSize;
    public string? defSize;
    public string? minSize;
    public string? maxSize;
    public UpdateBatchTransVo? transform;
}

/// <summary>Width, height (vertical) and depth, each cut to 2 decimals.</summary>
public class UpdateBatchSizeVo
{
    public string? x;
    public string? y;
    public string? z;
}

/// <summary>A model's placement on its plate: position, Euler angles in degrees and scale.</summary>
public class UpdateBatchTransVo
{
    public string? tx;
    public string? ty;
    public string? tz;
    public string? rx;
    public string? ry;
    public string? rz;
    public string? sx;
    public string? sy;
    public string? sz;
}
