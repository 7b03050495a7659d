namespace Platform.UI.Layout;

/// <summary>
/// Something that tells the layout how big it wants to be along each axis. A size below 0 means "no
/// opinion"; among the elements of one object the highest <see cref="LayoutPriority"/> with an opinion
/// wins, the largest value among equals. The calculate calls run children first, before sizes are read.
/// </summary>
public interface ILayoutElement
{
    float MinWidth => -1f;

    float PreferredWidth => -1f;

    float FlexibleWidth => -1f;

    float MinHeight => -1f;

    float PreferredHeight => -1f;

    float FlexibleHeight => -1f;

    int LayoutPriority => 0;

    void CalculateLayoutInputHorizontal()
    {
    }

    void CalculateLayoutInputVertical()
    {
    }
}

/// <summary>Something that places rectangles in the layout: widths first (parents before children), then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller of its own rectangle (a fitter); on one object it runs before the group that places the children.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A controller of its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>An element that asks the layout groups above to leave it where it is.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
