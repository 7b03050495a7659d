/*
 * Compares the OBJ and OFF writers with slow reference texts, byte for byte. ObjText and OffText
 * build the expected text from a geometry's public getters, and the writers' output comes from
 * FormatFiles in memory for small random models, or from a real file for a large grid. Either test
 * may first touch the geometry's mesh property, so that the data is held by the engine mesh and
 * both the getters and the writers must fetch it from there. Each geometry is cleared afterwards,
 * whether or not the comparison held.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CsCheck;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Engine.Tests.Formats;

/// <summary>
/// The OBJ and OFF writers against texts built here line by line with the runtime's own number
/// formatting, so that a faster writer keeps every byte: random models with every mix of channels and
/// numbers of every scale, held as arrays or by their engine mesh, small and large.
/// </summary>
public sealed class TextSaveBytesTests : IClassFixture<LeftoverCheck>
{
    public TextSaveBytesTests() => Loader.Init();

    /// <summary>A model of up to 40 vertices, each channel there or not (the bits of the last number), up to 3 sub-meshes.</summary>
    private static Gen<(KyModel Model, bool MeshHeld)> Models { get; } =
        Gen.Int[0, 40].SelectMany(count => Gen.Select(
            Vector3s(count),
            Vector3s(count),
            Gen.Select(DecimalTextTests.AnyFloat, DecimalTextTests.AnyFloat, (x, y) => new Vector2(x, y)).Array[count],
            Gen.Select(Gen.Float[-0.5f, 1.5f], Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Float[0f, 1f], (r, g, b, a) => new Color(r, g, b, a)).Array[count],
            Gen.Int[0, Math.Max(count - 1, 0)].Array[Gen.Int[0, count == 0 ? 0 : 8].Select(t => t * 3)].Array[0, 3],
            Gen.Int[0, 15],
            (verts, norms, uvs, colors, meshes, bits) => (
                FormatFiles.Model(verts, (bits & 1) != 0 ? norms : null, (bits & 2) != 0 ? uvs : null, (bits & 4) != 0 ? colors : null, meshes),
                (bits & 8) != 0 && count > 0)));

    [Fact]
    public void Small_models_are_written_to_the_byte_as_the_runtime_formats_them()
    {
        Models.Sample(sample =>
        {
            KyGeometry geometry = sample.Model.geometry!;
            // Models without vertices are never marked as mesh-held, so a mesh is only asked for
            // when there is something to put in it.
            if (sample.MeshHeld)
            {
                _ = geometry.mesh; // the arrays move into the mesh; the writers read the mesh
            }

            try
            {
                Assert.Equal(ObjText(geometry), FormatFiles.EncodeText(Loader.Format.OBJ, sample.Model));
                Assert.Equal(OffText(geometry), FormatFiles.EncodeText(Loader.Format.OFF, sample.Model));
            }
            finally
            {
                // Runs even when an assertion throws, so a failing sample is cleared as well.
                geometry.Clear();
            }
        }, iter: 400, threads: 1);
    }

    [Theory]
    [InlineData(Loader.Format.OBJ, false)]
    [InlineData(Loader.Format.OBJ, true)]
    [InlineData(Loader.Format.OFF, false)]
    [InlineData(Loader.Format.OFF, true)]
    public void A_large_model_saved_to_a_file_has_the_same_bytes(Loader.Format format, bool meshHeld)
    {
        using var folders = new TempAppFolders();
        // 161 * 141 = 22,701 vertices and 160 * 140 * 2 = 44,800 triangles.
        KyModel model = Grid(160, 140);
        if (meshHeld)
        {
            // Has to happen before the expected text is built, so that the getters and the save
            // both work on the mesh-held state.
            _ = model.geometry!.mesh;
        }

        string path = Path.Combine(folders.Root, "saved." + format.ToString().ToLowerInvariant());
        // Built before the save, so nothing the save might do to the model can leak into the
        // expectation.
        string expected = format == Loader.Format.OBJ ? ObjText(model.geometry!) : OffText(model.geometry!);
        try
        {
            ModelLoader.Context save = FormatFiles.LoaderOf(format).Save(path, model, true);

            Assert.False(save.isError, save.error);
            // A plain == keeps a failure to one short message instead of a report on two very long
            // strings.
            Assert.True(expected == Encoding.ASCII.GetString(File.ReadAllBytes(path)), "the saved file differs from the reference text");
            // The saved file must be alone in the folder, so a temporary file left behind by the
            // save fails here.
            Assert.Equal(["saved." + format.ToString().ToLowerInvariant()], Directory.GetFiles(folders.Root).Select(Path.GetFileName));
        }
        finally
        {
            model.geometry!.Clear();
        }
    }

    /// <summary>
    /// The arrays have exactly the asked length, as each channel needs one entry per vertex.
    /// </summary>
    private static Gen<Vector3[]> Vector3s(int count) =>
        Gen.Select(DecimalTextTests.AnyFloat, DecimalTextTests.AnyFloat, DecimalTextTests.AnyFloat, (x, y, z) => new Vector3(x, y, z)).Array[count];

    /// <summary>A wavy grid with every channel, split into two sub-meshes: several megabytes of OBJ text.</summary>
    private static KyModel Grid(int columns, int rows)
    {
        // A row of cells needs one vertex more than it has columns, so vertex (x, y) has index y *
        // stride + x: with 160 columns, (2, 1) is 163.
        int stride = columns + 1;
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        for (int y = 0; y <= rows; y++)
        {
            for (int x = 0; x <= columns; x++)
            {
                // The casts force float division; between integers each quotient below 1 would
                // become 0.
                float u = x / (float)columns, v = y / (float)rows;
                // The axes differ in scale so that the number formatting is exercised: x runs from
                // about -370 to 864, y stays within 0.002 of zero, where G7 turns to exponents
                // below 0.0001, and z climbs to a million.
                verts.Add(new Vector3((u - 0.3f) * 1234.5f, MathF.Sin(u * 20f) * MathF.Cos(v * 20f) * 2e-3f, v * 1e6f));
                uvs.Add(new Vector2(u, 1 - v));
                colors.Add(new Color(u, v, 0.5f, 1f));
            }
        }

        var lower = new List<int>();
        var upper = new List<int>();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                // The cell's corners: b is beside a, and c and d are the same two in the next row.
                // The first cell of a 160-column grid has 0, 1, 161 and 162, giving triangles 0,
                // 161, 1 and 1, 161, 162; rows below the middle go to the first sub-mesh.
                int a = y * stride + x, b = a + 1, c = a + stride, d = c + 1;
                (y < rows / 2 ? lower : upper).AddRange([a, c, b, b, c, d]);
            }
        }

        // The fixed 1 keeps the vector from being zero, so Normalize never divides by zero. These
        // are varied unit vectors, not the real normals of the surface.
        Vector3[] norms = [.. verts.Select(p => Vector3.Normalize(new Vector3(p.X, 1, p.Y)))];
        return FormatFiles.Model([.. verts], norms, [.. uvs], [.. colors], [.. lower], [.. upper]);
    }

    /// <summary>
    /// Seven significant digits with a point as decimal sign whatever the machine's culture:
    /// 1234.5678 becomes "1234.568".
    /// </summary>
    private static string G7(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The OBJ text of a geometry, read through its public getters.</summary>
    private static string ObjText(KyGeometry geometry)
    {
        Vector3[] verts = geometry.verts ?? [];
        Vector3[]? norms = geometry.norms;
        Vector2[]? uvs = geometry.uvs;
        var text = new StringBuilder("#Gerenerated by Ky3d_Ver=0.0.1\n");
        foreach (Vector3 v in verts)
        {
            text.Append("v ").Append(G7(v.X)).Append(' ').Append(G7(v.Y)).Append(' ').Append(G7(v.Z)).Append('\n');
        }

        // A missing channel writes no lines at all. The order of the blocks is part of the
        // expected bytes: positions, texture coordinates, normals, colours, then faces.
        foreach (Vector2 uv in uvs ?? [])
        {
            text.Append("vt ").Append(G7(uv.X)).Append(' ').Append(G7(uv.Y)).Append('\n');
        }

        foreach (Vector3 n in norms ?? [])
        {
            text.Append("vn ").Append(G7(n.X)).Append(' ').Append(G7(n.Y)).Append(' ').Append(G7(n.Z)).Append('\n');
        }

        foreach (Color c in geometry.colors ?? [])
        {
            // OBJ readers take a line that starts with # as a comment, so the colours do not
            // disturb programs that do not know them.
            text.Append("#vc ").Append(c.ToStr()).Append('\n');
        }

        int[][] meshes = geometry.meshes ?? [];
        for (int s = 0; s < meshes.Length; s++)
        {
            // The sub-mesh's index serves as its material name, and the line is written even for a
            // sub-mesh without triangles.
            text.Append("usemtl ").Append(Number(s)).Append('\n');
            for (int i = 0; i < meshes[s].Length; i += 3)
            {
                text.Append('f');
                for (int k = 0; k < 3; k++)
                {
                    // OBJ counts from 1. One number serves position, texture coordinate and normal
                    // alike, since the channels share their indices.
                    string n = Number(meshes[s][i + k] + 1);
                    text.Append(' ').Append(n);
                    // For index 4 the corner is "5" alone, "5/5" with texture coordinates, "5//5"
                    // with normals and "5/5/5" with both. The case for neither comes first, so the
                    // next two each mean that exactly one is missing.
                    text.Append((uvs, norms) switch
                    {
                        (null, null) => "",
                        (_, null) => "/" + n,
                        (null, _) => "//" + n,
                        _ => "/" + n + "/" + n,
                    });
                }

                text.Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>The OFF text of a geometry: every sub-mesh's triangles in one list.</summary>
    private static string OffText(KyGeometry geometry)
    {
        Vector3[] verts = geometry.verts ?? [];
        int[][] meshes = geometry.meshes ?? [];
        var text = new StringBuilder("OFF\n");
        // The header gives vertices, faces and edges; the edge count is written as 0.
        text.Append(Number(verts.Length)).Append(' ').Append(Number(meshes.Sum(list => list.Length / 3))).Append(" 0\n");
        foreach (Vector3 v in verts)
        {
            text.Append(G7(v.X)).Append(' ').Append(G7(v.Y)).Append(' ').Append(G7(v.Z)).Append('\n');
        }

        foreach (int[] list in meshes)
        {
            for (int i = 0; i < list.Length; i += 3)
            {
                // Each face starts with its number of corners, and the indices count from 0,
                // unlike in OBJ.
                text.Append("3 ").Append(Number(list[i])).Append(' ').Append(Number(list[i + 1])).Append(' ').Append(Number(list[i + 2])).Append('\n');
            }
        }

        return text.ToString();
    }
}
