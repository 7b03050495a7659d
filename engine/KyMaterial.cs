namespace Ky.Engine;

/// <summary>A model's material: an entry of the material library, named by its uuid.</summary>
public sealed class KyMaterial
{
    /// <summary>The library entry's uuid; null for a material that names no entry.</summary>
    public string? uuid { get; set; }

    /// <summary>Forgets the library entry.</summary>
    public void Clear() => uuid = null;
}
