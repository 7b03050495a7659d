using System.Text;

namespace Ky.Engine.Tests.Loading;

/// <summary>Writes MDL files by hand, field by field, to make exact and damaged ones.</summary>
internal sealed class MdlBytes
{
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _writer;

    public MdlBytes(string magic = ".MDL", int version = 1)
    {
        _writer = new BinaryWriter(_stream, Encoding.UTF8, leaveOpen: true);
        _writer.Write(Encoding.ASCII.GetBytes(magic));
        _writer.Write(version);
    }

    /// <summary>A chunk with its true length, or with <paramref name="length"/> in its place.</summary>
    public MdlBytes Chunk(string name, Action<BinaryWriter> body, int? length = null)
    {
        var bodyStream = new MemoryStream();
        using (var w = new BinaryWriter(bodyStream, Encoding.UTF8, leaveOpen: true))
        {
            body(w);
        }

        _writer.Write(name);
        _writer.Write(length ?? (int)bodyStream.Length);
        _writer.Write(bodyStream.ToArray());
        return this;
    }

    /// <summary>Bytes appended as they are.</summary>
    public MdlBytes Raw(params byte[] bytes)
    {
        _writer.Write(bytes);
        return this;
    }

    public byte[] ToArray() => _stream.ToArray();

    /// <summary>
    /// A geometry body of <paramref name="verts"/> positions and the given triangle lists, then the blend
    /// section that <paramref name="blends"/> writes (none when null).
    /// </summary>
    public static Action<BinaryWriter> Geometry(int verts, int[][] meshes, Action<BinaryWriter>? blends = null) => w =>
    {
        w.Write(1);
        w.Write(true);
        w.Write(false);
        w.Write(false);
        w.Write(false);
        w.Write(verts);
        for (int i = 0; i < verts * 3; i++)
        {
            w.Write((float)i);
        }

        w.Write(meshes.Length);
        foreach (int[] list in meshes)
        {
            w.Write(list.Length / 3);
            foreach (int index in list)
            {
                w.Write(index);
            }
        }

        if (blends is null)
        {
            w.Write(0);
        }
        else
        {
            blends(w);
        }
    };

    /// <summary>A blend frame of <paramref name="weight"/> with <paramref name="deltas"/> position deltas and no others.</summary>
    public static void Frame(BinaryWriter w, float weight, int deltas)
    {
        w.Write(weight);
        w.Write(deltas);
        for (int i = 0; i < deltas * 3; i++)
        {
            w.Write(0.5f);
        }

        w.Write(0);
        w.Write(0);
    }
}
