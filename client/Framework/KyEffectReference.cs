using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// Names the effect a control or view plays, and where: a direct reference to an effect (preferred) or
/// its name or resource path. A play at an anchor moves the playing effect under the anchor, keeping
/// its local placement, and back under its own parent when it stops.
/// </summary>
public class KyEffectReference
{
    /// <summary>The name or resource path of the effect.</summary>
    public string? effectName;

    /// <summary>The effect itself; preferred when set.</summary>
    public KyEffect? effectComp;

    /// <summary>Where the effect plays; none plays it where it is.</summary>
    public Transform? anchor;

    /// <summary>Plays the effect at <see cref="anchor"/>.</summary>
    public void Play() => Play(anchor);

    /// <summary>Plays the effect at <paramref name="anchor_"/>; none leaves it where it is.</summary>
    public void Play(Transform? anchor_)
    {
        // Each play remembers its own effect's parent, so overlapping plays each return home.
        Transform? parent = null;
        bool moved = false;
        void OnPlay(KyEffect effect)
        {
            if (anchor_.IsAlive() && effect.IsAlive())
            {
                parent = effect.Transform.Parent;
                moved = true;
                effect.Transform.SetParent(anchor_, worldPositionStays: false);
            }
        }

        void OnStop(KyEffect effect)
        {
            if (!moved)
            {
                return;
            }

            moved = false;
            if (effect.IsAlive() && !effect.IsDestroying && !effect.SceneObject.IsDestroyed && (parent is null || parent.IsAlive()))
            {
                effect.Transform.SetParent(parent, worldPositionStays: false);
            }
        }

        if (effectComp.IsAlive())
        {
            effectComp.Play((object?)null, OnPlay, OnStop);
        }
        else if (!string.IsNullOrEmpty(effectName))
        {
            KyEffect.Play(effectName, null, OnPlay, OnStop);
        }
    }
}
