using System.Numerics;
using Platform.Geometry;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Looks along its object's forward axis (+z, y up, left-handed) and draws the renderers on the layers
/// of its culling mask, into its target texture or the window. Enabled cameras draw every frame in
/// order of <see cref="Depth"/>. Screen points are pixels from the bottom left of the target; viewport
/// points run 0 to 1 over the camera's rectangle; both carry the distance in front of the camera as z.
/// </summary>
public sealed class Camera : Behaviour
{
    [SceneData]
    private float _fieldOfView = 60f;

    [SceneData]
    private float _nearClipPlane = 0.3f;

    [SceneData]
    private float _farClipPlane = 1000f;

    [SceneData]
    private bool _orthographic;

    [SceneData]
    private float _orthographicSize = 5f;

    [SceneData]
    private CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;

    [SceneData]
    private Color _backgroundColor = new(0.15f, 0.17f, 0.2f);

    [SceneData]
    private int _cullingMask = -1;

    [SceneData]
    private float _depth;

    [SceneData]
    private Rect _rect = new(0f, 0f, 1f, 1f);

    [SceneData]
    private RenderTexture? _targetTexture;

    /// <summary>Vertical field of view in degrees (perspective), 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    public LayerMask CullingMask
    {
        get => new(_cullingMask);
        set => _cullingMask = value.Value;
    }

    /// <summary>Draw order among cameras: lower first, so higher ones draw over them.</summary>
    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>The part of the target the camera draws into, 0 to 1 from the bottom left.</summary>
    public Rect Rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>Where the camera draws; null draws into the window.</summary>
    public RenderTexture? TargetTexture
    {
        get => _targetTexture is { IsDestroyed: false } t ? t : null;
        set => _targetTexture = value;
    }

    /// <summary>The camera's rectangle in pixels of its target, clipped to the target.</summary>
    public Rect PixelRect
    {
        get
        {
            (int w, int h) = TargetSize;
            float x0 = Math.Clamp(_rect.XMin, 0f, 1f) * w, y0 = Math.Clamp(_rect.YMin, 0f, 1f) * h;
            float x1 = Math.Clamp(_rect.XMax, 0f, 1f) * w, y1 = Math.Clamp(_rect.YMax, 0f, 1f) * h;
            return Rect.MinMax(MathF.Round(x0), MathF.Round(y0), MathF.Round(x1), MathF.Round(y1));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;

    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>Width over height of the pixel rectangle (1 when it is empty).</summary>
    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.Width > 0 && r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (row vectors): the inverse of the camera's position and rotation, scale left out.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Invert(CameraToWorldMatrix, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// Camera space (looking along +z) to clip space (row vectors), depth -1 at the near plane and 1 at
    /// the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = _nearClipPlane, f = _farClipPlane, aspect = Aspect;
            float depthScale = 1f / (f - n);
            if (_orthographic)
            {
                float h = _orthographicSize, w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f * depthScale, 0,
                    0, 0, -(f + n) * depthScale, 1);
            }

            float y = 1f / MathF.Tan(_fieldOfView * MathF.PI / 360f), x = y / aspect;
            return new Matrix4x4(
                x, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) * depthScale, 1,
                0, 0, -2f * f * n * depthScale, 0);
        }
    }

    /// <summary>The enabled cameras by depth (equal depths in the order they were enabled).</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        [.. RenderRegistry.Live(RenderRegistry.Cameras).OrderBy(c => c._depth)];

    /// <summary>The first camera by depth that draws into the window, or null.</summary>
    public static Camera? Main => AllCameras.FirstOrDefault(c => c.TargetTexture is null);

    /// <summary>Renders this camera now (it needs the window's renderer and the main thread).</summary>
    public void Render() => RenderBackend.Require("Camera.Render").Render(this);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) > 1e-20f ? clip.W : 1e-20f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The world point at viewport (x, y), <paramref name="viewport"/>.Z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Vector3.Transform(ViewportToCamera(viewport), CameraToWorldMatrix);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        return new Vector3(
            r.Width > 0 ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 origin = ViewportToWorldPoint(viewport with { Z = _nearClipPlane });
        Vector3 direction = _orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    protected internal override void OnEnable() => RenderRegistry.Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Cameras.Remove(this);

    private (int Width, int Height) TargetSize =>
        TargetTexture is { } target ? (target.Width, target.Height) : (Screen.Width, Screen.Height);

    private Vector3 ViewportToCamera(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        if (_orthographic)
        {
            return new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, z);
        }

        float tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        return new Vector3(nx * z * tan * Aspect, ny * z * tan, z);
    }
}
