using Ky.Engine;
using Ky.Engine.Frame;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Bench.Cli;

/// <summary>
/// The engine started headless, with the loader pipeline as the app has it: operations run on workers and
/// their outcomes are delivered on this (the main) thread by stepping frames until they are done.
/// </summary>
internal sealed class HeadlessPipeline : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public HeadlessPipeline() => KyEngine.Init(new SceneObject("Entry"));

    /// <summary>The model in <paramref name="path"/>, or the text of why it could not be read.</summary>
    public (KyModel? Model, string? Error) Load(string path)
    {
        if (Loader.GetLoader(path) is not ModelLoader loader)
        {
            return (null, $"no loader reads {path}");
        }

        if (OpenRead(path, out string? error) is not { } stream)
        {
            return (null, error);
        }

        using (stream)
        {
            ModelLoader.Context load = loader.Load(stream, null, false);
            Wait(load);
            return load.isError ? (null, load.error) : (load.model, null);
        }
    }

    /// <summary>The clips in <paramref name="path"/>, or the text of why they could not be read.</summary>
    public (KyClips? Clips, string? Error) LoadClips(string path)
    {
        if (Loader.GetLoader(path) is not ClipsLoader loader)
        {
            return (null, $"no loader reads {path}");
        }

        if (OpenRead(path, out string? error) is not { } stream)
        {
            return (null, error);
        }

        using (stream)
        {
            ClipsLoader.Context load = loader.Load(stream, null, false);
            Wait(load);
            return load.isError ? (null, load.error) : (load.clips, null);
        }
    }

    private static FileStream? OpenRead(string path, out string? error)
    {
        try
        {
            error = null;
            return File.OpenRead(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot open {path}: {ex.Message}";
            return null;
        }
    }

    /// <summary>Saves <paramref name="model"/> to <paramref name="path"/> in the format its extension names; null or the failure text.</summary>
    public string? Save(string path, KyModel model)
    {
        if (Loader.GetLoader(path) is not ModelLoader loader)
        {
            return $"no loader writes {path}";
        }

        ModelLoader.Context save = loader.Save(path, model, false);
        Wait(save);
        return save.isError ? save.error : null;
    }

    public void Dispose() => _runner.Dispose();

    private void Wait(AsyncOper operation)
    {
        if (!_runner.StepUntil(() => operation.isDone, TimeSpan.FromMinutes(10)))
        {
            throw new TimeoutException("the model operation did not end within ten minutes");
        }
    }
}
