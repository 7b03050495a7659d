using Ky.Engine.Materials;

namespace Ky.Engine.Models;

/// <summary>
/// One model's content, what the loaders fill and save: up to four parts, each null when absent. The
/// model owns no engine object itself: whoever frees it clears its geometry, material and images.
/// </summary>
public sealed class KyModel
{
    public KyGeometry? geometry { get; set; }

    public KyMaterial? material { get; set; }

    /// <summary>The model's textures, in order.</summary>
    public List<KyImage>? imageList { get; set; }

    /// <summary>The model's bounds and outline.</summary>
    public KyShape? originShape { get; set; }
}
