/*
 * Turns a Shader into JSON text and back, and derives a bundle asset name from a shader's name.
 * Write and Read share the key constants and both rely on the enum members' own names, so renaming
 * either changes the text format. Read parses, rejects unknown keys, then fetches the name and
 * fragment program before the optional state, so that later errors can quote the name. Text and
 * Flag return null for an absent key, which lets Read put each default beside its property.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Documents;

namespace Platform.Rendering;

/// <summary>
/// Shaders in bundles (asset kind "shader"): a JSON object with the name materials use, the state and
/// the GLSL programs. Unset keys take <see cref="Shader"/>'s defaults (geometry queue, opaque, depth
/// written and tested, back faces culled, unlit, the path's vertex program).
/// <code>
/// { "name": "Ky/Floor", "queue": 3000, "zWrite": false, "zTest": true, "cull": "off", "lit": false,
///   "blend": { "srcColor": "srcAlpha", "dstColor": "oneMinusSrcAlpha", "srcAlpha": "one", "dstAlpha": "oneMinusSrcAlpha" },
///   "fragment": "uniform float _AlphaScale; void main() { ... }" }
/// </code>
/// Reading is strict: an unknown key, factor or cull mode, a value of the wrong kind or a missing name
/// or fragment program fails with an <see cref="InvalidDataException"/> that names it.
/// </summary>
public static class ShaderFormat
{
    private const string NameKey = "name", QueueKey = "queue", BlendKey = "blend", ZWriteKey = "zWrite", ZTestKey = "zTest";
    private const string CullKey = "cull", LitKey = "lit", VertexKey = "vertex", FragmentKey = "fragment";
    private const string SrcColorKey = "srcColor", DstColorKey = "dstColor", SrcAlphaKey = "srcAlpha", DstAlphaKey = "dstAlpha";

    /// <summary>
    /// The keys Read accepts, compared case-sensitively. A key added to Write must be listed here
    /// too, or Read rejects what Write produced.
    /// </summary>
    private static readonly string[] s_keys = [NameKey, QueueKey, BlendKey, ZWriteKey, ZTestKey, CullKey, LitKey, VertexKey, FragmentKey];
    private static readonly string[] s_blendKeys = [SrcColorKey, DstColorKey, SrcAlphaKey, DstAlphaKey];

    /// <summary>The asset name the content build gives a shader in a bundle, which materials of that bundle look for.</summary>
    public static string AssetName(string shaderName)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        // Lower-cases first, then replaces what is not allowed with '_'; the next step trims
        // slashes at both ends. "Ky/Floor" becomes "shaders/ky/floor.shader" and "My Glow" becomes
        // "shaders/my_glow.shader".
        char[] chars = shaderName.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '_' or '-' or '.' ? c : '_').ToArray();
        return "shaders/" + new string(chars).Trim('/') + ".shader";
    }

    public static string Write(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (shader.IsBuiltin)
        {
            throw new ArgumentException($"the built-in shader '{shader.Name}' has no programs to write", nameof(shader));
        }

        var root = new JsonObject
        {
            [NameKey] = shader.Name,
            [QueueKey] = shader.RenderQueue,
            [BlendKey] = new JsonObject
            {
                [SrcColorKey] = FactorName(shader.Blend.SrcColor),
                [DstColorKey] = FactorName(shader.Blend.DstColor),
                [SrcAlphaKey] = FactorName(shader.Blend.SrcAlpha),
                [DstAlphaKey] = FactorName(shader.Blend.DstAlpha),
            },
            [ZWriteKey] = shader.ZWrite,
            [ZTestKey] = shader.ZTest,
            [CullKey] = CamelCase(shader.Cull.ToString()),
            [LitKey] = shader.IsLit,
        };
        // Left out when null: Read takes an absent key as no vertex program, while a JSON null
        // would make Text throw.
        if (shader.VertexSource is { } vertex)
        {
            root[VertexKey] = vertex;
        }

        root[FragmentKey] = shader.FragmentSource;
        return JsonLayout.Write(root);
    }

    /// <summary>A new shader from its JSON; it is not registered.</summary>
    public static Shader Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            // The format nests two levels, the root and the blend object, so a depth of 4 leaves
            // room. Deeper nesting and repeated keys raise JsonException, which is rewrapped below
            // as InvalidDataException.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4, AllowDuplicateProperties = false });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"the shader is not valid JSON: {ex.Message}", ex);
        }

        // The elements are views into the document and stop working once it is disposed, so values
        // are copied out as strings, numbers and flags inside this block.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the shader is not a JSON object");
            }

            CheckKeys(root, s_keys, "the shader");
            string name = Text(root, NameKey) ?? throw new InvalidDataException($"the shader has no text \"{NameKey}\"");
            string fragment = Text(root, FragmentKey) ?? throw new InvalidDataException($"the shader '{name}' has no text \"{FragmentKey}\"");
            // An absent key gives the default, but a present one must be valid. The queue's kind
            // is tested first because TryGetInt32 throws on a non-number; -1, 2.5 and 3000000000
            // then fail, the last because it overflows an int. For cull, Enum.TryParse would also
            // take a number written as text, such as "1", hence the digit test. Cull ignores case,
            // unlike the blend factors.
            var shader = new Shader(name, fragment, Text(root, VertexKey))
            {
                RenderQueue = root.TryGetProperty(QueueKey, out JsonElement q)
                    ? q.ValueKind == JsonValueKind.Number && q.TryGetInt32(out int queue) && queue >= 0
                        ? queue
                        : throw new InvalidDataException($"the shader '{name}': \"{QueueKey}\" is not a whole number of at least 0")
                    : RenderQueue.Geometry,
                Blend = root.TryGetProperty(BlendKey, out JsonElement b) ? Blend(b, name) : ShaderBlend.Opaque,
                ZWrite = Flag(root, ZWriteKey, name) ?? true,
                ZTest = Flag(root, ZTestKey, name) ?? true,
                Cull = Text(root, CullKey) is { } cull
                    ? Enum.TryParse(cull, ignoreCase: true, out CullMode mode) && Enum.IsDefined(mode) && !cull.Any(char.IsDigit)
                        ? mode
                        : throw new InvalidDataException($"the shader '{name}': \"{CullKey}\" is '{cull}', not one of off, front, back")
                    : CullMode.Back,
                IsLit = Flag(root, LitKey, name) ?? false,
            };
            return shader;
        }
    }

    private static ShaderBlend Blend(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"the shader '{name}': \"{BlendKey}\" is not an object of four factors");
        }

        CheckKeys(e, s_blendKeys, $"the shader '{name}': \"{BlendKey}\"");
        // Once the blend object is there, all four factors are required, because Factor throws for
        // a missing one; none of them has a default of its own.
        return new ShaderBlend(Factor(e, SrcColorKey, name), Factor(e, DstColorKey, name), Factor(e, SrcAlphaKey, name), Factor(e, DstAlphaKey, name));
    }

    private static BlendFactor Factor(JsonElement blend, string key, string name)
    {
        // A missing or non-string factor leaves text null, which equals no factor's name, so both
        // reach the exception below and are reported as missing. "srcAlpha" matches, "SrcAlpha"
        // does not.
        string? text = blend.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        foreach (BlendFactor f in Enum.GetValues<BlendFactor>())
        {
            if (FactorName(f) == text)
            {
                return f;
            }
        }

        throw new InvalidDataException(
            $"the shader '{name}': \"{BlendKey}.{key}\" is {(text is null ? "missing" : $"'{text}'")}, not one of {string.Join(", ", Enum.GetValues<BlendFactor>().Select(FactorName))}");
    }

    private static string FactorName(BlendFactor f) => CamelCase(f.ToString());

    /// <summary>
    /// Lowers only the first letter: OneMinusSrcAlpha becomes oneMinusSrcAlpha. The string must not
    /// be empty.
    /// </summary>
    private static string CamelCase(string s) => char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>
    /// Called before the values are read, so a misspelt optional key such as "zwrite" fails instead
    /// of silently leaving the default in force.
    /// </summary>
    private static void CheckKeys(JsonElement o, string[] known, string what)
    {
        foreach (JsonProperty p in o.EnumerateObject())
        {
            if (!known.Contains(p.Name))
            {
                throw new InvalidDataException($"{what} has the unknown key '{p.Name}' (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// Null means only that the key is absent; a JSON null, another kind or an empty text throws,
    /// so a caller's fallback cannot hide a bad value.
    /// </summary>
    private static string? Text(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out JsonElement e))
        {
            return null;
        }

        return e.ValueKind == JsonValueKind.String && e.GetString()!.Length > 0
            ? e.GetString()
            : throw new InvalidDataException($"the shader's \"{key}\" is not a text that is not empty");
    }

    private static bool? Flag(JsonElement root, string key, string name)
    {
        if (!root.TryGetProperty(key, out JsonElement e))
        {
            return null;
        }

        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"the shader '{name}': \"{key}\" is not true or false"),
        };
    }
}
