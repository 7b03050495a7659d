using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A shader as materials name it: its queue, blending, depth and culling, whether lights shade it, and
/// for shaders from content its GLSL programs. The built-in set (<see cref="BuiltinShaders"/>) has its
/// programs with the renderer. Content shaders come from bundles (asset kind "shader") or from
/// <see cref="Register"/>; <see cref="Find"/> knows both.
/// <para>
/// Programs are GLSL 330. Without a vertex program the drawing path's own is used; a fragment program
/// that does not start with <c>#version</c> follows the path's header, which declares its inputs. Each
/// uniform whose name starts with an underscore is set from the material's property of that name
/// (float, int, vec2 to vec4, sampler2D).
/// </para>
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_builtin = new(StringComparer.Ordinal);

    static Shader()
    {
        AddBuiltin(BuiltinShaders.Unlit, Rendering.RenderQueue.Geometry, ShaderBlend.Opaque, lit: false, CullMode.Back);
        AddBuiltin(BuiltinShaders.Lit, Rendering.RenderQueue.Geometry, ShaderBlend.Opaque, lit: true, CullMode.Back);
        AddBuiltin(BuiltinShaders.VertexColor, Rendering.RenderQueue.Geometry, ShaderBlend.Opaque, lit: false, CullMode.Back);
        AddBuiltin(BuiltinShaders.Transparent, Rendering.RenderQueue.Transparent, ShaderBlend.AlphaBlend, lit: false, CullMode.Back);
        AddBuiltin(BuiltinShaders.Line, Rendering.RenderQueue.Transparent, ShaderBlend.AlphaBlend, lit: false, CullMode.Off);
        AddBuiltin(BuiltinShaders.UI, Rendering.RenderQueue.Transparent, ShaderBlend.AlphaBlend, lit: false, CullMode.Off);
        AddBuiltin(BuiltinShaders.Blit, Rendering.RenderQueue.Overlay, ShaderBlend.Opaque, lit: false, CullMode.Off);
    }

    /// <summary>A content shader: its fragment program and, when it brings one, its vertex program.</summary>
    public Shader(string name, string fragmentSource, string? vertexSource = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        if (vertexSource is { Length: 0 })
        {
            throw new ArgumentException("a vertex program, when given, is not empty", nameof(vertexSource));
        }

        Name = name;
        FragmentSource = fragmentSource;
        VertexSource = vertexSource;
    }

    private Shader(string name)
    {
        Name = name;
    }

    /// <summary>The queue of materials that do not set their own.</summary>
    public int RenderQueue { get; init; } = Rendering.RenderQueue.Geometry;

    public ShaderBlend Blend { get; init; } = ShaderBlend.Opaque;

    /// <summary>Whether drawing writes depth.</summary>
    public bool ZWrite { get; init; } = true;

    /// <summary>Whether drawing is hidden behind what is nearer.</summary>
    public bool ZTest { get; init; } = true;

    public CullMode Cull { get; init; } = CullMode.Back;

    /// <summary>True when lights shade it: the renderer sets the light uniforms of its header.</summary>
    public bool IsLit { get; init; }

    /// <summary>The GLSL fragment program; null for a built-in shader.</summary>
    public string? FragmentSource { get; }

    /// <summary>The GLSL vertex program; null takes the drawing path's.</summary>
    public string? VertexSource { get; }

    /// <summary>True for the renderer's own shaders.</summary>
    public bool IsBuiltin => FragmentSource is null;

    /// <summary>The names <see cref="Find"/> knows: the built-in ones, then those registered.</summary>
    public static IReadOnlyCollection<string> Names
    {
        get
        {
            lock (Registered)
            {
                return [.. s_builtin.Keys, .. Registered.Where(p => !p.Value.IsDestroyed).Select(p => p.Key)];
            }
        }
    }

    private static Dictionary<string, Shader> Registered => PlatformRuntime.State.Slot<ShaderTable>().ByName;

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        if (name is null)
        {
            return null;
        }

        if (s_builtin.TryGetValue(name, out Shader? shader))
        {
            return shader;
        }

        lock (Registered)
        {
            return Registered.TryGetValue(name, out shader) && !shader.IsDestroyed ? shader : null;
        }
    }

    /// <summary>Makes a content shader findable by its name, in place of one registered before; built-in names are taken.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (shader.IsBuiltin || s_builtin.ContainsKey(shader.Name))
        {
            throw new ArgumentException($"the shader name '{shader.Name}' belongs to a built-in shader", nameof(shader));
        }

        if (shader.IsDestroyed)
        {
            throw new ArgumentException($"the shader '{shader.Name}' was destroyed", nameof(shader));
        }

        lock (Registered)
        {
            Registered[shader.Name] = shader;
        }
    }

    public override string ToString() => Name;

    /// <summary>A destroyed content shader is no longer found; materials naming it draw as unlit.</summary>
    protected override void OnDestroyObject()
    {
        if (IsBuiltin)
        {
            throw new InvalidOperationException($"the built-in shader '{Name}' cannot be destroyed");
        }

        lock (Registered)
        {
            if (Registered.TryGetValue(Name, out Shader? current) && ReferenceEquals(current, this))
            {
                Registered.Remove(Name);
            }
        }
    }

    private static void AddBuiltin(string name, int queue, ShaderBlend blend, bool lit, CullMode cull) =>
        s_builtin.Add(name, new Shader(name)
        {
            RenderQueue = queue,
            Blend = blend,
            ZWrite = blend.IsOpaque,
            IsLit = lit,
            Cull = cull,
        });

    /// <summary>The content shaders of one run, by name.</summary>
    private sealed class ShaderTable
    {
        public Dictionary<string, Shader> ByName { get; } = new(StringComparer.Ordinal);
    }
}
