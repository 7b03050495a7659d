using Platform.Devices;
using Platform.Raylib;
using Platform.Runtime;
using Platform.Tests.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Platform.Tests.Devices;

/// <summary>The window's devices as the platform reads them.</summary>
[Collection(GlCollection.Name)]
public sealed class GlInputTests : IClassFixture<LeftoverCheck>
{
    [GlFact]
    public void The_window_pointer_has_its_origin_at_the_bottom_left()
    {
        using var runner = new HeadlessRunner();
        using var window = RaylibWindow.Open(new WindowOptions(200, 160, "input test", Hidden: true));
        Assert.IsType<RaylibInputSource>(Input.Source);

        // Raylib counts rows from the top: 30 pixels below the top edge is in the upper half.
        Rl.SetMousePosition(50, 30);
        window.RunFrame();

        Assert.Equal(50f, Input.MousePosition.X, 0.5f);
        Assert.Equal(Screen.Height - 30f, Input.MousePosition.Y, 0.5f);
        Assert.True(Input.MousePosition.Y > Screen.Height / 2f);
    }
}
