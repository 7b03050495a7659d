using Ky.Engine.Loading;

namespace Ky.Engine.Formats;

/// <summary>
/// OBJ text: positions, texture coordinates, normals and (as the comment "#vc") vertex colours, with
/// faces grouped into one sub-mesh per material name ("usemtl"). Corners that name the same position,
/// texture coordinate and normal share one vertex. Written in engine coordinates, read as they are.
/// </summary>
/// <remarks>
/// The reader takes what other tools commonly write: polygons (fanned into triangles), faces before the
/// first "usemtl", relative (negative) indices, texture coordinates and normals indexed apart from the
/// positions, extra values and any run of spaces or tabs between values. Every index is checked when its
/// face is read and must name an element read before it, so a damaged file fails early with a short text.
/// </remarks>
public sealed partial class LoaderOBJ : ModelLoader
{
    public override Format format => Format.OBJ;

    public override void LoadImp(Context context_) => RunStep(context_, c => ReadGeometryStep(c, Read));

    public override void SaveImp(Context context_) => RunStep(context_, c => WriteModelStep(c, Write));
}
