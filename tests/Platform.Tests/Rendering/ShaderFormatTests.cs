/*
 * Checks the JSON form of shaders and the registry that finds them by name. A shader with every
 * setting moved off its default is written and read back, while a minimal one shows which defaults
 * fill the gaps. A table of broken documents pins down the error texts, and the last test follows
 * two shaders of one name through registration and destruction.
 */
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public sealed class ShaderFormatTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void A_shader_round_trips_with_its_state_and_programs_and_unset_keys_take_the_defaults()
    {
        using var runner = new HeadlessRunner();
        // Each setting differs from the default checked on the plain shader below, so a key lost
        // in writing or reading would show up as a default value.
        var shader = new Shader("Ky/Test Shader", "void main() { finalColor = _Color; }", "#version 330\nvoid main() {}")
        {
            RenderQueue = 3100,
            Blend = new ShaderBlend(BlendFactor.One, BlendFactor.OneMinusSrcAlpha, BlendFactor.Zero, BlendFactor.DstAlpha),
            ZWrite = false,
            ZTest = false,
            Cull = CullMode.Front,
            IsLit = true,
        };

        Shader back = ShaderFormat.Read(ShaderFormat.Write(shader));
        // Name and fragment program are the only keys given; everything else has to come from the
        // reader's defaults, and the vertex source stays null.
        Shader plain = ShaderFormat.Read("""{ "name": "Ky/Plain", "fragment": "void main() {}" }""");

        Assert.Equal(
            (shader.Name, 3100, shader.Blend, false, false, CullMode.Front, true, shader.VertexSource, shader.FragmentSource),
            (back.Name, back.RenderQueue, back.Blend, back.ZWrite, back.ZTest, back.Cull, back.IsLit, back.VertexSource, back.FragmentSource));
        Assert.Equal((RenderQueue.Geometry, ShaderBlend.Opaque, true, true, CullMode.Back, false, null), (plain.RenderQueue, plain.Blend, plain.ZWrite, plain.ZTest, plain.Cull, plain.IsLit, plain.VertexSource));
        // The asset name is the shader name in lower case with the space turned into an
        // underscore, placed under shaders/ and given the .shader ending; the slash in the name
        // stays as a folder.
        Assert.Equal("shaders/ky/test_shader.shader", ShaderFormat.AssetName(shader.Name));
    }

    /// <summary>
    /// Each row pairs a document with a part of its error. Unknown keys are refused rather than
    /// ignored, a number in quotes is no substitute for a cull name, and a blend object must carry
    /// its factors in full: with only srcColor given, dstColor is reported as missing.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "[]", "not a JSON object" },
        { """{ "name": "A", "fragment": "f", "colour": 1 }""", "unknown key 'colour'" },
        { """{ "fragment": "f" }""", "has no text \"name\"" },
        { """{ "name": "A" }""", "'A' has no text \"fragment\"" },
        { """{ "name": "A", "fragment": "f", "queue": -1 }""", "\"queue\" is not a whole number of at least 0" },
        { """{ "name": "A", "fragment": "f", "zWrite": 1 }""", "\"zWrite\" is not true or false" },
        { """{ "name": "A", "fragment": "f", "cull": "1" }""", "\"cull\" is '1', not one of off, front, back" },
        { """{ "name": "A", "fragment": "f", "blend": { "srcColor": "one", "dstColor": "half", "srcAlpha": "one", "dstAlpha": "zero" } }""", "\"blend.dstColor\" is 'half'" },
        { """{ "name": "A", "fragment": "f", "blend": { "srcColor": "one" } }""", "\"blend.dstColor\" is missing" },
        { """{ "name": "A", "fragment": "f", "blend": "alpha" }""", "\"blend\" is not an object of four factors" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_shaders_fail_naming_what_is_wrong(string json, string message)
    {
        InvalidDataException ex = Assert.Throws<InvalidDataException>(() => ShaderFormat.Read(json));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Registered_shaders_are_found_by_name_until_destroyed_and_built_in_names_stay_taken()
    {
        using var runner = new HeadlessRunner();
        var first = new Shader("Ky/Registered", "void main() {}");
        var second = new Shader("Ky/Registered", "void main() { }");
        Shader.Register(first);
        // Registering a second shader under a name already taken by a custom one replaces it
        // without an error.
        Shader.Register(second);

        Assert.Same(second, Shader.Find("Ky/Registered"));
        Assert.Same(second, new Material("Ky/Registered").Shader);
        // The first shader no longer holds the name, so destroying it must not remove the entry
        // that now belongs to the second.
        EngineObject.DestroyImmediate(first);
        Assert.Same(second, Shader.Find("Ky/Registered"));
        EngineObject.DestroyImmediate(second);
        Assert.Null(Shader.Find("Ky/Registered"));

        // Built-in names differ from custom ones: they can be neither replaced nor freed, and the
        // refused destroy must leave the shader alive.
        Assert.Throws<ArgumentException>(() => Shader.Register(new Shader(BuiltinShaders.Lit, "void main() {}")));
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(Shader.Find(BuiltinShaders.Unlit)));
        Assert.False(Shader.Find(BuiltinShaders.Unlit)!.IsDestroyed);
    }
}
