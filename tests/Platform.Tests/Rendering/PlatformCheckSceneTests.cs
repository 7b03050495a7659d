using Platform.Rendering;
using Platform.Runtime;
using Platform.Samples;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public sealed class PlatformCheckSceneTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void Check_scene_loads_by_name_with_a_camera_a_light_and_something_of_each_kind_to_draw()
    {
        using var runner = new HeadlessRunner();
        PlatformCheckScene.Register();

        SceneManager.LoadScene(PlatformCheckScene.Name);
        runner.StepFrames(3);

        Assert.NotNull(Camera.Main);
        Assert.Single(Light.AllLights);
        MeshRenderer[] meshes = [.. SceneManager.ActiveScene.GetRootObjects().Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>()];
        Assert.Contains(meshes, r => r.SharedMaterial?.ShaderName == BuiltinShaders.Lit);
        Assert.Contains(meshes, r => r.SharedMaterial?.MainTexture is Texture2D);
        Assert.NotNull(SceneObject.Find("Line")?.GetComponent<LineRenderer>());
        Assert.All(meshes, r => Assert.True(Camera.Main!.WorldToViewportPoint(r.Bounds.Center) is { X: > 0 and < 1, Y: > 0 and < 1 }, $"{r.Name} is out of view"));
    }
}
