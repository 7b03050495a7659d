using System.Numerics;
using System.Text;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Rendering;

namespace Ky.Engine.Tests.Formats;

/// <summary>Loads, saves and small solids for the tests of the OBJ, STL and OFF formats.</summary>
internal static class FormatFiles
{
    public static ModelLoader LoaderOf(Loader.Format format) => (ModelLoader)Loader.GetLoader(format)!;

    /// <summary>A synchronous load of <paramref name="bytes"/> (into <paramref name="model"/> when given).</summary>
    public static ModelLoader.Context Load(Loader.Format format, byte[] bytes, KyModel? model = null) =>
        LoaderOf(format).Load(new MemoryStream(bytes), model, true);

    /// <summary>A synchronous load of <paramref name="text"/> as UTF-8.</summary>
    public static ModelLoader.Context Load(Loader.Format format, string text) => Load(format, Encoding.UTF8.GetBytes(text));

    /// <summary>A load that must finish; its geometry.</summary>
    public static KyGeometry Read(Loader.Format format, byte[] bytes)
    {
        ModelLoader.Context load = Load(format, bytes);
        Assert.True(load.isDone);
        Assert.False(load.isError, load.error);
        return load.model!.geometry!;
    }

    public static KyGeometry Read(Loader.Format format, string text) => Read(format, Encoding.UTF8.GetBytes(text));

    /// <summary>The bytes the format's own write step makes of <paramref name="model"/>.</summary>
    public static byte[] Encode(Loader.Format format, KyModel model)
    {
        var context = new ModelLoader.Context(new MemoryStream(), model, true, null, null, null, null, null);
        LoaderOf(format).SaveImp(context);
        Assert.Null(context.taskError);
        return ((MemoryStream)context.data!).ToArray();
    }

    public static string EncodeText(Loader.Format format, KyModel model) => Encoding.ASCII.GetString(Encode(format, model));

    public static KyModel Model(Vector3[] verts, params int[][] meshes) => Model(verts, null, null, null, meshes);

    public static KyModel Model(Vector3[] verts, Vector3[]? norms, Vector2[]? uvs, Color[]? colors, params int[][] meshes)
    {
        var geometry = new KyGeometry();
        geometry.Init(verts, norms, uvs, colors, meshes, null);
        return new KyModel { geometry = geometry };
    }

    /// <summary>
    /// A cube from <paramref name="min"/> to <paramref name="min"/> + 2 in engine convention: every
    /// triangle (a, b, c) faces outward, (b - a) x (c - a) pointing away from the centre. Two sub-meshes:
    /// the sides, then top and bottom.
    /// </summary>
    public static KyModel Cube(Vector3 min)
    {
        var verts = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            verts[i] = min + new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1) * 2f;
        }

        Vector3 centre = min + Vector3.One;
        var sides = new List<int>();
        var caps = new List<int>();
        // Each face as a quad of corner numbers going round it.
        int[][] quads = [[0, 2, 6, 4], [1, 3, 7, 5], [0, 1, 5, 4], [2, 3, 7, 6], [0, 1, 3, 2], [4, 5, 7, 6]];
        foreach (int[] q in quads)
        {
            bool cap = q.All(i => ((i >> 1) & 1) == ((q[0] >> 1) & 1));
            List<int> list = cap ? caps : sides;
            foreach ((int a, int b, int c) in new[] { (q[0], q[1], q[2]), (q[0], q[2], q[3]) })
            {
                var normal = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                bool outward = Vector3.Dot(normal, (verts[a] + verts[b] + verts[c]) / 3f - centre) > 0;
                list.AddRange(outward ? [a, b, c] : [a, c, b]);
            }
        }

        return Model(verts, [.. sides], [.. caps]);
    }

    /// <summary>Every triangle of every sub-mesh as its three corner positions, in index order.</summary>
    public static List<(Vector3, Vector3, Vector3)[]> Triangles(KyGeometry geometry)
    {
        Vector3[] verts = geometry.verts ?? [];
        return [.. (geometry.meshes ?? []).Select(list => Enumerable.Range(0, list.Length / 3)
            .Select(t => (verts[list[3 * t]], verts[list[3 * t + 1]], verts[list[3 * t + 2]])).ToArray())];
    }

    /// <summary>The smallest box around the positions, from the positions themselves.</summary>
    public static (Vector3 Min, Vector3 Max) Box(Vector3[] verts) =>
        (verts.Aggregate(new Vector3(float.MaxValue), Vector3.Min), verts.Aggregate(new Vector3(float.MinValue), Vector3.Max));
}
