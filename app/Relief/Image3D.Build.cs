using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Relief;

public sealed partial class Image3D
{
    /// <summary>Fills every region to be built with triangles, its built children cut out as holes.</summary>
    public void Triangulation() => Image3DTriangle.Triangulation(ctx);

    /// <summary>Maps the triangles and the wall outlines from the picture onto the plate's surface.</summary>
    public void PrepareMesh() => Image3DMesh.Prepare(ctx);

    /// <summary>
    /// Builds the result mesh (<see cref="Context.mainMesh"/>), replacing the previous one: every built
    /// region raised along the plate's normals by its thickness (see <see cref="Image3DMesh.Create"/>).
    /// Nothing changes when <paramref name="basethick_"/> is below 0.
    /// </summary>
    public void CreateMesh(float basethick_, float thickAdd_, float thickMul_, bool thickRev_, bool basefloor_) =>
        Image3DMesh.Create(ctx, basethick_, thickAdd_, thickMul_, thickRev_, basefloor_);

    /// <summary>Drops the region tree and the plate lists, then <see cref="Collect"/>; the result mesh stays.</summary>
    public void Clear()
    {
        ctx.polygon = null;
        ctx.meshVertList = [];
        ctx.meshNormList = [];
        ctx.meshTxuvList = [];
        ctx.meshFaceList = [];
        Collect();
    }

    /// <summary>Destroys the result mesh at the end of the frame, then <see cref="Clear"/>.</summary>
    public void Dispose()
    {
        EngineObject.Destroy(ctx.mainMesh);
        Clear();
    }

    /// <summary>Asks for the sweep of unused assets, then collects the garbage twice, the second time forced over every generation.</summary>
    public static void Collect()
    {
        Resources.UnloadUnusedAssets();
        GC.Collect();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced);
    }
}
