using System.Numerics;
using Ky.App.Shell;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Pottery;

/// <summary>
/// The tool that colours the pot: its base colour (the pot material's <c>_Color</c>). Every pick is a
/// <c>Bake</c> record, and <see cref="RePaint"/> rebuilds the colour from the records for undo, redo and a
/// loaded project. The second base record is the starting colour.
/// </summary>
public sealed class PotteryRecolor : PotteryUntilityBase
{
    /// <summary>The pot's own material (base colour <c>_Color</c>).</summary>
    public Material? potteryMat;

    /// <summary>The pot material's colour when the tool was made; the save reads it.</summary>
    public Color color;

    /// <summary>The colour the rebuild starts from: the pot material's colour at <see cref="Init"/>.</summary>
    public Color baseColor;

    public PotteryRecolor(PotteryData data_, SceneObject? go_, Camera? cam_, Vector3 delta_)
        : base(data_, go_, cam_, delta_)
    {
        potteryMat = go_?.GetComponent<MeshRenderer>()?.SharedMaterial;
        color = potteryMat?.GetColor(Material.ColorProperty) ?? Color.White;
    }

    /// <summary>Registers the colour handler for the colour kinds and records the starting colour (the second base record); leaves the tool disabled.</summary>
    public override void Init()
    {
        rType = Constant.PotteryRecordType.Paint;
        baseColor = potteryMat?.GetColor(Material.ColorProperty) ?? color;
        enable = false;
        RegFunc(Constant.PotteryRecordType.Paint, RePaint);
        RegFunc(Constant.PotteryRecordType.Decal, RePaint);
        RegFunc(Constant.PotteryRecordType.Eraser, RePaint);
        RegFunc(Constant.PotteryRecordType.Bake, RePaint);
        BakeMesh(baseColor, true);
    }

    /// <summary>Gives the pot the base colour <paramref name="c_"/>, recorded as a <c>Bake</c> step when <paramref name="record_"/>.</summary>
    public void BakeMesh(Color c_, bool record_)
    {
        potteryMat?.SetColor(Material.ColorProperty, c_);
        if (record_)
        {
            Record(new PotteryRecord(Constant.PotteryRecordType.Bake, c_));
        }
    }

    /// <summary>
    /// Rebuilds the colour as of <paramref name="pr"/>: from the starting colour, every base colour of the list
    /// up to and including the record of <paramref name="pr"/>'s step.
    /// </summary>
    public void RePaint(PotteryRecord pr)
    {
        BakeMesh(baseColor, false);
        foreach (PotteryRecord r in recordList)
        {
            if (r.type == Constant.PotteryRecordType.Bake)
            {
                BakeMesh(r.bakeColor, false);
            }

            if (r.curStep == pr.curStep)
            {
                break;
            }
        }
    }

    /// <summary>After a reset: the new mesh, and the starting colour.</summary>
    public override void OnReMake()
    {
        mesh = go?.GetComponent<MeshFilter>()?.SharedMesh;
        BakeMesh(baseColor, false);
    }

    public override void OnClear()
    {
        mesh = null;
        potteryMat = null;
    }
}
