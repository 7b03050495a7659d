using System.Numerics;
using Platform.Devices;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>
/// Orbit, pan and zoom of a 3D view's camera around its shown object. Each frame: pan (two fingers whose
/// spread stays within 90 px, or the right button), then turn (one finger, or the left button), then zoom
/// (a pinch, or the wheel), each when switched on. Directions: a left-button drag to the right orbits the
/// camera to the object's left about the object's up axis, so the object seems to turn with the drag; a drag
/// up orbits it down about its own right axis; a right-button drag up moves the camera down, so the scene
/// follows the pointer up; the wheel turned forward zooms in. Gestures do not start over UI graphics.
/// </summary>
public class CameraCtrl : Behaviour
{
    public Camera? camera;
    public Transform? showObj;
    public Vector3 initPoint;
    public Vector3 initRotation;
    public FuncType fcType = FuncType.SHARE;
    public float limitMin = 5f;
    public float limitMax = 15f;
    public bool enabledRot = true;
    public bool enabledMov = true;
    public bool enabledScl = true;
    public bool enableCard;
    public float rotaSpeed = 150f;
    public float roomSpeed = 1f;
    public float moveSpeed = 100f;

    [NotSceneData]
    public Action? moveHandels;

    [NotSceneData]
    public Action? rotHandels;

    [NotSceneData]
    public Action? zoomHandels;

    public bool isTouchBegan;
    public float startDist = -1f;
    public float scrollVal;
    public float curDict = NotMeasured;

    // The right-button pan in progress (the pan has no flag of its own).
    private bool _panning;

    [SceneData]
    private Vector3 _mouseStartPos;

    private Vector3 StamperCamerPos;

    private const float NotMeasured = -100f;

    /// <summary>How a zoom step that leaves the limits is clamped.</summary>
    public enum FuncType
    {
        /// <summary>The step is undone.</summary>
        SHARE = 0,

        /// <summary>The camera is put exactly on the limit.</summary>
        SCIENCE = 1,
    }

    /// <summary>Switches all three gestures (the component's own enabled flag stays <see cref="Behaviour.Enabled"/> through the base type).</summary>
    public new bool Enabled
    {
        set => enabledRot = enabledMov = enabledScl = value;
    }

    public bool EnabledRot
    {
        set => enabledRot = value;
    }

    public bool EnabledMov
    {
        set => enabledMov = value;
    }

    public bool EnabledScl
    {
        set => enabledScl = value;
    }

    public bool EnableCard
    {
        set => enableCard = value;
    }

    public float RotaSpeed
    {
        set => rotaSpeed = value;
    }

    public float MoveSpeed
    {
        set => moveSpeed = value;
    }

    public float RoomSpeed
    {
        set => roomSpeed = value;
    }

    public Action? MoveHandels
    {
        set => moveHandels = value;
    }

    public Action? RotHandels
    {
        set => rotHandels = value;
    }

    public Action? ZoomHandels
    {
        set => zoomHandels = value;
    }

    public FuncType FcType
    {
        set => fcType = value;
    }

    /// <summary>
    /// Fits the camera to <paramref name="bounds_"/>: in front of its centre at the fitting distance d, with
    /// limits 0.5 d and 1.5 d and a zoom factor of d / 10. The zoom distance is measured anew afterwards.
    /// </summary>
    public void InitParam(Bounds bounds_, float distOffset_)
    {
        if (camera is null)
        {
            return;
        }

        float d = ViewUtil.RelativeCameraDist(bounds_, camera.FieldOfView, distOffset_).Z;
        initPoint = bounds_.Center - new Vector3(0, 0, d);
        limitMin = 0.5f * d;
        limitMax = 1.5f * d;
        roomSpeed = d / 10f;
        initRotation = Vector3.Zero;
        camera.Transform.Position = initPoint;
        curDict = NotMeasured;
    }

    /// <summary>Turns the camera around the shown object (about its up axis, then the camera's right, then its forward) and keeps that as the start pose.</summary>
    public void InitRotation(float upAngle_, float rightAngle_, float forwardAngle_)
    {
        if (camera is null || showObj is null)
        {
            return;
        }

        Transform t = camera.Transform;
        Vector3 pivot = showObj.Position;
        t.RotateAround(pivot, showObj.Up, upAngle_);
        t.RotateAround(pivot, t.Right, rightAngle_);
        t.RotateAround(pivot, t.Forward, forwardAngle_);
        initPoint = t.Position;
        Vector3 e = t.EulerAngles;
        initRotation = new Vector3(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));
    }

    public void SetZoomLimit(float min_, float max_)
    {
        limitMin = min_;
        limitMax = max_;
    }

    /// <summary>Back to the start pose; the zoom distance is measured anew.</summary>
    public void ResetParam()
    {
        if (camera is null)
        {
            return;
        }

        camera.Transform.Position = initPoint;
        camera.Transform.EulerAngles = initRotation;
        curDict = NotMeasured;
    }

    /// <summary>The rotation move from the last pointer position to this one.</summary>
    public void SetCameraParam()
    {
        if (camera is null || showObj is null)
        {
            return;
        }

        Vector3 pointer = Pointer();
        float width = Math.Max(1, Screen.Width);
        float dx = pointer.X - _mouseStartPos.X, dy = pointer.Y - _mouseStartPos.Y;
        Transform t = camera.Transform;
        bool turned = false;
        if (MathF.Abs(dx) > 0.1f)
        {
            t.RotateAround(showObj.Position, enableCard ? t.Up : showObj.Up, dx / width * rotaSpeed);
            turned = true;
        }

        if (MathF.Abs(dy) > 0.1f)
        {
            t.RotateAround(showObj.Position, t.Right, -(dy / width * rotaSpeed));
            turned = true;
        }

        if (turned)
        {
            rotHandels?.Invoke();
        }

        _mouseStartPos = pointer;
    }

    /// <summary>A zoom step: in (<paramref name="type_"/> 1) or out (2) by <paramref name="zoom_"/>, clamped to the limits by <see cref="fcType"/>.</summary>
    public void SetCameraParam(int type_, float zoom_)
    {
        if (camera is null || showObj is null)
        {
            return;
        }

        Transform t = camera.Transform;
        if (type_ == 1)
        {
            if (curDict == NotMeasured)
            {
                curDict = limitMin + 0.1f;
            }

            if (curDict <= limitMin)
            {
                return;
            }

            StamperCamerPos = t.Position;
            t.Position += t.Forward * (zoom_ * roomSpeed);
            curDict = Vector3.Distance(t.Position, showObj.Position);
            if (fcType == FuncType.SCIENCE)
            {
                Vector3 dir = Direction(StamperCamerPos, t.Position);
                Vector3 target = showObj.Position - (dir * limitMin);
                if (Vector3.DistanceSquared(StamperCamerPos, t.Position) > Vector3.DistanceSquared(StamperCamerPos, target))
                {
                    t.Position = target;
                    curDict = limitMin;
                }
            }
            else if (curDict < limitMin)
            {
                curDict = limitMin;
                t.Position = StamperCamerPos;
            }

            zoomHandels?.Invoke();
        }
        else if (type_ == 2)
        {
            if (curDict == NotMeasured)
            {
                curDict = limitMax - 0.1f;
            }

            if (curDict >= limitMax)
            {
                return;
            }

            StamperCamerPos = t.Position;
            t.Position -= t.Forward * (MathF.Abs(zoom_) * roomSpeed);
            curDict = Vector3.Distance(t.Position, showObj.Position);
            if (curDict > limitMax)
            {
                curDict = limitMax;
                t.Position = fcType == FuncType.SHARE ? StamperCamerPos : showObj.Position + (Direction(StamperCamerPos, t.Position) * limitMax);
            }

            zoomHandels?.Invoke();
        }
    }

    protected override void Update()
    {
        if (camera is null || showObj.IsAlive() is false || !(enabledMov || enabledRot || enabledScl))
        {
            return;
        }

        // A press on a UI graphic is the UI's, not the start of a camera gesture.
        bool gesture = isTouchBegan || _panning || startDist >= 0;
        if (!gesture && ViewUtil.IsPointerOverUI())
        {
            return;
        }

        if (enabledMov)
        {
            MoveCamer();
        }

        if (enabledRot)
        {
            RotationCamer();
        }

        if (enabledScl)
        {
            ScrollCamera();
        }
    }

    private void MoveCamer()
    {
        if (Input.TouchCount == 2)
        {
            Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
            if (a.Phase == TouchPhase.Began)
            {
                _mouseStartPos = Pointer();
            }

            if (a.Phase == TouchPhase.Moved || b.Phase == TouchPhase.Moved)
            {
                float spread = Vector2.Distance(a.Position, b.Position);
                if (startDist < 0)
                {
                    startDist = spread;
                }
                else if (MathF.Abs(spread - startDist) <= 90f)
                {
                    PanMove();
                }
            }

            if (a.Phase is TouchPhase.Ended or TouchPhase.Canceled || b.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                isTouchBegan = false;
                startDist = -1f;
            }
        }
        else if (startDist >= 0 && Input.TouchCount < 2)
        {
            // The second finger went without an end: the two-finger gesture is over.
            startDist = -1f;
        }

        if (Input.TouchCount > 0)
        {
            return;
        }

        if (Input.GetMouseButtonDown(Input.RightButton))
        {
            _mouseStartPos = Pointer();
            _panning = true;
        }

        if (Input.GetMouseButton(Input.RightButton) && _panning && Pointer() != _mouseStartPos)
        {
            PanMove();
        }

        if (Input.GetMouseButtonUp(Input.RightButton))
        {
            isTouchBegan = false;
            _panning = false;
        }
    }

    private void PanMove()
    {
        Transform t = camera!.Transform;
        Vector3 pointer = Pointer();
        float dx = pointer.X - _mouseStartPos.X, dy = pointer.Y - _mouseStartPos.Y;
        t.Translate(t.Right * (-dx / Math.Max(1, Screen.Width) * moveSpeed), Space.World);
        t.Translate(t.Up * (-dy / Math.Max(1, Screen.Height) * moveSpeed), Space.World);
        moveHandels?.Invoke();
        _mouseStartPos = pointer;
    }

    private void RotationCamer()
    {
        if (Input.TouchCount == 1)
        {
            Touch a = Input.GetTouch(0);
            if (a.Phase == TouchPhase.Began)
            {
                isTouchBegan = true;
                _mouseStartPos = Pointer();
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
            _mouseStartPos = Pointer();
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

    private void ScrollCamera() => ViewUtil.ZoomStep(7f, SetCameraParam, ref isTouchBegan, ref scrollVal);

    private static Vector3 Pointer() => new(Input.MousePosition, 0);

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length <= 0.00001f ? Vector3.Zero : d / length;
    }

    private static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        return w < 0 ? w + 360f : w;
    }
}
