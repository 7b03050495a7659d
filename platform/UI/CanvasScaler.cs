using System.Numerics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>How a canvas scaler turns the window's size into a scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed factor.</summary>
    ConstantPixelSize,

    /// <summary>A layout made for the reference resolution, scaled to the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>How width and height weigh in <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
public enum ScreenMatchMode
{
    /// <summary>Between matching the width (0) and the height (1), on a logarithmic scale.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible (the smaller factor).</summary>
    Expand,

    /// <summary>The reference area fills the window (the larger factor).</summary>
    Shrink,
}

/// <summary>
/// Sets its root canvas's scale factor each layout, so a layout designed at the reference resolution
/// (a portrait phone, 1080 x 1920, by default) fits whatever size the window has.
/// </summary>
[RequiresTransform(typeof(RectTransform))]
public sealed class CanvasScaler : UIBehaviour
{
    [SceneData]
    private ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;

    [SceneData]
    private float _scaleFactor = 1f;

    [SceneData]
    private Vector2 _referenceResolution = new(1080f, 1920f);

    [SceneData]
    private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    [SceneData]
    private float _matchWidthOrHeight;

    [SceneData]
    private float _referencePixelsPerUnit = 100f;

    public ScaleMode UIScaleMode
    {
        get => _uiScaleMode;
        set => _uiScaleMode = value;
    }

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value;
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set => _screenMatchMode = value;
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sprite pixels per UI unit at a pixels-per-unit of this value.</summary>
    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value;
    }

    /// <summary>The factor for a window of <paramref name="screenSize"/> pixels; 1 for sizes or settings that give none.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        float factor = _uiScaleMode == ScaleMode.ConstantPixelSize ? _scaleFactor : FromScreenSize(screenSize);
        return float.IsFinite(factor) && factor > 0f ? factor : 1f;
    }

    private float FromScreenSize(Vector2 screen)
    {
        Vector2 reference = _referenceResolution;
        if (!(reference.X > 0f && reference.Y > 0f && screen.X > 0f && screen.Y > 0f))
        {
            return 1f;
        }

        float w = screen.X / reference.X, h = screen.Y / reference.Y;
        return _screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), _matchWidthOrHeight)),
        };
    }
}
