using System.Numerics;
using Ky.App.Shell;
using Platform.Devices;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Pottery;

/// <summary>
/// Base of the pottery tools. The state they share lives in static members for the run: the layout, the pot,
/// the camera through which the pointer becomes a ray, the touch and ray tracking of the frame
/// (<see cref="Update"/>), and the edit history with undo and redo (the other part of this class). A tool
/// works only while <see cref="enable"/> and not <see cref="pause"/>; its own <c>Update</c> runs the base one
/// first.
/// </summary>
public abstract partial class PotteryUntilityBase
{
    /// <summary>The pot's mesh, taken from the pot object's mesh filter.</summary>
    public Mesh? mesh;

    /// <summary>The record kind the tool is working in.</summary>
    public Constant.PotteryRecordType rType;

    public bool enable;
    public bool pause;

    protected PotteryUntilityBase(PotteryData data, SceneObject? gObject, Camera? uiCamera, Vector3 deltaPosition)
    {
        pd = data;
        go = gObject;
        cam = uiCamera;
        cameraDeltaPosition = deltaPosition;
        mesh = gObject?.GetComponent<MeshFilter>()?.SharedMesh;
    }

    /// <summary>Re-applies a record: the handler of a record kind rebuilds its tool's state as of that record.</summary>
    public delegate void DataUnilityDelegate(PotteryRecord pr);

    /// <summary>The vessel layout, copied in by every tool's constructor.</summary>
    public static PotteryData pd
    {
        get => S.pd;
        set => S.pd = value;
    }

    /// <summary>The pot.</summary>
    public static SceneObject? go
    {
        get => S.go;
        set => S.go = value;
    }

    /// <summary>The scene layer of the pot; a ray hit counts as the pot's only on it.</summary>
    public static int potteryLayer
    {
        get => S.potteryLayer;
        set => S.potteryLayer = value;
    }

    /// <summary>The next pressed frame is the first of a touch.</summary>
    public static bool firstFrame => S.firstFrame;

    public static float lastX => S.lastX;

    public static float lastY => S.lastY;

    /// <summary>Pointer position where the touch began, in pixels; 0 when no touch.</summary>
    public static float firstHitX => S.firstHitX;

    public static float firstHitY => S.firstHitY;

    /// <summary>The touch began in the right half of the screen.</summary>
    public static bool firstHitRight => S.firstHitRight;

    /// <summary>A touch is in progress.</summary>
    public static bool onCtrl => S.onCtrl;

    /// <summary>The camera that shows the pot's picture.</summary>
    public static Camera? cam
    {
        get => S.cam;
        set => S.cam = value;
    }

    /// <summary>This frame's pointer ray.</summary>
    public static RaycastHit hit => S.hit;

    /// <summary>The texture coordinate under the pointer on the pot this frame (the last one met during a touch).</summary>
    public static Vector2 lastUV => S.lastUV;

    /// <summary>The texture coordinate where the touch began on the pot; (-1, -1) when no touch.</summary>
    public static Vector2 firstUV => S.firstUV;

    /// <summary>The pot's texture coordinate on the screen's vertical centre line at the height where the touch began.</summary>
    public static Vector2 centerUV => S.centerUV;

    public static bool isHitPottery => S.isHitPottery;

    /// <summary>The centre-line ray at the touch's start hit the pot.</summary>
    public static bool centerHitPottery => S.centerHitPottery;

    /// <summary>Added to the camera's world point of the pointer, so that the ray runs through the model camera's space.</summary>
    public static Vector3 cameraDeltaPosition
    {
        get => S.cameraDeltaPosition;
        set => S.cameraDeltaPosition = value;
    }

    /// <summary>Pointer offset from the touch's start, as a fraction of the screen height.</summary>
    public static float DeltaYFirst => S.deltaFirstY;

    /// <summary>Pointer offset from the touch's start, as a fraction of the screen width.</summary>
    public static float DeltaXFirst => S.deltaFirstX;

    /// <summary>Pointer movement since the previous pressed frame, as a fraction of the screen height.</summary>
    public static float DeltaY => S.deltaY;

    /// <summary>Pointer movement since the previous pressed frame, as a fraction of the screen width.</summary>
    public static float DeltaX => S.deltaX;

    /// <summary>Whether the turntable turns.</summary>
    public static bool PotteryRotate
    {
        get => S.rotate;
        set => S.rotate = value;
    }

    public bool Enable
    {
        get => enable;
        set => enable = value;
    }

    public bool Pause
    {
        get => pause;
        set => pause = value;
    }

    private protected static PotteryState S => PlatformRuntime.State.Slot<PotteryState>();

    public virtual void Init()
    {
    }

    /// <summary>
    /// The touch and ray tracking of a frame: the pointer ray, and while the primary button is held below the
    /// top fifth of the screen the touch's start (with the centre-line ray at its height) and movement;
    /// <see cref="OnEnterCtrl"/> when a touch begins on the pot, <see cref="RayOutPottery"/> on pressed frames
    /// off it, <see cref="OnLoseCtrl"/> when the button is released.
    /// </summary>
    public virtual void Update()
    {
        PotteryState s = S;
        Vector2 pointer = Input.MousePosition;
        bool found = CastPointer(pointer, out RaycastHit rayHit);
        s.hit = rayHit;
        int width = Screen.Width, height = Screen.Height;
        if (Input.GetMouseButton(Input.LeftButton) && pointer.Y < 0.8f * height)
        {
            s.isHitPottery = found && rayHit.SceneObject.Layer == s.potteryLayer;
            if (s.firstFrame)
            {
                s.lastX = pointer.X;
                s.lastY = pointer.Y;
                s.deltaX = 0f;
                s.deltaY = 0f;
                s.firstFrame = false;
                if (s.isHitPottery)
                {
                    s.firstUV = rayHit.TextureCoord;
                    OnEnterCtrl();
                }

                s.firstHitX = pointer.X;
                s.firstHitY = pointer.Y;
                s.firstHitRight = s.firstHitX / width > 0.5f;
                s.onCtrl = true;
                if (CastPointer(new Vector2(width / 2, pointer.Y), out RaycastHit centre) && centre.SceneObject.Layer == s.potteryLayer)
                {
                    s.centerUV = centre.TextureCoord;
                    s.centerHitPottery = true;
                }
                else
                {
                    s.centerHitPottery = false;
                }
            }
            else
            {
                s.deltaX = (pointer.X - s.lastX) / width;
                s.deltaY = (pointer.Y - s.lastY) / height;
                s.lastX = pointer.X;
                s.lastY = pointer.Y;
                if (s.firstHitX != 0f || s.firstHitY != 0f)
                {
                    s.deltaFirstX = (pointer.X - s.firstHitX) / width;
                    s.deltaFirstY = (pointer.Y - s.firstHitY) / height;
                }
            }

            if (IsOffPot(rayHit.TextureCoord) || !s.isHitPottery)
            {
                RayOutPottery();
            }
            else
            {
                s.lastUV = rayHit.TextureCoord;
            }
        }
        else
        {
            s.firstFrame = true;
            s.isHitPottery = false;
            s.lastUV = Vector2.Zero;
            s.firstHitX = 0f;
            s.firstHitY = 0f;
            s.onCtrl = false;
            s.firstUV = new Vector2(-1f, -1f);
            s.centerHitPottery = false;
        }

        if (Input.GetMouseButtonUp(Input.LeftButton))
        {
            OnLoseCtrl();
            s.deltaFirstY = 0f;
            s.deltaFirstX = 0f;
        }
    }

    /// <summary>Called when a touch begins on the pot.</summary>
    public virtual void OnEnterCtrl()
    {
    }

    /// <summary>Called when the touch ends (the primary button is released).</summary>
    public virtual void OnLoseCtrl()
    {
    }

    /// <summary>Called on every pressed frame whose pointer is off the pot (or on a part that carries no texture place).</summary>
    public virtual void RayOutPottery()
    {
    }

    /// <summary>Called after the view has replaced the pot's mesh with a fresh pot.</summary>
    public virtual void OnReMake()
    {
    }

    /// <summary>Called when the scene closes.</summary>
    public virtual void OnClear()
    {
    }

    /// <summary>
    /// The ray of screen point <paramref name="screen"/>: from the camera's world point of it plus
    /// <see cref="cameraDeltaPosition"/>, straight ahead (+z), against every collider without a distance limit.
    /// </summary>
    public static bool CastPointer(Vector2 screen, out RaycastHit rayHit)
    {
        PotteryState s = S;
        if (s.cam is not { IsDestroyed: false } camera)
        {
            rayHit = default;
            return false;
        }

        Vector3 origin = camera.ScreenToWorldPoint(new Vector3(screen, 0f)) + s.cameraDeltaPosition;
        return Physics.Raycast(origin, Vector3.UnitZ, out rayHit, float.PositiveInfinity, Physics.AllLayers);
    }

    /// <summary>Texture coordinate (0, 0) marks the rim, the caps and the copy rings, which carry no place on the texture.</summary>
    protected static bool IsOffPot(Vector2 uv) => uv.LengthSquared() < 1e-10f;
}
