using System.Numerics;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Support;

/// <summary>Holds the layer mask of clip captures, set by the entry component at start-up.</summary>
public static class KyClipCapture
{
    public static LayerMask captureLayerMask
    {
        get => S.Mask;
        set => S.Mask = value;
    }

    /// <summary>Camera bound points of a capture; nothing fills it yet.</summary>
    internal static List<Vector3> _cameraBoundsPtList => S.CameraBounds;

    private static CaptureState S => PlatformRuntime.State.Slot<CaptureState>();

    private sealed class CaptureState
    {
        public LayerMask Mask { get; set; }

        public List<Vector3> CameraBounds { get; } = [];
    }
}
