namespace Platform.Rendering;

/// <summary>Which faces a shader leaves out; front faces wind clockwise.</summary>
public enum CullMode
{
    /// <summary>Both faces are drawn.</summary>
    Off,

    Front,

    Back,
}
