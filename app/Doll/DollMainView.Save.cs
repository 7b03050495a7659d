/*
 * Saves the doll as four files with a common name: a PNG thumbnail, a JSON record, and one merged
 * mesh written as MDL and as STL. OnClickSave marks the view busy and starts MeshBatch, which
 * takes the picture, writes the record, calls Merge and hands the mesh to both writers. Each
 * writer ends in OnSaved, whose second call reports the paths to the host and releases the mesh
 * and material. The order matters, because the picture needs the reset camera and Merge reads the
 * scale and active flags set just before it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Loading;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Ky.Engine.Packing;
using Ky.Engine.Support;
using Ky.Engine.Values;
using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Routines;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.App.Doll;

/// <summary>The doll view's save: a thumbnail, the project record and one merged mesh of every shown part as MDL and STL, then the host is told.</summary>
public partial class DollMainView
{
    /// <summary>The save's working record.</summary>
    public sealed class SaveWork
    {
        public string? path_icon;
        public string? path_data;
        public string? path_mdl;
        public string? path_stl;
        public Mesh? mesh;
        public KyMaterial? mat;
        public float time1;
        /// <summary>
        /// Finished model writes: 0 when the writers start, 2 when both files are done.
        /// </summary>
        public int finishProgess;
    }

    /// <summary>The save under way or done; none before the first.</summary>
    public SaveWork? save;

    /// <summary>The folder saved dolls go into.</summary>
    public string SaveFolder => Path.Join(AppFolders.Storage, "vexa", "Doll");

    /// <summary>Starts the save once; the view stays busy afterwards, until the host closes the scene.</summary>
    public void OnClickSave()
    {
        if (IsBusy)
        {
            return;
        }

        curState = State.Handle;
        StartRoutine(MeshBatch());
    }

    // The window's size; a window not open yet gives the portrait reference size.
    private static Vector2Int ThumbnailSize() => Screen.Width > 0 && Screen.Height > 0 ? new Vector2Int(Screen.Width, Screen.Height) : new Vector2Int(1080, 1920);

    /// <summary>The save, over three frames' steps.</summary>
    public IEnumerator MeshBatch()
    {
        PopupsFacede.ShowLoading(true);
        // Lets a frame pass so the overlay can appear before the work below holds the main thread.
        yield return null;

        var work = new SaveWork { time1 = KyTime.realtimeSinceStartup };
        save = work;
        Directory.CreateDirectory(SaveFolder);
        // The stamp runs down to hundredths of a second in local time; the four files differ only
        // in their extension.
        string stem = Path.Join(SaveFolder, "Doll_" + Platform.Timing.Time.Clock.WallTime.ToLocalTime().ToString("yyMMddHHmmssff", CultureInfo.InvariantCulture));
        work.path_icon = stem + ".png";
        RestoreCameraInfo();
        // Without a camera the first test is true as well, because the chain gives null, so the
        // second test is needed to keep TakePhoto from getting none.
        bool shot = dollCamera?.TargetTexture is null && dollCamera is not null;
        if (shot)
        {
            // A camera drawing into the window is photographed as it renders this frame.
            TextureUtil.TakePhoto(dollCamera!, work.path_icon, ThumbnailSize(), null, why => KyDbg.Error(LogName, "MeshBatch -> the thumbnail failed: ", why));
        }

        yield return new WaitForEndOfFrame();

        // A camera with its own target is read back after the frame has ended, so the picture
        // shows the pose restored above.
        if (!shot && dollCamera?.TargetTexture is { } target)
        {
            Texture2D picture = TextureUtil.RtToTexture2D(target);
            KyIO.CreateFile(work.path_icon, picture.EncodeToPng(), 0, -1);
            EngineObject.DestroyImmediate(picture);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "写入缩略图时间: {0}", KyTime.realtimeSinceStartup - work.time1));
        work.path_data = stem + ".json";
        // The text is preceded by the three-byte UTF-8 mark, which File.ReadAllText drops again
        // when DollData.Read opens the record.
        KyIO.CreateFile(work.path_data, [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(JsonText.Write(dollData))], 0, -1);

        if (dollEvent is not null)
        {
            dollEvent.SceneObject.SetActive(false);
        }

        if (doll is not null)
        {
            // Merge bakes world matrices into the vertices, so the root's scale at this point
            // decides the size of the exported mesh.
            doll.LocalScale = DOLLSCALE;
        }

        // The print hair has no parent until now and so lies outside the merge. It takes the shown
        // hair's place on the head flag, and the shown one is switched off so that Merge skips it.
        // With the hair switched off neither is merged.
        if (model.hairPGo is { } printable && dollData.isHair)
        {
            Attach(printable, GetFLAG(model.body), ROTATION, Vector3.One);
            model.hairGo?.SetActive(false);
        }

        work.mesh = Merge();
        var geometry = new KyGeometry();
        geometry.Init(work.mesh);
        string? uuid = KyMaterialAsset.assetObject?.infoList is [{ } entry, ..] ? entry.uuid : null;
        work.mat = new KyMaterial(uuid);
        var kyModel = new KyModel { geometry = geometry, material = work.mat };
        KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "人偶合并总mesh时间: {0}", KyTime.realtimeSinceStartup - work.time1));

        work.finishProgess = 0;
        work.path_mdl = stem + ".mdl";
        work.path_stl = stem + ".stl";
        // Both writers are checked before either starts, so one model file is not written without
        // the other.
        if (Loader.GetLoader(work.path_mdl) is not ModelLoader mdl || Loader.GetLoader(work.path_stl) is not ModelLoader stl)
        {
            KyDbg.Error(LogName, "MeshBatch -> no model writer for ", work.path_mdl, " or ", work.path_stl);
            yield break;
        }

        mdl.Save(work.path_mdl, kyModel, true, _ => OnSaved(work), null, ctx => KyDbg.Log("DollMainView------------->SaveMDL------------->" + ctx.progress));
        stl.Save(work.path_stl, kyModel, true, _ => OnSaved(work), null, ctx => KyDbg.Log("DollMainView------------->SaveMD==STL------------->" + ctx.progress));
    }

    // The second finished write completes the save.
    private void OnSaved(SaveWork work)
    {
        // Compares the count before adding: the first call sees 0 and returns, the second sees 1
        // and goes on. Both writers share one model, so it may not be released earlier.
        if (work.finishProgess++ != 1)
        {
            return;
        }

        // The size is read from the mesh's bounds, so the report has to be built before the mesh
        // is destroyed.
        var report = new SaveModelVo
        {
            source = "Doll",
            icon = work.path_icon,
            meshSize = work.mesh?.Bounds.Size ?? Vector3.Zero,
            projPath = work.path_data,
            stlMeshPath = work.path_stl,
            mdlMeshPath = work.path_mdl,
        };
        FacadeLib.instance?.OnSaveModelWorks(JsonText.Write(report), null);
        work.mat?.Clear();
        EngineObject.DestroyImmediate(work.mesh);
        KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "人偶保存模型总时间: {0}", KyTime.realtimeSinceStartup - work.time1));
        PopupsFacede.ShowLoading(false);
    }

    /// <summary>One mesh of every shown part under the doll root, in world space, with 32-bit indices, welded and with new normals.</summary>
    public Mesh Merge()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (Renderer renderer in doll?.SceneObject.GetComponentsInChildren<Renderer>() ?? [])
        {
            float start = KyTime.realtimeSinceStartup;
            // A skinned part holds its mesh on the renderer, any other part on the MeshFilter
            // beside it.
            Mesh? part = renderer is SkinnedMeshRenderer skin ? skin.SharedMesh : renderer.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            if (part is null || !renderer.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            Matrix4x4 world = renderer.Transform.LocalToWorldMatrix;
            // Taken before this part's vertices are added. If earlier parts gave 100 vertices,
            // this part's triangle 0, 1, 2 becomes 100, 101, 102.
            int offset = positions.Count;
            Vector3[] verts = part.Vertices;
            Vector3[] norms = part.Normals;
            Vector2[] uv = part.Uv;
            for (int i = 0; i < verts.Length; i++)
            {
                positions.Add(Vector3.Transform(verts[i], world));
                // Missing normals and UVs are filled with zero so that the three lists stay
                // equally long and one index fits them all.
                normals.Add(i < norms.Length ? Vector3.TransformNormal(norms[i], world) : Vector3.Zero);
                uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            }

            KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "人偶合并\"{0}\"UV时间: {1}", renderer.SceneObject.Name, KyTime.realtimeSinceStartup - start));
            for (int s = 0; s < part.SubMeshCount; s++)
            {
                indices.AddRange(part.GetTriangles(s).Select(t => t + offset));
            }

            KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "人偶合并\"{0}\"mesh时间: {1}", renderer.SceneObject.Name, KyTime.realtimeSinceStartup - start));
        }

        // 16-bit indices reach no further than 65,535, which the summed parts may pass.
        var mesh = new Mesh { Name = "Doll", IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = [.. positions];
        mesh.Normals = [.. normals];
        mesh.Uv = [.. uvs];
        mesh.Triangles = [.. indices];
        // Welding comes first so that the normals are worked out on the joined vertices.
        ExtMesh.Weld(mesh, false);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
