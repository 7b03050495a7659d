using System.Numerics;
using Platform.Rendering;

namespace Ky.Engine.Packing;

/// <summary>Operations on engine meshes that prepare loaded models for the print plates.</summary>
public static class ExtMesh
{
    /// <summary>
    /// Merges vertices whose positions are exactly equal and drops vertices that no triangle uses. The
    /// first vertex met (sub-meshes in order, each triangle list in order) gives the merged vertex its
    /// normal, texture coordinate and colour; other channels are not kept, and normals are not
    /// recalculated. With <paramref name="createMesh"/> the result is a new mesh, else
    /// <paramref name="mesh"/> itself refilled; the index format stays the source's.
    /// </summary>
    public static Mesh Weld(Mesh mesh, bool createMesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vector3[] verts = mesh.Vertices;
        Vector3[] norms = mesh.Normals;
        Vector2[] uvs = mesh.Uv;
        Color[] colors = mesh.Colors;
        bool hasNorms = norms.Length == verts.Length && norms.Length > 0;
        bool hasUvs = uvs.Length == verts.Length && uvs.Length > 0;
        bool hasColors = colors.Length == verts.Length && colors.Length > 0;

        var ids = new Dictionary<Vector3, int>();
        var newVerts = new List<Vector3>();
        var newNorms = new List<Vector3>();
        var newUvs = new List<Vector2>();
        var newColors = new List<Color>();
        int[][] lists = new int[mesh.SubMeshCount][];
        for (int s = 0; s < lists.Length; s++)
        {
            int[] triangles = mesh.GetTriangles(s);
            for (int i = 0; i < triangles.Length; i++)
            {
                int old = triangles[i];
                if (!ids.TryGetValue(verts[old], out int id))
                {
                    id = newVerts.Count;
                    ids.Add(verts[old], id);
                    newVerts.Add(verts[old]);
                    if (hasNorms)
                    {
                        newNorms.Add(norms[old]);
                    }

                    if (hasUvs)
                    {
                        newUvs.Add(uvs[old]);
                    }

                    if (hasColors)
                    {
                        newColors.Add(colors[old]);
                    }
                }
                triangles[i] = id;
            }
            lists[s] = triangles;
        }

        IndexFormat format = mesh.IndexFormat;
        Mesh target = createMesh ? new Mesh { Name = mesh.Name } : mesh;
        target.Clear();
        target.IndexFormat = format;
        target.Vertices = [.. newVerts];
        target.Normals = [.. newNorms];
        target.Uv = [.. newUvs];
        target.Colors = [.. newColors];
        target.SubMeshCount = lists.Length;
        for (int s = 0; s < lists.Length; s++)
        {
            target.SetTriangles(lists[s], s, calculateBounds: false);
        }

        return target;
    }

    /// <summary>Moves every vertex so that the centre of the mesh's bounds lands on <paramref name="center"/>; the bounds follow.</summary>
    public static void Aligning(Mesh mesh, Vector3 center)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vector3 delta = center - mesh.Bounds.Center;
        Vector3[] verts = mesh.Vertices;
        for (int i = 0; i < verts.Length; i++)
        {
            verts[i] += delta;
        }

        mesh.Vertices = verts;
        mesh.RecalculateBounds();
    }
}
