using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Preview;

/// <summary>Stateless helpers on bounds, meshes and textures of the previews.</summary>
public static class ModuleLib
{
    /// <summary>
    /// The union of <paramref name="bounds_"/>: the first entry as it is, each later one grown in by its
    /// corners; an empty list gives the zero box at the origin.
    /// </summary>
    public static Bounds CombineBounds(IReadOnlyList<Bounds> bounds_)
    {
        ArgumentNullException.ThrowIfNull(bounds_);
        if (bounds_.Count == 0)
        {
            return default;
        }

        Bounds result = bounds_[0];
        for (int i = 1; i < bounds_.Count; i++)
        {
            result = result.Including(bounds_[i].Min).Including(bounds_[i].Max);
        }

        return result;
    }

    /// <summary>
    /// The union of the world bounds of every mesh renderer on <paramref name="obj_"/> and its active
    /// descendants; nothing (the zero box at the origin) while the object is not active in its hierarchy.
    /// </summary>
    public static Bounds CombineBounds(SceneObject obj_)
    {
        ArgumentNullException.ThrowIfNull(obj_);
        if (!obj_.ActiveInHierarchy)
        {
            return default;
        }

        return CombineBounds([.. obj_.GetComponentsInChildren<MeshRenderer>().Select(r => r.Bounds)]);
    }

    /// <summary>
    /// Moves every vertex by the centre c = (<paramref name="targetPos_"/> + the sum of the vertices) / n and
    /// scales it by <paramref name="zoom_"/>: v becomes (v - c) * zoom. An empty array stays as it is.
    /// </summary>
    public static void MeshVertAligning(Vector3[] verts_, Vector3 targetPos_, float zoom_)
    {
        ArgumentNullException.ThrowIfNull(verts_);
        if (verts_.Length == 0)
        {
            return;
        }

        Vector3 sum = targetPos_;
        foreach (Vector3 v in verts_)
        {
            sum += v;
        }

        Vector3 c = sum / verts_.Length;
        for (int i = 0; i < verts_.Length; i++)
        {
            verts_[i] = (verts_[i] - c) * zoom_;
        }
    }

    /// <summary>Moves the mesh so that its bounds centre lands on <paramref name="center_"/>.</summary>
    public static void MeshVertAligning(Mesh mesh_, Vector3 center_)
    {
        ArgumentNullException.ThrowIfNull(mesh_);
        Vector3 shift = center_ - mesh_.Bounds.Center;
        Vector3[] vertices = mesh_.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] += shift;
        }

        mesh_.Vertices = vertices;
        mesh_.RecalculateBounds();
    }

    /// <summary>Whether <paramref name="faceNomarl_"/> does not point to the side the triangle's winding faces (degenerate triangles included).</summary>
    public static bool CheckFaceAspect(Vector3 faceNomarl_, Vector3 vert1_, Vector3 vert2_, Vector3 vert3_) =>
        Vector3.Dot(faceNomarl_, Vector3.Cross(vert1_ - vert2_, vert2_ - vert3_)) <= 0;

    /// <summary>A copy of <paramref name="source_"/>'s pixels in a new texture of its size, without mipmaps.</summary>
    public static Texture2D CopyTexture(Texture2D source_)
    {
        ArgumentNullException.ThrowIfNull(source_);
        var copy = new Texture2D(source_.Width, source_.Height) { Name = source_.Name };
        copy.SetPixels32(source_.GetPixels32());
        copy.Apply();
        return copy;
    }

    /// <summary>Gives vertices that share a position one normal: a running pairwise average in vertex order (not normalised).</summary>
    public static void MeanMeshNormal(Mesh mesh_)
    {
        ArgumentNullException.ThrowIfNull(mesh_);
        Vector3[] vertices = mesh_.Vertices;
        Vector3[] normals = mesh_.Normals;
        if (normals.Length != vertices.Length)
        {
            return;
        }

        var shared = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < vertices.Length; i++)
        {
            shared[vertices[i]] = shared.TryGetValue(vertices[i], out Vector3 stored) ? (stored + normals[i]) / 2 : normals[i];
        }

        for (int i = 0; i < vertices.Length; i++)
        {
            normals[i] = shared[vertices[i]];
        }

        mesh_.Normals = normals;
    }

    /// <summary>
    /// Paints the pixels outside (<paramref name="isAraeOuter_"/>) or inside the rectangle from
    /// (<paramref name="leftWidth_"/>, <paramref name="downHeight_"/>) to (<paramref name="rightWidth_"/>,
    /// <paramref name="upHeight_"/>), both ends included, with <paramref name="color_"/>.
    /// </summary>
    public static void SliceSquareTexture(Texture2D texture_, Color color_, bool isAraeOuter_, float leftWidth_, float rightWidth_, float downHeight_, float upHeight_)
    {
        ArgumentNullException.ThrowIfNull(texture_);
        for (int y = 0; y < texture_.Height; y++)
        {
            for (int x = 0; x < texture_.Width; x++)
            {
                bool inside = leftWidth_ <= x && x <= rightWidth_ && downHeight_ <= y && y <= upHeight_;
                if (inside != isAraeOuter_)
                {
                    texture_.SetPixel(x, y, color_);
                }
            }
        }

        texture_.Apply();
    }

    /// <summary>
    /// A new texture with <paramref name="texture_"/> in the middle of a frame of <paramref name="color_"/>,
    /// <paramref name="fillWidth_"/> columns at the left and right and <paramref name="fillHeight_"/> rows at
    /// the bottom and top. Negative frame sizes are refused.
    /// </summary>
    public static Texture2D FillSquareTexture(Texture2D texture_, Color color_, int fillWidth_, int fillHeight_)
    {
        ArgumentNullException.ThrowIfNull(texture_);
        ArgumentOutOfRangeException.ThrowIfNegative(fillWidth_);
        ArgumentOutOfRangeException.ThrowIfNegative(fillHeight_);
        int w = texture_.Width, h = texture_.Height;
        var framed = new Texture2D(w + (2 * fillWidth_), h + (2 * fillHeight_), mipChain: true) { Name = texture_.Name };
        var fill = color_.ToColor32();
        for (int y = 0; y < framed.Height; y++)
        {
            for (int x = 0; x < framed.Width; x++)
            {
                bool inside = x >= fillWidth_ && x <= fillWidth_ + w - 1 && y >= fillHeight_ && y <= fillHeight_ + h - 1;
                framed.SetPixel32(x, y, inside ? texture_.GetPixel32(x - fillWidth_, y - fillHeight_) : fill);
            }
        }

        framed.Apply();
        return framed;
    }
}
