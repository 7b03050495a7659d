using Platform.Scenes;
using Platform.UI.Widgets;

namespace Ky.Client.Framework;

/// <summary>
/// A toggle that shows one object while on and another while off, by moving the hidden one to the UI cull
/// layer (<see cref="GuiBase.cullLayer"/>) and the shown one back to its own layer. Only the objects' own
/// layers change; while no cull layer is set, nothing moves.
/// </summary>
public class GuiToggle : Toggle
{
    [SceneData]
    private SceneObject? _showGo;

    [SceneData]
    private SceneObject? _hideGo;

    private int _showGoLayer;
    private int _hideGoLayer;

    // Whether a setter took the object's own layer already (before it may have hidden the object).
    private bool _showGoLayerTaken;
    private bool _hideGoLayerTaken;

    public GuiAction<GuiToggle> onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => IsOn;
        set
        {
            IsOn = value;
            Refresh();
        }
    }

    /// <summary>The object shown while on. Replacing it gives the old one its own layer back.</summary>
    public SceneObject? showGo
    {
        get => _showGo;
        set
        {
            _showGo?.Layer = _showGoLayer;
            _showGo = value;
            if (value is null)
            {
                return;
            }

            _showGoLayer = value.Layer;
            _showGoLayerTaken = true;
            if (!IsOn)
            {
                Hide(value);
            }
        }
    }

    /// <summary>The object shown while off.</summary>
    public SceneObject? hideGo
    {
        get => _hideGo;
        set
        {
            _hideGo?.Layer = _hideGoLayer;
            _hideGo = value;
            if (value is null)
            {
                return;
            }

            _hideGoLayer = value.Layer;
            _hideGoLayerTaken = true;
            if (IsOn)
            {
                Hide(value);
            }
        }
    }

    /// <summary>Shows the object of the current state on its own layer and moves the other to the cull layer.</summary>
    public new void Refresh()
    {
        if (IsOn)
        {
            _showGo?.Layer = _showGoLayer;
            Hide(_hideGo);
        }
        else
        {
            Hide(_showGo);
            _hideGo?.Layer = _hideGoLayer;
        }
    }

    protected override void Start()
    {
        base.Start();
        // Objects set in scene data have their own layers now; one set through a setter may be hidden already.
        if (!_showGoLayerTaken)
        {
            _showGoLayer = _showGo?.Layer ?? _showGoLayer;
        }

        if (!_hideGoLayerTaken)
        {
            _hideGoLayer = _hideGo?.Layer ?? _hideGoLayer;
        }

        showGo = _showGo;
        hideGo = _hideGo;
        OnValueChanged.AddListener(HandleValueChanged);
    }

    protected override void OnDestroy()
    {
        OnValueChanged.RemoveListener(HandleValueChanged);
        base.OnDestroy();
    }

    private static void Hide(SceneObject? o)
    {
        if (o is not null && GuiBase.cullLayer >= 0)
        {
            o.Layer = GuiBase.cullLayer;
        }
    }

    private void HandleValueChanged(bool value)
    {
        Refresh();
        onValueChanged.Invoke(this);
    }
}
