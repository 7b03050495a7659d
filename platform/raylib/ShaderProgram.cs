using Rl = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Platform.Raylib;

/// <summary>A compiled built-in shader and the locations of the uniforms the renderer sets.</summary>
internal sealed class ShaderProgram
{
    private ShaderProgram(string name, RlShader shader)
    {
        Name = name;
        Shader = shader;
        Tint = Rl.GetShaderLocation(shader, "tint");
        MainTexST = Rl.GetShaderLocation(shader, "mainTexST");
        Ambient = Rl.GetShaderLocation(shader, "ambient");
        LightCount = Rl.GetShaderLocation(shader, "lightCount");
        LightKind = Rl.GetShaderLocation(shader, "lightKind");
        LightVector = Rl.GetShaderLocation(shader, "lightVector");
        LightColor = Rl.GetShaderLocation(shader, "lightColor");
        LightRange = Rl.GetShaderLocation(shader, "lightRange");
        ViewPos = Rl.GetShaderLocation(shader, "viewPos");
        SpecColor = Rl.GetShaderLocation(shader, "specColor");
        Glossiness = Rl.GetShaderLocation(shader, "glossiness");
    }

    public string Name { get; }

    public RlShader Shader { get; }

    public int Tint { get; }

    public int MainTexST { get; }

    public int Ambient { get; }

    public int LightCount { get; }

    public int LightKind { get; }

    public int LightVector { get; }

    public int LightColor { get; }

    public int LightRange { get; }

    public int ViewPos { get; }

    public int SpecColor { get; }

    public int Glossiness { get; }

    public static ShaderProgram Compile(string name)
    {
        RlShader shader = Rl.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.FragmentFor(name));
        if (!Rl.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"the built-in shader '{name}' did not compile (the GL log has the reason)");
        }

        return new ShaderProgram(name, shader);
    }
}
