namespace Ky.Engine;

/// <summary>One editable parameter of a library material: what it drives, its value type and its default.</summary>
public sealed class KyMaterialParamInfo
{
    /// <summary>The render-material property the parameter drives.</summary>
    public string? uuid;

    public TypedParam.Type type;

    /// <summary>The boxed default value; null for the types that carry none.</summary>
    public object? value;
}
