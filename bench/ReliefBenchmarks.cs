using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ky.App.Relief;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Bench;

/// <summary>
/// The name plate's relief built from a 512 × 512 name picture as the doll's name render gives it (bold
/// letters, opaque on transparent, in one line across the middle) on a flat plate of 8 × 8 quads, with the
/// doll's values: <see cref="Whole"/> is the plate's whole call sequence (Init at precision 0.15,
/// triangulation, mapping, the mesh at 0, 0, 0.001), <see cref="InitOnly"/> the region tree alone.
/// </summary>
[Config(typeof(InProcessShortRun))]
[MinColumn]
public class ReliefBenchmarks
{
    private HeadlessRunner? _runner;
    private Mesh _plate = null!;
    private Texture2D _picture = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _plate = FlatPlate(8);
        _picture = NamePicture(512);
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();

    [Benchmark(Description = "name relief: whole build")]
    public int Whole()
    {
        var builder = new Image3D();
        builder.Init(_plate, _picture, _picture, 0.15f, false);
        builder.Triangulation();
        builder.PrepareMesh();
        builder.CreateMesh(0, 0, 0.001f, false, false);
        Mesh mesh = builder.ctx.mainMesh!;
        int vertices = mesh.VertexCount;
        EngineObject.DestroyImmediate(mesh);
        return vertices;
    }

    [Benchmark(Description = "name relief: region tree only")]
    public int InitOnly()
    {
        var builder = new Image3D();
        builder.Init(_plate, _picture, _picture, 0.15f, false);
        return builder.ctx.polygon!.childList.Count;
    }

    /// <summary>A flat plate of n × n quads, 1 unit square, facing −z, UVs over 0 to 1.</summary>
    public static Mesh FlatPlate(int n)
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int y = 0; y <= n; y++)
        {
            for (int x = 0; x <= n; x++)
            {
                vertices.Add(new Vector3((float)x / n, (float)y / n, 0));
                uvs.Add(new Vector2((float)x / n, (float)y / n));
            }
        }

        var triangles = new List<int>();
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = y * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                triangles.AddRange([a, b, d, a, d, c]);
            }
        }

        return new Mesh
        {
            Vertices = [.. vertices],
            Normals = [.. vertices.Select(_ => -Vector3.UnitZ)],
            Uv = [.. uvs],
            Triangles = [.. triangles],
        };
    }

    /// <summary>
    /// The name "KAYDOLL8" in bold strokes (straight strokes and rings, so letters carry holes and curves),
    /// 60 pixels a letter and 100 high across the middle, opaque white on transparent; row 0 at the bottom.
    /// </summary>
    public static Texture2D NamePicture(int size)
    {
        const float Stroke = 6;
        var strokes = new List<(Vector2 A, Vector2 B)>();
        var rings = new List<(Vector2 Centre, Vector2 Radii, bool RightHalf)>();
        float left = (size - 8 * 60) / 2f, bottom = size / 2f - 50;
        void Line(int letter, float x0, float y0, float x1, float y1) =>
            strokes.Add((new Vector2(left + letter * 60 + x0, bottom + y0), new Vector2(left + letter * 60 + x1, bottom + y1)));
        void Ring(int letter, float cx, float cy, float rx, float ry, bool rightHalf = false) =>
            rings.Add((new Vector2(left + letter * 60 + cx, bottom + cy), new Vector2(rx, ry), rightHalf));

        Line(0, 10, 0, 10, 100); Line(0, 10, 45, 48, 100); Line(0, 22, 60, 48, 0);      // K
        Line(1, 6, 0, 28, 100); Line(1, 28, 100, 50, 0); Line(1, 15, 38, 41, 38);       // A
        Line(2, 8, 100, 28, 52); Line(2, 48, 100, 28, 52); Line(2, 28, 52, 28, 0);      // Y
        Line(3, 10, 0, 10, 100); Line(3, 10, 0, 24, 0); Line(3, 10, 100, 24, 100);      // D
        Ring(3, 24, 50, 24, 50, rightHalf: true);
        Ring(4, 29, 50, 21, 45);                                                         // O
        Line(5, 12, 0, 12, 100); Line(5, 12, 0, 48, 0);                                  // L
        Line(6, 12, 0, 12, 100); Line(6, 12, 0, 48, 0);                                  // L
        Ring(7, 29, 75, 15, 20); Ring(7, 29, 27, 19, 23);                                // 8

        var picture = new Texture2D(size, size);
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                bool ink = strokes.Exists(s => DistanceToSegment(p, s.A, s.B) <= Stroke)
                    || rings.Exists(r => (!r.RightHalf || p.X >= r.Centre.X) && Math.Abs(EllipseDistance(p - r.Centre, r.Radii)) <= Stroke);
                pixels[x + y * size] = ink ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0);
            }
        }

        picture.SetPixels32(pixels);
        return picture;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    // Roughly the distance from the ellipse's line: its radial distance scaled by the radius in that direction.
    private static float EllipseDistance(Vector2 d, Vector2 radii)
    {
        float k = (d / radii).Length();
        return k == 0 ? -radii.X : (k - 1) * d.Length() / k;
    }
}
