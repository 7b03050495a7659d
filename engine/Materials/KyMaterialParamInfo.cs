using Ky.Engine.Values;

namespace Ky.Engine.Materials;

/// <summary>
/// One editable parameter of a library material: the render-material property it drives (or one of the
/// tiling pseudo-parameters), its label, value type, default and the control that edits it.
/// </summary>
public sealed partial class KyMaterialParamInfo
{
    /// <summary>The pseudo-parameter that sets the horizontal tiling of every texture map at once.</summary>
    public const string TexTileX = "Tex_Tile_X";

    /// <summary>The pseudo-parameter that sets the vertical tiling of every texture map at once.</summary>
    public const string TexTileY = "Tex_Tile_Y";

    /// <summary>The render-material property the parameter drives, or <see cref="TexTileX"/> or <see cref="TexTileY"/>.</summary>
    public string? uuid;

    /// <summary>The label for the user.</summary>
    public string? text;

    public TypedParam.Type type;

    /// <summary>The boxed default value; null for the types that carry none.</summary>
    public object? value;

    public Ctrl ctrl;

    /// <summary>The bounds of a <see cref="Ctrl.Range"/> control, boxed like <see cref="value"/>.</summary>
    public object? ctrlMin;

    public object? ctrlMax;

    /// <summary>The choices of a <see cref="Ctrl.List"/> control, boxed like <see cref="value"/>.</summary>
    public List<object?> ctrlList = [];
}
