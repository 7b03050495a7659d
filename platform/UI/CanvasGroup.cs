using Platform.Scenes;

namespace Platform.UI;

/// <summary>Fades a subtree and decides whether it takes input: alpha, interactable and blocks raycasts apply to everything below.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SceneData]
    private float _alpha = 1f;

    [SceneData]
    private bool _interactable = true;

    [SceneData]
    private bool _blocksRaycasts = true;

    [SceneData]
    private bool _ignoreParentGroups;

    /// <summary>0 to 1, multiplied into the alpha of every graphic below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>When set, the groups above play no part below this one.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>Whether selectables at <paramref name="o"/> take input, as the enabled groups on it and above decide.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            foreach (CanvasGroup g in t.SceneObject.GetComponents<CanvasGroup>())
            {
                if (!g.IsActiveAndEnabled)
                {
                    continue;
                }

                if (!g._interactable)
                {
                    return false;
                }

                if (g._ignoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}
