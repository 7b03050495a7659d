using System.Numerics;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Samples;

/// <summary>Turns its object about an axis at a steady rate, so a still picture shows the frame loop is running.</summary>
public sealed class Spin : Behaviour
{
    [SceneData]
    private Vector3 _axis = Vector3.UnitY;

    [SceneData]
    private float _degreesPerSecond = 30f;

    public Vector3 Axis
    {
        get => _axis;
        set => _axis = value;
    }

    public float DegreesPerSecond
    {
        get => _degreesPerSecond;
        set => _degreesPerSecond = value;
    }

    protected internal override void Update()
    {
        if (_axis.LengthSquared() > 0f)
        {
            Transform.Rotate(_axis, _degreesPerSecond * Time.DeltaTime, Space.World);
        }
    }
}
