using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Models;
using Ky.Engine.Packing;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Preview;

public partial class PrintPreview3DView
{
    // Bumped whenever the loaded set is dropped: loads and packings of an older set are discarded.
    private int _generation;
    private int _requestCount;

    // One load-failure dialog per load pass.
    private bool _loadFailureShown;

    /// <summary>
    /// Loads every model of the scene's record (in its table's order); each finished load is baked and
    /// kept in finishing order, and the packing starts when all have arrived. A record without models is
    /// reported as a failed load.
    /// </summary>
    public void ResLoadMesh()
    {
        ObjDispose();
        paramList.Clear();
        meshList.Clear();
        List<ModelParam> requests = [];
        foreach ((int index, string? modelId) in scene!.modelDict)
        {
            foreach (ModelItemVo item in DataModel.data.model.modelDict.Values)
            {
                if (item.modelIndex == index && item.modelId == modelId)
                {
                    requests.Add(new ModelParam
                    {
                        source = item.source,
                        modelId = item.modelId,
                        index = item.modelIndex,
                        path = item.meshPath,
                        confId = item.confId,
                        rotate = item.modelRotate,
                        scale = item.modelScale,
                        beltSupport = item.beltSupport,
                    });
                }
            }
        }

        _requestCount = requests.Count;
        if (requests.Count == 0)
        {
            KyDbg.Error(LogName, "ResLoadMesh -> the scene has no models to load");
            FailAndClose("加载模型", "加载模型失败");
            return;
        }

        int generation = _generation;
        foreach (ModelParam request in requests)
        {
            if (ModelLoads.Current is { } load)
            {
                load(request, model => OnModelLoaded(request, model, null, generation), error => OnModelFailed(request, error, generation));
                continue;
            }

            ResObject.Load(request.path, false, false, true, false, request,
                c => OnModelLoaded(request, c.toModel, c, generation),
                c =>
                {
                    c.Dispose();
                    OnModelFailed(request, c.error, generation);
                },
                _ => OnLoadProgress(generation));
        }
    }

    private void OnLoadProgress(int generation)
    {
        if (generation == _generation && meshList.Count == 0)
        {
            ShowLoading(true);
        }
    }

    private void OnModelFailed(ModelParam record, string? error, int generation)
    {
        if (generation != _generation)
        {
            return;
        }

        KyDbg.Error("PrintPreview3DView->ResLoadMesh->加载模型失败 ", record.path, " ", error);
        if (!_loadFailureShown)
        {
            _loadFailureShown = true;
            FailAndClose("加载模型", "加载模型失败");
        }
    }

    /// <summary>A model has loaded (<paramref name="context"/> is its load, none when it came another way): baked and kept, and the packing starts after the last.</summary>
    private void OnModelLoaded(ModelParam record, KyModel? model, ResObject.Context? context, int generation)
    {
        if (generation != _generation)
        {
            // The set was dropped while this load ran.
            context?.Dispose();
            return;
        }

        if (context is not null)
        {
            resContextList.Add(context);
        }

        Mesh mesh;
        try
        {
            KyGeometry geometry = model?.geometry ?? throw new InvalidDataException("the model has no geometry");
            mesh = BakeMesh(geometry.mesh, record);
        }
        catch (Exception e)
        {
            KyDbg.Error(LogName, "ResLoadMesh -> the model ", record.path, " cannot be prepared: ", e.Message);
            if (!_loadFailureShown)
            {
                _loadFailureShown = true;
                FailAndClose("模型解析", "模型解析失败");
            }

            return;
        }

        meshList.Add(mesh);
        paramList.Add(record);
        ShowLoading(true);
        if (meshList.Count == _requestCount)
        {
            InitMeshAtlas();
            InitPanelSize();
            GenerateMeshAtlas(true);
        }
    }

    /// <summary>
    /// A copy of <paramref name="source"/> (loads of one path share their mesh), welded, centred on the
    /// origin and turned and scaled by the host's rotation and scale (a scale of zero or one counts as one);
    /// <paramref name="record"/>'s bounds become the copy's with the size cut to 3 decimals. A mesh with no
    /// triangles or no extent on some axis is refused.
    /// </summary>
    public static Mesh BakeMesh(Mesh source, ModelParam record)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(record);
        if (source.VertexCount == 0 || source.Triangles.Length < 3)
        {
            throw new InvalidDataException("the model has no triangles");
        }

        Mesh mesh = ExtMesh.Weld(source, true);
        try
        {
            mesh.RecalculateBounds();
            ExtMesh.Aligning(mesh, Vector3.Zero);
            Vector3 scale = record.scale;
            if (Vector3.DistanceSquared(scale, Vector3.Zero) < 1e-10f || Vector3.DistanceSquared(scale, Vector3.One) < 1e-10f)
            {
                scale = Vector3.One;
            }

            Matrix4x4 bake = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(record.rotate));
            Vector3[] verts = mesh.Vertices;
            for (int i = 0; i < verts.Length; i++)
            {
                verts[i] = Vector3.Transform(verts[i], bake);
            }

            mesh.Vertices = verts;
            mesh.RecalculateBounds();
            mesh.RecalculateNormals();
            Bounds b = mesh.Bounds;
            if (!(b.Size.X > 0 && b.Size.Y > 0 && b.Size.Z > 0) || !float.IsFinite(b.Size.X + b.Size.Y + b.Size.Z + b.Center.X + b.Center.Y + b.Center.Z))
            {
                throw new InvalidDataException($"the model has no extent on some axis: {b.Size}");
            }

            record.bounds = new Bounds(b.Center, new Vector3(MathUtil.DecimalsRetain(b.Size.X, 3), MathUtil.DecimalsRetain(b.Size.Y, 3), MathUtil.DecimalsRetain(b.Size.Z, 3)));
            return mesh;
        }
        catch
        {
            EngineObject.DestroyImmediate(mesh);
            throw;
        }
    }
}
