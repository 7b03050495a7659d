/*
 * Checks the OFF reader on small hand-written files and the writer by a round trip of a cube.
 * Unlike OBJ, the format has no sections here: the triangles of all sub-meshes come back as one
 * list, in the order they were written.
 */
using System.Numerics;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Runtime;

namespace Ky.Engine.Tests.Formats;

public sealed class OffTests : IClassFixture<LeftoverCheck>
{
    public OffTests() => Loader.Init();

    /// <summary>
    /// Corner numbers count from 0 and follow the corner count of the face line. Polygons are
    /// fanned from their first corner: "4 0 1 2 3" gives 0 1 2 and 0 2 3, and values after the
    /// corners are passed over. A new file needs (1, 0, 0) as its second position, since the test
    /// checks it.
    /// </summary>
    public static TheoryData<string, string, int[]> Files => new()
    {
        // name, file, the corners of every triangle in order
        { "a triangle", "OFF\n3 1 0\n0 0 0\n1 0 0\n0 1 0\n3 0 1 2\n", [0, 1, 2] },
        { "a quad and a pentagon, fanned", "OFF\n5 2 0\n0 0 0\n1 0 0\n1 1 0\n0 1 0\n2 2 0\n4 0 1 2 3\n5 0 1 2 3 4\n", [0, 1, 2, 0, 2, 3, 0, 1, 2, 0, 2, 3, 0, 3, 4] },
        { "comments, blank lines, tabs and face colours", "OFF # a cube\n# made by hand\n\n3\t1  3\n 0 0 0 # origin\n1 0 0\n\n0 1 0\n3\t2 1 0  1.0 0.5 0 0.75\n", [2, 1, 0] },
        { "colours after the positions, counts on the header line", "COFF 3 1 0\n0 0 0 255 0 0 255\n1 0 0 0 255 0 255\n0 1 0 0 0 255 255\n3 0 1 2\n", [0, 1, 2] },
        { "Windows line ends and a byte-order mark", "\uFEFFOFF\r\n3 1 0\r\n0 0 0\r\n1 0 0\r\n0 1 0\r\n3 0 1 2\r\n", [0, 1, 2] },
        { "no faces", "OFF\n2 0 0\n0 0 0\n1 0 0\n", [] },
        { "comments right after the values a line needs", "OFF\n3 1 0#c\n0 0 0#a\n1 0 0 #b\n0 1 0\t#\n3 0 1 2#c 5\n", [0, 1, 2] },
        {
            "a polygon of twelve corners, beyond the room of one triangle a face",
            "OFF\n12 1 0\n" + string.Concat(Enumerable.Range(0, 12).Select(i => i == 1 ? "1 0 0\n" : i + " 1 0\n")) + "12 " + string.Join(' ', Enumerable.Range(0, 12)) + "\n",
            [.. Enumerable.Range(2, 10).SelectMany(i => new[] { 0, i - 1, i })]
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Faces_load_as_triangles_of_one_sub_mesh(string name, string file, int[] corners)
    {
        KyGeometry geometry = FormatFiles.Read(Loader.Format.OFF, file);

        // Single also holds for the file without faces, which must give one empty sub-mesh.
        Assert.True(corners.SequenceEqual(geometry.meshes!.Single()), name);
        Assert.Equal(new Vector3(1, 0, 0), geometry.verts![1]);
        Assert.NotNull(geometry.ToMesh());
    }

    [Fact]
    public void A_model_saved_as_OFF_reads_back_with_the_triangles_of_every_sub_mesh_in_one()
    {
        KyModel cube = FormatFiles.Cube(new Vector3(-1, 0.25f, 3));

        string text = FormatFiles.EncodeText(Loader.Format.OFF, cube);
        KyGeometry read = FormatFiles.Read(Loader.Format.OFF, text);

        // Eight corners, and two triangles for each of six faces.
        Assert.StartsWith("OFF\n8 12 0\n-1 0.25 3\n1 0.25 3\n", text, StringComparison.Ordinal);
        // Sub-meshes are written one after another, so the last line holds the last triangle of
        // the second one.
        Assert.EndsWith("\n3 " + string.Join(' ', cube.geometry!.meshes![1][^3..]) + "\n", text, StringComparison.Ordinal);
        Assert.Equal(cube.geometry.verts, read.verts);
        Assert.Equal(cube.geometry.meshes.SelectMany(m => m), read.meshes!.Single());
    }
}
