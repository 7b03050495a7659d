using Ky.Client.Services;
using Ky.Engine.Frame;
using Platform.Scenes;

namespace Ky.Client.Framework;

public sealed partial class KyEffect
{
    /// <summary>The library: the entry of each effect name.</summary>
    internal static Dictionary<string, KyEffect> _libDict => State.libDict;

    /// <summary>The requests of effects asked for by name, by that name, while they load and once loaded.</summary>
    internal static Dictionary<string, ResObject.Context> _ctxDict => State.ctxDict;

    /// <summary>
    /// Plays the library effect of <paramref name="name"/>: returns the playing instance, or none when the
    /// play limit is reached or the effect must first be loaded; then it plays when it arrives, after the
    /// plays asked for before this one.
    /// </summary>
    public static KyEffect? Play(string? name, object? userData = null, Action<KyEffect>? onPlay = null, Action<KyEffect>? onStop = null)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (Get(name) is { } entry)
        {
            return entry.Play(userData, onPlay, onStop);
        }

        var play = new PairVal<object?, Action<KyEffect>?, Action<KyEffect>?>(userData, onPlay, onStop);
        if (_ctxDict.TryGetValue(name, out ResObject.Context? pending))
        {
            if (!IsStale(pending))
            {
                KyEffectQueue.Of(pending).Add(play);
                return null;
            }

            // Loaded once, but its entry has gone since: load it again.
            _ctxDict.Remove(name);
            pending.Dispose();
        }

        // The first caller's play waits first; the ones asked for while loading follow in their order.
        var queue = new List<PairVal<object?, Action<KyEffect>?, Action<KyEffect>?>> { play };
        ResObject.Context ctx = ResObject.Load(name, false, false, true, false, queue, c => OnLoaded(name, c), c => OnLoadFailed(name, c));
        if (!ctx.isError && ctx.resObject is not null)
        {
            _ctxDict[name] = ctx;
        }

        return null;
    }

    /// <summary>Stops the library effect of <paramref name="name"/>, or drops the plays waiting for it to load.</summary>
    public static void Stop(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        if (Get(name) is { } entry)
        {
            entry.StopMe();
        }
        else if (_ctxDict.TryGetValue(name, out ResObject.Context? ctx))
        {
            KyEffectQueue.Of(ctx).Clear();
        }
    }

    /// <summary>The library entry of <paramref name="name"/>, or none.</summary>
    public static KyEffect? Get(string? name)
    {
        if (name is null || !_libDict.TryGetValue(name, out KyEffect? entry))
        {
            return null;
        }

        if (entry.IsAlive())
        {
            return entry;
        }

        _libDict.Remove(name);
        return null;
    }

    // A request whose load has ended but whose effect is no longer in the library (destroyed since).
    private static bool IsStale(ResObject.Context ctx) =>
        ctx.isDone && (ctx.isError || ctx.toSceneObject?.GetComponent<KyEffect>() is not { IsDestroyed: false });

    private static void OnLoaded(string name, ResObject.Context ctx)
    {
        SceneObject? instance = ctx.toSceneObject;
        if (instance?.GetComponent<KyEffect>() is null)
        {
            KyDbg.Error(LogName, "Play -> path = ", name, " is not contain any KyEffect");
            Drop(name, ctx);
            return;
        }

        // Its start hook, at its first frame, enters it in the library under this name and plays the queue.
        instance.Name = name;
    }

    private static void OnLoadFailed(string name, ResObject.Context ctx)
    {
        KyDbg.Error(LogName, "Play -> load effect failed, path = ", name);
        Drop(name, ctx);
    }

    // The request goes with its waiting plays, so the next play of the name loads it again.
    private static void Drop(string name, ResObject.Context ctx)
    {
        KyEffectQueue.Of(ctx).Clear();
        if (_ctxDict.TryGetValue(name, out ResObject.Context? held) && ReferenceEquals(held, ctx))
        {
            _ctxDict.Remove(name);
        }

        ctx.Dispose();
    }
}
