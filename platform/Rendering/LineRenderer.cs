using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Draws a strip of connected points as a flat ribbon that faces the camera, its width and colour
/// running from the start values to the end values. Points are in world space, or in the object's own
/// space when <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SceneData]
    private Vector3[] _positions = [];

    [SceneData]
    private float _startWidth = 0.1f;

    [SceneData]
    private float _endWidth = 0.1f;

    [SceneData]
    private Color _startColor = Color.White;

    [SceneData]
    private Color _endColor = Color.White;

    [SceneData]
    private bool _useWorldSpace = true;

    [SceneData]
    private bool _loop;

    /// <summary>Number of points; growing adds points at the origin.</summary>
    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref _positions, value);
        }
    }

    public float StartWidth
    {
        get => _startWidth;
        set => _startWidth = Math.Max(0f, value);
    }

    public float EndWidth
    {
        get => _endWidth;
        set => _endWidth = Math.Max(0f, value);
    }

    /// <summary>Sets both widths.</summary>
    public void SetWidth(float width) => _startWidth = _endWidth = Math.Max(0f, width);

    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    public bool UseWorldSpace
    {
        get => _useWorldSpace;
        set => _useWorldSpace = value;
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public void SetPosition(int index, Vector3 position) => _positions[CheckIndex(index)] = position;

    public Vector3 GetPosition(int index) => _positions[CheckIndex(index)];

    /// <summary>Replaces every point (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions) => _positions = positions.ToArray();

    public Vector3[] GetPositions() => [.. _positions];

    public override Bounds Bounds
    {
        get
        {
            if (_positions.Length == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            Vector3[] world = WorldPositions();
            return Bounds.Around(world).Expanded(Math.Max(_startWidth, _endWidth));
        }
    }

    /// <summary>The points in world space.</summary>
    public Vector3[] WorldPositions()
    {
        if (_useWorldSpace)
        {
            return [.. _positions];
        }

        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        return Array.ConvertAll(_positions, p => Vector3.Transform(p, toWorld));
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)_positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_positions.Length} points");
        }

        return index;
    }
}
