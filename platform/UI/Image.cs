using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>How an <see cref="Image"/> lays its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>One stretched quad.</summary>
    Simple,

    /// <summary>Nine slices: corners kept, edges and centre stretched.</summary>
    Sliced,

    /// <summary>A part of the quad by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>The way a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// A sprite drawn over the rectangle: simple (optionally keeping the sprite's aspect), sliced by the
/// sprite's border, or filled by an amount from an origin. A sprite whose texture is missing draws white.
/// </summary>
public class Image : MaskableGraphic, Layout.ILayoutElement
{
    [SceneData]
    private Sprite? _sprite;

    private Sprite? _overrideSprite;

    [SceneData]
    private ImageType _type;

    [SceneData]
    private bool _preserveAspect;

    [SceneData]
    private bool _fillCenter = true;

    [SceneData]
    private FillMethod _fillMethod = FillMethod.Radial360;

    [SceneData]
    private float _fillAmount = 1f;

    [SceneData]
    private bool _fillClockwise = true;

    [SceneData]
    private int _fillOrigin;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>A sprite shown instead of <see cref="Sprite"/> while set (a selectable's sprite swap), leaving the authored one alone.</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set
        {
            if (_overrideSprite != value)
            {
                _overrideSprite = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The sprite drawn: the override when set, else the sprite.</summary>
    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    public ImageType Type
    {
        get => _type;
        set
        {
            _type = value;
            SetVerticesDirty();
        }
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            _preserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set
        {
            _fillCenter = value;
            SetVerticesDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            SetVerticesDirty();
        }
    }

    /// <summary>0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v != _fillAmount)
            {
                _fillAmount = v;
                SetVerticesDirty();
            }
        }
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set
        {
            _fillClockwise = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 the corner
    /// (0 bottom left, 1 top left, 2 top right, 3 bottom right); radial 180 the edge and radial 360 the
    /// side the sweep starts from (0 bottom, 1 left, 2 top, 3 right).
    /// </summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            _fillOrigin = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => ActiveSprite?.Texture;

    /// <summary>Sprite pixels per UI unit: the sprite's pixels per unit over the canvas scaler's reference (100).</summary>
    public float PixelsPerUnit
    {
        get
        {
            float reference = Canvas?.RootCanvas.SceneObject.GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? 100f;
            float ppu = (ActiveSprite?.PixelsPerUnit ?? 100f) / (reference > 0f ? reference : 100f);
            return ppu > 0f && float.IsFinite(ppu) ? ppu : 1f;
        }
    }

    /// <summary>The sprite's size in UI units (0 without a sprite); what a layout gives the image at most.</summary>
    public float PreferredWidth => ActiveSprite is null ? 0f : ActiveSprite.Rect.Width / PixelsPerUnit;

    public float PreferredHeight => ActiveSprite is null ? 0f : ActiveSprite.Rect.Height / PixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's size in UI units.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is not null && RectTransform is { } rect)
        {
            rect.AnchorMax = rect.AnchorMin;
            rect.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        ArgumentNullException.ThrowIfNull(vertexHelper);
        Rect rect = GetPixelAdjustedRect();
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var colour = Color.ToColor32();
        Rect uv = ActiveSprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);
        switch (_type)
        {
            case ImageType.Sliced when ActiveSprite is not null && ActiveSprite.Border != Vector4.Zero:
                AddSliced(vertexHelper, rect, colour, uv);
                break;
            case ImageType.Filled:
                AddFilled(vertexHelper, Aspected(rect), colour, uv);
                break;
            default:
                AddQuad(vertexHelper, Aspected(rect), colour, uv);
                break;
        }
    }

    private Rect Aspected(Rect rect)
    {
        if (!_preserveAspect || ActiveSprite is null || ActiveSprite.Rect.Width <= 0f || ActiveSprite.Rect.Height <= 0f)
        {
            return rect;
        }

        float spriteAspect = ActiveSprite.Rect.Width / ActiveSprite.Rect.Height;
        float rectAspect = rect.Width / rect.Height;
        Vector2 pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (spriteAspect > rectAspect)
        {
            float h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }

        float w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    // Borders in UI units, shrunk evenly when the rectangle is smaller than both borders together.
    private void AddSliced(VertexHelper vh, Rect rect, Color32 colour, Rect uv)
    {
        Sprite sprite = ActiveSprite!;
        Vector4 border = sprite.Border;
        float ppu = PixelsPerUnit;
        float left = border.X / ppu, bottom = border.Y / ppu, right = border.Z / ppu, top = border.W / ppu;
        if (left + right > rect.Width && left + right > 0f)
        {
            float k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > rect.Height && bottom + top > 0f)
        {
            float k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        Rect spriteRect = sprite.Rect;
        float[] xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        float uPerPixel = uv.Width / MathF.Max(spriteRect.Width, 1e-6f), vPerPixel = uv.Height / MathF.Max(spriteRect.Height, 1e-6f);
        float[] us = [uv.XMin, uv.XMin + border.X * uPerPixel, uv.XMax - border.Z * uPerPixel, uv.XMax];
        float[] vs = [uv.YMin, uv.YMin + border.Y * vPerPixel, uv.YMax - border.W * vPerPixel, uv.YMax];
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if ((x == 1 && y == 1 && !_fillCenter) || xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                {
                    continue;
                }

                AddQuad(vh, Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), colour, Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]));
            }
        }
    }

    private void AddFilled(VertexHelper vh, Rect rect, Color32 colour, Rect uv)
    {
        float amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount, u = uv.Width * amount;
                AddQuad(vh, _fillOrigin == 1
                        ? Rect.MinMax(rect.XMax - w, rect.YMin, rect.XMax, rect.YMax)
                        : new Rect(rect.X, rect.Y, w, rect.Height), colour,
                    _fillOrigin == 1 ? Rect.MinMax(uv.XMax - u, uv.YMin, uv.XMax, uv.YMax) : new Rect(uv.X, uv.Y, u, uv.Height));
                return;
            }

            case FillMethod.Vertical:
            {
                float h = rect.Height * amount, v = uv.Height * amount;
                AddQuad(vh, _fillOrigin == 1
                        ? Rect.MinMax(rect.XMin, rect.YMax - h, rect.XMax, rect.YMax)
                        : new Rect(rect.X, rect.Y, rect.Width, h), colour,
                    _fillOrigin == 1 ? Rect.MinMax(uv.XMin, uv.YMax - v, uv.XMax, uv.YMax) : new Rect(uv.X, uv.Y, uv.Width, v));
                return;
            }

            default:
                AddRadial(vh, rect, colour, uv, amount);
                return;
        }
    }

    // A sector of the rectangle around a centre (a corner, an edge's middle or the middle), as a fan.
    private void AddRadial(VertexHelper vh, Rect rect, Color32 colour, Rect uv, float amount)
    {
        int origin = ((_fillOrigin % 4) + 4) % 4;
        (Vector2 centre, float startDegrees, float sweep) = _fillMethod switch
        {
            FillMethod.Radial90 => origin switch
            {
                0 => (new Vector2(0f, 0f), 90f, 90f),
                1 => (new Vector2(0f, 1f), 0f, 90f),
                2 => (new Vector2(1f, 1f), 270f, 90f),
                _ => (new Vector2(1f, 0f), 180f, 90f),
            },
            FillMethod.Radial180 => origin switch
            {
                0 => (new Vector2(0.5f, 0f), 180f, 180f),
                1 => (new Vector2(0f, 0.5f), 90f, 180f),
                2 => (new Vector2(0.5f, 1f), 0f, 180f),
                _ => (new Vector2(1f, 0.5f), 270f, 180f),
            },
            _ => (new Vector2(0.5f, 0.5f), origin switch { 0 => 270f, 1 => 180f, 2 => 90f, _ => 0f }, 360f),
        };

        // Clockwise sweeps turn towards smaller angles. A quarter or half sweep covers a fixed span, so
        // counter-clockwise it starts from the span's other end; a full one starts from the same side.
        float direction = _fillClockwise ? -1f : 1f;
        if (!_fillClockwise && _fillMethod != FillMethod.Radial360)
        {
            startDegrees -= sweep;
        }

        // Angles along the sweep: even steps, plus the rectangle's corners, so the fan's outline is the rectangle's.
        float reach = sweep * amount;
        var offsets = new List<float>();
        int steps = Math.Max(2, (int)MathF.Ceiling(reach / 6f) + 1);
        for (int i = 0; i < steps; i++)
        {
            offsets.Add(reach * i / (steps - 1));
        }

        Vector2 c = new(rect.X + rect.Width * centre.X, rect.Y + rect.Height * centre.Y);
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[new(rect.XMin, rect.YMin), new(rect.XMin, rect.YMax), new(rect.XMax, rect.YMax), new(rect.XMax, rect.YMin)])
        {
            Vector2 d = corner - c;
            if (d.LengthSquared() < 1e-12f)
            {
                continue;
            }

            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float offset = ((angle - startDegrees) * direction % 360f + 360f) % 360f;
            if (offset > 0f && offset < reach)
            {
                offsets.Add(offset);
            }
        }

        offsets.Sort();
        steps = offsets.Count;
        int first = vh.CurrentVertCount;
        vh.AddVert(new Vector3(c, 0f), colour, UvAt(c));
        foreach (float offset in offsets)
        {
            float degrees = startDegrees + direction * offset;
            Vector2 p = EdgePoint(rect, c, degrees * MathF.PI / 180f);
            vh.AddVert(new Vector3(p, 0f), colour, UvAt(p));
        }

        for (int i = 1; i < steps; i++)
        {
            // Front faces run clockwise on screen.
            if (direction < 0f)
            {
                vh.AddTriangle(first, first + i, first + i + 1);
            }
            else
            {
                vh.AddTriangle(first, first + i + 1, first + i);
            }
        }

        Vector2 UvAt(Vector2 p) => new(
            uv.X + uv.Width * (p.X - rect.X) / rect.Width,
            uv.Y + uv.Height * (p.Y - rect.Y) / rect.Height);
    }

    // Where the ray from c at an angle leaves the rectangle (c lies inside or on its edge).
    private static Vector2 EdgePoint(Rect rect, Vector2 c, float radians)
    {
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        float t = float.MaxValue;
        if (d.X > 1e-6f)
        {
            t = MathF.Min(t, (rect.XMax - c.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = MathF.Min(t, (rect.XMin - c.X) / d.X);
        }

        if (d.Y > 1e-6f)
        {
            t = MathF.Min(t, (rect.YMax - c.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = MathF.Min(t, (rect.YMin - c.Y) / d.Y);
        }

        return t == float.MaxValue ? c : c + d * MathF.Max(t, 0f);
    }
}
