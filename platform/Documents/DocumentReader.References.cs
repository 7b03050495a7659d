/*
 * Turns a reference written as a JSON object into the live object it names. TryRead calls in here
 * once it has seen the matching key, TryReadReference for objects and components of this document
 * and TryReadAsset for addresses given to the asset resolver. Both end by checking the found
 * object against the declared type, because the caller stores it by reflection. On a fault they
 * add one issue and return false with a null value.
 */
using System.Text.Json;
using Platform.Scenes;
using static Platform.Documents.DocumentFormat;

namespace Platform.Documents;

/// <summary>References: to objects and components of the same document by id, and to assets by address.</summary>
internal sealed partial class DocumentReader
{
    private bool TryReadReference(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // An unknown key ends the read before any lookup, so a misspelt component or index key
            // cannot silently turn the reference into one to something else.
            if (p.Name is not (RefKey or CompKey or IndexKey))
            {
                Issue($"a reference has the unknown key '{p.Name}' (known: {RefKey}, {CompKey}, {IndexKey})", path);
                return false;
            }
        }

        JsonElement id = e.GetProperty(RefKey);
        if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int number))
        {
            Issue($"\"{RefKey}\" is not a whole number", path);
            return false;
        }

        // The lookup needs the target to be registered already. An object that is later in the
        // document must therefore be in the map before field values are read, or a valid forward
        // reference would be reported as missing.
        if (!_byId.TryGetValue(number, out SceneObject? target))
        {
            Issue($"refers to object {number}, which the document does not have", path);
            return false;
        }

        if (!e.TryGetProperty(CompKey, out JsonElement comp))
        {
            if (e.TryGetProperty(IndexKey, out _))
            {
                Issue($"\"{IndexKey}\" goes with \"{CompKey}\"", path);
                return false;
            }

            // Without a component key the object itself is meant. The test also accepts a field
            // declared as a base type of SceneObject, such as object.
            if (type.IsAssignableFrom(typeof(SceneObject)))
            {
                value = target;
                return true;
            }

            // A transform needs no component key. The second test matters for a field of a class
            // derived from Transform, which the target's own transform may not be.
            if (typeof(Transform).IsAssignableFrom(type) && type.IsInstanceOfType(target.Transform))
            {
                value = target.Transform;
                return true;
            }

            Issue($"needs \"{CompKey}\" to refer to a {type.Name} on object {number}", path);
            return false;
        }

        if (comp.ValueKind != JsonValueKind.String)
        {
            Issue($"\"{CompKey}\" is not a text", path);
            return false;
        }

        if (!FindType(comp.GetString()!, typeof(Component), out Type? compType, out string? error))
        {
            Issue(error, path);
            return false;
        }

        // Stays 0 when the index key is absent, which picks the first match.
        int index = 0;
        if (e.TryGetProperty(IndexKey, out JsonElement indexElement)
            && (indexElement.ValueKind != JsonValueKind.Number || !indexElement.TryGetInt32(out index) || index < 0))
        {
            Issue($"\"{IndexKey}\" is not a whole number of at least 0", path);
            return false;
        }

        // Derived classes count as matches, in component list order. With components A, B and C,
        // where C derives from A, index 1 of type A is C, and index 2 is a fault because only two
        // match.
        Component[] matches = [.. target.ComponentList.Where(compType.IsInstanceOfType)];
        if (index >= matches.Length)
        {
            Issue(matches.Length == 0
                ? $"refers to a {compType.Name} on object {number} ('{target.Name}'), which has none"
                : $"refers to {compType.Name} {index} on object {number} ('{target.Name}'), which has {matches.Length}", path);
            return false;
        }

        // The document names the component type on its own, so it may not suit the field. The test
        // is on the instance found, so naming a base class still works when the instance is of the
        // needed class.
        if (!type.IsInstanceOfType(matches[index]))
        {
            Issue($"refers to a {compType.Name}, which is not a {type.Name}", path);
            return false;
        }

        value = matches[index];
        return true;
    }

    private bool TryReadAsset(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (p.Name != AssetKey)
            {
                Issue($"an asset reference has the unknown key '{p.Name}'", path);
                return false;
            }
        }

        JsonElement addressElement = e.GetProperty(AssetKey);
        if (addressElement.ValueKind != JsonValueKind.String || addressElement.GetString()!.Length == 0)
        {
            Issue($"\"{AssetKey}\" is not an address text", path);
            return false;
        }

        string address = addressElement.GetString()!;
        if (_assets is null)
        {
            Issue($"refers to the asset '{address}', and no asset resolver was given", path);
            return false;
        }

        object? asset;
        try
        {
            // An exception from the resolver becomes an issue, so one asset that fails to load
            // does not stop the reading of the remaining fields. Running out of memory is let
            // through.
            asset = _assets.ResolveAsset(address);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Issue($"the asset '{address}' cannot be loaded: {ex.Message}", path);
            return false;
        }

        // A destroyed engine object is still a non-null .NET reference, so it is tested separately
        // and treated as missing.
        if (asset is null || (asset is EngineObject { IsDestroyed: true }))
        {
            Issue($"refers to the asset '{address}', which does not exist", path);
            return false;
        }

        if (!type.IsInstanceOfType(asset))
        {
            Issue($"refers to the asset '{address}', a {asset.GetType().Name}, where a {type.Name} is needed", path);
            return false;
        }

        value = asset;
        return true;
    }
}
