using Ky.Engine.Models;

namespace Ky.Engine.Formats;

// Rules a geometry meets both when it is written and when it is read back, so that no file this writer
// makes is refused by the reader and no geometry the reader gives fails when its mesh is built.
public sealed partial class LoaderMDL
{
    /// <summary>Bytes of one vertex record with the given channels.</summary>
    private static int RecordSize(bool verts, bool norms, bool uvs, bool colors) =>
        (verts ? 12 : 0) + (norms ? 12 : 0) + (uvs ? 8 : 0) + (colors ? 4 : 0);

    /// <summary>
    /// Null when every shape has a name of its own and frames of finite, increasing weights whose deltas
    /// cover every vertex (normal and tangent deltas may be absent); otherwise the failure text.
    /// </summary>
    private static string? BlendError(KyGeometry.Blend[]? blends, int vertexCount)
    {
        const string error = "blend shape error!";
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (KyGeometry.Blend shape in blends ?? [])
        {
            if (string.IsNullOrEmpty(shape.name) || !names.Add(shape.name) || shape.frames is null)
            {
                return error;
            }

            float last = float.NegativeInfinity;
            foreach (KyGeometry.Blend.Frame frame in shape.frames)
            {
                if (!float.IsFinite(frame.weight) || frame.weight <= last
                    || frame.vertData?.Length != vertexCount
                    || (frame.normData is not null && frame.normData.Length != vertexCount)
                    || (frame.tangData is not null && frame.tangData.Length != vertexCount))
                {
                    return error;
                }

                last = frame.weight;
            }
        }

        return null;
    }
}
