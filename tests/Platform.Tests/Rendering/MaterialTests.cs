/*
 * Checks materials together with what lends or owns them: copies, the render queue, destroyed
 * textures, the pool of temporary render textures and the private copies a renderer makes. Tests
 * in which time matters create a HeadlessRunner and step it, because pooled textures age by frames
 * and Destroy is checked after a step. The other tests work on materials directly.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public sealed class MaterialTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void Copy_carries_every_property_and_stays_independent()
    {
        var texture = new Texture2D(1, 1);
        var source = new Material(BuiltinShaders.Lit) { Color = Color.Red, MainTexture = texture, RenderQueue = 2100 };
        source.SetFloat("_Roll", 12.5f);
        source.SetVector("_Pad", new Vector4(1, 2, 3, 4));
        source.MainTextureScale = new Vector2(2, 3);
        source.EnableKeyword("OUTLINE");

        var copy = new Material(source);
        // The copy is changed after it was made, and the source is read at the end. Property
        // storage shared by the two would show up there as a _Roll of 1 and a disabled keyword.
        copy.SetFloat("_Roll", 1f);
        copy.DisableKeyword("OUTLINE");

        Assert.Equal((BuiltinShaders.Lit, Color.Red, 2100), (copy.ShaderName, copy.Color, copy.RenderQueue));
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Pad"));
        Assert.Equal(new Vector2(2, 3), copy.MainTextureScale);
        Assert.Equal(12.5f, source.GetFloat("_Roll"));
        Assert.True(source.IsKeywordEnabled("OUTLINE"));
    }

    /// <summary>
    /// Pairs a shader name with the queue expected while the material sets none. An unknown name
    /// leaves Shader null and falls back to the geometry queue.
    /// </summary>
    [Theory]
    [InlineData(BuiltinShaders.Unlit, RenderQueue.Geometry, true)]
    [InlineData(BuiltinShaders.Transparent, RenderQueue.Transparent, true)]
    [InlineData("Made/Up", RenderQueue.Geometry, false)]
    public void Render_queue_comes_from_the_shader_until_the_material_sets_one(string shaderName, int queue, bool known)
    {
        var material = new Material(shaderName);

        Assert.Equal(queue, material.RenderQueue);
        Assert.Equal(known, material.Shader is not null);
        // Scale and offset have defaults even for a texture property that was never set.
        Assert.Equal(new Vector2(1, 1), material.MainTextureScale);
        Assert.Equal(Vector2.Zero, material.GetTextureOffset("_BumpMap"));
        material.RenderQueue = 3500;
        Assert.Equal(3500, material.RenderQueue);
        // Setting -1 removes the material's own queue, so it follows the shader again; 3500
        // doesn't linger.
        material.RenderQueue = -1;
        Assert.Equal(queue, material.RenderQueue);
    }

    [Fact]
    public void Destroyed_texture_reads_as_none()
    {
        var texture = new Texture2D(1, 1);
        var material = new Material(BuiltinShaders.Unlit) { MainTexture = texture };

        EngineObject.DestroyImmediate(texture);

        // The test never clears the slot, so a destroyed texture has to read as null by itself.
        Assert.Null(material.MainTexture);
    }

    [Fact]
    public void Temporary_render_textures_are_pooled_by_size_and_released_once()
    {
        using var runner = new HeadlessRunner();
        var a = RenderTexture.GetTemporary(32, 16);
        RenderTexture.ReleaseTemporary(a);
        // The second release must be ignored. If the texture entered the pool twice, both calls
        // below would return it and two users would share one target.
        RenderTexture.ReleaseTemporary(a);

        var again = RenderTexture.GetTemporary(32, 16);
        var other = RenderTexture.GetTemporary(32, 16);

        Assert.Same(a, again);
        Assert.NotSame(a, other);
        Assert.True(other.IsTemporary);
        // A texture made with new isn't a temporary one, so releasing it must not add it to the
        // pool; the count of 0 below confirms this.
        RenderTexture.ReleaseTemporary(new RenderTexture(32, 16));
        var photo = RenderTexture.GetTemporary(32, 16, depthBits: 32);
        Assert.Equal(32, photo.DepthBits);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(4, 4, depthBits: 8));
        Assert.Equal(0, RenderTexture.PooledCount);

        RenderTexture.ReleaseTemporary(again);
        // Only again ages for these 130 frames. The texture other is released afterwards, so it is
        // still fresh and is the one left in the pool, while photo is still on loan.
        runner.StepFrames(130);
        RenderTexture.ReleaseTemporary(other);
        Assert.True(again.IsDestroyed, "a texture idle in the pool for long is destroyed");
        Assert.Equal(1, RenderTexture.PooledCount);
    }

    [Fact]
    public void Renderer_materials_are_copied_per_renderer_and_per_index_and_destroyed_with_it()
    {
        using var runner = new HeadlessRunner();
        var red = new Material(BuiltinShaders.Unlit) { Color = Color.Red };
        var blue = new Material(BuiltinShaders.Unlit) { Color = Color.Blue };
        MeshRenderer first = new SceneObject("First").AddComponent<MeshRenderer>();
        MeshRenderer second = new SceneObject("Second").AddComponent<MeshRenderer>();
        first.SharedMaterials = [red, blue, null];
        second.SharedMaterials = [red, blue];

        // The first read copies each shared material and puts the copies in the renderer's slots;
        // the second read must return those same copies. The null slot stays null.
        Material?[] own = first.Materials;
        Material?[] again = first.Materials;
        own[1]!.Color = Color.Green;

        Assert.Equal(3, own.Length);
        Assert.All(own.Take(2), m => Assert.DoesNotContain(m, new[] { red, blue }));
        Assert.Null(own[2]);
        Assert.Equal(own, again);
        Assert.Same(own[0], first.Material);
        Assert.Equal((Color.Blue, Color.Green), (blue.Color, first.SharedMaterials[1]!.Color));
        // Has to come before second.Material is read, since that read replaces slot 0 with a copy
        // and this comparison would then fail.
        Assert.Equal([red, blue], second.SharedMaterials);
        Assert.NotSame(own[0], second.Material);

        EngineObject.Destroy(first.SceneObject);
        // The destruction is carried out by the step. The renderer takes its own copies with it
        // and leaves the shared originals alone.
        runner.Step();
        Assert.True(own[0]!.IsDestroyed && own[1]!.IsDestroyed, "the copies go with their renderer");
        Assert.False(red.IsDestroyed || blue.IsDestroyed || second.Material!.IsDestroyed);
    }
}
