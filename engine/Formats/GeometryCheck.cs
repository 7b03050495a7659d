using System.Numerics;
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static string? IndexError(int[]? list, int vertexCount)
    {
        if (list is null || list.Length % 3 != 0)
        {
            return "index count error!";
        }

        // Without vertices the range is empty, which the span search cannot express.
        bool inRange = vertexCount == 0 ? list.Length == 0 : list.AsSpan().IndexOfAnyExceptInRange(0, vertexCount - 1) < 0;
        return inRange ? null : "index out of range!";
    }

    /// <summary>
    /// The positions and index lists of the model's geometry to write (each getter read once: a geometry
    /// that holds only its mesh copies on every read), after checking that every index names a position.
    /// </summary>
    public static (Vector3[] Verts, int[][] Meshes) ForWrite(KyModel? model, out KyGeometry geometry)
    {
        geometry = model?.geometry ?? throw new ModelFormatException(NoGeometry);
        Vector3[] verts = geometry.verts ?? [];
        int[][] meshes = geometry.meshes ?? [];
        foreach (int[] list in meshes)
        {
            if (IndexError(list, verts.Length) is { } error)
            {
                throw new ModelFormatException(error);
            }
        }

        return (verts, meshes);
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

    /// <summary>True when a vertex channel is absent or has one element per position.</summary>
    public static bool Covers<T>(T[]? channel, int vertexCount) => channel is null || channel.Length == vertexCount;
}
