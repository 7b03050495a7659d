using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.EventSystems;
using Platform.Geometry;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Preview;

// The selection highlight and the rotation gizmo: three axis handles on the selected model whose drags turn it.
public partial class PrintPreview3DView
{
    /// <summary>A model's colour, #3784F8.</summary>
    public static readonly Color DefaultModelColour = new(55 / 255f, 132 / 255f, 248 / 255f, 1f);

    /// <summary>The selected model's colour, #4AC6FF.</summary>
    public static readonly Color SelectedModelColour = new(74 / 255f, 198 / 255f, 1f, 1f);

    private const float HandleHeld = 0.6f;
    private const float HandleIdle = 0.2f;
    private static readonly string[] s_handleAxes = ["X", "Y", "Z"];

    /// <summary>Degrees the model turns per pixel of a handle drag.</summary>
    public float _tooltipRotFactor = 0.5f;
    public float axleSclStep;
    public float axleDefDict;
    public Vector3 axleDefScale;
    public Vector3 modCurRotAnage;

    /// <summary>Every model in the default colour, the selected one (<see cref="curModelIndex"/>) lighter when <paramref name="show_"/>.</summary>
    public void ModelOutline(bool show_)
    {
        foreach ((int index, SceneObject model) in meshObjDict)
        {
            if (model.IsAlive() && model.GetComponent<MeshRenderer>()?.Material is { } material)
            {
                Color colour = show_ && index == curModelIndex ? SelectedModelColour : DefaultModelColour;
                material.SetColor("_Color", colour);
                material.SetColor("_Specular", colour);
            }
        }
    }

    /// <summary>Every model's box collider off while a model is selected (<paramref name="show_"/>), on otherwise.</summary>
    public void ModelCollide(bool show_)
    {
        foreach (SceneObject model in meshObjDict.Values)
        {
            if (model.IsAlive() && model.GetComponent<BoxCollider>() is { } collider)
            {
                collider.Enabled = !show_;
            }
        }
    }

    /// <summary>
    /// Puts the gizmo on <paramref name="meshInstGo_"/> (its place and turn), twice the model's width across,
    /// and remembers the camera distance and scale for <see cref="RefreshRotCtrlAxle"/>; hidden, it goes back
    /// under "BatchObj". It is shown exactly when <paramref name="isShow_"/>.
    /// </summary>
    public void InitRotCtrlAxle(SceneObject meshInstGo_, bool isShow_)
    {
        if (!toolTipRot.IsAlive() || !meshInstGo_.IsAlive())
        {
            return;
        }

        Transform gizmo = toolTipRot;
        gizmo.SetParent(meshInstGo_.Transform);
        gizmo.Position = meshInstGo_.Transform.Position;
        gizmo.EulerAngles = meshInstGo_.Transform.EulerAngles;
        gizmo.LocalScale = Vector3.One;

        // Measured while hidden too: the handles' renderers count whether active or not.
        float modelWidth = meshInstGo_.GetComponent<MeshRenderer>()?.Bounds.Size.X ?? 0f;
        float gizmoWidth = ModuleLib.CombineBounds([.. gizmo.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Bounds)]).Size.X;
        float k = modelWidth > 0 && gizmoWidth > 0 ? 2 * modelWidth / gizmoWidth : 1f;
        gizmo.LocalScale = new Vector3(k);
        axleDefDict = modelCamera is null ? 0f : Vector3.Distance(modelCamera.Transform.Position, gizmo.Position);
        axleDefScale = gizmo.LocalScale;
        axleSclStep = axleDefDict > 0 ? axleDefScale.X / axleDefDict : 0f;
        RefreshRotCtrlAxle();
        if (!isShow_)
        {
            gizmo.SetParent(GetRefTs("BatchObj"));
        }

        gizmo.SceneObject.SetActive(isShow_);
    }

    /// <summary>Scales the gizmo with the camera's distance from it, so that it keeps its size on screen.</summary>
    public void RefreshRotCtrlAxle()
    {
        if (!toolTipRot.IsAlive() || modelCamera is null || axleDefDict <= 0)
        {
            return;
        }

        float d = Vector3.Distance(modelCamera.Transform.Position, toolTipRot.Position);
        float v = (d - axleDefDict) * axleSclStep;
        toolTipRot.LocalScale = axleDefScale + new Vector3(v);
    }

    /// <summary>
    /// A handle pressed with the primary button: it shows brighter than the others, the device vibrates and
    /// the orbit camera stops, so that the drag turns only the model. The drag starts from the model's own
    /// angles, which are kept for cancelOperate the first time the model is turned.
    /// </summary>
    public void OnTooltipEventDown(GuiEvent event_)
    {
        if (!IsPrimary(event_))
        {
            return;
        }

        string axis = event_.SceneObject.Name;
        foreach (string letter in s_handleAxes)
        {
            SetHandleAlpha(letter, letter == axis ? HandleHeld : HandleIdle);
        }

        if (meshObjDict.TryGetValue(curModelIndex, out SceneObject? model) && model.IsAlive())
        {
            curModDefAngDict.TryAdd(curModelIndex, model.Transform.LocalEulerAngles);
            modCurRotAnage = model.Transform.LocalEulerAngles;
        }

        FacadeLib.instance?.OnSystemShake();
        EnableCamera(false);
    }

    /// <summary>A handle released with the primary button: all handles dim again and the orbit camera is back.</summary>
    public void OnTooltipEventUp(GuiEvent event_)
    {
        if (!IsPrimary(event_))
        {
            return;
        }

        foreach (string letter in s_handleAxes)
        {
            SetHandleAlpha(letter, HandleIdle);
        }

        EnableCamera(true);
        ApplyRotModel();
    }

    /// <summary>
    /// A primary-button drag on a handle turns the selected model in its own frame: "X" by the vertical
    /// movement, "Y" against the horizontal one, "Z" by half their difference, <see cref="_tooltipRotFactor"/>
    /// degrees a pixel; the device vibrates on every event.
    /// </summary>
    public void OnTooltipEventDrag(GuiEvent event_)
    {
        if (!IsPrimary(event_))
        {
            return;
        }

        Vector2 delta = event_.pointerEventData!.Delta;
        float f = _tooltipRotFactor;
        Vector3 step = event_.SceneObject.Name switch
        {
            "X" => new Vector3(delta.Y * f, 0, 0),
            "Y" => new Vector3(0, -delta.X * f, 0),
            "Z" => new Vector3(0, 0, f * (delta.Y - delta.X) / 2),
            _ => Vector3.Zero,
        };
        Quaternion turned = EulerAngles.ToQuaternion(modCurRotAnage) * EulerAngles.ToQuaternion(step);
        modCurRotAnage = EulerAngles.FromQuaternion(turned);
        RotSelModel(modCurRotAnage);
        FacadeLib.instance?.OnSystemShake();
    }

    /// <summary>Gives the selected model the Euler angles <paramref name="rot_"/> (degrees).</summary>
    public void RotSelModel(Vector3 rot_)
    {
        if (meshObjDict.TryGetValue(curModelIndex, out SceneObject? model) && model.IsAlive())
        {
            model.Transform.LocalEulerAngles = rot_;
        }
    }

    /// <summary>Moves the camera, keeping its direction, in front of <paramref name="modTras_"/> at the distance that fits its collider.</summary>
    public void AlignCamCenter(Transform modTras_)
    {
        if (modelCamera is null || !modTras_.IsAlive())
        {
            return;
        }

        Transform eye = modelCamera.Transform;
        Vector3 o = modTras_.Position;
        eye.Position = o - (Vector3.Distance(o, eye.Position) * eye.Forward);
        Bounds fit = modTras_.SceneObject.GetComponent<BoxCollider>()?.Bounds ?? new Bounds(o, Vector3.Zero);
        float distance = ViewUtil.RelativeCameraDist(fit, modelCamera.FieldOfView, 1f).Length();
        eye.Position = o - (distance * eye.Forward);
    }

    /// <summary>Switches all three gestures of the orbit camera.</summary>
    public void EnableCamera(bool isEnable_)
    {
        if (cameraCtrl is not null)
        {
            cameraCtrl.Enabled = isEnable_;
        }
    }

    /// <summary>Selecting follows the host's commands; a selection asked for here changes nothing.</summary>
    public void SelectModel(int selIndex_, string? selModId_)
    {
    }

    /// <summary>The end of a drag changes nothing: pictures and gizmo end with the drag's last step.</summary>
    public void OnTrggerEventEndDrag()
    {
    }

    /// <summary>The scale shown for <paramref name="scaleVal_"/>: each factor from <see cref="modelOrigSize"/> up to, not including, 1 becomes 1.</summary>
    public Vector3 GetAmendTransScl(Vector3 scaleVal_) => new(Shown(scaleVal_.X), Shown(scaleVal_.Y), Shown(scaleVal_.Z));

    /// <summary>Takes the gizmo off a model that is about to go, hidden under "BatchObj".</summary>
    private void ParkRotCtrlAxle()
    {
        if (toolTipRot.IsAlive() && toolTipRot.Parent?.SceneObject is { } model && meshObjDict.ContainsValue(model) && GetRefTs("BatchObj") is { } plates)
        {
            toolTipRot.SetParent(plates);
            toolTipRot.SceneObject.SetActive(false);
        }
    }

    private void SetHandleAlpha(string axis, float alpha)
    {
        if (GetRef<MeshRenderer>("TooltipRot" + axis)?.Material is { } material)
        {
            material.SetFloat("_AlphaScale", alpha);
        }
    }

    private static bool IsPrimary(GuiEvent? event_) => event_?.pointerEventData is { Button: PointerButton.Left };
}
