using System.Numerics;
using Platform.Devices;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>
/// Turns and scales one shown model while the camera stays: a horizontal drag turns the model about the
/// camera's up axis around the box (a drag to the right turns its front to the right, with the pointer),
/// a vertical drag tilts the box about the camera's right axis, and a pinch or the wheel
/// scales the model between half and one and a half its fitted scale. It waits for <see cref="Init"/>, and
/// leaves the input alone while its model is gone.
/// </summary>
public class ModelTouchCtrl : Behaviour
{
    public bool isInit;
    public float limitMin = 0.5f;
    public float limitMax = 1.5f;
    public float rotaSpeed = 250f;
    public SceneObject? meshObj;
    public SceneObject? boxObj;
    public Camera? modCamera;
    public bool isTouchBegan;
    public float scrollVal;

    [SceneData]
    private Vector3 _mouseStartPos;

    /// <summary>Binds the control to <paramref name="meshObj_"/> seen by <paramref name="modCamera_"/>, with limits of 0.5 and 1.5 times its fitted scale.</summary>
    public void Init(Camera modCamera_, Vector3 defScale_, SceneObject meshObj_)
    {
        modCamera = modCamera_;
        meshObj = meshObj_;
        boxObj = SceneObject;
        isInit = true;
        limitMin = 0.5f * defScale_.X;
        limitMax = 1.5f * defScale_.X;
    }

    /// <summary>The rotation move from the last pointer position to this one.</summary>
    public void SetCameraParam()
    {
        if (!Bound(out SceneObject model, out SceneObject box, out Camera camera))
        {
            return;
        }

        var pointer = new Vector3(Input.MousePosition, 0);
        float width = Math.Max(1, Screen.Width);
        float dx = pointer.X - _mouseStartPos.X, dy = pointer.Y - _mouseStartPos.Y;
        if (MathF.Abs(dx) > 0.1f)
        {
            model.Transform.RotateAround(box.Transform.Position, camera.Transform.Up, -(dx / width * rotaSpeed));
        }

        if (MathF.Abs(dy) > 0.1f)
        {
            box.Transform.RotateAround(box.Transform.Position, camera.Transform.Right, dy / width * rotaSpeed);
        }

        _mouseStartPos = pointer;
    }

    /// <summary>Grows (<paramref name="type_"/> 1) or shrinks (2) the model by <paramref name="zoom_"/> on every axis, clamped by its x scale.</summary>
    public void SetCameraParam(int type_, float zoom_)
    {
        if (!Bound(out SceneObject model, out _, out _))
        {
            return;
        }

        model.Transform.LocalScale = ScaleStep(model.Transform.LocalScale, type_, zoom_, limitMin, limitMax, inclusive: false);
    }

    /// <summary>One uniform scale step between two limits; only x decides the clamp.</summary>
    internal static Vector3 ScaleStep(Vector3 s, int type, float z, float min, float max, bool inclusive)
    {
        z = MathF.Abs(z);
        return type switch
        {
            1 => inclusive ? (s.X + z >= max ? new Vector3(max) : s + new Vector3(z)) : (s.X + z > max ? new Vector3(max) : s + new Vector3(z)),
            2 => inclusive ? (s.X - z <= min ? new Vector3(min) : s - new Vector3(z)) : (s.X - z < min ? new Vector3(min) : s - new Vector3(z)),
            _ => s,
        };
    }

    protected override void Update()
    {
        if (!isInit || !Bound(out _, out _, out _))
        {
            return;
        }

        ScrollCamera();
        RotationCamer();
    }

    private void ScrollCamera() => ViewUtil.ZoomStep(limitMax - limitMin, SetCameraParam, ref isTouchBegan, ref scrollVal);

    private void RotationCamer()
    {
        if (Input.TouchCount == 1)
        {
            Touch a = Input.GetTouch(0);
            if (a.Phase == TouchPhase.Began)
            {
                isTouchBegan = true;
                _mouseStartPos = new Vector3(Input.MousePosition, 0);
            }
            else if (a.Phase == TouchPhase.Moved && isTouchBegan)
            {
                SetCameraParam();
            }
            else if (a.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                isTouchBegan = false;
            }

            return;
        }

        if (Input.TouchCount > 0 || !Application.IsDesktop)
        {
            return;
        }

        if (Input.GetMouseButtonDown(Input.LeftButton))
        {
            isTouchBegan = true;
            _mouseStartPos = new Vector3(Input.MousePosition, 0);
        }
        else if (Input.GetMouseButton(Input.LeftButton) && isTouchBegan)
        {
            SetCameraParam();
        }

        if (Input.GetMouseButtonUp(Input.LeftButton))
        {
            isTouchBegan = false;
        }
    }

    private bool Bound(out SceneObject model, out SceneObject box, out Camera camera)
    {
        model = meshObj!;
        box = boxObj!;
        camera = modCamera!;
        return isInit && meshObj.IsAlive() && boxObj.IsAlive() && modCamera.IsAlive();
    }
}
