using System.Numerics;
using Ky.App.Shell;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.App.Pottery;

/// <summary>
/// One finished edit of the pot. Each kind fills its own fields: a shape (<c>Belize</c>, <c>Hight</c>) the
/// profile radii and the height ratio after the edit, a stroke (<c>Paint</c>, <c>Eraser</c>) its stamps, a
/// decal its picture and place, a base colour (<c>Bake</c>) the colour. <see cref="curStep"/> is the record's
/// position in the edit list.
/// </summary>
public struct PotteryRecord
{
    /// <summary>Length of the project file's header in bytes.</summary>
    public const int headLineCount = 80;

    /// <summary>The project file header's tag.</summary>
    public const string version = "Version";

    /// <summary>The project file version written.</summary>
    public const string verMin = "0.0.1";

    public Constant.PotteryRecordType type;
    public int curStep;

    /// <summary>The radius of every outer ring after the edit.</summary>
    public float[]? belizeRadius;

    /// <summary>The height ratio after the edit (1 is the default height).</summary>
    public float highRatio;

    /// <summary>Lower-left texture coordinate of every brush stamp, in drawing order.</summary>
    public Vector2[]? paintPos;

    public Color paintColor;

    /// <summary>The stamp's size in texture coordinates.</summary>
    public Vector2 paintSize;

    public Color bakeColor;

    /// <summary>Path of the decal picture relative to the pottery scene's resource root.</summary>
    public string? decalID;

    public Vector2 decalRelative;
    public Vector2 decalScale;

    /// <summary>The decal crosses the texture's seam and was drawn a second time one texture width away.</summary>
    public bool decalSeal;

    /// <summary>The decal's roll in degrees.</summary>
    public float decalRotate;

    /// <summary>A shape record; keeps a copy of <paramref name="belizeRadius"/>, so later drags leave it as it is.</summary>
    public PotteryRecord(Constant.PotteryRecordType type, float[] belizeRadius, float highRatio)
    {
        ArgumentNullException.ThrowIfNull(belizeRadius);
        this.type = type;
        this.belizeRadius = [.. belizeRadius];
        this.highRatio = highRatio;
    }

    /// <summary>A stroke record; keeps <paramref name="paintPoint"/> itself.</summary>
    public PotteryRecord(Constant.PotteryRecordType type, Vector2[] paintPoint, Color paintColor, Vector2 paintSize)
    {
        this.type = type;
        paintPos = paintPoint;
        this.paintColor = paintColor;
        this.paintSize = paintSize;
    }

    public PotteryRecord(Constant.PotteryRecordType type, string decalID, Vector2 decalRelative, Vector2 decalScale, bool decalSeal, float decalRotate)
    {
        this.type = type;
        this.decalID = decalID;
        this.decalRelative = decalRelative;
        this.decalScale = decalScale;
        this.decalSeal = decalSeal;
        this.decalRotate = decalRotate;
    }

    public PotteryRecord(Constant.PotteryRecordType type, Color bakeColor)
    {
        this.type = type;
        this.bakeColor = bakeColor;
    }

    /// <summary>The version of the last project file read; the project reader sets it.</summary>
    public static string currentVerMin
    {
        get => PlatformRuntime.State.Slot<PotteryState>().currentVerMin;
        set => PlatformRuntime.State.Slot<PotteryState>().currentVerMin = value;
    }

    public void SetCurStep(int step) => curStep = step;

    /// <summary>Whether the record is a shape record (the reshape tool's kinds).</summary>
    internal readonly bool IsShape => type is Constant.PotteryRecordType.Belize or Constant.PotteryRecordType.Hight;

    /// <summary>Whether the record is a colour record (the colour tool's kinds).</summary>
    internal readonly bool IsColour => type is Constant.PotteryRecordType.Paint or Constant.PotteryRecordType.Eraser
        or Constant.PotteryRecordType.Decal or Constant.PotteryRecordType.Bake;
}
