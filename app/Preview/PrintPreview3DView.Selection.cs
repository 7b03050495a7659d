/*
 * Turns touch or mouse input into drags through the support pictures and into model picking.
 * Update keeps the press position in mouseStartPos, forwards presses and moves to the drag
 * handlers, and on release lets Tap decide whether the pointer stayed put. A tap casts a ray,
 * finds the hit object's index in meshObjDict and reports it to the host with its plate from
 * meshBatchInfoDict. Picking leaves curModelIndex unchanged; a tap that finds no model clears it.
 */
using System.Numerics;
using Ky.App.Shell;
using Platform.Devices;
using Platform.Geometry;
using Platform.Physics;
using Platform.Scenes;

namespace Ky.App.Preview;

public partial class PrintPreview3DView
{
    // Farthest a press may move, in pixels, and still count as a tap.
    private const float TapDistance = 0.3f;

    private void Update()
    {
        if (Input.TouchCount == 1)
        {
            Touch touch = Input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    mouseStartPos = new Vector3(touch.Position, 0);
                    OnTrggerEventBeginDrag();
                    break;
                case TouchPhase.Moved:
                    OnTrggerEventDrag();
                    break;
                case TouchPhase.Ended:
                    Tap(touch.Position);
                    break;
            }

            // A single touch ends here so the mouse branch cannot handle the same press again.
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            mouseStartPos = new Vector3(Input.MousePosition, 0);
            OnTrggerEventBeginDrag();
        }
        else if (Input.GetMouseButton(0))
        {
            OnTrggerEventDrag();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            Tap(Input.MousePosition);
        }
    }

    private void Tap(Vector2 pointer)
    {
        // Only the end points count: a drag that returns to its start is still a tap, while a
        // shift of one pixel is not.
        if (Vector2.Distance(pointer, new Vector2(mouseStartPos.X, mouseStartPos.Y)) < TapDistance)
        {
            OnRayEventSelModel(pointer);
        }
    }

    /// <summary>While adjusting, reports the model under <paramref name="pointer_"/>, or deselects when there is none.</summary>
    public void OnRayEventSelModel(Vector2 pointer_)
    {
        if (printOperateType != nameof(Constant.PrintOperType.printAdjust) || modelCamera is null)
        {
            return;
        }

        Ray ray = modelCamera.ScreenPointToRay(new Vector3(pointer_, 0));
        // The layer is checked on the one hit returned, so a hit on another layer's collider
        // deselects.
        if (Physics.Raycast(ray, out RaycastHit hit, 1000f) && hit.Collider?.SceneObject is { } hitObject && hitObject.Layer == AtlasLayer)
        {
            foreach ((int index, SceneObject model) in meshObjDict)
            {
                if (ReferenceEquals(model, hitObject))
                {
                    // paramList is in load-finishing order, so the record is found by its index,
                    // not its position.
                    ModelParam? record = paramList.Find(r => r.index == index);
                    SendModeInfo(index, record?.modelId);
                    return;
                }
            }
        }

        UnSelectModel();
    }

    /// <summary>Tells the host which model was picked, on which plate (−1 when none holds it).</summary>
    public void SendModeInfo(int modIndex_, string? modelId_)
    {
        int plate = -1;
        foreach ((int b, Dictionary<int, string?> members) in meshBatchInfoDict)
        {
            // Index and id must both match; the first such plate wins.
            if (members.TryGetValue(modIndex_, out string? id) && id == modelId_)
            {
                plate = b;
                break;
            }
        }

        FacadeLib.instance?.OnSelectUpdateModel(FacadeArgs.CreatorSelMeshBatchInfo(plate, modIndex_, modelId_));
    }

    /// <summary>Clears the selection; with a selected model every model gets its default colour and its collider again, and the gizmo is hidden.</summary>
    public void UnSelectModel()
    {
        // An unknown index or destroyed model skips the visual reset, but the fields below are
        // still cleared.
        if (meshObjDict.TryGetValue(curModelIndex, out SceneObject? model) && model.IsAlive())
        {
            ModelOutline(false);
            ModelCollide(false);
            InitRotCtrlAxle(model, false);
        }

        curModelId = null;
        curModelIndex = -1;
    }
}
