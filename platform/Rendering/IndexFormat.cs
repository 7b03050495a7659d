namespace Platform.Rendering;

/// <summary>How wide a mesh's vertex indices are; 16-bit indices address at most 65,536 vertices.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}
