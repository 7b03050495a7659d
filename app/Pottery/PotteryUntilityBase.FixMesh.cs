using System.Numerics;
using Platform.Diagnostics;
using Platform.Rendering;

namespace Ky.App.Pottery;

/// <summary>Bringing the vertices that repeat others along after the tools move the profile rings.</summary>
public abstract partial class PotteryUntilityBase
{
    // The tool's working copies of the mesh's positions and normals, kept between frames.
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];

    /// <summary>
    /// Copies each source ring's positions onto its copy ring (which keeps its own normals), each ring's first
    /// point onto its seam duplicate (position and normal), and sets the foot's and the floor's centres to the
    /// mean of their rings, on <see cref="mesh"/>.
    /// </summary>
    public void FixMesh()
    {
        if (mesh is not { IsDestroyed: false } target)
        {
            return;
        }

        ReadMesh(target, out Vector3[] positions, out Vector3[] normals);
        FixVertices(pd, positions, normals);
        WriteMesh(target);
    }

    /// <summary>Reads <paramref name="target"/>'s positions and normals into the tool's working arrays.</summary>
    private protected void ReadMesh(Mesh target, out Vector3[] positions, out Vector3[] normals)
    {
        int count = target.VertexCount;
        if (_positions.Length != count)
        {
            _positions = new Vector3[count];
            _normals = new Vector3[count];
        }

        target.GetVertices(_positions);
        target.GetNormals(_normals);
        positions = _positions;
        normals = _normals;
    }

    /// <summary>Writes the working arrays of the last <see cref="ReadMesh"/> back into <paramref name="target"/>.</summary>
    private protected void WriteMesh(Mesh target)
    {
        target.SetVertices(_positions);
        target.SetNormals(_normals);
    }

    /// <summary><see cref="FixMesh"/> on a mesh's position and normal arrays in the layout <paramref name="layout"/>.</summary>
    internal static void FixVertices(in PotteryData layout, Span<Vector3> positions, Span<Vector3> normals)
    {
        int c = layout.circleCount;
        List<int> fix = layout.GetFixPairs();
        for (int p = 0; p < PairCount(fix); p++)
        {
            positions.Slice(fix[(2 * p) + 1] * c, c).CopyTo(positions.Slice(fix[2 * p] * c, c));
        }

        List<int> seal = layout.GetSealPairs();
        for (int p = 0; p < PairCount(seal); p++)
        {
            int first = seal[2 * p], last = seal[(2 * p) + 1];
            positions[last] = positions[first];
            normals[last] = normals[first];
        }

        // The caps' centres follow their rings (the builder's rule: the mean over the ring with its duplicate),
        // so that a height change keeps the foot and the floor flat.
        int centres = (layout.totalLayerCount + 4) * c;
        if (positions.Length >= centres + 2)
        {
            positions[centres] = Mean(positions.Slice(layout.totalLayerCount * c, c));
            positions[centres + 1] = Mean(positions.Slice((layout.totalLayerCount + 3) * c, c));
        }
    }

    private static Vector3 Mean(ReadOnlySpan<Vector3> ring)
    {
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 p in ring)
        {
            sum += p;
        }

        return sum / ring.Length;
    }

    private static int PairCount(List<int> pairs)
    {
        if (pairs.Count % 2 != 0)
        {
            Log.Warning("Fix Function Params not pairs, Ignore last index, Chcek it");
        }

        return pairs.Count / 2;
    }
}
