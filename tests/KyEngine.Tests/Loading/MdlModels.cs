using System.Numerics;
using Ky.Engine.Loading;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Ky.Engine.Values;
using Platform.Geometry;
using Platform.Rendering;

namespace Ky.Engine.Tests.Loading;

/// <summary>Models for the MDL tests: one with every part filled, and empty targets to read it into.</summary>
internal static class MdlModels
{
    public const string MaterialUuid = "mat-glaze-01";

    /// <summary>
    /// A quad and a triangle: every vertex channel, two sub-meshes, a blend shape of two frames (the second
    /// without normal and tangent deltas), a material with a parameter of each stored type and a Bool, a
    /// 3 x 2 picture, and a shape of two paths.
    /// </summary>
    public static KyModel Full()
    {
        Vector3[] verts = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(2, 0, 0.5f)];
        Vector3[] norms = [.. Enumerable.Repeat(new Vector3(0, 0, -1), 5)];
        Vector2[] uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(0.25f, 0.75f)];
        // Channels that are whole multiples of 1/255, so they come back exactly.
        Color[] colors = [Color.Red, Color.Green, Color.Blue, Color.FromBytes(64, 128, 192, 255), Color.FromBytes(1, 2, 3, 4)];
        int[][] meshes = [[0, 1, 2, 0, 2, 3], [3, 2, 4]];
        Vector3[] up = [.. Enumerable.Repeat(new Vector3(0, 0.5f, 0), 5)];
        Vector3[] side = [.. Enumerable.Repeat(new Vector3(0.1f, 0, 0), 5)];
        KyGeometry.Blend[] blends =
        [
            new("bulge", [new(50f, up, side, side), new(100f, side, null, null)]),
        ];
        var geometry = new KyGeometry();
        geometry.Init(verts, norms, uvs, colors, meshes, blends);

        var texture = new Texture2D(3, 2);
        texture.SetPixels32([.. Enumerable.Repeat(new Color32(255, 255, 255, 255), 6)]);
        texture.SetPixel32(0, 0, new Color32(200, 40, 10, 128));

        var shape = new KyShape { bounds = new Bounds(new Vector3(1, 0.5f, 0.25f), new Vector3(2, 1, 0.5f)) };
        shape.pathList.Add([new(0, 0), new(2, 0), new(2, 1)]);
        shape.pathList.Add([new(0.5f, 0.5f), new(-1, 3)]);

        return new KyModel
        {
            geometry = geometry,
            material = Material((17, 0.75f, Color.FromBytes(255, 127, 0, 51), new Vector4(1, -2, 3.5f, 0), true)),
            imageList = [new KyImage(texture)],
            originShape = shape,
        };
    }

    /// <summary>An empty model of every part, its material built as the library would build it: defaults first.</summary>
    public static KyModel Target() => new()
    {
        geometry = new KyGeometry(),
        material = Material((0, 0f, Color.Black, Vector4.Zero, false)),
        imageList = [],
        originShape = new KyShape(),
    };

    /// <summary>A material of the test entry with its parameters (Int, Float, Color, Vector4, Bool) holding the given values.</summary>
    public static KyMaterial Material((int i, float f, Color c, Vector4 v, bool b) values)
    {
        var material = new KyMaterial { uuid = MaterialUuid };
        Add(material, "_Steps", TypedParam.Type.Int, values.i);
        Add(material, "_Gloss", TypedParam.Type.Float, values.f);
        Add(material, "_Color", TypedParam.Type.Color, values.c);
        Add(material, "_Tile", TypedParam.Type.Vector4, values.v);
        Add(material, "_Glow", TypedParam.Type.Bool, values.b);
        return material;
    }

    /// <summary>The MDL bytes of <paramref name="model"/>, written by the format's own write step.</summary>
    public static byte[] Encode(KyModel model)
    {
        var loader = (ModelLoader)Loader.GetLoader(Loader.Format.MDL)!;
        var context = new ModelLoader.Context(new MemoryStream(), model, true, null, null, null, null, null);
        loader.SaveImp(context);
        Assert.Null(context.taskError);
        return ((MemoryStream)context.data!).ToArray();
    }

    /// <summary>
    /// A synchronous load of <paramref name="bytes"/> (into <paramref name="model"/> when given), from a
    /// memory stream that lets the reader see its buffer, as the streams the app fills itself do.
    /// </summary>
    public static ModelLoader.Context Load(byte[] bytes, KyModel? model = null)
    {
        var loader = (ModelLoader)Loader.GetLoader(Loader.Format.MDL)!;
        return loader.Load(Exposed(bytes), model, true);
    }

    public static MemoryStream Exposed(byte[] bytes) => new(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);

    private static void Add(KyMaterial material, string uuid, TypedParam.Type type, object value) =>
        material.paramList.Add(new KyMaterial.Param(new KyMaterialParamInfo { uuid = uuid, type = type, value = value }));
}
