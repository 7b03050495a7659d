using Ky.Client.Services;
using Ky.Engine.Frame;

namespace Ky.Client.Framework;

/// <summary>The effect pool of one run: the library, the requests by name, the volumes and the play and stop events.</summary>
internal sealed class KyEffectState
{
    public readonly Dictionary<string, KyEffect> libDict = new(StringComparer.Ordinal);

    public readonly Dictionary<string, ResObject.Context> ctxDict = new(StringComparer.Ordinal);

    public float musicVol = 1f;

    public float soundVol = 1f;

    public Action<KyEffect>? onEffectPlay;

    public Action<KyEffect>? onEffectStop;
}

/// <summary>A play waiting for its effect to load: the caller's data, play handler and stop handler.</summary>
internal static class KyEffectQueue
{
    public static List<PairVal<object?, Action<KyEffect>?, Action<KyEffect>?>> Of(ResObject.Context ctx) =>
        ctx.userData as List<PairVal<object?, Action<KyEffect>?, Action<KyEffect>?>> ?? [];
}
