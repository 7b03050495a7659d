using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ky.App.Shell;
using Ky.Engine.Values;
using Platform.Diagnostics;

namespace Ky.Desktop.Host;

/// <summary>A printer the host can offer the print preview: its name and build volume in millimetres.</summary>
internal sealed record PrinterSize(string Name, Vector3 Size)
{
    public string Label => $"{Name} {Millimetres(Size.X)} x {Millimetres(Size.Y)} x {Millimetres(Size.Z)}";

    private static string Millimetres(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// A person's own model files, opened as the phone's host opens the models a person chose: a set of files
/// becomes one OpenScene of the print preview (one entry each) or, asked for, of the model preview (the
/// first file), or an UpdateScene of whichever of the two is open. Files that are no models are left out
/// with a note in the host's status line; a missing model file is sent all the same, so the module
/// reports it as it reports any load that fails. The last set opened is kept in a file, to reopen.
/// </summary>
internal sealed class LocalModels(DesktopHost host, string? lastSetFile)
{
    /// <summary>The files the module's model loaders read.</summary>
    public static readonly string[] Extensions = [".stl", ".obj", ".off", ".mdl"];

    /// <summary>The chooser's filter: the model files, then any file.</summary>
    public const string ChooserFilter = "Models\0*.stl;*.obj;*.off;*.mdl;*.STL;*.OBJ;*.OFF;*.MDL\0All files\0*\0";

    /// <summary>The printers to choose from; the first is the default.</summary>
    public static readonly PrinterSize[] Printers =
    [
        new("Common", new Vector3(220, 220, 250)),
        new("Small", new Vector3(180, 180, 180)),
        new("Cube", new Vector3(256, 256, 256)),
        new("Large", new Vector3(300, 300, 400)),
        new("Test printer", new Vector3(97.344f, 129.792f, 160f)),
    ];

    private int _printer;

    public PrinterSize Printer => Printers[_printer];

    /// <summary>The last set opened (none yet: empty) and whether it went to the model preview.</summary>
    public (IReadOnlyList<string> Files, bool ModelPreview) Last { get; private set; } = ReadLast(lastSetFile);

    /// <summary>Moves the printer choice on to the next size, round.</summary>
    public void NextPrinter() => _printer = (_printer + 1) % Printers.Length;

    public static bool IsModelFile(string path) =>
        Extensions.Contains(Path.GetExtension(path).ToLowerInvariant(), StringComparer.Ordinal) && !Directory.Exists(path);

    /// <summary>Opens the files (dropped, chosen or named on the command line); false when nothing was sent.</summary>
    public bool Open(IReadOnlyList<string> files, bool modelPreview)
    {
        string[] models = [.. files.Where(IsModelFile).Select(Path.GetFullPath)];
        string[] others = [.. files.Where(f => !IsModelFile(f)).Select(Path.GetFileName).OfType<string>()];
        string? leftOut = others.Length == 0 ? null : $"not a model file (STL, OBJ, OFF or MDL), left out: {string.Join(", ", others)}";
        if (models.Length == 0)
        {
            host.Note(leftOut ?? "no files to open");
            return false;
        }

        if (Message(models, modelPreview, Printer.Size, host.OpenSceneName) is not { } message)
        {
            host.Note($"the open scene {host.OpenSceneName} takes no models; close it first");
            return false;
        }

        if (leftOut is not null)
        {
            host.Note(leftOut);
        }

        bool toModelPreview = CannedMessages.SceneOf(message.Arg) == Constant.SCENE_MODPREVIEW;
        Last = (models, toModelPreview);
        WriteLast(models, toModelPreview);
        host.Send(message.Call, message.Arg);
        return true;
    }

    /// <summary>Opens the last set again; false when there is none.</summary>
    public bool ReopenLast() => Last.Files.Count > 0 && Open(Last.Files, Last.ModelPreview);

    /// <summary>
    /// The host message for the model files: with no scene open an OpenScene of the print preview (or the
    /// model preview); with either preview open an UpdateScene of it; with another scene open none.
    /// </summary>
    public static (string Call, string Arg)? Message(IReadOnlyList<string> models, bool modelPreview, Vector3 printer, string? openScene)
    {
        string call = openScene is null ? nameof(FacadeLib.OpenScene) : nameof(FacadeLib.UpdateScene);
        string? scene = openScene ?? (modelPreview ? Constant.SCENE_MODPREVIEW : Constant.SCENE_PRINTPREVIEW);
        if (scene is not (Constant.SCENE_MODPREVIEW or Constant.SCENE_PRINTPREVIEW))
        {
            return null;
        }

        bool print = scene == Constant.SCENE_PRINTPREVIEW;
        List<OpenSceneModelItemVo> entries = [.. (print ? models : models.Take(1)).Select((path, i) => Entry(path, i + 1))];
        var vo = new OpenSceneVo
        {
            sceneName = scene,
            isFull = true,
            supportType = print ? nameof(Constant.SupportType.custom) : null,
            printer = print ? new OpenScenePrinterVo { size = printer } : null,
            model = new OpenSceneModelVo { defModId = entries[0].modelId, defModIndex = entries[0].modelIndex, modlist = entries },
        };
        return (call, JsonText.Write(vo));
    }

    private static OpenSceneModelItemVo Entry(string path, int index) => new()
    {
        source = Constant.SCENE_LOCALMODEL,
        modelIndex = index,
        modelId = $"local-{index.ToString(CultureInfo.InvariantCulture)}",
        modelRotate = Vector3.Zero,
        modelScale = Vector3.One,
        projPath = string.Empty,
        meshPath = path,
        extend = string.Empty,
    };

    private static (IReadOnlyList<string>, bool) ReadLast(string? file)
    {
        if (file is null || !File.Exists(file))
        {
            return ([], false);
        }

        try
        {
            LastSet? last = JsonSerializer.Deserialize<LastSet>(File.ReadAllText(file));
            return ([.. last?.Files?.OfType<string>() ?? []], last?.ModelPreview ?? false);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ky-desktop host: the last opened models in {file} cannot be read: {ex.Message}");
            return ([], false);
        }
    }

    private void WriteLast(string[] models, bool modelPreview)
    {
        if (lastSetFile is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(lastSetFile))!);
            File.WriteAllText(lastSetFile, JsonSerializer.Serialize(new LastSet(models, modelPreview)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ky-desktop host: the last opened models cannot be kept in {lastSetFile}: {ex.Message}");
        }
    }

    private sealed record LastSet(string[]? Files, bool ModelPreview);
}
