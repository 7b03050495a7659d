using System.Numerics;
using Platform.Geometry;

namespace Ky.Engine.Models;

/// <summary>A model's bounding box and its 2D outline as a list of paths.</summary>
public sealed class KyShape
{
    private List<List<Vector2>> _pathList = [];

    /// <summary>The model's box; zero centre and size until set.</summary>
    public Bounds bounds { get; set; }

    /// <summary>The outline paths, each a list of points.</summary>
    public List<List<Vector2>> pathList
    {
        get => _pathList;
        set => _pathList = value ?? throw new ArgumentNullException(nameof(value), "a shape's path list is a list, empty when it has no outline");
    }

    /// <summary>Zero bounds and no paths; the path list object stays the same, so holders of it see it empty.</summary>
    public void Clear()
    {
        bounds = default;
        _pathList.Clear();
    }
}
