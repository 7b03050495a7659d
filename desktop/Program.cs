using Ky.Desktop;
using Platform.Diagnostics;
using Platform.Raylib;
using Platform.Runtime;
using Platform.Timing;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine($"ky-desktop: {ex.Message}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 64;
}

if (DisplayProbe.WhyNoDisplay() is { } reason)
{
    Console.Error.WriteLine($"ky-desktop: {reason}");
    return 2;
}

Log.EchoToConsole = LogKind.Warning;
PlatformRuntime.Initialize(new SystemClock());
using (RaylibWindow window = RaylibWindow.Open(new WindowOptions(Hidden: options.Headless)))
{
    int frames = 0;
    while (!window.CloseRequested && !Application.QuitRequested && (options.Frames is not { } limit || frames < limit))
    {
        if (window.ShouldIdle)
        {
            RaylibWindow.PollOnly();
            continue;
        }

        window.RunFrame();
        frames++;
    }

    FrameLoop.Shutdown();
}

return 0;
