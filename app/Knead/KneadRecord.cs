using Ky.App.Shell;
using Platform.Runtime;

namespace Ky.App.Knead;

/// <summary>
/// A record of a knead figure: its slider data and, per part, its kind and resource id. The format
/// version and the slider ranges are shared by all records of a run.
/// </summary>
public struct KneadRecord
{
    public int character;

    public float[] sliderData;

    /// <summary>The kinds of the figure's parts, in the order of the map it was made from.</summary>
    public Constant.KneadResType[] currentType;

    /// <summary>The resource id of each part of <see cref="currentType"/>, in the same order.</summary>
    public int[] resID;

    /// <summary>Sets the shared <see cref="version"/> and <see cref="sliderArea"/>, then records the figure.</summary>
    public KneadRecord(int ver_, float[] sliderArea_, float[] sliderData_, int character_, Dictionary<Constant.KneadResType, int> acceDict_)
        : this(sliderData_, character_, acceDict_)
    {
        version = ver_;
        sliderArea = sliderArea_;
    }

    public KneadRecord(float[] sliderData_, int character_, Dictionary<Constant.KneadResType, int> acceDict_)
    {
        ArgumentNullException.ThrowIfNull(acceDict_);
        character = character_;
        sliderData = sliderData_;
        currentType = [.. acceDict_.Keys];
        resID = new int[currentType.Length];
        for (int i = 0; i < currentType.Length; i++)
        {
            resID[i] = acceDict_[currentType[i]];
        }
    }

    /// <summary>The format version shared by all records.</summary>
    public static int version
    {
        get => Shared.version;
        set => Shared.version = value;
    }

    /// <summary>The slider ranges shared by all records.</summary>
    public static float[]? sliderArea
    {
        get => Shared.sliderArea;
        set => Shared.sliderArea = value;
    }

    private static SharedFields Shared => PlatformRuntime.State.Slot<SharedFields>();

    private sealed class SharedFields
    {
        public int version;
        public float[]? sliderArea;
    }
}
