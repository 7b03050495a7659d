using Platform.Rendering;

namespace Ky.App.Relief;

/// <summary>
/// The picture-to-relief builder: <see cref="Init"/> reads the plate mesh and the picture into the
/// region tree of <see cref="ctx"/>; the triangulation, the mapping onto the plate and the result mesh
/// are later stages on the same context.
/// </summary>
public sealed partial class Image3D
{
    /// <summary>The builder's working state.</summary>
    public Context ctx = new();

    /// <summary>
    /// Reads the plate (<paramref name="mesh_"/>: positions, normals, first UV channel within 0 to 1,
    /// triangles) and the pictures, then builds the region tree with at most 1000 regions. The shapes are
    /// the pixels of <paramref name="thickTex_"/> whose alpha is not 0 inside the plate's UV outline; each
    /// region takes its colour from <paramref name="colorTex_"/>, a picture of the same size. Curves of
    /// the traced outlines are sampled every <paramref name="precision_"/> pixels (above 0, up to 1).
    /// <paramref name="basefloor_"/> says whether the plate area itself is built. False, with nothing
    /// built, when the inputs are rejected.
    /// </summary>
    public bool Init(Mesh? mesh_, Texture2D? thickTex_, Texture2D? colorTex_, float precision_, bool basefloor_)
    {
        if (!Image3DShape.InitShape(ctx, mesh_, thickTex_, colorTex_, precision_, basefloor_))
        {
            return false;
        }

        return Image3DShape.FindShape(ctx, MaxRegions);
    }

    /// <summary>The most regions one build makes.</summary>
    public const int MaxRegions = 1000;
}
