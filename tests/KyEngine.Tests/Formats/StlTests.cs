/*
 * Checks the STL writer, the STL reader and the choice between binary and ASCII, with FormatFiles
 * making the cubes and doing the encoding and reading. Binary files are taken apart by their fixed
 * layout: an 80-byte header, a four-byte facet count, then 50 bytes a facet. The At helper reads
 * vectors from that layout, and Ascii uses it to rewrite a binary file as text, so both readers
 * can be compared on one solid. File axes have y and z exchanged against engine axes, which is why
 * the expected centres and corner orders differ between tests.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using Ky.Engine.Formats;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Runtime;

namespace Ky.Engine.Tests.Formats;

public sealed class StlTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each of them.
    /// </summary>
    public StlTests() => Loader.Init();

    [Fact]
    public void A_cube_saved_as_STL_reads_back_with_the_same_positions_and_winding_and_a_file_normal_per_corner()
    {
        KyModel cube = FormatFiles.Cube(new Vector3(-1, 0, 3));

        byte[] file = FormatFiles.Encode(Loader.Format.STL, cube);
        KyGeometry read = FormatFiles.Read(Loader.Format.STL, file);

        // 84 bytes of header and count plus 12 facets of 50 bytes make 684.
        Assert.Equal(84 + 12 * 50, file.Length);
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(80)));
        // The cube's triangles are flattened into one list because Single demands that the file
        // reads back as one sub-mesh; the comparison is in order, so a turned winding or a moved
        // triangle fails.
        Assert.Equal(FormatFiles.Triangles(cube.geometry!).SelectMany(t => t), FormatFiles.Triangles(read).Single());
        // Corners are not shared; each carries its facet's normal, in engine axes: outward again.
        Assert.Equal(36, read.verts!.Length);
        // 12 triangles of three unshared corners give 36.
        for (int v = 0; v < 36; v++)
        {
            // The centre is the cube's lowest corner (-1, 0, 3) plus half its side of 2. From
            // there a corner lies at (±1, ±1, ±1), so its dot product with the outward normal of a
            // face it belongs to is 1.
            Vector3 outward = read.verts[v] - new Vector3(0, 1, 4);
            Assert.True(Vector3.Dot(read.norms![v], outward) > 0, $"normal {read.norms[v]} at {read.verts[v]}");
        }
    }

    [Fact]
    public void Written_facets_wind_counter_clockwise_from_outside_with_outward_unit_normals_in_file_axes()
    {
        byte[] file = FormatFiles.Encode(Loader.Format.STL, FormatFiles.Cube(new Vector3(-1, 0, 3)));

        // The first byte is the length of the padded text behind it; 1 + 79 bytes fill the header
        // exactly, so the count lands at byte 80.
        Assert.Equal(79, file[0]);
        Assert.Equal("#Gerenerated by Ky3d_Ver=0.0.1#".PadRight(79), Encoding.ASCII.GetString(file, 1, 79));
        // The cube's centre (0, 1, 4) in file axes, where y and z have changed places.
        var centre = new Vector3(0, 4, 1);
        for (int f = 0; f < 12; f++)
        {
            ReadOnlySpan<byte> facet = file.AsSpan(84 + f * 50, 50);
            Vector3 normal = At(facet, 0), f0 = At(facet, 12), f1 = At(facet, 24), f2 = At(facet, 36);
            // By the right-hand rule this cross product points at the viewer who sees the corners
            // run counter-clockwise, so matching it ties the stored normal to the winding.
            var rightHand = Vector3.Normalize(Vector3.Cross(f1 - f0, f2 - f0));

            Assert.True(Vector3.Distance(rightHand, normal) < 1e-6f, $"facet {f}: normal {normal}, corners give {rightHand}");
            // The winding check alone would pass for a cube turned inside out; the facet's
            // centroid seen from the centre settles which side is out.
            Assert.True(Vector3.Dot(normal, (f0 + f1 + f2) / 3 - centre) > 0, $"facet {f} points inward");
            // The two attribute bytes that close each facet are written as zero.
            Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(facet[48..]));
        }
    }

    [Fact]
    public void ASCII_and_binary_files_of_the_same_solid_load_to_the_same_geometry()
    {
        byte[] binary = FormatFiles.Encode(Loader.Format.STL, FormatFiles.Cube(Vector3.Zero));

        KyGeometry fromBinary = FormatFiles.Read(Loader.Format.STL, binary);
        KyGeometry fromAscii = FormatFiles.Read(Loader.Format.STL, Ascii(binary));

        // Exact equality is fair because the text carries enough digits to restore each float.
        Assert.Equal(fromBinary.verts, fromAscii.verts);
        Assert.Equal(fromBinary.meshes!.Single(), fromAscii.meshes!.Single());
        // A box from 0 to 2 on each axis looks the same after y and z are exchanged.
        Assert.Equal((Vector3.Zero, new Vector3(2)), FormatFiles.Box(fromAscii.verts!));
        // The ASCII reader does not read the facet normals.
        Assert.Null(fromAscii.norms);
    }

    /// <summary>
    /// A count of n calls for 84 + 50 * n bytes, so 134 fits one triangle; 83 bytes cannot even
    /// hold the count.
    /// </summary>
    [Theory]
    [InlineData(134, 1, true)] // the exact length of one triangle
    [InlineData(84, 0, true)]
    [InlineData(140, 1, true)] // bytes after the last triangle
    [InlineData(133, 1, true)] // short of its triangle: binary, so the reader can say so
    [InlineData(83, 0, false)]
    public void The_length_and_the_bytes_decide_between_binary_and_ASCII(int length, int count, bool binary)
    {
        byte[] file = new byte[length];
        // With 83 bytes only three remain from byte 80, and writing a four-byte count there would
        // throw.
        if (length >= 84)
        {
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(80), count);
        }

        Assert.Equal(binary, IsBinary(file));
    }

    [Theory]
    [InlineData("solid cube\n")]
    [InlineData("  \r\n\tSOLID cube\n")]
    [InlineData("facet normal 0 0 0\n")]
    public void Text_that_opens_a_solid_is_ASCII(string start)
    {
        // The 200 blanks carry the text past byte 84, so bytes 80 to 83 exist and could be taken
        // for a facet count.
        byte[] text = Encoding.ASCII.GetBytes(start + new string(' ', 200) + "\nendsolid\n");

        Assert.False(IsBinary(text));
        // Cut to 84 bytes, the text has the length of an empty binary file and no "endsolid", so
        // its opening has to decide.
        Assert.False(IsBinary(text[..84]));
    }

    [Fact]
    public void An_ASCII_facet_of_four_corners_is_left_out_with_a_warning()
    {
        // Created before the read, so that the warning reaches the log searched at the end.
        using var engine = new TestEngine();
        string file = "solid s\nfacet normal 0 0 1\nouter loop\nvertex 0 0 0\nvertex 1 0 0\nvertex 1 1 0\nvertex 0 1 0\nendloop\nendfacet\n"
            + "facet normal 0 0 1\nouter loop\nvertex 0 0 0\nvertex 1 0 0\nvertex 1 1 0\nendloop\nendfacet\nendsolid s\n";

        KyGeometry geometry = FormatFiles.Read(Loader.Format.STL, file);

        // File (x, y, z) is engine (x, z, y); file corners c1, c2, c3 are engine indices c1, c3, c2.
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)], geometry.verts!);
        // Exchanging two axes mirrors the solid, so two corners trade places to keep the facet
        // facing the same way. Indices start at 0 because the dropped facet leaves no vertices
        // behind.
        Assert.Equal([0, 2, 1], geometry.meshes!.Single());
        Assert.Contains(engine.Logged, m => m.Text == "dd");
    }

    private static bool IsBinary(byte[] file) =>
        LoaderSTL.IsBinary(new ModelLoader.Context(new MemoryStream(file), null, true, null, null, null, null, null));

    /// <summary>
    /// Reads three little-endian floats in a row and throws when fewer than 12 bytes follow the
    /// offset.
    /// </summary>
    private static Vector3 At(ReadOnlySpan<byte> bytes, int offset) => new(
        BinaryPrimitives.ReadSingleLittleEndian(bytes[offset..]),
        BinaryPrimitives.ReadSingleLittleEndian(bytes[(offset + 4)..]),
        BinaryPrimitives.ReadSingleLittleEndian(bytes[(offset + 8)..]));

    /// <summary>The facets of a binary file as ASCII STL, as other tools write it (indented, Windows line ends, nine digits).</summary>
    private static string Ascii(byte[] binary)
    {
        var text = new StringBuilder("solid cube\r\n");
        int count = BinaryPrimitives.ReadInt32LittleEndian(binary.AsSpan(80));
        for (int f = 0; f < count; f++)
        {
            ReadOnlySpan<byte> facet = binary.AsSpan(84 + f * 50, 50);
            text.Append(CultureInfo.InvariantCulture, $"  facet normal {Format(At(facet, 0))}\r\n    outer loop\r\n");
            for (int c = 0; c < 3; c++)
            {
                // Corners start at bytes 12, 24 and 36, after the 12 bytes of the normal.
                text.Append(CultureInfo.InvariantCulture, $"      vertex {Format(At(facet, 12 + 12 * c))}\r\n");
            }

            text.Append("    endloop\r\n  endfacet\r\n");
        }

        return text.Append("endsolid cube\r\n").ToString();
    }

    /// <summary>
    /// E8 gives one digit before the point and eight after, the nine that restore any finite float
    /// exactly. The tab before z makes the reader meet both kinds of separator.
    /// </summary>
    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:E8} {v.Y:E8}\t{v.Z:E8}");
}
