using System.Numerics;
using Ky.Engine.Frame;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Geometry;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// Moves a camera by gestures. One finger or the middle mouse button pans (the world point under the
/// pointer follows it: a drag to the right moves the camera left, a drag up moves it down); two fingers
/// moving apart horizontally, or the wheel turned forward, dolly towards the pointed point (a notch moves
/// 5% of the distance to it); two fingers moving vertically, or the right button, turn the camera in place
/// (a drag to the right yaws it to the right about the world's up axis; a drag up pitches it up about its
/// own right axis). A gesture may begin only over <see cref="hotAreaGo"/> when one is set, and continues
/// wherever the pointer goes. <see cref="LookAt"/> frames a target's meshes; <see cref="Reset"/> goes back
/// to the start pose.
/// </summary>
public class KyCameraController : MonoObject
{
    private const float MinChange = 9.9999994e-11f;
    private const float DegToRad = 0.017453292f;

    public Camera? cameraObject;
    public float coefRotX = 180f;
    public float coefRotY = 90f;
    public float coefForward = 0.5f;
    public float coefLookAt = 2f;

    /// <summary>When set, a gesture may begin only while a pointer is over this UI object.</summary>
    public SceneObject? hotAreaGo;

    private readonly CtrlData[] _ctrls = [new(), new()];
    private Vector3 _initPos;
    private Quaternion _initRot = Quaternion.Identity;
    private CtrlData? _ctrlDataL;
    private CtrlData? _ctrlDataR;
    private CtrlST _ctrlST = CtrlST.None;

    /// <summary>The gesture state.</summary>
    public enum CtrlST
    {
        None = 0,
        Down = 1,
        Move = 2,
        Hold = 3,
        Rotate = 4,
        Forward = 5,
    }

    public event Action? onMove;

    public event Action? onRotate;

    public event Action? onForward;

    /// <summary>The latest world point hit under a gesture's start: the distance pan and dolly scale by.</summary>
    public Vector3 refPoint { get; set; }

    public CtrlST ctrlState => _ctrlST;

    /// <summary>Pans so that the world point under <paramref name="point_"/> follows a drag of <paramref name="delta_"/> pixels.</summary>
    public void Move(Vector2 point_, Vector2 delta_)
    {
        if (cameraObject is not { } camera)
        {
            return;
        }

        float d = Distance(camera, point_);
        float h = d * MathF.Tan(camera.FieldOfView * 0.5f * DegToRad);
        Transform t = camera.Transform;
        Vector3 offset = (t.Right * (2 * h * camera.Aspect * (delta_.X / Screen.Width))) + (t.Up * (2 * h * (delta_.Y / Screen.Height)));
        t.Position -= offset;
    }

    /// <summary>Dollies along the ray through <paramref name="point_"/> by <paramref name="delta_"/> times the distance and <see cref="coefForward"/>.</summary>
    public void Forward(Vector2 point_, float delta_)
    {
        if (cameraObject is not { } camera)
        {
            return;
        }

        float d = Distance(camera, point_);
        Ray ray = camera.ScreenPointToRay(new Vector3(point_, 0));
        camera.Transform.Position += ray.Direction * (d * coefForward * delta_);
    }

    /// <summary>Turns in place: yaw about the world's up axis by the horizontal drag, pitch about the camera's right axis by the vertical one.</summary>
    public void Rotate(Vector2 delta_)
    {
        if (cameraObject is not { } camera)
        {
            return;
        }

        float yaw = coefRotX * delta_.X / Screen.Width;
        float pitch = -coefRotY * delta_.Y / Screen.Height;
        Transform t = camera.Transform;
        t.Rotation = Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * DegToRad) * t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * DegToRad));
    }

    /// <summary>
    /// Frames the meshes of <paramref name="ts_"/> and its descendants: the camera moves back along its view
    /// from their centre by <see cref="coefLookAt"/> half diagonals. A target without meshes leaves the camera.
    /// </summary>
    public void LookAt(Transform ts_)
    {
        ArgumentNullException.ThrowIfNull(ts_);
        if (cameraObject is not { } camera)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (MeshFilter filter in ts_.SceneObject.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SharedMesh is not { } mesh)
            {
                continue;
            }

            // Every corner, so that a rotated mesh's box still holds it.
            Bounds local = mesh.Bounds;
            for (int i = 0; i < 8; i++)
            {
                Vector3 corner = new(
                    (i & 1) == 0 ? local.Min.X : local.Max.X,
                    (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                    (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                Vector3 world = filter.Transform.TransformPoint(corner);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
                any = true;
            }
        }

        if (!any)
        {
            return;
        }

        Vector3 centre = min + ((max - min) / 2);
        float r = (max - min).Length() / 2;
        camera.Transform.Position = centre - (camera.Transform.Forward * (coefLookAt * r));
    }

    /// <summary>Puts the camera back where it was at start.</summary>
    public void Reset()
    {
        if (cameraObject is { } camera)
        {
            camera.Transform.Position = _initPos;
            camera.Transform.Rotation = _initRot;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (cameraObject is { } camera)
        {
            _initPos = camera.Transform.Position;
            _initRot = camera.Transform.Rotation;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!IsInHotArea() && _ctrlST == CtrlST.None)
        {
            return;
        }

        // Fingers take the touch rules (a desktop gets them from injected or simulated touches), until their gesture ends.
        bool touching = Input.TouchCount > 0 || (_ctrlST != CtrlST.None && _ctrls[0].buttonId < 0);
        if (touching)
        {
            TouchUpdate();
        }
        else
        {
            MouseUpdate();
        }
    }

    private bool IsInHotArea()
    {
        if (!hotAreaGo.IsAlive() || EventSystem.Current is not { } events)
        {
            return true;
        }

        foreach (PointerEventData pointer in events.Pointers)
        {
            if (pointer.Hovered.Contains(hotAreaGo))
            {
                return true;
            }
        }

        return false;
    }

    private float Distance(Camera camera, Vector2 point)
    {
        Ray ray = camera.ScreenPointToRay(new Vector3(point, 0));
        if (Physics.Raycast(ray, out RaycastHit hit))
        {
            refPoint = hit.Point;
        }

        return MathF.Max(1f, Vector3.Distance(camera.Transform.Position, refPoint));
    }

    private void OnCameraMove(Vector2 delta)
    {
        Move(_ctrls[0].startPos, delta);
        onMove?.Invoke();
    }

    private void OnCameraForward(float delta)
    {
        Forward(_ctrls[0].startPos, delta);
        onForward?.Invoke();
    }

    private void OnCameraRotate(Vector2 delta)
    {
        Rotate(delta);
        onRotate?.Invoke();
    }

    private void TouchUpdate()
    {
        CtrlData a = _ctrls[0], b = _ctrls[1];
        for (int i = 0; i < 2; i++)
        {
            CtrlData record = _ctrls[i];
            if (i >= Input.TouchCount)
            {
                // A finger that is gone has ended, whatever it last said.
                record.phase = TouchPhase.Ended;
                continue;
            }

            Touch touch = Input.GetTouch(i);
            record.phase = touch.Phase == TouchPhase.Canceled ? TouchPhase.Ended : touch.Phase;
            record.buttonId = -1;
            if (touch.Phase == TouchPhase.Began)
            {
                record.startPos = record.pos = touch.Position;
                record.deltaPos = Vector2.Zero;
            }
            else if (touch.Phase == TouchPhase.Moved)
            {
                record.deltaPos = touch.Position - record.pos;
                record.pos = touch.Position;
            }
        }

        if (_ctrlST == CtrlST.None)
        {
            if (a.phase != TouchPhase.Began)
            {
                return;
            }

            _ctrlST = CtrlST.Down;
        }

        if (_ctrlST is CtrlST.Down or CtrlST.Move)
        {
            if (a.phase == TouchPhase.Moved)
            {
                _ctrlST = CtrlST.Move;
                OnCameraMove(a.deltaPos);
            }

            if (a.phase == TouchPhase.Ended)
            {
                _ctrlST = CtrlST.None;
                return;
            }

            if (b.phase != TouchPhase.Began)
            {
                return;
            }

            _ctrlST = CtrlST.Hold;
        }

        bool bothMoved = a.phase == TouchPhase.Moved && b.phase == TouchPhase.Moved;
        if (_ctrlST == CtrlST.Hold)
        {
            if (a.phase == TouchPhase.Ended || b.phase == TouchPhase.Ended)
            {
                // Lifting a finger while holding ends the gesture rather than leaving it stuck.
                _ctrlST = CtrlST.None;
                return;
            }

            if (!bothMoved)
            {
                return;
            }

            Vector2 da = a.deltaPos, db = b.deltaPos;
            bool classified = false;
            if (da.X != 0 && db.X != 0 && Math.Abs(da.Y / da.X) <= 1 && Math.Abs(db.Y / db.X) <= 1)
            {
                _ctrlST = CtrlST.Forward;
                classified = true;
            }

            if (da.Y != 0 && db.Y != 0 && Math.Abs(da.X / da.Y) <= 1 && Math.Abs(db.X / db.Y) <= 1)
            {
                _ctrlST = CtrlST.Rotate;
                classified = true;
            }

            if (!classified)
            {
                return;
            }

            (_ctrlDataL, _ctrlDataR) = a.pos.X <= b.pos.X ? (a, b) : (b, a);
        }

        if (bothMoved && _ctrlDataL is { } l && _ctrlDataR is { } r)
        {
            if (_ctrlST == CtrlST.Forward)
            {
                OnCameraForward((r.deltaPos.X - l.deltaPos.X) * 0.5f * 0.01f);
            }
            else if (_ctrlST == CtrlST.Rotate)
            {
                OnCameraRotate(new Vector2((l.deltaPos.Y - r.deltaPos.Y) * 0.5f, 0));
            }
        }

        if (_ctrlST is CtrlST.Forward or CtrlST.Rotate && (a.phase == TouchPhase.Ended || b.phase == TouchPhase.Ended))
        {
            _ctrlST = CtrlST.None;
        }
    }

    private void MouseUpdate()
    {
        CtrlData c = _ctrls[0];
        Vector2 mouse = Input.MousePosition;
        bool right = Input.GetMouseButton(Input.RightButton);
        bool middle = Input.GetMouseButton(Input.MiddleButton);
        if (_ctrlST is CtrlST.Down or CtrlST.Move
            && (Input.GetMouseButton(Input.LeftButton) || right != (c.buttonId == 1) || middle != (c.buttonId == 2)))
        {
            _ctrlST = CtrlST.None;
            return;
        }

        if (middle && Drag(c, mouse, 2) is { } panned)
        {
            OnCameraMove(panned);
        }

        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0)
        {
            c.startPos = c.pos = mouse;
            c.deltaPos = Vector2.Zero;
            c.buttonId = 2;
            _ctrlST = CtrlST.None;
            OnCameraForward(wheel);
        }

        if (right && Drag(c, mouse, 1) is { } turned)
        {
            OnCameraRotate(turned);
        }
    }

    /// <summary>Begins a drag of <paramref name="button"/> or continues it; the movement when there was one.</summary>
    private Vector2? Drag(CtrlData c, Vector2 mouse, int button)
    {
        if (_ctrlST == CtrlST.None)
        {
            c.startPos = c.pos = mouse;
            c.deltaPos = Vector2.Zero;
            c.buttonId = button;
            _ctrlST = CtrlST.Down;
        }
        else if (_ctrlST is not (CtrlST.Down or CtrlST.Move) || c.buttonId != button)
        {
            return null;
        }

        Vector2 delta = mouse - c.pos;
        if (delta.LengthSquared() < MinChange)
        {
            return null;
        }

        c.deltaPos = delta;
        c.pos = mouse;
        _ctrlST = CtrlST.Move;
        return delta;
    }

    /// <summary>One tracked pointer, in screen pixels.</summary>
    public class CtrlData
    {
        public Vector2 pos;
        public Vector2 startPos;
        public Vector2 deltaPos;

        /// <summary>The mouse button that began the gesture; -1 for a finger.</summary>
        public int buttonId = -1;
        public TouchPhase phase = TouchPhase.Ended;
    }
}
