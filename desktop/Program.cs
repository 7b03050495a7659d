using Ky.Desktop;
using Platform.Bundles;
using Platform.Diagnostics;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Samples;
using Platform.Scenes;
using Platform.Storage;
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
AppFolders.Package = options.Package;
PlatformCheckScene.Register();

// The package's effect templates name the client framework's effect component: the desktop carries that
// library, loaded before any document is read.
_ = typeof(Ky.Client.Framework.KyEffect).Assembly;
new SceneBundleFolder(Path.Combine(AppFolders.Package, "resdb", "scene")).AddToSceneManager();

// Documents refer to assets of other bundles of the package by their path in it.
AssetBundle.ExternalAssets = BundleAddressResolver.ForFolder(AppFolders.Package);

// The package's shaders register by name as they decode; the bundle stays open for the run.
string shaderBundle = Path.Combine(AppFolders.Package, "resdb", "shader", "shaders.ab");
if (File.Exists(shaderBundle))
{
    try
    {
        AssetBundle.OpenFile(shaderBundle).LoadAllAssets();
    }
    catch (Exception ex) when (ex is BundleException or InvalidDataException)
    {
        Log.Warning($"ky-desktop: the shader bundle {shaderBundle} cannot be loaded: {ex.Message}");
    }
}

// The module starts from its shell, the package's bootstrap scene; --open names a scene to open instead
// (the check scene: --open Check). The check scene comes from its bundle; without the package the
// builder's own copy stands in.
ShellStart? shellStart = options.Open is null ? ShellStart.ForPackage() : null;
string sceneName = options.Open ?? PlatformCheckScene.BundledName;
if (shellStart is null && !SceneManager.IsRegistered(sceneName))
{
    if (options.Open is not null)
    {
        Console.Error.WriteLine($"ky-desktop: there is no scene '{sceneName}', neither in the package at {AppFolders.Package} nor built in");
        return 1;
    }

    Log.Warning($"ky-desktop: the package at {AppFolders.Package} has no scene '{sceneName}' (run the content build); showing the built-in {PlatformCheckScene.Name}");
    sceneName = PlatformCheckScene.Name;
}

int status = 0;
using (var window = RaylibWindow.Open(new WindowOptions(Hidden: options.Headless)))
using (RaylibAudioBackend.Start())
{
    try
    {
        if (shellStart is not null)
        {
            shellStart.Begin();
        }
        else
        {
            SceneManager.LoadScene(sceneName);

            // The check scene also shows the material library, one sphere per material.
            if (options.Open is null or PlatformCheckScene.BundledName)
            {
                MaterialRow.Show();
            }
        }
    }
    catch (InvalidOperationException ex)
    {
        Console.Error.WriteLine($"ky-desktop: {ex.Message}");
        FrameLoop.Shutdown();
        return 1;
    }

    Texture2D? lastFrame = null;
    int frames = 0;
    while (!window.CloseRequested && !Application.QuitRequested && (options.Frames is not { } limit || frames < limit))
    {
        if (window.ShouldIdle)
        {
            RaylibWindow.PollOnly();
            continue;
        }

        bool last = options.Screenshot is not null && options.Frames == frames + 1;
        if (last)
        {
            lastFrame = window.RunFrameAndCapture();
        }
        else
        {
            window.RunFrame();
        }

        frames++;
        shellStart?.AfterFrame();
    }

    if (shellStart is { Failed: true } && options.Frames is not null)
    {
        status = 1;
    }

    if (options.Screenshot is { } path)
    {
        // Without a frame count the loop ended on its own; one more frame gives the picture.
        lastFrame ??= window.RunFrameAndCapture();
        try
        {
            ScreenshotFile.Save(lastFrame, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ky-desktop: cannot save the screenshot: {ex.Message}");
            status = 1;
        }
    }

    FrameLoop.Shutdown();
}

return status;
