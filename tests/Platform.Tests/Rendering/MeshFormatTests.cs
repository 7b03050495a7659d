/*
 * Checks the binary mesh format: Read must restore what Write stored and reject damaged bytes with
 * InvalidDataException. Full builds the richly filled mesh used for the round trip and for cutting
 * the data short at every length. For hostile input, Header writes a valid start in which a case
 * can change a field, and a callback appends what follows. Both Header and the cases rest on
 * Bytes, which collects what a BinaryWriter writes.
 */
using System.Numerics;
using System.Text;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Tests.Rendering;

public sealed class MeshFormatTests : IClassFixture<LeftoverCheck>
{
    /// <summary>A quad of every channel: two sub-meshes, 32-bit indices, dynamic, bounds set by hand, a blend shape of two frames.</summary>
    private static Mesh Full()
    {
        var mesh = new Mesh { Name = "Full", IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)];
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Colors = [Color.Red, Color.Green, Color.Blue, new Color(1, 1, 1, 0.5f)];
        mesh.Tangents = [new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, -1), new(1, 0, 0, -1)];
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        // Cannot match the box around the vertices, which is flat at z = 0, so a reader that
        // recalculated the bounds instead of restoring them would be caught.
        mesh.Bounds = new Bounds(new Vector3(0, 0, 1), new Vector3(4, 4, 4));
        mesh.MarkDynamic();
        Vector3[] up = [Vector3.UnitY, Vector3.UnitY, Vector3.Zero, Vector3.Zero];
        // This frame has normal deltas and the next has none, so both present and absent arrays go
        // through the format. The name goes beyond ASCII, so its length in bytes differs from its
        // length in characters.
        mesh.AddBlendShapeFrame("smile \u7b11", 50f, up, up, null);
        mesh.AddBlendShapeFrame("smile \u7b11", 100f, [.. up.Select(v => v * 2)], null, null);
        return mesh;
    }

    [Fact]
    public void Every_part_of_a_mesh_survives_the_round_trip()
    {
        Mesh mesh = Full();

        byte[] bytes = MeshFormat.Write(mesh);
        Mesh back = MeshFormat.Read(bytes);

        Assert.Equal(mesh.Vertices, back.Vertices);
        Assert.Equal(mesh.Normals, back.Normals);
        Assert.Equal(mesh.Uv, back.Uv);
        Assert.Equal(mesh.Colors, back.Colors);
        Assert.Equal(mesh.Tangents, back.Tangents);
        Assert.Equal((2, IndexFormat.UInt32, true), (back.SubMeshCount, back.IndexFormat, back.IsDynamic));
        Assert.Equal([0, 2, 3], back.GetTriangles(1));
        Assert.Equal(mesh.Bounds, back.Bounds);
        Assert.Equal("smile \u7b11", back.GetBlendShapeName(0));
        Assert.Equal(100f, back.GetBlendShapeFrameWeight(0, 1));
        var deltas = new Vector3[4];
        back.GetBlendShapeFrameVertices(0, 1, deltas, null, null);
        Assert.Equal(2 * Vector3.UnitY, deltas[0]);

        // Writing what was read gives the same bytes, so nothing (absent deltas included) was lost or added.
        Assert.Equal(bytes, MeshFormat.Write(back));
        // The name isn't stored, so "Full" doesn't come back.
        Assert.Equal(string.Empty, back.Name);
    }

    [Fact]
    public void A_mesh_cut_short_anywhere_fails_as_damaged()
    {
        byte[] bytes = MeshFormat.Write(Full());

        // Tries every prefix, from no bytes at all to one byte short. Each must give the same
        // exception type, and not an end-of-stream or index error from deeper down.
        for (int length = 0; length < bytes.Length; length++)
        {
            byte[] cut = bytes[..length];
            Assert.Throws<InvalidDataException>(() => MeshFormat.Read(cut));
        }
    }

    /// <summary>
    /// The vertex count is multiplied by 12 bytes, three floats each: 2147483647 x 12 =
    /// 25769803764, which overflows 32 bits and so needs 64-bit arithmetic. The name length is
    /// written seven bits to a byte, so FF FF 7F means 2097151, with only 8 bytes behind it. With
    /// no vertices even index 0 is out of range. In the last row the two zero counts end the mesh,
    /// and the third integer is the 4 bytes left over.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "another format", Bytes(w => w.Write("MESH"u8)), "is not a mesh" },
        { "a later version", Header(version: 2), "format version 2; this program reads version 1" },
        { "unknown flags", Header(flags: 0x80), "unknown flags 80" },
        { "negative vertex count", Header(vertices: -1), "the vertex count is -1" },
        { "absurd vertex count", Header(vertices: int.MaxValue), "the vertex count 2147483647 needs 25769803764 bytes" },
        { "absurd sub-mesh count", Header(vertices: 0, then: w => w.Write(int.MaxValue)), "the sub-mesh count 2147483647 needs" },
        { "absurd index count", Header(vertices: 0, then: w => { w.Write(1); w.Write(1 << 30); }), "the index count 1073741824 needs" },
        { "index past the vertices", Header(vertices: 0, then: w => { w.Write(1); w.Write(3); w.Write(0); w.Write(1); w.Write(2); }), "the mesh is not valid: index 0 is out of range" },
        { "absurd blend shape count", Header(vertices: 0, then: w => { w.Write(0); w.Write(int.MaxValue); }), "the blend shape count 2147483647 needs" },
        { "absurd name length", Header(vertices: 0, then: w => { w.Write(0); w.Write(1); w.Write((byte)0xFF); w.Write((byte)0xFF); w.Write((byte)0x7F); w.Write(new byte[8]); }), "a text of 2097151 bytes is longer than 8 bytes" },
        { "bytes after the end", Header(vertices: 0, then: w => { w.Write(0); w.Write(0); w.Write(7); }), "4 bytes follow the end of the mesh" },
    };

    /// <summary>
    /// The first column only labels the case in the test's name, so the method ignores it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_counts_and_fields_fail_before_anything_is_allocated_for_them(string _, byte[] bytes, string message)
    {
        // An allocation of the counts here would be gigabytes: the error must come from the checks first.
        InvalidDataException ex = Assert.Throws<InvalidDataException>(() => MeshFormat.Read(bytes));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The defaults pass the reader's header checks, so a case fails for the field it changes or
    /// for what its callback appends. The order and widths of the writes must match what MeshFormat
    /// reads, or the cases would fail with another message.
    /// </summary>
    private static byte[] Header(int version = MeshFormat.Version, byte flags = 0, int vertices = 0, Action<BinaryWriter>? then = null) => Bytes(w =>
    {
        // A u8 literal is written as raw bytes, without the length prefix that writing a string
        // would add.
        w.Write("KYMH"u8);
        w.Write(version);
        w.Write(flags);
        w.Write((byte)0);
        w.Write(vertices);
        w.Write(new byte[24]);
        then?.Invoke(w);
    });

    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it before the bytes are taken. That closes the stream too,
        // but ToArray still works on a closed MemoryStream.
        using (var w = new BinaryWriter(buffer, Encoding.UTF8))
        {
            write(w);
        }

        return buffer.ToArray();
    }
}
