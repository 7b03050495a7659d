/*
 * Draws the batch report in batchArgs as plates built from cloned templates, and rewrites that
 * same report before it goes to the host as JSON. RefreshBatchShowObj runs InstantiateBatch, which
 * fills the plate lists by batch index, and then InitCamera, which needs the outline of plate 0
 * from them. paramList and meshList run in parallel: an index found in the first picks the mesh
 * from the second, so both must be filled before plates are built. UpdateBatchRotateAndRaise edits
 * the transform texts in place, so it belongs before SendModelBatch, and plates drawn after it
 * show the edited values.
 */
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Values;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Preview;

public partial class PrintPreview3DView
{
    /// <summary>With custom supports: the plates drawn, the camera fitted when <paramref name="isInit_"/>, the overlay hidden.</summary>
    public void RefreshBatchShowObj(bool isInit_)
    {
        // Returning here also skips ShowLoading(false), so with another support type or no report
        // the overlay stays as it was.
        if (supportType != nameof(Constant.SupportType.custom) || batchArgs is null)
        {
            return;
        }

        InstantiateBatch(batchArgs);
        // Must follow InstantiateBatch, because the fit reads boundsList[0].
        if (isInit_)
        {
            InitCamera();
        }

        ShowLoading(false);
    }

    /// <summary>
    /// One plate per report entry under "BatchObj", 1.5 plate widths apart along x and only plate 0 active:
    /// its outline, grid and a clone of "TempMesh" per model showing the model's baked mesh at its place.
    /// </summary>
    public void InstantiateBatch(UpdateBatchVo batchArgs_)
    {
        ArgumentNullException.ThrowIfNull(batchArgs_);
        Transform? parent = GetRefTs("BatchObj");
        // All three templates are resolved before the loop, so a missing one throws before any
        // plate has been created.
        SceneObject tempBounds = GetRefGo("TempBounds") ?? throw new InvalidOperationException("the scene has no template TempBounds");
        SceneObject tempGrid = GetRefGo("TempGrid") ?? throw new InvalidOperationException("the scene has no template TempGrid");
        SceneObject tempMesh = GetRefGo("TempMesh") ?? throw new InvalidOperationException("the scene has no template TempMesh");
        KyDbg.Log(LogName, "InstantiateBatch ->实例化批次批次数量:", batchArgs_.batchList.Count);
        float offsetZ = OperatingSystem.IsAndroid() ? -0.1f : 0.1f;
        foreach (UpdateBatchItemVo item in batchArgs_.batchList)
        {
            // The report's own index, not the position in batchList, names and places the plate
            // and picks its slot in the lists.
            int b = item.batchIndex;
            var root = new SceneObject("Batch_" + b);
            root.Transform.SetParent(parent, worldPositionStays: false);
            root.SetActive(b == 0);
            SceneObject outline = Clone(tempBounds, "Bounds_" + b, root.Transform, b == 0);
            SceneObject grid = Clone(tempGrid, "Grid_" + b, root.Transform, b == 0);
            PrintPreviewUtils.SetPrinterBoundInfo(outline, grid, panelSize);
            KyDbg.Log(LogName, "InstantiateBatch ->实例化批次模型数量:", item.modelList.Count);
            var members = new Dictionary<int, string?>();
            foreach (UpdateBatchModVo model in item.modelList)
            {
                // Id and index must both match; p then selects the mesh as well as the record and
                // names the clone.
                int p = paramList.FindIndex(r => r.modelId == model.modelId && r.index == model.modelIndex);
                ModelParam record = paramList[p];
                SceneObject clone = Clone(tempMesh, "Mesh_" + p, root.Transform, true);
                UpdateBatchTransVo t = model.transform!;
                // Moves x and z by half the panel, so a report position in the middle of the panel
                // lands on the plate's origin: with a panel 200 wide, tx "50" becomes -50. Height
                // is taken unchanged.
                clone.Transform.LocalPosition = new Vector3(FacadeArgs.ParseText(t.tx) - (panelSize.X / 2), FacadeArgs.ParseText(t.ty), FacadeArgs.ParseText(t.tz) - (panelSize.Z / 2));
                clone.Transform.LocalEulerAngles = new Vector3(FacadeArgs.ParseText(t.rx), FacadeArgs.ParseText(t.ry), FacadeArgs.ParseText(t.rz));
                // Shown snaps only scales just under 1: with modelOrigSize 0.99, 0.995 is drawn as
                // 1, while 0.5 and 1.2 stay as they are.
                var scale = new Vector3(Shown(FacadeArgs.ParseText(t.sx)), Shown(FacadeArgs.ParseText(t.sy)), Shown(FacadeArgs.ParseText(t.sz)));
                clone.Transform.LocalScale = scale;
                clone.Layer = AtlasLayer;
                KyDbg.Log(LogName, "InstantiateBatch ->实例化批次模型:", clone.Name);
                Mesh mesh = meshList[p];
                clone.GetComponent<MeshFilter>()!.SharedMesh = mesh;
                BoxCollider collider = clone.GetComponent<BoxCollider>() ?? clone.AddComponent<BoxCollider>();
                collider.Center = mesh.Bounds.Center;
                collider.Size = mesh.Bounds.Size;
                clone.GetComponent<MeshRenderer>()?.Material?.SetFloat("_offsetZ", offsetZ);
                PrintPreviewUtils.ShowModelBoundLine(clone, record.bounds, record.bounds.Size * scale.X);
                // Keyed by modelIndex alone across the plates, so a repeated index keeps the last
                // clone; members holds the ids per plate.
                meshObjDict[model.modelIndex] = clone;
                members[model.modelIndex] = model.modelId;
            }

            // World labels are drawn for their canvas's camera: the model camera, not the entry scene's main one.
            foreach (Canvas label in root.GetComponentsInChildren<Canvas>(true))
            {
                label.WorldCamera = modelCamera;
            }

            // With a panel 200 wide, plates 0, 1 and 2 stand at x 0, 300 and 600, leaving half a
            // panel between neighbours. The clones are placed locally, so they move with the root.
            root.Transform.LocalPosition = new Vector3(1.5f * panelSize.X * b, 0, 0);
            PrintPreviewUtils.SetPrinterBoundLine(outline, panelSize, atlasSpritePad, atlasRaise, beltSupport);
            Store(batchList, b, root);
            Store(boundsList, b, outline);
            Store(boundsGridList, b, grid);
            meshBatchInfoDict[b] = members;
        }
    }

    /// <summary>The camera fitted to plate 0 and turned to its start view.</summary>
    public void InitCamera()
    {
        if (cameraCtrl is null || boundsList.Count == 0)
        {
            return;
        }

        Transform pivot = cameraCtrl.showObj ?? cameraCtrl.Transform;
        // Clears the position and rotation left by an earlier view, so that the fit starts from a
        // neutral pivot.
        pivot.Position = Vector3.Zero;
        pivot.Rotation = Quaternion.Identity;
        cameraCtrl.InitParam(PrintPreviewUtils.GetPrintSpaceBounds(boundsList[0]), 0.55f);
        cameraCtrl.InitRotation(-20f, 12f, 1.2f);
        // Comes after the rotation because it depends on the camera's final height.
        SetPrintSpaceAlpha();
    }

    /// <summary>The report made final for the host: rotations unless "recomm", the host scale of local models and the raise with custom supports.</summary>
    public void UpdateBatchRotateAndRaise()
    {
        if (batchArgs is null)
        {
            return;
        }

        bool recomm = supportType == nameof(Constant.SupportType.recomm);
        bool custom = supportType == nameof(Constant.SupportType.custom);
        foreach (UpdateBatchModVo model in batchArgs.batchList.SelectMany(b => b.modelList))
        {
            ModelParam? r = paramList.Find(p => p.modelId == model.modelId && p.index == model.modelIndex);
            UpdateBatchTransVo? t = model.transform;
            // A model without a matching record or a transform keeps its reported values.
            if (r is null || t is null)
            {
                continue;
            }

            // The squared length is tested, so rotations shorter than 0.00001 count as none and
            // leave the reported texts alone.
            if (r.rotate.LengthSquared() >= 1e-10f && !recomm)
            {
                t.rx = MathUtil.ToText(r.rotate.X);
                t.ry = MathUtil.ToText(r.rotate.Y);
                t.rz = MathUtil.ToText(r.rotate.Z);
            }

            // The scale here and the raise below build on the current texts, so run this once per
            // report: sx "0.5" with a host scale of 2 becomes 1, and a second run would make it 2.
            if (r.source == Constant.SCENE_LOCALMODEL && custom)
            {
                t.sx = MathUtil.ToText(FacadeArgs.ParseText(t.sx) * r.scale.X);
                t.sy = MathUtil.ToText(FacadeArgs.ParseText(t.sy) * r.scale.Y);
                t.sz = MathUtil.ToText(FacadeArgs.ParseText(t.sz) * r.scale.Z);
            }

            if (custom)
            {
                t.ty = MathUtil.ToText(FacadeArgs.ParseText(t.ty) + atlasRaise);
            }
        }
    }

    /// <summary>
    /// Serialises the report as it stands; without a report or a FacadeLib instance nothing is
    /// sent.
    /// </summary>
    public void SendModelBatch()
    {
        if (batchArgs is not null)
        {
            FacadeLib.instance?.OnSendModelBatch(JsonText.Write(batchArgs));
        }
    }

    /// <summary>Each plate's floor faint when the camera is below the plates, with the margins as fractions of the printer size.</summary>
    public void SetPrintSpaceAlpha()
    {
        if (modelCamera is null)
        {
            return;
        }

        // A missing printer counts as size zero, which the checks below turn into margins of 0
        // instead of a division by zero.
        Vector3 printer = scene?.printer?.size ?? default;
        bool below = modelCamera.Transform.Position.Y < 0;
        foreach (SceneObject outline in boundsList)
        {
            // The search includes inactive objects, so the floors of hidden plates are updated
            // too; an outline without a "Floor" is skipped.
            if (outline.Transform.Find("Floor")?.SceneObject.GetComponentInChildren<MeshRenderer>(true)?.Material is { } floor)
            {
                floor.SetFloat("_AlphaScale", below ? 0.5f : 1f);
                // A pad of 5 on a printer 200 wide gives 0.025.
                floor.SetFloat("_PadDistX", printer.X > 0 ? atlasSpritePad / printer.X : 0f);
                floor.SetFloat("_PadDistY", printer.Y > 0 ? atlasSpritePad / printer.Y : 0f);
            }
        }
    }

    // A scale within modelOrigSize of 1 (below it) is drawn as 1.
    private float Shown(float s) => s >= modelOrigSize && s < 1f ? 1f : s;

    /// <summary>
    /// The active state is set explicitly, so the clone does not depend on whether its template is
    /// hidden.
    /// </summary>
    private static SceneObject Clone(SceneObject template, string name, Transform parent, bool active)
    {
        SceneObject clone = EngineObject.Instantiate(template, parent);
        clone.Name = name;
        clone.SetActive(active);
        return clone;
    }

    /// <summary>
    /// Pads the list with nulls up to the index, so plates may arrive in any order: storing index 2
    /// in an empty list gives null, null, value. An entry already there is replaced, not destroyed.
    /// </summary>
    private static void Store(List<SceneObject> list, int index, SceneObject value)
    {
        while (list.Count <= index)
        {
            list.Add(null!);
        }

        list[index] = value;
    }
}
