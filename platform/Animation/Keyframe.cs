namespace Platform.Animation;

/// <summary>
/// One key of a curve: a time in seconds, a value, and the slopes into and out of the key. An infinite
/// slope holds the value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
