using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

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
    /// The centre of the object on screen (pixels, origin bottom left): its renderer's bounds (or those of
    /// the renderers below it), else its position, seen by the main camera; null when no camera sees it.
    /// </summary>
    public static Vector2? ScreenCentre(SceneObject target, out string? why)
    {
        why = null;
        if (Camera.Main is not { } camera)
        {
            why = "there is no main camera";
            return null;
        }

        Vector3 centre = WorldBounds(target)?.Center ?? target.Transform.Position;
        Vector3 screen = camera.WorldToScreenPoint(centre);
        if (screen.Z <= 0)
        {
            why = "it is behind the main camera";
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
