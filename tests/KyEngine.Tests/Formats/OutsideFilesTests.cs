using System.Numerics;
using System.Text;
using System.Text.Json;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Runtime;

namespace Ky.Engine.Tests.Formats;

/// <summary>
/// Model files that other tools wrote, from other projects' test suites, beside the checkout in
/// ../shared/fixtures/outside, with reference figures computed without this project (expected.json).
/// </summary>
public sealed class OutsideFilesTests : IClassFixture<LeftoverCheck>
{
    public OutsideFilesTests() => Loader.Init();

    public static TheoryData<string> Files
    {
        get
        {
            // Skipped when the folder is absent; a row is still needed for the theory to be listed.
            return OutsideFilesTheoryAttribute.Folder is { } folder
                ? [.. Expected(folder).EnumerateObject().Select(entry => entry.Name)]
                : ["(no fixtures)"];
        }
    }

    [OutsideFilesTheory]
    [MemberData(nameof(Files))]
    public void Every_file_loads_to_its_reference_figures_and_every_broken_one_fails_quickly(string name)
    {
        string folder = OutsideFilesTheoryAttribute.Folder!;
        JsonElement expected = Expected(folder).GetProperty(name);
        byte[] bytes = File.ReadAllBytes(Path.Combine(folder, "files", name));
        ModelLoader loader = (ModelLoader?)Loader.GetLoader(name) ?? throw new InvalidOperationException("no loader for " + name);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ModelLoader.Context load = loader.Load(new MemoryStream(bytes), null, true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(load.isDone);
        if (name.StartsWith("broken_", StringComparison.Ordinal))
        {
            Assert.True(load.isError);
            Assert.InRange(load.error!.Length, 1, 100);
            Assert.InRange(allocated, 0, 1024 * 1024 + 64L * bytes.Length);
            return;
        }

        Assert.False(load.isError, load.error);
        JsonElement raw = expected.GetProperty("raw");
        KyGeometry geometry = load.model!.geometry!;
        int[][] meshes = geometry.meshes!;
        Vector3[] verts = geometry.verts ?? [];
        Assert.Equal(raw.GetProperty("triangles").GetInt32(), meshes.Sum(m => m.Length / 3));
        bool stl = loader.format == Loader.Format.STL;
        // An OBJ sub-mesh per "usemtl" section with faces (and one for faces before the first); one elsewhere.
        Assert.Equal(loader.format == Loader.Format.OBJ ? Sections(bytes) : 1, meshes.Length);
        if (stl || loader.format == Loader.Format.OFF)
        {
            // STL corners are not shared; OFF positions are kept as they are.
            Assert.Equal(raw.GetProperty("vertex_records").GetInt32(), verts.Length);
        }

        if (raw.GetProperty("bbox") is { ValueKind: JsonValueKind.Object } box)
        {
            (Vector3 min, Vector3 max) = FormatFiles.Box(verts);
            AssertNear(Vector(box.GetProperty("min"), stl), min, name);
            AssertNear(Vector(box.GetProperty("max"), stl), max, name);
        }
        else
        {
            Assert.Empty(verts);
        }

        Assert.NotNull(geometry.ToMesh());
    }

    /// <summary>The runs of "f" lines that "usemtl" lines (or the file's start) open, counting only runs with a face.</summary>
    private static int Sections(byte[] bytes)
    {
        int sections = 0;
        bool counted = false;
        foreach (string line in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            string keyword = line.TrimStart().Split(' ', '\t')[0];
            if (keyword == "usemtl")
            {
                counted = false;
            }
            else if (keyword == "f" && !counted)
            {
                sections++;
                counted = true;
            }
        }

        return Math.Max(1, sections);
    }

    private static JsonElement Expected(string folder) =>
        JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "expected.json"))).RootElement;

    /// <summary>A corner of the reference box, in engine axes: the STL reader swaps y and z.</summary>
    private static Vector3 Vector(JsonElement array, bool swap)
    {
        var v = new Vector3(array[0].GetSingle(), array[1].GetSingle(), array[2].GetSingle());
        return swap ? new Vector3(v.X, v.Z, v.Y) : v;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string name)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            // The reference has six decimals; a float of the file's text is within a few units of its last digit.
            float tolerance = 1e-5f * Math.Max(1f, Math.Abs(expected[axis]));
            Assert.True(Math.Abs(expected[axis] - actual[axis]) <= tolerance, $"{name}: box corner {actual}, reference {expected}");
        }
    }
}
