namespace Platform.Rendering;

/// <summary>How many bones may move each vertex of a skinned mesh.</summary>
public enum SkinQuality
{
    /// <summary>As many as the mesh gives (four).</summary>
    Auto = 0,
    Bone1 = 1,
    Bone2 = 2,
    Bone4 = 4,
}
