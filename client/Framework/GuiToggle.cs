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

    [SceneData]
    private GuiAction<GuiToggle> _onValueChanged = new();

    public GuiAction<GuiToggle> onValueChanged { get => _onValueChanged; set => _onValueChanged = value; }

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
        set => Replace(ref _showGo, ref _showGoLayer, ref _showGoLayerTaken, value, hidden: !IsOn);
    }

    /// <summary>The object shown while off.</summary>
    public SceneObject? hideGo
    {
        get => _hideGo;
        set => Replace(ref _hideGo, ref _hideGoLayer, ref _hideGoLayerTaken, value, hidden: IsOn);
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

    /// <summary>The old object gets its own layer back; the new one's layer is taken, and it is hidden when its state is not shown.</summary>
    private static void Replace(ref SceneObject? field, ref int layer, ref bool taken, SceneObject? value, bool hidden)
    {
        field?.Layer = layer;
        field = value;
        if (value is null)
        {
            return;
        }

        layer = value.Layer;
        taken = true;
        if (hidden)
        {
            Hide(value);
        }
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
