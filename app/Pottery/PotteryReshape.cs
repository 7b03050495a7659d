using System.Numerics;
using Ky.App.Shell;
using Platform.Devices;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Pottery;

/// <summary>
/// The tool that shapes the turning pot. A horizontal drag that starts with the screen's centre line on the
/// pot's wall widens or narrows the band of rings at the touch's height, a little more every frame the finger
/// is held off its start; a vertical drag stretches or squashes the whole pot. The outer profile is one radius
/// per outer ring, and the rings sample one Bezier curve over those radii, so every drag gives a smooth wall;
/// the inner wall follows at the wall's thickness. A finished drag records a <c>Belize</c> or <c>Hight</c>
/// record, and <see cref="ReShapeMesh"/> rebuilds the shape from the records.
/// </summary>
public sealed partial class PotteryReshape : PotteryUntilityBase
{
    /// <summary>Largest height ratio.</summary>
    public float highMaxR = 2f;

    /// <summary>Smallest height ratio.</summary>
    public float highMinR = 0.5f;

    /// <summary>The height ratio in force: rings stand <c>layerHigh</c> × ratio apart.</summary>
    public float currentYRatio = 1f;

    /// <summary>The profile: one radius per outer ring.</summary>
    public float[] belizeRadiuLine;

    /// <summary>Unit direction of every ring point around the axis; the last repeats the first.</summary>
    public Vector3[] radiuDir;

    /// <summary>Smallest profile radius.</summary>
    public float belizeMin = 2.5f;

    /// <summary>Largest profile radius.</summary>
    public float belizeMax = 7.5f;

    /// <summary>The arrow position of the current drag has been taken.</summary>
    public bool continueCtrl;

    /// <summary>The current touch changed the shape and is recorded when it ends.</summary>
    public bool needRecord;

    /// <summary>The current touch is a profile drag.</summary>
    public bool reshapeBelize;

    /// <summary>The current touch is a height drag.</summary>
    public bool reshapeHigh;

    /// <summary>Strength of the view's drag arrows: the profile step × -30, 0 otherwise.</summary>
    public float arrayStrength;

    /// <summary>Pointer position (pixels) where the current profile drag began.</summary>
    public Vector3 arrayPosition;

    public PotteryReshape(PotteryData data_, SceneObject? go_, Camera? cam_, Vector3 delta_, float highMinR_, float highMaxR_, float belizeMax_, float belizeMin_)
        : base(data_, go_, cam_, delta_)
    {
        highMinR = highMinR_;
        highMaxR = highMaxR_;
        belizeMax = belizeMax_;
        belizeMin = belizeMin_;
        radiuDir = Directions(data_.circleCount);
        belizeRadiuLine = new float[data_.outLayerCount];
        Array.Fill(belizeRadiuLine, data_.outsideRadius);
    }

    public float ArrayStrength => arrayStrength;

    public Vector3 ArrayPosition => arrayPosition;

    /// <summary>Registers the shape handler and records the starting shape (the first base record); leaves the tool disabled.</summary>
    public override void Init()
    {
        enable = false;
        RegFunc(Constant.PotteryRecordType.Hight, ReShapeMesh);
        RegFunc(Constant.PotteryRecordType.Belize, ReShapeMesh);
        Record(new PotteryRecord(rType, belizeRadiuLine, currentYRatio));
    }

    /// <summary>
    /// A frame of a touch: a profile drag when the touch began with the centre line on the pot's wall and moved
    /// sideways, else a height drag once the pointer moves vertically; a touch stays the kind it became.
    /// </summary>
    public override void Update()
    {
        if (!enable || pause)
        {
            return;
        }

        base.Update();
        if (!onCtrl)
        {
            return;
        }

        float deltaFirstX = DeltaXFirst;
        // A centre line that meets the rim or a cap finds no ring band there: such a touch can only change the height.
        if (centerHitPottery && !IsOffPot(centerUV) && (MathF.Abs(deltaFirstX) > 0.01f || reshapeBelize) && !reshapeHigh)
        {
            rType = Constant.PotteryRecordType.Belize;
            float step = firstHitRight ? deltaFirstX / 10f : -deltaFirstX / 10f;
            ReShapeBelizeRound(centerUV, step, -1);
            needRecord = true;
            if (!continueCtrl)
            {
                arrayPosition = new Vector3(Input.MousePosition, 0f);
                continueCtrl = true;
            }

            arrayStrength = step * -30f;
            reshapeBelize = true;
            reshapeHigh = false;
        }
        else if (MathF.Abs(DeltaY) > 0.005f || reshapeHigh)
        {
            arrayStrength = 0f;
            rType = Constant.PotteryRecordType.Hight;
            currentYRatio = MathF.Max(MathF.Min(currentYRatio + DeltaY, highMaxR), highMinR);
            ReshapeHigh(currentYRatio);
            needRecord = true;
            reshapeBelize = false;
            reshapeHigh = true;
        }
    }

    /// <summary>The end of a touch: a touch that changed the shape is recorded.</summary>
    public override void OnLoseCtrl()
    {
        continueCtrl = false;
        if (needRecord)
        {
            Record(new PotteryRecord(rType, belizeRadiuLine, currentYRatio));
            needRecord = false;
        }

        arrayStrength = 0f;
        reshapeBelize = false;
        reshapeHigh = false;
    }

    /// <summary>After a reset to a fresh pot: its mesh, and the profile and height ratio of a fresh pot.</summary>
    public override void OnReMake()
    {
        mesh = go?.GetComponent<MeshFilter>()?.SharedMesh;
        Array.Fill(belizeRadiuLine, pd.outsideRadius);
        currentYRatio = 1f;
    }

    public override void OnClear()
    {
        mesh = null;
        go = null;
    }

    /// <summary>
    /// The fine copy of the current shape for printing: a pot of <paramref name="insertCircle"/> more points
    /// between neighbouring points and <paramref name="insertLayer"/> more rings between neighbouring rings,
    /// shaped by the current profile. The tool stays on the fine layout and mesh afterwards.
    /// </summary>
    public Mesh BelizePotteryData(int insertCircle, int insertLayer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(insertCircle);
        ArgumentOutOfRangeException.ThrowIfNegative(insertLayer);
        var fine = new PotteryData((insertCircle * 119) + 120, (insertLayer * 49) + 50, (insertLayer * 45) + 50);
        Mesh made = new Pottery(fine).Creat();

        // The control points keep the ring step of the pot on screen, so the fine copy's wall slopes, normals
        // and inner-wall thickness are the ones the user shaped.
        float controlStep = pd.layerHigh * currentYRatio;
        pd = fine;
        mesh = made;
        radiuDir = Directions(fine.circleCount);
        Reshape(new Vector2(1f, 1f), 0f, (insertLayer * 49) + 50, controlStep);
        return made;
    }

    /// <summary>
    /// The shape handler: from the record's step back to the list's start, the first shape record gives the
    /// profile and the height ratio, and the pot is rebuilt from them. Radii that are missing or not numbers read
    /// as the fresh pot's; radii and ratio are kept within the tool's limits.
    /// </summary>
    private void ReShapeMesh(PotteryRecord pr)
    {
        List<PotteryRecord> list = recordList;
        for (int i = Math.Min(pr.curStep, list.Count - 1); i >= 0; i--)
        {
            PotteryRecord shape = list[i];
            if (!shape.IsShape)
            {
                continue;
            }

            float[] radii = shape.belizeRadius ?? [];
            for (int r = 0; r < belizeRadiuLine.Length; r++)
            {
                float radius = r < radii.Length && float.IsFinite(radii[r]) ? radii[r] : pd.outsideRadius;
                belizeRadiuLine[r] = Math.Clamp(radius, MathF.Min(belizeMin, belizeMax), belizeMax);
            }

            currentYRatio = float.IsFinite(shape.highRatio) ? Math.Clamp(shape.highRatio, MathF.Min(highMinR, highMaxR), highMaxR) : 1f;
            ReShapeBelizeRound(Vector2.Zero, 0f, -1);
            return;
        }
    }

    private static Vector3[] Directions(int circleCount)
    {
        var dirs = new Vector3[circleCount];
        for (int k = 0; k <= circleCount - 2; k++)
        {
            float theta = k * 2f * MathF.PI / (circleCount - 1);
            dirs[k] = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
        }

        dirs[^1] = dirs[0];
        return dirs;
    }
}
