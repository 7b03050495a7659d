using Rl = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Platform.Raylib;

/// <summary>A compiled program: the locations of the uniforms the drawing paths set, and the binding of its material uniforms.</summary>
internal sealed class ShaderProgram
{
    private ShaderProgram(string name, RlShader shader, string programText)
    {
        Name = name;
        Shader = shader;
        Mvp = Rl.GetShaderLocation(shader, "mvp");
        Texture0 = Rl.GetShaderLocation(shader, "texture0");
        Ambient = Rl.GetShaderLocation(shader, "ambient");
        LightCount = Rl.GetShaderLocation(shader, "lightCount");
        LightKind = Rl.GetShaderLocation(shader, "lightKind");
        LightVector = Rl.GetShaderLocation(shader, "lightVector");
        LightColor = Rl.GetShaderLocation(shader, "lightColor");
        LightRange = Rl.GetShaderLocation(shader, "lightRange");
        ViewPos = Rl.GetShaderLocation(shader, "viewPos");
        Binding = MaterialBinding.Of(shader, programText);
    }

    public string Name { get; }

    public RlShader Shader { get; }

    public int Mvp { get; }

    public int Texture0 { get; }

    public int Ambient { get; }

    public int LightCount { get; }

    public int LightKind { get; }

    public int LightVector { get; }

    public int LightColor { get; }

    public int LightRange { get; }

    public int ViewPos { get; }

    public MaterialBinding Binding { get; }

    /// <summary>The compiled program, or null when GL refused it (its log has the reason).</summary>
    public static ShaderProgram? TryCompile(string name, string vertex, string fragment)
    {
        RlShader shader = Rl.LoadShaderFromMemory(vertex, fragment);
        // A program GL refuses comes back as Raylib's default one.
        if (!Rl.IsShaderValid(shader) || shader.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
        {
            Rl.UnloadShader(shader);
            return null;
        }

        return new ShaderProgram(name, shader, vertex + "\n" + fragment);
    }

    public static ShaderProgram Compile(string name, string vertex, string fragment) =>
        TryCompile(name, vertex, fragment)
        ?? throw new InvalidOperationException($"the built-in shader '{name}' did not compile (the GL log has the reason)");

    public void Unload() => Rl.UnloadShader(Shader);
}
