/*
 * Loads the platform check scene in a headless runner and checks it from two sides: what it holds
 * to draw, and how its button answers input. Both tests register the scene before loading it by
 * name, then step frames before they look anything up. The button test also installs a scripted
 * input source before the load and drives it one frame at a time.
 */
using System.Numerics;
using Platform.Devices;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Samples;
using Platform.Scenes;
using Platform.UI;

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
        // Looks at root objects only, so a mesh renderer on a child would not be counted here.
        MeshRenderer[] meshes = [.. SceneManager.ActiveScene.GetRootObjects().Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>()];
        Assert.Contains(meshes, r => r.SharedMaterial?.ShaderName == BuiltinShaders.Lit);
        Assert.Contains(meshes, r => r.SharedMaterial?.MainTexture is Texture2D);
        Assert.NotNull(SceneObject.Find("Line")?.GetComponent<LineRenderer>());
        // Only the centre of the bounds must fall strictly inside the 0 to 1 viewport; a mesh may
        // still reach past the edge.
        Assert.All(meshes, r => Assert.True(Camera.Main!.WorldToViewportPoint(r.Bounds.Center) is { X: > 0 and < 1, Y: > 0 and < 1 }, $"{r.Name} is out of view"));
    }
}

public sealed class PlatformCheckButtonTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void The_check_scenes_button_counts_a_scripted_click_at_its_centre_and_none_beside_it()
    {
        using var runner = new HeadlessRunner();
        PlatformCheckScene.Register();
        var input = new ScriptedInputSource();
        Input.Source = input;
        SceneManager.LoadScene(PlatformCheckScene.Name);
        runner.StepFrames(2);

        SceneObject button = SceneObject.Find("Canvas")!.Transform.Find("Button")!.SceneObject;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their average is the middle of the button.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);

        // The second point lies 400 above the centre, so a full click there must leave the count
        // at 1.
        foreach (Vector2 at in new[] { centre, centre + new Vector2(0, 400) })
        {
            input.MoveTo(at);
            runner.Step();
            input.Press();
            runner.Step();
            input.Release();
            runner.Step();
        }

        CheckButton check = button.GetComponent<CheckButton>()!;
        Assert.Equal(1, check.Clicks);
        Assert.Equal("Tapped 1", check.label!.text);
    }
}
