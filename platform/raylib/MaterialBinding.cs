using System.Numerics;
using System.Text.RegularExpressions;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Material = Platform.Rendering.Material;
using Rl = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Platform.Raylib;

/// <summary>
/// Sets a program's material uniforms from a material's property bag: every uniform whose name starts
/// with an underscore takes the property of the same name. Floats and ints read the float property; a
/// vec4 the colour, else the vector (a name ending in "_ST" the texture's scale and offset, untiled when
/// unset); vec3 and vec2 the first components of the same; a sampler2D the texture, on texture units
/// from 1 up (unit 0 is the path's own texture0). A missing texture samples white, a missing normal or
/// bump map a flat normal. Both the 3D and the UI path draw through this one binding.
/// </summary>
internal sealed unsafe partial class MaterialBinding
{
    /// <summary>Unit 0 belongs to the drawing path (texture0); materials get the units after it.</summary>
    public const int FirstUnit = 1;

    private const int MaxUnits = 15;

    private readonly Uniform[] _uniforms;

    private MaterialBinding(Uniform[] uniforms) => _uniforms = uniforms;

    private enum Kind
    {
        Float,
        Int,
        Vec2,
        Vec3,
        Vec4,
        Sampler,
    }

    /// <summary>The material uniforms of a compiled program, found in its source text.</summary>
    public static MaterialBinding Of(RlShader shader, string programText)
    {
        var uniforms = new List<Uniform>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in Declaration().Matches(programText))
        {
            string name = m.Groups[2].Value;
            int location = Rl.GetShaderLocation(shader, name);
            if (location >= 0 && seen.Add(name))
            {
                Kind kind = m.Groups[1].Value switch
                {
                    "float" => Kind.Float,
                    "int" or "bool" => Kind.Int,
                    "vec2" => Kind.Vec2,
                    "vec3" => Kind.Vec3,
                    "vec4" => Kind.Vec4,
                    _ => Kind.Sampler,
                };
                uniforms.Add(new Uniform(name, location, kind));
            }
        }

        return new MaterialBinding([.. uniforms]);
    }

    /// <summary>The names bound, in declaration order (for tests and logs).</summary>
    public IEnumerable<string> Names => _uniforms.Select(u => u.Name);

    /// <summary>
    /// Sets every uniform of the enabled program from <paramref name="material"/> and binds its textures;
    /// returns the number of texture units used, for <see cref="Unbind"/>.
    /// </summary>
    public int Apply(Material material, RaylibRenderer renderer)
    {
        int unit = FirstUnit;
        foreach (Uniform u in _uniforms)
        {
            switch (u.Kind)
            {
                case Kind.Float:
                    Set(u.Location, material.GetFloat(u.Name), ShaderUniformDataType.Float);
                    break;
                case Kind.Int:
                    Set(u.Location, (int)material.GetFloat(u.Name), ShaderUniformDataType.Int);
                    break;
                case Kind.Vec2:
                    Vector4 v2 = VectorOf(material, u.Name);
                    Set(u.Location, new Vector2(v2.X, v2.Y), ShaderUniformDataType.Vec2);
                    break;
                case Kind.Vec3:
                    Vector4 v3 = VectorOf(material, u.Name);
                    Set(u.Location, new Vector3(v3.X, v3.Y, v3.Z), ShaderUniformDataType.Vec3);
                    break;
                case Kind.Vec4:
                    Set(u.Location, VectorOf(material, u.Name), ShaderUniformDataType.Vec4);
                    break;
                case Kind.Sampler when unit < FirstUnit + MaxUnits:
                    // An upload binds and unbinds on the active unit: it happens on unit 0, which the path binds last.
                    Texture? texture = material.GetTexture(u.Name);
                    Rlgl.ActiveTextureSlot(0);
                    uint id = texture is null && IsNormalMap(u.Name) ? renderer.FlatNormal.Id : renderer.TextureOf(texture).Id;
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(id);
                    Set(u.Location, unit, ShaderUniformDataType.Int);
                    unit++;
                    break;
            }
        }

        Rlgl.ActiveTextureSlot(0);
        return unit - FirstUnit;
    }

    /// <summary>Unbinds the units <see cref="Apply"/> used.</summary>
    public static void Unbind(int units)
    {
        for (int i = 0; i < units; i++)
        {
            Rlgl.ActiveTextureSlot(FirstUnit + i);
            Rlgl.DisableTexture();
        }

        Rlgl.ActiveTextureSlot(0);
    }

    private static bool IsNormalMap(string name) =>
        name.Contains("Bump", StringComparison.Ordinal) || name.Contains("Normal", StringComparison.Ordinal);

    private static Vector4 VectorOf(Material material, string name)
    {
        if (material.ColorProperties.TryGetValue(name, out Color c))
        {
            return new Vector4(c.R, c.G, c.B, c.A);
        }

        if (material.VectorProperties.TryGetValue(name, out Vector4 v))
        {
            return v;
        }

        if (name.Length > 3 && name.EndsWith("_ST", StringComparison.Ordinal))
        {
            string texture = name[..^3];
            return new Vector4(material.GetTextureScale(texture), material.GetTextureOffset(texture).X, material.GetTextureOffset(texture).Y);
        }

        return Vector4.Zero;
    }

    private static void Set<T>(int location, T value, ShaderUniformDataType type)
        where T : unmanaged => Rlgl.SetUniform(location, &value, (int)type, 1);

    [GeneratedRegex(@"uniform\s+(float|int|bool|vec2|vec3|vec4|sampler2D)\s+(_\w+)\s*;")]
    private static partial Regex Declaration();

    private readonly record struct Uniform(string Name, int Location, Kind Kind);
}
