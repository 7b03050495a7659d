using System.Collections;
using System.Numerics;
using Ky.Engine.Frame;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Science;

/// <summary>
/// Turns a picture into a relief solid on a face object: a 251 x 251 grid whose depth follows the picture's
/// darkness, four side walls and a flat back, combined into one mesh object "combine" under the face. The
/// display form is sized like the face and very shallow; the print form is a fixed 81.6 x 108 plate, 2 thick,
/// tilted by -35 degrees about x. Main thread only; the form last built is kept in the run's state.
/// </summary>
public static class ModuleLibScience
{
    public const int MODEL_TYPE_SHOW = 0;
    public const int MODEL_TYPE_PRINT = 1;

    /// <summary>Cells across and up the grid.</summary>
    public const int GridCells = 250;

    /// <summary>The print plate's width, height and thickness.</summary>
    public const float PrintWidth = 81.6f;
    public const float PrintHeight = 108f;
    public const float PrintThick = 2f;

    /// <summary>The print plate's tilt about the x axis, in degrees.</summary>
    public const float PrintTilt = -35f;

    /// <summary>The sides in the order every step visits them.</summary>
    public static readonly string[] Sides = ["front", "left", "right", "down", "up", "back"];

    /// <summary>The form being built (<see cref="MODEL_TYPE_SHOW"/> or <see cref="MODEL_TYPE_PRINT"/>); it stays at the last form built.</summary>
    public static int modelType
    {
        get => PlatformRuntime.State.Slot<BuildState>().ModelType;
        set => PlatformRuntime.State.Slot<BuildState>().ModelType = value;
    }

    /// <summary>
    /// Builds the display relief on <paramref name="showGo_"/> and/or the print relief on <paramref name="printGo_"/>
    /// (either may be none) from <paramref name="image_"/>, with depths up to <paramref name="precision_"/> / 10,
    /// then calls <paramref name="onFinish_"/> with the face name and the relief of the last form built. All of
    /// it runs in the first step of a routine on the frame component, inside this call; the routine then waits
    /// a frame and ends. Nothing runs without a frame component. <paramref name="onFailed_"/> is not used.
    /// </summary>
    public static void CreateMesh(string? faceName_, Texture2D image_, SceneObject? showGo_, SceneObject? printGo_, float precision_,
        Action<string?, SceneObject?>? onFinish_, Action<string?>? onFailed_ = null)
    {
        ArgumentNullException.ThrowIfNull(image_);
        MonoInstance.StartMonoRoutine(Build(faceName_, image_, showGo_, printGo_, precision_, onFinish_));
    }

    private static IEnumerator Build(string? faceName, Texture2D image, SceneObject? showGo, SceneObject? printGo, float precision, Action<string?, SceneObject?>? onFinish)
    {
        SceneObject? result = null;
        if (showGo is not null)
        {
            modelType = MODEL_TYPE_SHOW;
            result = GeneratorMesh(image, ModelSize(showGo), showGo, GridCells, GridCells, precision / 10f);
        }

        if (printGo is not null)
        {
            modelType = MODEL_TYPE_PRINT;
            result = GeneratorMesh(image, ModelSize(printGo), printGo, GridCells, GridCells, precision / 10f);
        }

        onFinish?.Invoke(faceName, result);
        yield return null;
    }

    /// <summary>
    /// The size record of the face: "width", "height", "thick" and "center" (world space). The display form reads
    /// the world bounds of the face's renderer by the face's name ("front", "back": width along z, thickness
    /// along x; "left", "right": width along x, thickness along z; any other name: empty); the print form is
    /// the fixed plate at the bounds' centre.
    /// </summary>
    public static Dictionary<string, object> ModelSize(SceneObject meshGo_)
    {
        ArgumentNullException.ThrowIfNull(meshGo_);
        var size = new Dictionary<string, object>(StringComparer.Ordinal);
        Renderer? renderer = meshGo_.GetComponent<MeshRenderer>();
        Platform.Geometry.Bounds b = renderer?.Bounds ?? default;
        if (modelType == MODEL_TYPE_PRINT)
        {
            size["width"] = PrintWidth;
            size["height"] = PrintHeight;
            size["thick"] = PrintThick;
            size["center"] = b.Center;
            return size;
        }

        switch (meshGo_.Name)
        {
            case "front" or "back":
                size["width"] = b.Size.Z;
                size["height"] = b.Size.Y;
                size["thick"] = b.Size.X;
                size["center"] = b.Center;
                break;
            case "left" or "right":
                size["width"] = b.Size.X;
                size["height"] = b.Size.Y;
                size["thick"] = b.Size.Z;
                size["center"] = b.Center;
                break;
        }

        return size;
    }

    /// <summary>The relief object of <paramref name="heightImage_"/> on <paramref name="origObj_"/>: vertices, triangles, then the combined object.</summary>
    public static SceneObject GeneratorMesh(Texture2D heightImage_, Dictionary<string, object> size_, SceneObject origObj_, int gridW_, int gridH_, float precision_)
    {
        Dictionary<string, Vector3[]> vertices = SetVertices(size_, heightImage_, gridW_ + 1, gridH_ + 1, gridW_, gridH_, precision_);
        Dictionary<string, int[]> triangles = SetTriangles(gridW_ + 1, gridH_ + 1, gridW_, gridH_);
        return MergeMesh(origObj_, size_, vertices, triangles);
    }

    /// <summary>
    /// The vertices of each side. Grid vertex (i, j) samples the picture at column floor((W - 1) / gridW * i) and
    /// row floor((H - 1) / gridH * j) (row 0 at the bottom) for the depth d = (1 - luma) * precision; its back
    /// partner lies on the back plane. The walls hold their front and back pairs in order, the back its four
    /// corner partners.
    /// </summary>
    public static Dictionary<string, Vector3[]> SetVertices(Dictionary<string, object> size_, Texture2D heightImage_, int wVertCount_, int hVertCount_, int gridW_, int gridH_, float precision_)
    {
        ArgumentNullException.ThrowIfNull(size_);
        ArgumentNullException.ThrowIfNull(heightImage_);
        float w = Number(size_, "width"), h = Number(size_, "height"), t = Number(size_, "thick"), p = precision_;
        bool print = modelType == MODEL_TYPE_PRINT;
        var front = new Vector3[wVertCount_ * hVertCount_];
        var left = new Vector3[2 * hVertCount_];
        var right = new Vector3[2 * hVertCount_];
        var down = new Vector3[2 * wVertCount_];
        var up = new Vector3[2 * wVertCount_];
        var back = new Vector3[4];
        int backAt = 0;
        float stepX = (float)(heightImage_.Width - 1) / gridW_, stepY = (float)(heightImage_.Height - 1) / gridH_;
        for (int i = 0; i <= gridW_; i++)
        {
            int column = (int)MathF.Floor(stepX * i);
            float u = (w * i / gridW_) - (w * 0.5f);
            for (int j = 0; j <= gridH_; j++)
            {
                Color32 pixel = heightImage_.GetPixel32(column, (int)MathF.Floor(stepY * j));
                float luma = (0.299f * (pixel.R / 255f)) + (0.587f * (pixel.G / 255f)) + (0.114f * (pixel.B / 255f));
                float d = (1f - luma) * p;
                float v = (h * j / gridH_) - (h * 0.5f);
                Vector3 f, k;
                if (print)
                {
                    f = new Vector3(u, d, v);
                    k = new Vector3(u, d - (t + d), v);
                }
                else
                {
                    f = new Vector3(u, v, -d);
                    k = new Vector3(u, v, t);
                }

                front[i + (j * wVertCount_)] = f;
                if (i == 0)
                {
                    left[2 * j] = f;
                    left[(2 * j) + 1] = k;
                }

                if (i == gridW_)
                {
                    right[2 * j] = f;
                    right[(2 * j) + 1] = k;
                }

                if (j == 0)
                {
                    down[2 * i] = f;
                    down[(2 * i) + 1] = k;
                }

                if (j == gridH_)
                {
                    up[2 * i] = f;
                    up[(2 * i) + 1] = k;
                }

                if ((i == 0 || i == gridW_) && (j == 0 || j == gridH_))
                {
                    back[backAt++] = k;
                }
            }
        }

        return new Dictionary<string, Vector3[]>(StringComparer.Ordinal)
        {
            ["front"] = front,
            ["left"] = left,
            ["right"] = right,
            ["down"] = down,
            ["up"] = up,
            ["back"] = back,
        };
    }

    /// <summary>
    /// The triangles of each side, indexing its own vertices: two per grid cell, two per wall quad, two for the
    /// back; "right", "down" and "back" are turned so that every side faces out.
    /// </summary>
    public static Dictionary<string, int[]> SetTriangles(int wVertCount_, int hVertCount_, int gridW_, int gridH_)
    {
        int n = wVertCount_;
        int[] front = new int[gridW_ * gridH_ * 6];
        int at = 0;
        for (int a = 0; a < gridW_; a++)
        {
            for (int b = 0; b < gridH_; b++)
            {
                int v = a + (b * n);
                front[at++] = v;
                front[at++] = v + n;
                front[at++] = v + n + 1;
                front[at++] = v;
                front[at++] = v + n + 1;
                front[at++] = v + 1;
            }
        }

        int[] back = [0, 1, 3, 3, 2, 0];
        int[] right = Strip(hVertCount_), down = Strip(wVertCount_);
        TriangFlip(right);
        TriangFlip(down);
        TriangFlip(back);
        return new Dictionary<string, int[]>(StringComparer.Ordinal)
        {
            ["front"] = front,
            ["left"] = Strip(hVertCount_),
            ["right"] = right,
            ["down"] = down,
            ["up"] = Strip(wVertCount_),
            ["back"] = back,
        };
    }

    /// <summary>Turns every triangle of <paramref name="triangles_"/> by swapping its first and third index.</summary>
    public static void TriangFlip(int[] triangles_)
    {
        ArgumentNullException.ThrowIfNull(triangles_);
        for (int k = 0; k + 2 < triangles_.Length; k += 3)
        {
            (triangles_[k], triangles_[k + 2]) = (triangles_[k + 2], triangles_[k]);
        }
    }

    /// <summary>
    /// One relief object "combine" on <paramref name="origObj_"/>'s layer under it, keeping the world pose it was
    /// made with (the origin, no turn, scale 1), showing the sides combined in order into one sub-mesh, each side
    /// with normals of its own (print form: tilted first), and placed by <see cref="SetShowModelDirect"/>.
    /// </summary>
    public static SceneObject MergeMesh(SceneObject origObj_, Dictionary<string, object> size_, Dictionary<string, Vector3[]> verticesDic_, Dictionary<string, int[]> trianglesDict_)
    {
        ArgumentNullException.ThrowIfNull(origObj_);
        ArgumentNullException.ThrowIfNull(verticesDic_);
        ArgumentNullException.ThrowIfNull(trianglesDict_);
        bool print = modelType == MODEL_TYPE_PRINT;
        var tilt = Matrix4x4.CreateRotationX(PrintTilt * MathF.PI / 180f);
        var parts = new List<CombineInstance>(Sides.Length);
        try
        {
            foreach (string side in Sides)
            {
                Vector3[] vertices = verticesDic_[side];
                if (print)
                {
                    vertices = [.. vertices.Select(p => Tilt(p, tilt))];
                }

                var part = new Mesh { Name = side };
                part.Vertices = vertices;
                part.Triangles = trianglesDict_[side];
                part.RecalculateNormals();
                parts.Add(new CombineInstance(part, Matrix4x4.Identity));
            }

            var combined = new Mesh { Name = "combine" };
            combined.CombineMeshes(parts, mergeSubMeshes: true, useMatrices: true);
            var relief = new SceneObject("combine", origObj_.Scene) { Layer = origObj_.Layer };
            relief.AddComponent<MeshFilter>().SharedMesh = combined;
            relief.AddComponent<MeshRenderer>();
            relief.Transform.SetParent(origObj_.Transform, worldPositionStays: true);
            SetShowModelDirect(combined, relief, origObj_, size_);
            return relief;
        }
        finally
        {
            foreach (CombineInstance part in parts)
            {
                EngineObject.DestroyImmediate(part.Mesh);
            }
        }
    }

    /// <summary>
    /// Places the relief: the display form by the face's name ("front", "left", "right", "back": at the face's
    /// centre with that side's turn; other names leave it), the print form at the centre, its turn unchanged.
    /// </summary>
    public static void SetShowModelDirect(Mesh mesh_, SceneObject newObj_, SceneObject origObj_, Dictionary<string, object> size_)
    {
        ArgumentNullException.ThrowIfNull(mesh_);
        ArgumentNullException.ThrowIfNull(newObj_);
        ArgumentNullException.ThrowIfNull(origObj_);
        ArgumentNullException.ThrowIfNull(size_);
        Vector3 c = size_.TryGetValue("center", out object? centre) && centre is Vector3 point ? point : Vector3.Zero;
        Transform t = newObj_.Transform;
        if (modelType == MODEL_TYPE_PRINT)
        {
            t.Position = c;
            return;
        }

        float z = mesh_.Bounds.Size.Z;
        switch (origObj_.Name)
        {
            case "front":
                t.Position = new Vector3(c.X, c.Y, 0f);
                t.LocalEulerAngles = new Vector3(180f, -90f, -90f);
                break;
            case "left":
                t.Position = new Vector3(c.X, c.Y, c.Z + (z * 0.5f));
                t.LocalEulerAngles = new Vector3(-90f, 0f, -180f);
                break;
            case "right":
                t.Position = new Vector3(c.X, c.Y, c.Z - (z * 0.5f));
                t.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                break;
            case "back":
                t.Position = new Vector3(c.X, c.Y, 0f);
                t.LocalEulerAngles = new Vector3(0f, -90f, -90f);
                break;
        }
    }

    // m - 1 quads over m pairs (front 2k, back 2k + 1).
    private static int[] Strip(int pairs)
    {
        int[] strip = new int[Math.Max(0, pairs - 1) * 6];
        for (int k = 0, at = 0; k < pairs - 1; k++)
        {
            strip[at++] = 2 * k;
            strip[at++] = (2 * k) + 1;
            strip[at++] = (2 * k) + 3;
            strip[at++] = (2 * k) + 3;
            strip[at++] = (2 * k) + 2;
            strip[at++] = 2 * k;
        }

        return strip;
    }

    // x stays, y' = y cos - z sin, z' = y sin + z cos.
    private static Vector3 Tilt(Vector3 p, Matrix4x4 rotation) => Vector3.Transform(p, rotation);

    private static float Number(Dictionary<string, object> size, string key) =>
        size.TryGetValue(key, out object? value) && value is float f ? f : 0f;

    /// <summary>The form of the run's last build.</summary>
    private sealed class BuildState
    {
        public int ModelType { get; set; }
    }
}
