using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Ky.Engine.Models;
using Ky.Engine.Values;
using Platform.Rendering;

namespace Ky.Engine.Formats;

// The read step: one pass over the lines, vertices made as faces name them, every corner checked as its face arrives.
public sealed partial class LoaderOBJ
{
    // Geometries larger than this are followed by a full garbage collection: the parse leaves much behind.
    private const int CleanAfterVertices = 500_000;

    private static void Read(Stream data, KyGeometry geometry)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        // Each output vertex is one distinct corner (position, texture coordinate, normal; -1 for none).
        var vertexOf = new Dictionary<Corner, int>();
        var vertices = new List<Corner>();
        var groups = new List<List<int>>();
        List<int>? group = null;
        bool named = false;
        var polygon = new List<int>();

        using var lines = new TextLineReader(data);
        while (lines.ReadLine(out ReadOnlySpan<byte> line))
        {
            var tokens = new TextTokens(line);
            if (!tokens.Next(out ReadOnlySpan<byte> keyword))
            {
                continue;
            }

            if (keyword.SequenceEqual("v"u8))
            {
                // Further values (a colour some tools append, a weight) are not used.
                if (!tokens.NextVector3(out Vector3 position))
                {
                    throw TextLineReader.LineError(line, "number error!");
                }

                positions.Add(position);
            }
            else if (keyword.SequenceEqual("vt"u8))
            {
                // v may be left out (0), and a third value is not used.
                float v = 0f;
                if (!tokens.NextFloat(out float u) || (tokens.Next(out ReadOnlySpan<byte> second) && !TextTokens.TryFloat(second, out v)))
                {
                    throw TextLineReader.LineError(line, "number error!");
                }

                uvs.Add(new Vector2(u, v));
            }
            else if (keyword.SequenceEqual("vn"u8))
            {
                if (!tokens.NextVector3(out Vector3 normal))
                {
                    throw TextLineReader.LineError(line, "number error!");
                }

                normals.Add(normal);
            }
            else if (keyword.SequenceEqual("#vc"u8))
            {
                // A colour that does not parse is left out, and with it the whole channel (see below).
                if (tokens.Next(out ReadOnlySpan<byte> text) && Encoding.ASCII.GetString(text).TryToColor(out Color color))
                {
                    colors.Add(color);
                }
            }
            else if (keyword.SequenceEqual("usemtl"u8))
            {
                // Every "usemtl" line starts a sub-mesh, also one naming a material used before; the name is not used.
                named = true;
                group = [];
                groups.Add(group);
            }
            else if (keyword.SequenceEqual("f"u8))
            {
                // Corners name only what was read before them, so a file of faces alone fails at its first face.
                if (positions.Count == 0)
                {
                    throw new ModelFormatException("vertDataList.Count == 0");
                }

                polygon.Clear();
                while (tokens.Next(out ReadOnlySpan<byte> token))
                {
                    Corner corner = ParseCorner(token, line, positions.Count, uvs.Count, normals.Count);
                    ref int vertex = ref CollectionsMarshal.GetValueRefOrAddDefault(vertexOf, corner, out bool known);
                    if (!known)
                    {
                        vertex = vertices.Count;
                        vertices.Add(corner);
                    }

                    polygon.Add(vertex);
                }

                // Faces before the first "usemtl" form a sub-mesh of their own; fewer than three corners make no triangle.
                if (group is null)
                {
                    group = [];
                    groups.Add(group);
                }

                for (int i = 2; i < polygon.Count; i++)
                {
                    group.Add(polygon[0]);
                    group.Add(polygon[i - 1]);
                    group.Add(polygon[i]);
                }
            }

            // Anything else (comments, o, g, s, mtllib, l, p) carries nothing this geometry holds.
        }

        if (positions.Count == 0)
        {
            throw new ModelFormatException("vertDataList.Count == 0");
        }

        // Sections given no face (one "usemtl" after another, or one at the end) are left out.
        int[][] meshes = [.. groups.Where(g => g.Count > 0).Select(g => g.ToArray())];
        if (meshes.Length == 0 && named)
        {
            throw new ModelFormatException("faceList.Count == 0");
        }

        Build(geometry, vertices, positions, uvs, normals, colors, meshes);
    }

    /// <summary>
    /// The output channels, one element per vertex. Texture coordinates and normals are kept only when
    /// every vertex has one; colours, which belong to positions, only when every position has one.
    /// </summary>
    private static void Build(KyGeometry geometry, List<Corner> vertices, List<Vector3> positions, List<Vector2> uvs, List<Vector3> normals, List<Color> colors, int[][] meshes)
    {
        bool withUvs = uvs.Count > 0;
        bool withNormals = normals.Count > 0;
        foreach (Corner corner in vertices)
        {
            withUvs &= corner.T >= 0;
            withNormals &= corner.N >= 0;
        }

        bool withColors = colors.Count == positions.Count;
        int count = vertices.Count;
        var verts = new Vector3[count];
        Vector2[]? outUvs = withUvs ? new Vector2[count] : null;
        Vector3[]? outNormals = withNormals ? new Vector3[count] : null;
        Color[]? outColors = withColors ? new Color[count] : null;
        for (int i = 0; i < count; i++)
        {
            Corner corner = vertices[i];
            verts[i] = positions[corner.P];
            if (outUvs is not null)
            {
                outUvs[i] = uvs[corner.T];
            }

            if (outNormals is not null)
            {
                outNormals[i] = normals[corner.N];
            }

            if (outColors is not null)
            {
                outColors[i] = colors[corner.P];
            }
        }

        geometry.Init(verts, outNormals, outUvs, outColors, meshes, null);
        if (count > CleanAfterVertices)
        {
            Clean();
        }
    }

    /// <summary>A corner token "p", "p/t", "p//n" or "p/t/n" as 0-based numbers, -1 for a part left out.</summary>
    private static Corner ParseCorner(ReadOnlySpan<byte> token, ReadOnlySpan<byte> line, int positions, int uvs, int normals)
    {
        int slash = token.IndexOf((byte)'/');
        ReadOnlySpan<byte> p = slash < 0 ? token : token[..slash];
        ReadOnlySpan<byte> t = default;
        ReadOnlySpan<byte> n = default;
        if (slash >= 0)
        {
            ReadOnlySpan<byte> rest = token[(slash + 1)..];
            slash = rest.IndexOf((byte)'/');
            t = slash < 0 ? rest : rest[..slash];
            n = slash < 0 ? default : rest[(slash + 1)..];
            if (n.Contains((byte)'/'))
            {
                throw TextLineReader.LineError(line, "face error!");
            }
        }

        if (p.IsEmpty)
        {
            throw TextLineReader.LineError(line, "face error!");
        }

        return new Corner(Index(p, positions, line), Index(t, uvs, line), Index(n, normals, line));
    }

    /// <summary>
    /// A 1-based number, or a negative one counted back from the last element read so far; -1 when left out.
    /// Either way it names one of the <paramref name="count"/> elements read before the face.
    /// </summary>
    private static int Index(ReadOnlySpan<byte> part, int count, ReadOnlySpan<byte> line)
    {
        if (part.IsEmpty)
        {
            return -1;
        }

        if (!TextTokens.TryInt(part, out int number))
        {
            throw TextLineReader.LineError(line, "face error!");
        }

        int index = number > 0 ? number - 1 : count + number;
        if (number == 0 || index < 0 || index >= count)
        {
            throw new ModelFormatException("index out of range!");
        }

        return index;
    }

    private readonly record struct Corner(int P, int T, int N);
}
