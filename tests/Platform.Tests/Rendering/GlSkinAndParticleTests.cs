/*
 * Renders a skinned quad and two emitted particles through a GL harness and reads pixels back to
 * see where they landed. Each test builds its scene objects, calls GlHarness.RenderAndRead, and
 * finds the pixels to sample by passing world points through the harness camera, so the
 * expectations follow the camera and not fixed coordinates. Emitter prepares the motionless
 * particle systems from which the second test emits by hand.
 */
using System.Numerics;
using Platform.Particles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

/// <summary>Skinned meshes and particles as the GPU draws them: posed where their bones are, billboards in the 3D pass.</summary>
[Collection(GlCollection.Name)]
public sealed class GlSkinAndParticleTests : IClassFixture<LeftoverCheck>
{
    [GlFact]
    public void A_skinned_mesh_is_drawn_where_its_bone_is_in_every_frame()
    {
        using var gl = new GlHarness();
        var bone = new SceneObject("Bone");
        SkinnedMeshRenderer skin = new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>();
        Mesh quad = PrimitiveMeshes.Quad(2f, 2f);
        // Every vertex hangs on bone 0 with full weight, and the bind pose is the identity, so the
        // quad has to land exactly where the bone is.
        quad.BoneWeights = [.. Enumerable.Repeat(new BoneWeight(0, 1f), quad.VertexCount)];
        quad.Bindposes = [Matrix4x4.Identity];
        skin.SharedMesh = quad;
        skin.Bones = [bone.Transform];
        skin.SharedMaterial = GlHarness.Unlit(Color.Red);
        Vector3 rest = gl.Camera.WorldToScreenPoint(Vector3.Zero);
        Vector3 right = gl.Camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        Vector3 up = gl.Camera.WorldToScreenPoint(new Vector3(0f, 3f, 0f));

        bone.Transform.Position = new Vector3(3f, 0f, 0f);
        Texture2D first = gl.RenderAndRead();
        // Only the bone moves between the frames. A pose kept from the first frame would leave red
        // at the right-hand point, which the last assertion expects to be background.
        bone.Transform.Position = new Vector3(0f, 3f, 0f);
        Texture2D second = gl.RenderAndRead();

        var red = new Color32(255, 0, 0);
        // The quad spans x 2 to 4 once its bone is at x = 3, so the origin, where it would lie
        // unposed, must show background.
        Assert.Equal((red, GlHarness.Background), (first.GetPixel32((int)right.X, (int)right.Y), first.GetPixel32((int)rest.X, (int)rest.Y)));
        Assert.Equal((red, GlHarness.Background), (second.GetPixel32((int)up.X, (int)up.Y), second.GetPixel32((int)right.X, (int)right.Y)));
    }

    [GlFact]
    public void Particles_are_drawn_as_blended_billboards_in_their_material_colour()
    {
        using var gl = new GlHarness();
        ParticleSystem plain = Emitter(new Vector3(-3f, 0f, 0f), null);
        ParticleSystem tinted = Emitter(new Vector3(3f, 0f, 0f), new Material(BuiltinShaders.Transparent) { Color = Color.Green });
        plain.Emit(1);
        tinted.Emit(1);

        Texture2D picture = gl.RenderAndRead();

        Vector3 left = gl.Camera.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));
        Vector3 right = gl.Camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        Color32 dot = picture.GetPixel32((int)left.X, (int)left.Y);
        Color32 green = picture.GetPixel32((int)right.X, (int)right.Y);
        // The particles are blended, so the colours are checked by range and not for an exact
        // value.
        Assert.True(dot.R > 200 && dot.G > 200 && dot.B > 200, $"the default dot's centre is {dot}");
        Assert.True(green.G > 200 && green.R < 30, $"the green particle is {green}");
        Assert.Equal(GlHarness.Background, picture.GetPixel32((int)left.X, 60));
    }

    private static ParticleSystem Emitter(Vector3 at, Material? material)
    {
        var o = new SceneObject("Emitter");
        o.Transform.Position = at;
        ParticleSystem system = o.AddComponent<ParticleSystem>();
        // With no automatic play, no start speed and no shape, the single particle from Emit(1)
        // stays at the emitter's position, which is the point sampled. At size 3 it reaches 1.5 to
        // each side, so emitters 6 units apart don't overlap.
        system.Main.PlayOnAwake = false;
        system.Main.StartSpeed = FloatRange.Constant(0f);
        system.Main.StartSize = FloatRange.Constant(3f);
        system.Shape.Enabled = false;
        o.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
        return system;
    }
}
