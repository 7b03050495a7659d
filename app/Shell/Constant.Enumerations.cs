namespace Ky.App.Shell;

/// <summary>The app's constants; the enumerations whose value names travel in host JSON.</summary>
public static partial class Constant
{
    public enum MatType
    {
        lib = 0,
        custom = 1,
    }

    public enum PopupsType
    {
        message = 0,
        printTips = 1,
    }

    public enum PopupsTextType
    {
        load = 1,
        sorting = 2,
        generate = 3,
        save = 4,
    }

    public enum ModOperType
    {
        modBatch = 0,
        modSwitchs = 1,
        modSelect = 2,
        modUpdate = 3,
        modSort = 4,
        cancelOperate = 5,
    }

    public enum PrintOperType
    {
        printAdjust = 0,
        printSupport = 1,
    }

    public enum SupportType
    {
        recomm = 0,
        custom = 1,
    }

    public enum PreviewType
    {
        support = 0,
        model = 1,
    }

    public enum DrawType
    {
        stroke = 0,
        text = 1,
        applique = 2,
        cleanScene = 3,
    }

    public enum TouchType
    {
        drag = 0,
        move = 1,
        major = 2,
        micro = 3,
    }

    /// <summary>The kind of a pottery edit record.</summary>
    public enum PotteryRecordType
    {
        Belize = 0,
        Hight = 1,
        Paint = 2,
        Eraser = 3,
        Decal = 4,
        Bake = 5,
    }

    /// <summary>The pottery view's tool modes.</summary>
    public enum PotteryMode
    {
        Reshape = 0,
        Paint = 1,
        Decal = 2,
        Rend = 3,
        Eraser = 4,
    }

    /// <summary>The kinds of the parts of a knead figure.</summary>
    public enum KneadResType
    {
        Body = 0,
        Head = 1,
        Hair = 2,
        Cloth = 3,
    }
}
