/*
 * Feeds log messages to a console with room for three lines and checks the text it shows after a
 * few frames. The console is set up on an inactive object and turned on once its texts are in
 * place.
 */
using Ky.Client.Framework;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Client.Tests.Framework;

public sealed class DebugConsoleTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// At 0.1 seconds a frame, the six steps below make 0.6 seconds: enough for a first rate, but
    /// not yet for a minimum and maximum.
    /// </summary>
    private readonly HeadlessRunner _runner = new(frameSeconds: 0.1f);

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void The_console_shows_the_latest_lines_coloured_by_level_and_the_rates_once_measured()
    {
        var o = new SceneObject("Console");
        o.SetActive(false);
        KyDbg.Init(o);
        KyFps.Init(o);
        DebugConsole console = o.AddComponent<DebugConsole>();
        console.fpsText = new SceneObject("Fps").AddComponent<Text>();
        console.logText = new SceneObject("Lines").AddComponent<Text>();
        console.lineCount = 3;
        o.SetActive(true);
        _runner.Step();
        Assert.Equal("FPS -  min -  max -", console.fpsText.text);

        KyDbg.Log("first");
        KyDbg.Warning("careful");
        KyDbg.Error("broken <color=#00ff00>green</color>");
        KyDbg.Log("last\nline");
        _runner.StepFrames(6);

        string[] lines = console.logText.text.Split('\n');
        // Four messages were logged, so the oldest, "first", has dropped out.
        Assert.Equal(3, lines.Length);
        Assert.Matches("^<color=#ffd84d>.* -> Warning -> careful</color>$", lines[0]);
        // A space after each "<" keeps a message's own tags from being read as markup.
        Assert.Matches("^<color=#ff6b6b>.* -> Error -> broken < color=#00ff00>green< /color></color>$", lines[1]);
        // The line break became a space; otherwise one message would take two of the three lines.
        Assert.EndsWith("-> Log -> last line", lines[2], StringComparison.Ordinal);
        Assert.Matches(@"^FPS \d+\.\d  min -  max -$", console.fpsText.text);
        EngineObject.DestroyImmediate(o);
    }
}
