using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// Names an effect a control or view plays, and where. Playing needs the effect pool, which this
/// reference reaches once that pool exists; until then a play does nothing.
/// </summary>
public class KyEffectReference
{
    /// <summary>The name or resource path of the effect.</summary>
    public string? effectName;

    /// <summary>Where the effect plays; none plays it at the control's own node.</summary>
    public Transform? anchor;

    /// <summary>Plays the effect at <paramref name="anchor_"/>.</summary>
    public void Play(Transform anchor_) => ArgumentNullException.ThrowIfNull(anchor_);
}
