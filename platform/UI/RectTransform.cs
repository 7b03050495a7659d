using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The placement of a UI object: a rectangle laid out in its parent's rectangle by anchors (fractions of
/// the parent, min and max), a pivot (a fraction of its own rectangle), an anchored position (the pivot's
/// offset from the anchor reference point) and a size delta (what the rectangle adds to the anchors' span).
/// Local x and y follow from these; z, rotation and scale are the transform's own. Added to an object
/// like a component, it replaces the object's plain transform.
/// </summary>
public sealed class RectTransform : Transform
{
    [SceneData]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [SceneData]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [SceneData]
    private Vector2 _anchoredPosition;

    [SceneData]
    private Vector2 _sizeDelta = new(100f, 100f);

    [SceneData]
    private Vector2 _pivot = new(0.5f, 0.5f);

    private RectTransform()
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
        }
    }

    /// <summary>The rectangle in local space, the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = ParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rect transform, or null for a UI root (a canvas's own object, say).</summary>
    public RectTransform? ParentRectTransform => Parent as RectTransform;

    public override Vector3 LocalPosition
    {
        get
        {
            Vector2 xy = AnchorReference(ParentRect) + _anchoredPosition;
            return new Vector3(xy, base.LocalPosition.Z);
        }

        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(ParentRect);
            base.LocalPosition = new Vector3(0f, 0f, value.Z);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parentSize = ParentRect.Size;
        if (axis == 0)
        {
            _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }
    }

    /// <summary>The corners in local space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 toWorld = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], toWorld);
        }
    }

    /// <summary>
    /// The point of this rectangle's plane under a screen point, in local space. Without a camera, screen
    /// pixels are world units (an overlay canvas); with one, the camera's ray through the point meets the
    /// plane. False when the plane is seen edge on or lies behind the camera.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        Ray ray = camera is null
            ? new Ray(new Vector3(screenPoint, -1e6f), Vector3.UnitZ)
            : camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        Vector3 normal = TransformDirection(Vector3.UnitZ);
        float facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-8f || !float.IsFinite(facing))
        {
            return false;
        }

        float distance = Vector3.Dot(Position - ray.Origin, normal) / facing;
        if (distance < 0f || !float.IsFinite(distance))
        {
            return false;
        }

        Vector3 local = InverseTransformPoint(ray.GetPoint(distance));
        localPoint = new Vector2(local.X, local.Y);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    /// <summary>True when the screen point falls inside the rectangle (see <see cref="ScreenPointToLocalPoint"/>).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null)
    {
        if (!ScreenPointToLocalPoint(screenPoint, camera, out Vector2 local))
        {
            return false;
        }

        Rect r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    internal override void CopyLocalFrom(Transform other)
    {
        base.CopyLocalFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _pivot = r._pivot;
        }
        else
        {
            // A plain transform's position becomes the anchored position (the anchors start at the parent's centre).
            LocalPosition = other.LocalPosition;
        }
    }

    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    private Vector2 AnchorReference(Rect parent)
    {
        Vector2 anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parent.Position + parent.Size * anchor;
    }
}
