namespace Platform.Scenes;

/// <summary>
/// Marks a non-public field as scene data: documents set it and copies carry it, as they do public fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SceneDataAttribute : Attribute
{
}

/// <summary>Leaves a public field out of scene data: documents do not set it and copies start from the constructor's value.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class NotSceneDataAttribute : Attribute
{
}
