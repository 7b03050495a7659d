using System.Runtime.CompilerServices;
using Ky.Engine.Loading;
using Ky.Engine.Models;

namespace Ky.Engine.Formats;

/// <summary>
/// Checks that the model formats make of the geometry they write and of the geometry they read, so that
/// no file written here is refused by a reader and no geometry read fails when its mesh is built.
/// </summary>
internal static class GeometryCheck
{
    /// <summary>The failure of a read or write whose model has no geometry (a write: or no model).</summary>
    public const string NoGeometry = "no geometry data in model_";

    /// <summary>Null when the list holds whole triangles of existing vertices; otherwise the failure text.</summary>
    public static string? IndexError(int[]? list, int vertexCount) =>
        list is null ? "index count error!" : IndexError((ReadOnlySpan<int>)list, vertexCount);

    /// <inheritdoc cref="IndexError(int[], int)"/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static string? IndexError(ReadOnlySpan<int> list, int vertexCount)
    {
        if (list.Length % 3 != 0)
        {
            return "index count error!";
        }

        // Without vertices the range is empty, which the span search cannot express.
        bool inRange = vertexCount == 0 ? list.Length == 0 : list.IndexOfAnyExceptInRange(0, vertexCount - 1) < 0;
        return inRange ? null : "index out of range!";
    }

    /// <summary>
    /// The channels and index lists of the model's geometry to write, read in place (a geometry that
    /// holds only its mesh would copy them on every getter read), after checking that every index names
    /// a position.
    /// </summary>
    public static KyGeometry.Channels ForWrite(KyModel? model)
    {
        KyGeometry geometry = model?.geometry ?? throw new ModelFormatException(NoGeometry);
        KyGeometry.Channels channels = geometry.ReadChannels();
        for (int s = 0; s < channels.SubMeshCount; s++)
        {
            string? error = channels.IsMissing(s) ? "index count error!" : IndexError(channels.Triangles(s), channels.Verts.Length);
            if (error is not null)
            {
                throw new ModelFormatException(error);
            }
        }

        return channels;
    }

    /// <summary>
    /// The geometry a read fills, emptied first (a mesh it held would otherwise stay in front of the new
    /// arrays): the context's model's, or that of a new model stored in the context.
    /// </summary>
    public static KyGeometry ForRead(ModelLoader.Context context)
    {
        KyModel model = context.model ??= new KyModel { geometry = new KyGeometry() };
        KyGeometry geometry = model.geometry ?? throw new ModelFormatException(NoGeometry);
        geometry.Clear();
        return geometry;
    }

    /// <summary>True when a vertex channel is absent (empty) or has one element per position.</summary>
    public static bool Covers<T>(ReadOnlySpan<T> channel, int vertexCount) => channel.IsEmpty || channel.Length == vertexCount;
}
