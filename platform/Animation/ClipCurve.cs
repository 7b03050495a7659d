using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// One animated value of a clip: the object at <see cref="Path"/> below the animator's object ("" for the
/// object itself), the kind of thing on it (<see cref="Type"/>: "Transform", "SceneObject", or the name of a
/// component type or one of its base types) and the property, with the curve that drives it.
/// </summary>
/// <remarks>
/// Properties: on "Transform" "localPosition.x" (y, z), "localRotation.x" (y, z, w; a quaternion),
/// "localEulerAngles.x" (y, z; degrees) and "localScale.x" (y, z); on "SceneObject" "active" (on above 0.5).
/// On a component: "color.r" (g, b, a) sets that channel of a colour member named "color"; "blendShape.NAME"
/// sets the weight of the named blend shape through the component's <c>SetBlendShapeWeight(int, float)</c>
/// (and <c>GetBlendShapeWeight(int)</c> when it has one), the index from the shape names of the mesh in its
/// member "sharedMesh"; any other name is a float, int or bool property or field of that name.
/// Members are found by name through reflection, exact case first, so components of later layers bind
/// without the animation layer knowing their types.
/// </remarks>
public sealed class ClipCurve
{
    [SceneData]
    private string _path = string.Empty;

    [SceneData]
    private string _type = "Transform";

    [SceneData]
    private string _property = string.Empty;

    [SceneData]
    private AnimationCurve _curve = new();

    public ClipCurve()
    {
    }

    public ClipCurve(string path, string type, string property, AnimationCurve curve)
    {
        _path = path ?? string.Empty;
        _type = type;
        _property = property;
        _curve = curve;
    }

    public string Path => _path;

    public string Type => _type;

    public string Property => _property;

    public AnimationCurve Curve => _curve;
}
