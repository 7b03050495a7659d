using System.Numerics;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Geometry;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Shell;

/// <summary>Helpers of the 3D views: the camera distance that fits a bounds, a rectangle sized to a picture, and whether a pointer is over UI.</summary>
public static class ViewUtil
{
    /// <summary>
    /// (0, 0, d) with d = the bounds' half depth + max(|width * screen height / screen width|, |height|) *
    /// <paramref name="distOffset_"/> / tan(fov / 2). A zero-size screen counts as square, and a field of view
    /// with no tangent as 60 degrees.
    /// </summary>
    public static Vector3 RelativeCameraDist(Bounds bounds_, float fieldOfView_, float distOffset_)
    {
        float aspect = Screen.Width > 0 ? Screen.Height / (float)Screen.Width : 1f;
        float tan = MathF.Tan(fieldOfView_ * 0.5f * 0.017453292f);
        if (!(tan > 1e-6f) || !float.IsFinite(tan))
        {
            tan = MathF.Tan(30f * 0.017453292f);
        }

        float span = MathF.Max(MathF.Abs(bounds_.Size.X * aspect), MathF.Abs(bounds_.Size.Y));
        return new Vector3(0, 0, bounds_.Extents.Z + (span * distOffset_ / tan));
    }

    /// <summary>
    /// Gives <paramref name="rectTr_"/> the aspect of a <paramref name="width_"/> x <paramref name="height_"/>
    /// picture, keeping its height (<paramref name="isSetWidth_"/>) or its width; a picture without a size leaves it.
    /// </summary>
    public static void SetImgSize(RectTransform rectTr_, int width_, int height_, bool isSetWidth_)
    {
        ArgumentNullException.ThrowIfNull(rectTr_);
        if (width_ <= 0 || height_ <= 0)
        {
            return;
        }

        Vector2 size = rectTr_.SizeDelta;
        rectTr_.SizeDelta = isSetWidth_
            ? new Vector2(width_ / (float)height_ * size.Y, size.Y)
            : new Vector2(size.X, height_ / (float)width_ * size.X);
    }

    /// <summary>
    /// With exactly two fingers down: whether either moved this frame, and by how much their spread changed
    /// since the last frame (<paramref name="change"/>), and whether either lifted (<paramref name="ended"/>).
    /// </summary>
    internal static bool Pinch(out float change, out bool ended)
    {
        change = 0;
        ended = false;
        if (Input.TouchCount != 2)
        {
            return false;
        }

        Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
        ended = a.Phase is TouchPhase.Ended or TouchPhase.Canceled || b.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (a.Phase != TouchPhase.Moved && b.Phase != TouchPhase.Moved)
        {
            return false;
        }

        change = Vector2.Distance(a.Position, b.Position) - Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        return true;
    }

    /// <summary>
    /// One zoom step of a view control: with two fingers, the change of their spread over the screen width
    /// times <paramref name="pinchRange"/> (growing: <paramref name="step"/> 1, shrinking: 2), and a lifted
    /// finger clears <paramref name="isTouchBegan"/>; without fingers, the wheel times 5, kept in
    /// <paramref name="scrollVal"/>.
    /// </summary>
    internal static void ZoomStep(float pinchRange, Action<int, float> step, ref bool isTouchBegan, ref float scrollVal)
    {
        if (Pinch(out float change, out bool ended))
        {
            float amount = MathF.Abs(change) / Math.Max(1, Screen.Width) * pinchRange;
            if (change > 0)
            {
                step(1, amount);
            }
            else if (change < 0)
            {
                step(2, amount);
            }
        }

        if (ended)
        {
            isTouchBegan = false;
        }

        if (Input.TouchCount > 0)
        {
            return;
        }

        float w = Wheel();
        scrollVal = w;
        if (w > 0)
        {
            step(1, w);
        }
        else if (w < 0)
        {
            step(2, w);
        }
    }

    /// <summary>The wheel as the views read it: the scroll axis times 5, on the desktop only.</summary>
    internal static float Wheel() => Application.IsDesktop ? Input.GetAxis("Mouse ScrollWheel") * 5f : 0f;

    /// <summary>Whether a pointer is over a UI graphic (not a 3D object another caster finds).</summary>
    public static bool IsPointerOverUI()
    {
        if (EventSystem.Current is not { } events)
        {
            return false;
        }

        foreach (PointerEventData pointer in events.Pointers)
        {
            if (pointer.PointerCurrentRaycast is { IsValid: true, Module: GraphicRaycaster })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts <paramref name="t"/>'s object and every object under it on <paramref name="layer"/>; with <paramref name="activeOnly"/>, inactive objects and what is under them keep theirs.</summary>
    public static void SetLayer(Transform t, int layer, bool activeOnly = false)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (activeOnly && !t.SceneObject.ActiveSelf)
        {
            return;
        }

        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i), layer, activeOnly);
        }
    }
}
