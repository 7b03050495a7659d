using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Desktop.Host;

/// <summary>Finds the object a script line names and the screen point a person would press on it.</summary>
internal static class ObjectLocator
{
    /// <summary>
    /// The active object at the hierarchy path, or, when no path matches, the first active object with the
    /// path's last name; null when there is none.
    /// </summary>
    public static SceneObject? Find(string pathOrName)
    {
        if (SceneObject.Find(pathOrName) is { } found)
        {
            return found;
        }

        string name = pathOrName.TrimEnd('/');
        int slash = name.LastIndexOf('/');
        return slash >= 0 && slash < name.Length - 1 ? SceneObject.Find(name[(slash + 1)..]) : null;
    }

    /// <summary>
    /// The centre of the object on screen (pixels, origin bottom left): a UI object's rectangle as its
    /// canvas shows it; for others their renderer's bounds (or those of the renderers below it), else their
    /// position, seen by the main camera. Null when no camera sees it.
    /// </summary>
    public static Vector2? ScreenCentre(SceneObject target, out string? why)
    {
        why = null;
        if (target.Transform is RectTransform rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            Vector3 middle = (corners[0] + corners[2]) * 0.5f;

            // An overlay canvas is laid out in screen pixels; a camera's canvas is seen through that camera.
            return target.GetComponentInParent<Canvas>()?.EventCamera is { } canvasCamera
                ? Project(canvasCamera, middle, out why)
                : new Vector2(middle.X, middle.Y);
        }

        if (Camera.Main is not { } camera)
        {
            why = "there is no main camera";
            return null;
        }

        return Project(camera, WorldBounds(target)?.Center ?? target.Transform.Position, out why);
    }

    private static Vector2? Project(Camera camera, Vector3 world, out string? why)
    {
        why = null;
        Vector3 screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0)
        {
            why = $"it is behind the camera \"{camera.SceneObject.Name}\"";
            return null;
        }

        return new Vector2(screen.X, screen.Y);
    }

    private static Bounds? WorldBounds(SceneObject target)
    {
        if (target.GetComponent<Renderer>() is { Enabled: true } own)
        {
            return own.Bounds;
        }

        Bounds? all = null;
        foreach (Renderer r in target.GetComponentsInChildren<Renderer>())
        {
            if (r.Enabled)
            {
                all = all is { } b ? b.Union(r.Bounds) : r.Bounds;
            }
        }

        return all;
    }
}
