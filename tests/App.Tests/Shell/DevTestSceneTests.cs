/*
 * Opens a developer scene by its JSON message, steps frames until the host has heard the load
 * finish, checks what the scene holds, then clicks its close button with a scripted pointer and
 * waits for the unload. The built package is shared by the class, but each case gets its own
 * ShellRun.
 */
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.Devices;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Tests.Shell;

/// <summary>The developer scenes of the content build, opened through the shell: their buttons reach their view's handlers, and the close button closes them.</summary>
public sealed class DevTestSceneTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly ShellRun _run;

    public DevTestSceneTests(BuiltPackage package) => _run = new ShellRun(package);

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("TestA", typeof(TestAMainView), 5)]
    [InlineData("TestB", typeof(TestBMainView), 1)]
    [InlineData("TestC", typeof(TestCMainView), 7)]
    public void Each_button_is_bound_to_a_handler_of_the_scenes_view_and_close_unloads_the_scene(string name, Type view, int buttons)
    {
        var input = new ScriptedInputSource();
        Input.Source = input;
        _run.Facade.OpenScene($$"""{"sceneName":"{{name}}","isFull":false}""");
        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneLoadFinish")));

        SceneObject root = SceneManager.GetSceneByName(name)!.GetRootObjects().Single(o => o.Name == name);
        Assert.IsType(view, root.GetComponent<BaseView>()!.imps);
        ClickTrigger[] triggers = root.GetComponentsInChildren<ClickTrigger>();
        Assert.Equal(buttons, triggers.Length);
        // A trigger's object name doubles as the name of its handler, so each must match a public
        // method without parameters on the view; renaming only one of the two fails here.
        Assert.All(triggers, t => Assert.NotNull(view.GetMethod(t.SceneObject.Name, Type.EmptyTypes)));
        Assert.Equal(name == "TestC", root.Transform.Find("TestCube") is not null);

        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)root.Transform.Find("Canvas/OnClickClose")!).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the button's centre.
        input.MoveTo(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        _run.Runner.Step();
        input.Press();
        _run.Runner.Step();
        input.Release();
        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneUnLoadFinish")));
        Assert.Null(SceneManager.GetSceneByName(name));
    }
}
