using System.Numerics;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The root of a UI tree. A root canvas in a screen mode lays its own rectangle over the window (overlay)
/// or over its camera's view (camera), at the scale its <see cref="CanvasScaler"/> gives. Every frame's UI
/// layout phase rebuilds the dirty graphics below it and lists what it draws, in hierarchy order; the
/// renderer draws the canvases after the cameras, by <see cref="SortingOrder"/>. A nested canvas is part
/// of its parent's drawing unless it overrides the sorting.
/// </summary>
[RequiresTransform(typeof(RectTransform))]
public sealed class Canvas : UIBehaviour
{
    [SceneData]
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    [SceneData]
    private Camera? _worldCamera;

    [SceneData]
    private float _planeDistance = 100f;

    [SceneData]
    private int _sortingOrder;

    [SceneData]
    private bool _overrideSorting;

    [SceneData]
    private AdditionalCanvasShaderChannels _additionalShaderChannels;

    private float _scaleFactor = 1f;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>
    /// The camera of a camera or world canvas; its culling mask hides layers from drawing and hit tests.
    /// A world canvas without one of its own is drawn for the main camera.
    /// </summary>
    public Camera? WorldCamera
    {
        get => _worldCamera is { IsDestroyed: false } c ? c : _renderMode == RenderMode.WorldSpace ? Camera.Main : null;
        set => _worldCamera = value;
    }

    /// <summary>How far in front of its camera a camera canvas lies.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>On a nested canvas: draw separately, by its own sorting order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    public AdditionalCanvasShaderChannels AdditionalShaderChannels
    {
        get => _additionalShaderChannels;
        set => _additionalShaderChannels = value;
    }

    /// <summary>The root canvas's factor from its scaler (1 without one); nested canvases read their root's.</summary>
    public float ScaleFactor => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The outermost enabled canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            while (c.ParentCanvas is { } parent)
            {
                c = parent;
            }

            return c;
        }
    }

    /// <summary>The camera hit tests and conversions use: none for an overlay, else the world camera.</summary>
    public Camera? EventCamera => RootCanvas is var root && root._renderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;

    /// <summary>What the last layout listed for drawing (empty for a nested canvas drawn with its parent).</summary>
    public CanvasDrawList DrawList { get; } = new();

    /// <summary>True when this canvas draws on its own: a root, or a nested one that overrides the sorting.</summary>
    public bool DrawsSeparately => IsRootCanvas || _overrideSorting;

    /// <summary>The canvases that draw on their own, in drawing order: camera and world ones, then overlays, each by sorting order.</summary>
    public static IReadOnlyList<Canvas> DrawOrder
    {
        get
        {
            List<Canvas> live = Live();
            return [.. live.Where(c => c.DrawsSeparately)
                .OrderBy(c => c.RootCanvas._renderMode == RenderMode.ScreenSpaceOverlay || c.RootCanvas.WorldCamera is null ? 1 : 0)
                .ThenBy(c => c._sortingOrder)];
        }
    }

    /// <summary>
    /// The UI layout phase, run now: scalers and root rectangles, then the layout steps (layout groups and
    /// fitters place rectangles there), then dirty meshes and the draw lists of every canvas.
    /// </summary>
    public static void ForceUpdateCanvases()
    {
        List<Canvas> live = Live();
        foreach (Canvas c in live)
        {
            if (c.IsRootCanvas)
            {
                c.PlaceRoot();
            }
        }

        foreach (Action step in UIState.Current.LayoutSteps.ToArray())
        {
            try
            {
                step();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Exception(ex, "a UI layout step");
            }
        }

        foreach (Canvas c in live)
        {
            if (c.DrawsSeparately)
            {
                CanvasWalker.BuildDrawList(c);
            }
            else
            {
                c.DrawList.Clear(c);
            }
        }
    }

    /// <summary>Runs <paramref name="step"/> in every layout of this run, after the root canvases are placed and before meshes are built.</summary>
    public static void AddLayoutStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        UIState.Current.LayoutSteps.Add(step);
    }

    public static void RemoveLayoutStep(Action step) => UIState.Current.LayoutSteps.Remove(step);

    /// <summary>The pixel size of what a root canvas covers: its camera's rectangle, or the window.</summary>
    public Vector2 PixelSize
    {
        get
        {
            Canvas root = RootCanvas;
            if (root._renderMode != RenderMode.ScreenSpaceOverlay && root.WorldCamera is { } camera)
            {
                return new Vector2(camera.PixelWidth, camera.PixelHeight);
            }

            return new Vector2(Screen.Width, Screen.Height);
        }
    }

    /// <summary>A world point in screen pixels as this canvas's event camera sees it.</summary>
    public Vector2 WorldToScreen(Vector3 world) =>
        EventCamera is { } camera ? ToVector2(camera.WorldToScreenPoint(world)) : new Vector2(world.X, world.Y);

    protected internal override void OnEnable()
    {
        UIState state = UIState.Current;
        state.Canvases.Add(this);
        if (!state.LayoutInFrameLoop)
        {
            state.LayoutInFrameLoop = true;
            FrameLoop.AddHandler(FramePhase.UILayout, ForceUpdateCanvases);
        }
    }

    protected internal override void OnDisable()
    {
        UIState.Current.Canvases.Remove(this);
        DrawList.Clear(this);
    }

    private Canvas? ParentCanvas
    {
        get
        {
            for (Transform? t = OwnerOrNull?.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
                {
                    return c;
                }
            }

            return null;
        }
    }

    private static List<Canvas> Live()
    {
        List<Canvas> canvases = UIState.Current.Canvases;
        canvases.RemoveAll(c => c.IsDestroyed || !c.IsActiveAndEnabled);
        return canvases;
    }

    // A screen canvas's rectangle is the window (or camera view) divided by the scale factor, centred on it.
    private void PlaceRoot()
    {
        RectTransform rect = EnsureRectTransform();
        _scaleFactor = SceneObject.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler
            ? scaler.ComputeScaleFactor(PixelSize)
            : 1f;
        if (_renderMode == RenderMode.WorldSpace)
        {
            return;
        }

        Vector2 pixels = PixelSize;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = pixels / _scaleFactor;
        if (_renderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { } camera && pixels.Y > 0)
        {
            float distance = _planeDistance;
            float worldHeight = camera.Orthographic
                ? 2f * camera.OrthographicSize
                : 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            float unitsPerPixel = worldHeight / pixels.Y;
            rect.Rotation = camera.Transform.Rotation;
            rect.Position = camera.Transform.Position + camera.Transform.Forward * distance;
            rect.LocalScale = new Vector3(_scaleFactor * unitsPerPixel);
            return;
        }

        rect.LocalRotation = Quaternion.Identity;
        rect.Position = new Vector3(pixels * 0.5f, 0f);
        rect.LocalScale = new Vector3(_scaleFactor, _scaleFactor, 1f);
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
