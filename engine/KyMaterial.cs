namespace Ky.Engine;

/// <summary>A model's material: an entry of the material library, named by its uuid, with its own parameter values.</summary>
public sealed partial class KyMaterial
{
    private readonly List<Param> _paramList = [];
    private string? _uuid;

    /// <summary>
    /// The library entry's uuid; null for a material that names no entry. Setting another uuid empties
    /// <see cref="paramList"/>; setting the same one changes nothing.
    /// </summary>
    public string? uuid
    {
        get => _uuid;
        set
        {
            if (string.Equals(value, _uuid, StringComparison.Ordinal))
            {
                return;
            }

            _uuid = value;
            _paramList.Clear();
        }
    }

    /// <summary>The material's parameters, in the order of the library entry's descriptions.</summary>
    public List<Param> paramList => _paramList;

    /// <summary>Stores <paramref name="value_"/> in the first parameter named <paramref name="uuid_"/>; a name not in the list is ignored.</summary>
    public void SetParamValue(string uuid_, object? value_)
    {
        foreach (Param param in _paramList)
        {
            if (string.Equals(param.uuid, uuid_, StringComparison.Ordinal))
            {
                param.value = value_;
                return;
            }
        }
    }

    /// <summary>Forgets the library entry and the parameters.</summary>
    public void Clear() => uuid = null;
}
