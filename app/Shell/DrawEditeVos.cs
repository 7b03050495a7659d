using System.Numerics;

namespace Ky.App.Shell;

// The drawing editor's records and its step model (kept with the data model; no mode uses them yet).

/// <summary>A message dialog's record.</summary>
public class OpenPopupsVo
{
    public string? type;

    // Texts of a dialog; stored as strings (a number here could hold no dialog text).
    public string? title;
    public string? content;
    public bool isCancel;
    public bool isConfirm;
    public bool isClose;
}

public class DrawEditeDataVo
{
    public int width;
    public int height;
    public int depthlBuff;
    public Vector4 baseColor;

    /// <summary>The index of the last step done (steps after it were undone).</summary>
    public int setpsIndex;
    public List<DrawEditeStepsItemVo> stepsList = [];
    public List<DrawEditeStrokeItemVo> strokeList = [];

    /// <summary>Records a stroke step, dropping the undone steps first.</summary>
    public void DrawStepsRecord(Constant.DrawType drawFunc_, int strokeIndex_, bool strokeVisible_) =>
        Record(new DrawEditeStepsItemVo { funcType = drawFunc_.ToString(), strokeIndex = strokeIndex_, strokeVisible = strokeVisible_ });

    /// <summary>Records a step that may clear the scene, dropping the undone steps first.</summary>
    public void DrawStepsRecord(Constant.DrawType drawFunc_, bool cleanScene_) =>
        Record(new DrawEditeStepsItemVo { funcType = drawFunc_.ToString(), cleanScene = cleanScene_ });

    /// <summary>Removes the steps after <see cref="setpsIndex"/>, and the strokes of those that are stroke steps.</summary>
    public void CleanUselessSteps()
    {
        string stroke = nameof(Constant.DrawType.stroke);
        foreach (DrawEditeStepsItemVo step in stepsList.Where(s => s.index > setpsIndex && s.funcType == stroke).ToArray())
        {
            strokeList.RemoveAll(s => s.index == step.strokeIndex);
        }

        stepsList.RemoveAll(s => s.index > setpsIndex);
    }

    private void Record(DrawEditeStepsItemVo step)
    {
        CleanUselessSteps();
        step.index = stepsList.Count;
        stepsList.Add(step);
        setpsIndex = step.index;
    }
}

public class DrawEditeStepsItemVo
{
    public int index;

    /// <summary>A name of <see cref="Constant.DrawType"/>.</summary>
    public string? funcType;
    public int strokeIndex;
    public bool strokeVisible;
    public int textIndex;
    public int textVisible;
    public int appliqueIndex;
    public int appliqueVisible;
    public bool cleanScene;
}

public class DrawEditeStrokeItemVo
{
    public int index;
    public Vector2 brushSize;
    public Vector4 brushColor;
    public float fillType;
    public float canvasWidth;
    public float canvasHeight;
    public Vector2 canvasPoint;
    public bool isCleanScene;
    public bool isVisible;
    public List<Vector3> posList = [];
}

public class DrawEditeTextItemVo
{
}

public class DrawEditeAppliqueItemVo
{
}
