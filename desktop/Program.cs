using Ky.App.Shell;
using Ky.Desktop;
using Ky.Desktop.Host;
using Platform.Bundles;
using Platform.Devices;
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

// A faulty host script is refused before anything starts.
IReadOnlyList<HostScriptLine>? script;
try
{
    script = options.HostScript is { } scriptPath ? HostScript.Load(scriptPath) : null;
}
catch (FormatException ex)
{
    Console.Error.WriteLine($"ky-desktop: {ex.Message}");
    return 64;
}

if (DisplayProbe.WhyNoDisplay() is { } reason)
{
    Console.Error.WriteLine($"ky-desktop: {reason}");
    return 2;
}

Log.EchoToConsole = LogKind.Warning;
ManualClock? fixedClock = options.FixedStep ? new ManualClock() : null;
PlatformRuntime.Initialize(fixedClock ?? (IClock)new SystemClock());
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

// The host: its samples come from the package's host folder, which the content build fills.
string hostSamples = Path.Combine(AppFolders.Package, "host");
HostLog? hostLog = null;
try
{
    hostLog = options.HostLog is { } logPath ? HostLog.Create(logPath) : null;
}
catch (IOException ex)
{
    Console.Error.WriteLine($"ky-desktop: cannot write the host log: {ex.Message}");
    return 1;
}

using HostLog? ownedLog = hostLog;
var host = new DesktopHost(hostLog, options.Photos ?? Path.Combine(hostSamples, "photos"), Path.Combine(AppFolders.Temporary, "host-works"), Console.Out.WriteLine);
FacadeLib.hostBridge = host;
IReadOnlyList<CannedMessage> messages = CannedMessages.Load(Path.Combine(hostSamples, "messages"), AppFolders.Package, Log.Warning);
ScriptedInputSource? scripted = script is null ? null : new ScriptedInputSource();
HostScriptRunner? runner = script is null ? null : new HostScriptRunner(script, host, scripted!);

// A mode (a name with a canned OpenScene) opens as the launcher opens it, and --models opens those files as
// a drop does: either goes to the module once the facade has started, and the scene manager opens it.
CannedMessage? openMode = options.Open is { } mode
    ? messages.FirstOrDefault(m => m.Call == nameof(FacadeLib.OpenScene) && CannedMessages.SceneOf(m.Arg) == mode)
    : null;
var localModels = new LocalModels(host, Path.Combine(AppFolders.Storage, "host", "last-models.json"));
Action? openAtStart = openMode is not null ? () => host.Send(openMode.Call, openMode.Arg)
    : options.Models.Count > 0 ? () => localModels.Open(options.Models, modelPreview: false)
    : null;
if (openAtStart is not null)
{
    void SendOpen(string call)
    {
        if (call == "engineInitFinish")
        {
            host.CallSeen -= SendOpen;
            ModeStart.WhenSceneManagerReady(openAtStart);
        }
    }

    host.CallSeen += SendOpen;
}

// The module starts from its shell, the package's bootstrap scene, whose entry scene holds the facade
// and the launcher; --open names a scene to open alone instead (the check scene: --open Check), and a
// mode's name starts the shell and then opens that mode. The check
// scene comes from its bundle; without the package the builder's own copy stands in.
string? openScene = openMode is null ? options.Open : null;
ShellStart? shellStart = openScene is null ? ShellStart.ForPackage() : null;
string sceneName = openScene ?? PlatformCheckScene.BundledName;
if (shellStart is null && !SceneManager.IsRegistered(sceneName))
{
    if (openScene is not null)
    {
        Console.Error.WriteLine($"ky-desktop: there is no scene '{sceneName}', neither in the package at {AppFolders.Package} nor built in");
        return 1;
    }

    Log.Warning($"ky-desktop: the package at {AppFolders.Package} has no scene '{sceneName}' (run the content build); showing the built-in {PlatformCheckScene.Name}");
    sceneName = PlatformCheckScene.Name;
}

int status = 0;
var layer = new HostLayer(host, messages, localModels);
var drops = new RaylibFileDrops();
Input.Source = new HostInputGate(scripted ?? (IInputSource)new RaylibInputSource(), layer.HandleInput);
using (var window = RaylibWindow.Open(new WindowOptions(Hidden: options.Headless)))
using (RaylibAudioBackend.Start())
{
    // The layer's textures and font go before the window's context does.
    using HostLayer drawn = layer;
    window.DrawOverlay = layer.Draw;
    try
    {
        if (shellStart is not null)
        {
            shellStart.Begin();
        }
        else
        {
            SceneManager.LoadScene(sceneName);

            // A scene opened alone gets the facade the entry scene holds otherwise; the host answers its calls out.
            var facade = new SceneObject("Facade");
            SceneManager.KeepAcrossLoads(facade);
            facade.AddComponent<FacadeLib>();

            // The check scene also shows the material library, one sphere per material.
            if (openScene is PlatformCheckScene.BundledName)
            {
                MaterialRow.Show();
            }
        }

        if (options.Language is { } language)
        {
            HostLanguage.Load(language);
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

        fixedClock?.Advance(DesktopOptions.FixedStepSeconds);
        runner?.Step(frames, Time.RealtimeSinceStartupAsDouble);
        if (runner?.ExitCode is not null)
        {
            break;
        }

        layer.TakeDrops(drops);
        host.BeginFrame(frames);
        bool last = options.Screenshot is not null && options.Frames == frames + 1;
        if (last || runner?.Screenshot is not null)
        {
            lastFrame = window.RunFrameAndCapture();
            if (runner?.Screenshot is { } shot && !TrySave(lastFrame, shot))
            {
                status = 1;
            }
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

    if (runner is { ExitCode: HostScriptRunner.FailedExitCode, Failure: { } failure })
    {
        Console.Error.WriteLine($"ky-desktop: {failure}");
        status = HostScriptRunner.FailedExitCode;
    }

    if (options.Screenshot is { } path)
    {
        // Without a frame count the loop ended on its own; one more frame gives the picture.
        lastFrame ??= window.RunFrameAndCapture();
        if (!TrySave(lastFrame, path))
        {
            status = 1;
        }
    }

    FrameLoop.Shutdown();
}

return status;

static bool TrySave(Texture2D picture, string path)
{
    try
    {
        ScreenshotFile.Save(picture, path);
        return true;
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"ky-desktop: cannot save the screenshot: {ex.Message}");
        return false;
    }
}
