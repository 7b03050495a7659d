using System.Numerics;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>The layer widgets and views move an object to in order to hide it (cameras leave it out).</summary>
public static class GuiBase
{
    /// <summary>The cull layer as a mask of one bit; empty until the entry component sets it.</summary>
    public static LayerMask cullLayerMask
    {
        get => PlatformRuntime.State.Slot<CullLayer>().Mask;
        set => PlatformRuntime.State.Slot<CullLayer>().Mask = value;
    }

    /// <summary>The number of the mask's layer: its highest set bit, or -1 for an empty mask.</summary>
    public static int cullLayer
    {
        get
        {
            uint bits = unchecked((uint)cullLayerMask.Value);
            return bits == 0 ? -1 : 31 - BitOperations.LeadingZeroCount(bits);
        }
    }

    private sealed class CullLayer
    {
        public LayerMask Mask { get; set; }
    }
}
