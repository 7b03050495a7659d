using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Engine.Materials;

/// <summary>
/// One material of the library: its key, description, icon, render material, optional lighting rig and
/// the parameters a user may edit. The engine objects belong to the library and are never changed
/// through an entry; materials of models work on copies (<see cref="KyMaterial"/>). The JSON text of an
/// entry leaves the engine objects out.
/// </summary>
public sealed class KyMaterialAssetInfo
{
    /// <summary>The key of the entry.</summary>
    public string? uuid;

    public string? desc;

    /// <summary>The icon picture, from the library's holder object.</summary>
    [NonJsonSerializeField]
    public Sprite? icon;

    /// <summary>A shader reference; the library load leaves it empty.</summary>
    [NonJsonSerializeField]
    public Shader? shader;

    /// <summary>The library's shared render material.</summary>
    [NonJsonSerializeField]
    public Material? material;

    /// <summary>The library's lighting rig, or null when the entry has none.</summary>
    [NonJsonSerializeField]
    public SceneObject? lighting;

    /// <summary>The icon file's path relative to the cache folder; empty for an entry whose icon is not cached.</summary>
    public string? iconPath;

    public List<KyMaterialParamInfo> paramList = [];
}
