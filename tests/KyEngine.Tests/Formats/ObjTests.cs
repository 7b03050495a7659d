/*
 * Checks the OBJ reader and writer through FormatFiles, which loads from memory and encodes with
 * the format's own save step. The reading tests feed small hand-written files and look at the
 * resulting sub-meshes, vertices and channels. The writing tests compare the text itself, read it
 * back, or both. The reader numbers its vertices by first use in the faces, so the expected arrays
 * follow the faces and not the order of the file's lines.
 */
using System.Globalization;
using System.Numerics;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Engine.Tests.Formats;

public sealed class ObjTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Four positions going round a unit square, without faces. OBJ counts from 1, so "f 1 2 3" and
    /// "f 1 3 4" together cover it.
    /// </summary>
    private const string Square = "v 0 0 0\nv 0 1 0\nv 1 1 0\nv 1 0 0\n";

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before any of them asks for a
    /// loader.
    /// </summary>
    public ObjTests() => Loader.Init();

    /// <summary>
    /// A face of n corners counts as n - 2 triangles, so a pentagon gives 3, and one of fewer than
    /// three corners gives none. A usemtl section without faces leaves no sub-mesh. Negative
    /// numbers count back from the latest position: with four read, -4 is the first.
    /// </summary>
    public static TheoryData<string, string, int[]> Shapes => new()
    {
        // name, file, triangles per sub-mesh
        { "quads of a cube", CubeText("f 1 2 4 3\nf 5 6 8 7\nf 1 2 6 5\nf 3 4 8 7\nf 1 3 7 5\nf 2 4 8 6\n"), [12] },
        { "a sub-mesh per usemtl line, also for a material coming back", Square + "usemtl red\nf 1 2 3\nusemtl blue\nf 1 3 4\nusemtl red\nf 1 2 4\nf 2 3 4\n", [1, 1, 2] },
        { "faces before the first usemtl", Square + "f 1 2 3\nusemtl red\nf 1 3 4\n", [1, 1] },
        { "one usemtl after another and one at the end", Square + "usemtl a\nusemtl b\nf 1 2 3\nusemtl c\n", [1] },
        { "a pentagon fanned", Square + "v 2 2 0\nf 1 2 5 3 4\n", [3] },
        { "relative indices", Square + "f -4 -3 -2\nf -4/ -2 -1\n", [2] },
        { "tabs, double spaces, extra values and Windows line ends", "v\t0  0 0 1 0.5 0\r\nv 0 1 0\r\nv  1 1 0 \r\nvt 0 0 0\r\nf  1/1   2/1\t3/1 \r\n", [1] },
        { "old Mac line ends and a byte-order mark", "\uFEFFv 0 0 0\rv 0 1 0\rv 1 1 0\rf 1 2 3\r", [1] },
        { "faces of fewer than three corners", Square + "f 1 2\nf 1\nf 1 2 3\n", [1] },
        { "only positions", Square, [] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_load_as_triangles_per_usemtl_section(string name, string file, int[] triangles)
    {
        KyGeometry geometry = FormatFiles.Read(Loader.Format.OBJ, file);

        // Missing meshes count as an empty list, as the case with only positions expects. The
        // comparison sits inside Assert.True so that a failure shows the case's name.
        Assert.True(triangles.SequenceEqual((geometry.meshes ?? []).Select(m => m.Length / 3)), name);
        // A geometry read is always one the engine can build its mesh of.
        Assert.NotNull(geometry.ToMesh());
    }

    [Fact]
    public void Corners_take_position_texture_coordinate_and_normal_by_their_own_numbers()
    {
        // A corner reads position/texture/normal. The first face makes vertices 0, 1 and 2; in the
        // second, 1/2/3 and 2/4/1 are found again as 0 and 1, while 3/3/3 is new and becomes 3,
        // although its position was used before.
        const string file = "v 0 0 0\nv 1 0 0\nv 0 1 0\nvt 0.1 0.2\nvt 0.3 0.4\nvt 0.5 0.6\nvt 0.7 0.8\n"
            + "vn 0 0 1\nvn 0 1 0\nvn 1 0 0\nf 1/2/3 2/4/1 3/1/2\nf 1/2/3 3/3/3 2/4/1\n";

        KyGeometry geometry = FormatFiles.Read(Loader.Format.OBJ, file);

        // Corners are shared where all three numbers agree; vertices come in order of first use.
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 1, 0)], geometry.verts!);
        Assert.Equal([new(0.3f, 0.4f), new(0.7f, 0.8f), new(0.1f, 0.2f), new(0.5f, 0.6f)], geometry.uvs!);
        Assert.Equal([new(1, 0, 0), new(0, 0, 1), new(0, 1, 0), new(1, 0, 0)], geometry.norms!);
        Assert.Equal([0, 1, 2, 0, 3, 1], geometry.meshes!.Single());
    }

    [Theory]
    [InlineData("vt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\n", "f 1/1 2/2 3/3\nf 1/1 3/3 4/4\n", true)] // fewer texture coordinates than positions, all named
    [InlineData("vt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\n", "f 1/1 2/2 3/3\nf 1 3 4\n", false)] // a corner without one
    [InlineData("", "f 1 2 3\n", false)]
    public void Texture_coordinates_are_kept_when_every_corner_names_one(string uvLines, string faces, bool kept)
    {
        // Eight positions stand against at most four texture coordinates, so comparing the two
        // counts can't decide the outcome. A single bare corner, as in "f 1 3 4", drops the
        // channel for the whole geometry.
        KyGeometry geometry = FormatFiles.Read(Loader.Format.OBJ, Square + "v 5 5 5\nv 6 6 6\nv 7 7 7\nv 8 8 8\n" + uvLines + faces);

        Assert.Equal(kept, geometry.uvs is not null);
        if (kept)
        {
            Assert.Equal(new Vector2(1, 1), geometry.uvs![2]);
        }

        // Positions no face uses are not in the result.
        Assert.DoesNotContain(new Vector3(8, 8, 8), geometry.verts!);
    }

    [Fact]
    public void Colours_come_back_with_the_positions_they_belong_to()
    {
        // The n-th #vc line belongs to the n-th position. The face names 4, 2 and 1, so the
        // colours are expected in that order, the half-transparent white first.
        KyGeometry geometry = FormatFiles.Read(Loader.Format.OBJ, Square + "#vc #FF0000FF\n#vc #00FF00FF\n#vc #0000FFFF\n#vc #FFFFFF80\nf 4 2 1\n");

        Assert.Equal([Color.FromBytes(255, 255, 255, 128), Color.FromBytes(0, 255, 0, 255), Color.FromBytes(255, 0, 0, 255)], geometry.colors!);
    }

    [Fact]
    public void A_model_saved_as_OBJ_reads_back_with_the_same_triangles_and_channels_per_sub_mesh()
    {
        // The faces below first use these in the order 0, 1, 2, 3, 4, so the reader's renumbering
        // changes nothing and the arrays can be compared directly.
        Vector3[] verts = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(2, 0, 0.5f), new(9, 9, 9)];
        Vector3[] norms = [new(0, 0, -1), new(0, 1, 0), new(1, 0, 0), new(0, 0, 1), new(-1, 0, 0), new(0, -1, 0)];
        Vector2[] uvs = [.. verts.Select((v, i) => new Vector2(v.X * 0.5f, i * 0.125f))];
        // Made from whole bytes, which the two hex digits per channel of a #vc line hold without
        // loss.
        Color[] colors = [.. Enumerable.Range(0, 6).Select(i => Color.FromBytes((byte)(i * 40), 128, (byte)(255 - i), (byte)(i + 1)))];
        KyModel model = FormatFiles.Model(verts, norms, uvs, colors, [0, 1, 2, 0, 2, 3], [3, 2, 4]);

        KyGeometry read = FormatFiles.Read(Loader.Format.OBJ, FormatFiles.Encode(Loader.Format.OBJ, model));

        Assert.Equal(FormatFiles.Triangles(model.geometry!), FormatFiles.Triangles(read));
        // Every vertex is used once in order, except the last, which no face uses.
        Assert.Equal(verts[..5], read.verts!);
        Assert.Equal(norms[..5], read.norms!);
        Assert.Equal(uvs[..5], read.uvs!);
        Assert.Equal(colors[..5], read.colors!);
    }

    [Theory]
    [InlineData(false, false, "f 1 2 3")]
    [InlineData(true, false, "f 1/1 2/2 3/3")]
    [InlineData(false, true, "f 1//1 2//2 3//3")]
    [InlineData(true, true, "f 1/1/1 2/2/2 3/3/3")]
    public void Written_faces_name_only_the_channels_the_file_has(bool withUvs, bool withNormals, string face)
    {
        Vector3[] verts = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)];
        KyModel model = FormatFiles.Model(verts, withNormals ? [.. verts.Select(_ => -Vector3.UnitZ)] : null, withUvs ? [.. verts.Select(v => new Vector2(v.X, v.Y))] : null, null, [0, 1, 2]);

        string text = FormatFiles.EncodeText(Loader.Format.OBJ, model);

        // The header is compared letter by letter, so a change to the writer's wording must be
        // made here too. The texture and normal lines between this start and the end are not
        // compared.
        Assert.StartsWith("#Gerenerated by Ky3d_Ver=0.0.1\nv 0 0 0\nv 0 1 0\nv 1 1 0\n", text, StringComparison.Ordinal);
        Assert.EndsWith("usemtl 0\n" + face + "\n", text, StringComparison.Ordinal);
        Assert.Equal(FormatFiles.Triangles(model.geometry!), FormatFiles.Triangles(FormatFiles.Read(Loader.Format.OBJ, text)));
    }

    [Fact]
    public void Numbers_are_written_in_the_general_form_of_seven_digits_whatever_the_culture()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a writer that followed the current culture would give
        // "-12,25".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            KyModel model = FormatFiles.Model([new(0.00001f, 123456789f, -12.25f), new(0.5f, 1, 0.0001f), new(1, 1, 1)], [0, 1, 2]);

            string text = FormatFiles.EncodeText(Loader.Format.OBJ, model);

            Assert.Contains("\nv 1E-05 1.234568E+08 -12.25\nv 0.5 1 0.0001\n", text, StringComparison.Ordinal);
            // Seven digits lose the tail of a long number: 123456789f is written as 1.234568E+08
            // and comes back as 123456800.
            Assert.Equal(new Vector3(0.00001f, 123456800f, -12.25f), FormatFiles.Read(Loader.Format.OBJ, text).verts![0]);
        }
        finally
        {
            // Restored even when an assertion fails, so that later code on this thread doesn't run
            // under the German culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Puts the eight corners of a unit cube before the faces. The bits of i are x, y and z, and
    /// the OBJ number is i + 1: i = 5 gives "v 1 0 1", which faces call 6.
    /// </summary>
    private static string CubeText(string faces)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < 8; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"v {i & 1} {(i >> 1) & 1} {(i >> 2) & 1}\n");
        }

        return text + faces;
    }
}
