using System.Numerics;
using Platform.Scenes;

namespace Ky.Engine.Support;

/// <summary>Holds the layer mask of clip captures, set by the entry component at start-up.</summary>
public static class KyClipCapture
{
    public static LayerMask captureLayerMask { get; set; }

    /// <summary>Camera bound points of a capture; nothing fills it yet.</summary>
    internal static readonly List<Vector3> _cameraBoundsPtList = [];
}
