using System.Numerics;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Engine.Materials;

/// <summary>
/// A model's material: an entry of the material library, named by its uuid, with its own parameter
/// values. Reading <see cref="material"/> or <see cref="lighting"/> builds a private copy of the entry's
/// render material (and lighting rig) with those values applied; the owner calls <see cref="Clear"/>
/// when done with it, since nothing else frees the copies.
/// </summary>
public sealed partial class KyMaterial
{
    /// <summary>The eight texture scale-and-offset properties that a tiling pseudo-parameter sets, main map first.</summary>
    public static readonly IReadOnlyList<string> TextureSTProperties =
    [
        "_MainTex_ST", "_BaseMap_ST", "_MetallicGlossMap_ST", "_SpecGlossMap_ST",
        "_BumpMap_ST", "_ParallaxMap_ST", "_OcclusionMap_ST", "_EmissionMap_ST",
    ];

    private readonly Info _info = new();
    private Material? _material;
    private SceneObject? _lighting;
    private bool _updateMaterial = true;
    private bool _updateProperty = true;

    // While the uuid names an entry the library does not hold (yet), values given by name wait here and
    // join the parameters once the entry is there, so a model read before the library loaded keeps them.
    private Dictionary<string, object?>? _pending;

    /// <summary>An empty material, naming no entry.</summary>
    public KyMaterial()
    {
    }

    /// <summary>A material of the library entry <paramref name="uuid_"/> (null: an empty one).</summary>
    public KyMaterial(string? uuid_) => uuid = uuid_;

    /// <summary>
    /// The library entry's uuid; null for a material that names no entry. Setting another uuid rebuilds
    /// <see cref="paramList"/> from the entry's defaults and marks the copy for rebuilding; setting the
    /// same one changes nothing.
    /// </summary>
    public string? uuid
    {
        get => _info.uuid;
        set
        {
            if (string.Equals(value, _info.uuid, StringComparison.Ordinal))
            {
                return;
            }

            _info.uuid = value;
            _info.paramList.Clear();
            _pending = null;
            if (!string.IsNullOrEmpty(value))
            {
                if (KyMaterialAsset.Get(value) is { } entry)
                {
                    AddParams(entry);
                }
                else
                {
                    _pending = new Dictionary<string, object?>(StringComparer.Ordinal);
                }
            }

            _updateMaterial = true;
            _updateProperty = true;
        }
    }

    /// <summary>The material's parameters, in the order of the library entry's descriptions.</summary>
    public List<Param> paramList
    {
        get
        {
            JoinLibrary();
            return _info.paramList;
        }
    }

    /// <summary>The private render material with the parameter values applied; null when the library has no such entry.</summary>
    public Material? material
    {
        get
        {
            UpdateMaterial();
            UpdateProperty();
            return _material;
        }
    }

    /// <summary>The private instance of the entry's lighting rig, in the scene; null when the entry has none.</summary>
    public SceneObject? lighting
    {
        get
        {
            UpdateMaterial();
            UpdateProperty();
            return _lighting;
        }
    }

    /// <summary>Starts loading the material library; see <see cref="KyMaterialAsset.Init"/>.</summary>
    public static void Init(string? path_, string? key_, string? cachePath_, Action? onFinish_, Action? onFailed_, Action<float>? onProgress_) =>
        KyMaterialAsset.Init(path_, key_, cachePath_, onFinish_, onFailed_, onProgress_);

    /// <summary>
    /// Stores <paramref name="value_"/> in the first parameter named <paramref name="uuid_"/> and marks the
    /// values for writing. A name not in the list is ignored, except while the library lacks the entry:
    /// then the value is kept and applied when the entry arrives.
    /// </summary>
    public void SetParamValue(string uuid_, object? value_)
    {
        JoinLibrary();
        foreach (Param param in _info.paramList)
        {
            if (string.Equals(param.uuid, uuid_, StringComparison.Ordinal))
            {
                param.value = value_;
                _updateProperty = true;
                return;
            }
        }

        if (_pending is not null && uuid_ is not null)
        {
            _pending[uuid_] = value_;
        }
    }

    /// <summary>
    /// The values given by name while the library lacks the entry, in the order they were first given;
    /// empty once the entry has joined. A writer stores them beside <see cref="paramList"/>, so that a
    /// model read and saved again before the library loaded keeps them.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object?>> pendingValues
    {
        get
        {
            JoinLibrary();
            return _pending is null ? [] : [.. _pending];
        }
    }

    /// <summary>Back to an empty material: no entry, no parameters, and the private copies destroyed now.</summary>
    public void Clear()
    {
        uuid = null;
        DestroyCopies();
    }

    /// <summary>The JSON text of the material's uuid and parameters.</summary>
    public override string ToString()
    {
        JoinLibrary();
        return _info.ToString(false);
    }

    /// <summary>Rebuilds the private copy after the uuid changed; while the entry is missing it tries again on the next read.</summary>
    private void UpdateMaterial()
    {
        if (!_updateMaterial)
        {
            return;
        }

        JoinLibrary();
        DestroyCopies();
        KyMaterialAssetInfo? entry = string.IsNullOrEmpty(_info.uuid) ? null : KyMaterialAsset.Get(_info.uuid);
        if (entry?.material is not { IsDestroyed: false } source)
        {
            // An empty uuid needs no rebuild; a missing entry may still come with the library.
            _updateMaterial = !string.IsNullOrEmpty(_info.uuid);
            return;
        }

        _material = new Material(source);
        if (entry.lighting.IsAlive())
        {
            _lighting = EngineObject.Instantiate(entry.lighting);
        }

        foreach (Param param in _info.paramList)
        {
            param.value ??= ReadBack(param, _material);
        }

        _updateMaterial = false;
        _updateProperty = true;
    }

    /// <summary>Writes every parameter value into the private copy after a value changed or the copy was rebuilt.</summary>
    private void UpdateProperty()
    {
        if (!_updateProperty)
        {
            return;
        }

        _updateProperty = false;
        if (_material is not { IsDestroyed: false } target)
        {
            return;
        }

        foreach (Param param in _info.paramList)
        {
            Write(param, target);
        }
    }

    private static object? ReadBack(Param param, Material source)
    {
        if (param.paramInfo is not { uuid: { Length: > 0 } name } info)
        {
            return null;
        }

        return name switch
        {
            KyMaterialParamInfo.TexTileX => source.GetVector(TextureSTProperties[0]).X,
            KyMaterialParamInfo.TexTileY => source.GetVector(TextureSTProperties[0]).Y,
            _ => info.type switch
            {
                TypedParam.Type.Int => source.GetInt(name),
                TypedParam.Type.Float => source.GetFloat(name),
                TypedParam.Type.Color => source.GetColor(name),
                TypedParam.Type.Vector4 => source.GetVector(name),
                _ => null,
            },
        };
    }

    // A value of another type than its description's is left out rather than forced into the property.
    private static void Write(Param param, Material target)
    {
        if (param.paramInfo is not { uuid: { Length: > 0 } name } info)
        {
            return;
        }

        switch (name, info.type, param.value)
        {
            case (KyMaterialParamInfo.TexTileX, _, float x):
                WriteTiling(target, st => st with { X = x });
                break;
            case (KyMaterialParamInfo.TexTileY, _, float y):
                WriteTiling(target, st => st with { Y = y });
                break;
            case (KyMaterialParamInfo.TexTileX or KyMaterialParamInfo.TexTileY, _, _):
                break;
            case (_, TypedParam.Type.Int, int i):
                target.SetInt(name, i);
                break;
            case (_, TypedParam.Type.Float, float f):
                target.SetFloat(name, f);
                break;
            case (_, TypedParam.Type.Color, Color c):
                target.SetColor(name, c);
                break;
            case (_, TypedParam.Type.Vector4, Vector4 v):
                target.SetVector(name, v);
                break;
        }
    }

    // Every map takes the main map's other axis and offsets.
    private static void WriteTiling(Material target, Func<Vector4, Vector4> change)
    {
        Vector4 st = change(target.GetVector(TextureSTProperties[0]));
        foreach (string property in TextureSTProperties)
        {
            target.SetVector(property, st);
        }
    }

    private void AddParams(KyMaterialAssetInfo entry)
    {
        foreach (KyMaterialParamInfo description in entry.paramList)
        {
            _info.paramList.Add(new Param(description));
        }
    }

    /// <summary>Builds the parameters of an entry that arrived with the library since the uuid was set, with the values kept meanwhile.</summary>
    private void JoinLibrary()
    {
        if (_pending is null)
        {
            return;
        }

        if (_info.paramList.Count > 0)
        {
            // The caller filled the list itself; it stands as it is.
            _pending = null;
            return;
        }

        if (KyMaterialAsset.Get(_info.uuid) is not { } entry)
        {
            return;
        }

        Dictionary<string, object?> pending = _pending;
        _pending = null;
        AddParams(entry);
        foreach ((string name, object? value) in pending)
        {
            if (_info.paramList.Find(p => string.Equals(p.uuid, name, StringComparison.Ordinal)) is { } param)
            {
                param.value = value;
            }
        }

        _updateMaterial = true;
        _updateProperty = true;
    }

    private void DestroyCopies()
    {
        if (_material is not null)
        {
            EngineObject.DestroyImmediate(_material);
            _material = null;
        }

        if (_lighting is not null)
        {
            EngineObject.DestroyImmediate(_lighting);
            _lighting = null;
        }
    }
}
