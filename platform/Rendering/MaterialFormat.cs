/*
 * Converts a Material to JSON text and back. Write walks the material's internal property
 * dictionaries and asks a callback for texture addresses; Read parses the text, checks the
 * top-level keys, makes sure the shader is known, and only then builds a Material and fills it
 * through its public setters. The two directions share the key constants and the component order
 * of colours and vectors, so a change to one needs the same change in the other. No state is kept
 * between calls; a failed Read throws and returns no half-filled material.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Documents;

namespace Platform.Rendering;

/// <summary>
/// Materials in bundles (asset kind "material"): a JSON object with the shader, the queue when the
/// material sets its own, keywords, and the properties by kind. Textures are asset references, resolved
/// through the same resolver as the references of documents.
/// <code>
/// { "shader": "Platform/Lit", "renderQueue": 2450, "keywords": ["FADE"],
///   "colors": { "_Color": [1, 0.5, 0, 1] }, "floats": { "_Cutoff": 0.5 },
///   "vectors": { "_MainTex_ST": [1, 1, 0, 0] }, "textures": { "_MainTex": { "asset": "@ui/icon.png" } } }
/// </code>
/// Reading is strict: an unknown key or shader, a value of the wrong kind or a texture that does not
/// resolve fails with an <see cref="InvalidDataException"/> that names it.
/// </summary>
public static class MaterialFormat
{
    /// <summary>
    /// These names are the stored format: Read rejects unknown keys, so renaming one makes existing
    /// material texts that use it unreadable.
    /// </summary>
    private const string ShaderKey = "shader", QueueKey = "renderQueue", KeywordsKey = "keywords";
    private const string ColorsKey = "colors", FloatsKey = "floats", VectorsKey = "vectors", TexturesKey = "textures";
    private const string AssetKey = "asset";

    /// <summary>
    /// The top-level keys Read accepts, also listed in its error message. A key newly written by
    /// Write must be added here, or Read refuses the result.
    /// </summary>
    private static readonly string[] s_keys = [ShaderKey, QueueKey, KeywordsKey, ColorsKey, FloatsKey, VectorsKey, TexturesKey];

    /// <summary>
    /// The material as JSON. <paramref name="textureAddress"/> gives the asset address of each texture it
    /// uses ("@name" in the same bundle, "path.ab@name" in another); a texture without one is an error.
    /// </summary>
    public static string Write(Material material, Func<Texture, string?> textureAddress)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(textureAddress);
        var root = new JsonObject { [ShaderKey] = material.ShaderName };
        // A negative queue means the material follows its shader's queue. The key is then left
        // out, and Read leaves the new material at that same default.
        if (material.OwnRenderQueue >= 0)
        {
            root[QueueKey] = material.OwnRenderQueue;
        }

        if (material.ShaderKeywords.Count > 0)
        {
            // Keywords come from a hash set, whose order is not guaranteed; ordinal sorting gives
            // equal sets the same text on any machine.
            root[KeywordsKey] = new JsonArray([.. material.ShaderKeywords.Order(StringComparer.Ordinal).Select(k => JsonValue.Create(k))]);
        }

        AddSorted(root, ColorsKey, material.ColorProperties, c => Numbers(c.R, c.G, c.B, c.A));
        AddSorted(root, FloatsKey, material.FloatProperties, f => Number(f));
        AddSorted(root, VectorsKey, material.VectorProperties, v => Numbers(v.X, v.Y, v.Z, v.W));
        // An unset and a destroyed texture both become JSON null, so the property name survives
        // but the destroyed object does not. A live texture without an address stops the write, as
        // its reference could not be restored.
        AddSorted(root, TexturesKey, material.TextureProperties, t => t is null or { IsDestroyed: true }
            ? null
            : new JsonObject
            {
                [AssetKey] = textureAddress(t) ?? throw new ArgumentException(
                    $"material '{material.Name}' uses the texture '{t.Name}' ({t.GetType().Name}), which has no asset address", nameof(textureAddress)),
            });
        return JsonLayout.Write(root);
    }

    /// <summary>A new material from its JSON; texture references resolve through <paramref name="assets"/>.</summary>
    public static Material Read(string json, IAssetResolver? assets)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            // Valid materials nest three deep (root, "textures", one reference), so the depth
            // limit of 8 leaves room while stopping deep nesting. A repeated property raises
            // JsonException here instead of one value silently winning.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8, AllowDuplicateProperties = false });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"the material is not valid JSON: {ex.Message}", ex);
        }

        // Elements are views into the document and must be read before it is disposed. The
        // material keeps only copied strings and numbers, so it can outlive it.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the material is not a JSON object");
            }

            // Without this check a misspelt group such as "colours" would be ignored and its
            // values lost. The comparison is case-sensitive.
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (!s_keys.Contains(p.Name))
                {
                    throw new InvalidDataException($"the material has the unknown key '{p.Name}' (known: {string.Join(", ", s_keys)})");
                }
            }

            if (!root.TryGetProperty(ShaderKey, out JsonElement shaderElement) || shaderElement.ValueKind != JsonValueKind.String)
            {
                throw new InvalidDataException($"the material has no text \"{ShaderKey}\"");
            }

            string shader = shaderElement.GetString()!;
            // The registry is asked first, so the bundle is touched only for a shader not yet
            // registered. The bundle result serves only as a test, since the material stores the
            // name and looks its shader up by it.
            if (Shader.Find(shader) is null && FindInBundle(shader, assets) is null)
            {
                throw new InvalidDataException($"the material names the shader '{shader}', which is not known (known: {string.Join(", ", Shader.Names)})");
            }

            // The constructor already sets a white _Color and an untiled _MainTex_ST; these stay
            // unless the groups below overwrite them.
            var material = new Material(shader);
            if (root.TryGetProperty(QueueKey, out JsonElement queue))
            {
                // The RenderQueue setter would quietly turn -5 into "use the shader's queue", so
                // negatives are refused here, as are 2450.5 and "2450".
                material.RenderQueue = queue.ValueKind == JsonValueKind.Number && queue.TryGetInt32(out int q) && q >= 0
                    ? q
                    : throw new InvalidDataException($"the material's \"{QueueKey}\" is not a whole number of at least 0");
            }

            if (root.TryGetProperty(KeywordsKey, out JsonElement keywords))
            {
                foreach (JsonElement k in Elements(keywords, KeywordsKey))
                {
                    // EnableKeyword throws ArgumentException on an empty name; testing first keeps
                    // the failure an InvalidDataException.
                    material.EnableKeyword(k.ValueKind == JsonValueKind.String && k.GetString()!.Length > 0
                        ? k.GetString()!
                        : throw new InvalidDataException($"the material's \"{KeywordsKey}\" holds something other than a keyword text"));
                }
            }

            foreach ((string name, JsonElement value) in Properties(root, ColorsKey))
            {
                // The four numbers are red, green, blue, alpha, in the order Write emits them.
                Vector4 c = Vector(value, $"{ColorsKey}.{name}");
                material.SetColor(name, new Color(c.X, c.Y, c.Z, c.W));
            }

            foreach ((string name, JsonElement value) in Properties(root, FloatsKey))
            {
                material.SetFloat(name, Real(value, $"{FloatsKey}.{name}"));
            }

            foreach ((string name, JsonElement value) in Properties(root, VectorsKey))
            {
                material.SetVector(name, Vector(value, $"{VectorsKey}.{name}"));
            }

            foreach ((string name, JsonElement value) in Properties(root, TexturesKey))
            {
                material.SetTexture(name, Texture(value, $"{TexturesKey}.{name}", assets));
            }

            return material;
        }
    }

    // A content shader of the material's own bundle, decoded (and so registered) on the material's demand.
    private static Shader? FindInBundle(string shaderName, IAssetResolver? assets)
    {
        if (assets is null)
        {
            return null;
        }

        try
        {
            // The asset's own name must equal the requested one, because the material finds its
            // shader by name later. Another kind of asset, a destroyed shader or a different name
            // gives null, which Read reports as an unknown shader.
            return assets.ResolveAsset("@" + ShaderFormat.AssetName(shaderName)) is Shader { IsDestroyed: false } s && s.Name == shaderName ? s : null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the material names the shader '{shaderName}', whose asset in the bundle cannot be loaded: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// A null result means the JSON held an explicit null, which is stored as a property without a
    /// texture; unusable references throw.
    /// </summary>
    private static Texture? Texture(JsonElement value, string where, IAssetResolver? assets)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object || value.EnumerateObject().Count() != 1
            || !value.TryGetProperty(AssetKey, out JsonElement addressElement)
            || addressElement.ValueKind != JsonValueKind.String || addressElement.GetString()!.Length == 0)
        {
            throw new InvalidDataException($"the material's \"{where}\" is neither null nor an asset reference {{\"{AssetKey}\": \"...\"}}");
        }

        string address = addressElement.GetString()!;
        if (assets is null)
        {
            throw new InvalidDataException($"the material's \"{where}\" refers to the texture '{address}', and no asset resolver was given");
        }

        object? asset;
        try
        {
            asset = assets.ResolveAsset(address);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the material's \"{where}\": the texture '{address}' cannot be loaded: {ex.Message}", ex);
        }

        // Arm order matters: a destroyed texture is still a Texture, so the first arm must catch
        // it, and the last arm needs a non-null asset for its type name.
        return asset switch
        {
            null or Scenes.EngineObject { IsDestroyed: true } => throw new InvalidDataException($"the material's \"{where}\" refers to the texture '{address}', which does not exist"),
            Texture texture => texture,
            _ => throw new InvalidDataException($"the material's \"{where}\" refers to '{address}', a {asset.GetType().Name}, where a texture is needed"),
        };
    }

    /// <summary>
    /// Being an iterator, it runs its checks during enumeration, not at the call. A missing group
    /// yields nothing, while a group set to null fails as a non-object.
    /// </summary>
    private static IEnumerable<(string Name, JsonElement Value)> Properties(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out JsonElement group))
        {
            yield break;
        }

        if (group.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"the material's \"{key}\" is not an object of properties by name");
        }

        foreach (JsonProperty p in group.EnumerateObject())
        {
            if (p.Name.Length == 0)
            {
                throw new InvalidDataException($"the material's \"{key}\" has a property without a name");
            }

            yield return (p.Name, p.Value);
        }
    }

    private static JsonElement.ArrayEnumerator Elements(JsonElement e, string where) => e.ValueKind == JsonValueKind.Array
        ? e.EnumerateArray()
        : throw new InvalidDataException($"the material's \"{where}\" is not an array");

    private static Vector4 Vector(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4)
        {
            throw new InvalidDataException($"the material's \"{where}\" is not an array of four numbers");
        }

        return new Vector4(Real(e[0], where), Real(e[1], where), Real(e[2], where), Real(e[3], where));
    }

    /// <summary>
    /// The finite test catches overflow: 1e39 is a valid JSON number but parses to infinity as a
    /// float.
    /// </summary>
    private static float Real(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)
            ? f
            : throw new InvalidDataException($"the material's \"{where}\" holds something other than a finite number");

    private static JsonArray Numbers(params float[] values) => new([.. values.Select(Number)]);

    /// <summary>
    /// JSON has no notation for NaN or infinity, so such a value fails here with ArgumentException
    /// before any text is produced.
    /// </summary>
    private static JsonNode Number(float value) => float.IsFinite(value)
        ? JsonValue.Create(value)
        : throw new ArgumentException($"a material property holds {value}; materials hold finite numbers only");

    /// <summary>
    /// Empty groups are left out, which Read treats as having no properties. Names are sorted for
    /// the same reason as keywords, and a null from the write callback is stored as JSON null.
    /// </summary>
    private static void AddSorted<T>(JsonObject root, string key, IReadOnlyDictionary<string, T> values, Func<T, JsonNode?> write)
    {
        if (values.Count == 0)
        {
            return;
        }

        var group = new JsonObject();
        foreach (string name in values.Keys.Order(StringComparer.Ordinal))
        {
            group[name] = write(values[name]);
        }

        root[key] = group;
    }
}
