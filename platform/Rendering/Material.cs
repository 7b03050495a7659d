using System.Numerics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A shader name and the values its program reads: colours, floats, vectors and textures by property
/// name, keywords and a render queue. Built-in shaders read <c>_Color</c>, <c>_MainTex</c> and
/// <c>_MainTex_ST</c> (tiling in x, y and offset in z, w); the lit one also <c>_SpecColor</c> and
/// <c>_Glossiness</c>.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The colour of the lit shader's highlight; unset (black), there is none.</summary>
    public const string SpecColorProperty = "_SpecColor";

    /// <summary>How tight the lit shader's highlight is, from 0 (broad) to 1 (a sharp point).</summary>
    public const string GlossinessProperty = "_Glossiness";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private string _shaderName;
    private int _renderQueue = -1;

    /// <summary>A material of the named shader, white, untextured, untiled. An unknown name is kept (it draws as unlit).</summary>
    public Material(string shaderName)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        _shaderName = shaderName;
        Name = shaderName;
        _colors[ColorProperty] = Color.White;
        _vectors[MainTextureProperty + "_ST"] = new Vector4(1f, 1f, 0f, 0f);
        Resources.Track(this);
    }

    public Material(Shader shader)
        : this((shader ?? throw new ArgumentNullException(nameof(shader))).Name)
    {
    }

    /// <summary>A copy of <paramref name="source"/>: shader, properties, keywords and queue.</summary>
    public Material(Material source)
        : this((source ?? throw new ArgumentNullException(nameof(source))).ShaderName)
    {
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _shaderName = value;
        }
    }

    /// <summary>The shader found by <see cref="ShaderName"/>; null when the name is unknown.</summary>
    public Shader? Shader
    {
        get => Shader.Find(_shaderName);
        set => ShaderName = (value ?? throw new ArgumentNullException(nameof(value))).Name;
    }

    /// <summary>The queue set on the material, or its shader's (geometry when the shader is unknown).</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader?.RenderQueue ?? Rendering.RenderQueue.Geometry;
        set => _renderQueue = value < 0 ? -1 : value;
    }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    /// <summary>The queue set on the material itself; -1 when it takes its shader's.</summary>
    internal int OwnRenderQueue => _renderQueue;

    internal IReadOnlyDictionary<string, Color> ColorProperties => _colors;

    internal IReadOnlyDictionary<string, float> FloatProperties => _floats;

    internal IReadOnlyDictionary<string, Vector4> VectorProperties => _vectors;

    /// <summary>Texture properties as set, destroyed textures included (they read as null through <see cref="GetTexture"/>).</summary>
    internal IReadOnlyDictionary<string, Texture?> TextureProperties => _textures;

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value) => _colors[Key(name)] = value;

    /// <summary>The colour of that name; transparent black when it was never set.</summary>
    public Color GetColor(string name) => _colors.GetValueOrDefault(Key(name));

    public void SetFloat(string name, float value) => _floats[Key(name)] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(Key(name));

    /// <summary>Integers are kept as floats, as shaders read them.</summary>
    public void SetInt(string name, int value) => _floats[Key(name)] = value;

    public int GetInt(string name) => (int)_floats.GetValueOrDefault(Key(name));

    public void SetVector(string name, Vector4 value) => _vectors[Key(name)] = value;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(Key(name));

    public void SetTexture(string name, Texture? value) => _textures[Key(name)] = value;

    /// <summary>The texture of that name; null when unset or destroyed.</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(Key(name)) is { IsDestroyed: false } t ? t : null;

    public IReadOnlyCollection<string> TexturePropertyNames => _textures.Keys;

    public void SetTextureScale(string name, Vector2 scale)
    {
        Vector4 st = TextureST(name);
        _vectors[Key(name) + "_ST"] = new Vector4(scale.X, scale.Y, st.Z, st.W);
    }

    public Vector2 GetTextureScale(string name)
    {
        Vector4 st = TextureST(name);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        Vector4 st = TextureST(name);
        _vectors[Key(name) + "_ST"] = new Vector4(st.X, st.Y, offset.X, offset.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        Vector4 st = TextureST(name);
        return new Vector2(st.Z, st.W);
    }

    public void EnableKeyword(string keyword) => _keywords.Add(Key(keyword));

    public void DisableKeyword(string keyword) => _keywords.Remove(Key(keyword));

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(Key(keyword));

    /// <summary>Takes every property, keyword and the queue of <paramref name="source"/>; the shader stays.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Copy(source._colors, _colors);
        Copy(source._floats, _floats);
        Copy(source._vectors, _vectors);
        Copy(source._textures, _textures);
        _keywords.Clear();
        _keywords.UnionWith(source._keywords);
        _renderQueue = source._renderQueue;
    }

    protected override EngineObject CreateCopy(Transform? parent, bool worldPositionStays) =>
        new Material(this) { Name = Name + "(Clone)" };

    // Untiled when never set: a texture property reads as scale 1, offset 0.
    private Vector4 TextureST(string name) =>
        _vectors.TryGetValue(Key(name) + "_ST", out Vector4 st) ? st : new Vector4(1f, 1f, 0f, 0f);

    private static string Key(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> into)
    {
        into.Clear();
        foreach ((string k, T v) in from)
        {
            into[k] = v;
        }
    }
}
