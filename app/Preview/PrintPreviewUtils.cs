using System.Globalization;
using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Preview;

/// <summary>
/// Draws the print space of one plate (its outline and floor grid scaled to the plate, its axis labels,
/// the usable volume as line strips) and the size box of one model with its labels in millimetres. The
/// engine's y is the printer's height (Z), its z the printer's depth (Y).
/// </summary>
public static class PrintPreviewUtils
{
    /// <summary>The union of the world bounds of the outline's mesh renderers.</summary>
    public static Bounds GetPrintSpaceBounds(SceneObject boundsObj_) => ModuleLib.CombineBounds(boundsObj_);

    /// <summary>Scales the grid and the outline to the plate (<paramref name="panelSize_"/>: width, height, depth) and places the axis labels on their markers.</summary>
    public static void SetPrinterBoundInfo(SceneObject boundGo_, SceneObject gridGo_, Vector3 panelSize_)
    {
        ArgumentNullException.ThrowIfNull(boundGo_);
        ArgumentNullException.ThrowIfNull(gridGo_);
        float x = panelSize_.X, y = panelSize_.Y, z = panelSize_.Z;
        gridGo_.Transform.LocalScale = new Vector3(3 * x, 1, (3 * x) + (z / x));
        boundGo_.Transform.LocalScale = new Vector3(x, y, z);
        Place(boundGo_, "TextObj/text_z", "Side/pos_z");
        Place(boundGo_, "TextObj/text_x", "Floor/pos_x");
        Place(boundGo_, "TextObj/text_y", "Floor/pos_y");
    }

    /// <summary>
    /// Draws the usable volume: the floor ring 0.1 below the floor markers and inset by <paramref name="atlasPad_"/>,
    /// the roof ring raised by the plate height less <paramref name="atlasRaise_"/> (the full height with belt
    /// support), and the four vertical edges.
    /// </summary>
    public static void SetPrinterBoundLine(SceneObject boundGo_, Vector3 panelSize_, float atlasPad_, float atlasRaise_, bool beltSupport_)
    {
        ArgumentNullException.ThrowIfNull(boundGo_);
        Vector3 ld = Marker(boundGo_, "Floor/LinePosLeftDown") + new Vector3(atlasPad_, -0.1f, atlasPad_);
        Vector3 rd = Marker(boundGo_, "Floor/LinePosRightDown") + new Vector3(-atlasPad_, -0.1f, atlasPad_);
        Vector3 ru = Marker(boundGo_, "Floor/LinePosRightUp") + new Vector3(-atlasPad_, -0.1f, -atlasPad_);
        Vector3 lu = Marker(boundGo_, "Floor/LinePosLeftUp") + new Vector3(atlasPad_, -0.1f, -atlasPad_);
        var up = new Vector3(0, beltSupport_ ? panelSize_.Y : panelSize_.Y - atlasRaise_, 0);
        DrawBox(boundGo_, "BoxLine/", ("Floor", "Roof", "LeftDown", "LeftUp", "RightDown", "RightUp"), ld, rd, ru, lu, up);
    }

    /// <summary>
    /// Draws a model's size box from its bounds centre and <paramref name="modelSize_"/>, and its three labels
    /// ("X:" width, "Z:" height, "Y:" depth, in mm) at a font size of max(23, 0.7 width), each label scaled to
    /// undo the model's own scale.
    /// </summary>
    public static void ShowModelBoundLine(SceneObject meshGo_, Bounds bounds_, Vector3 modelSize_)
    {
        ArgumentNullException.ThrowIfNull(meshGo_);
        Vector3 c = bounds_.Center;
        Vector3 p = meshGo_.Transform.Position;
        Vector3 h = modelSize_ / 2;
        float bottom = p.Y + c.Y - h.Y;
        var ld = new Vector3(p.X + c.X - h.X, bottom, p.Z + c.Z - h.Z);
        var rd = new Vector3(p.X + c.X + h.X, bottom, p.Z + c.Z - h.Z);
        var ru = new Vector3(p.X + c.X + h.X, bottom, p.Z + c.Z + h.Z);
        var lu = new Vector3(p.X + c.X - h.X, bottom, p.Z + c.Z + h.Z);
        DrawBox(meshGo_, "MeshSize/", ("LineFloor", "LineRoof", "LineLeftDown", "LineLeftUp", "LineRightDown", "LineRightUp"), ld, rd, ru, lu, new Vector3(0, modelSize_.Y, 0));

        int fontSize = (int)MathF.Max(23f, 0.7f * modelSize_.X);
        Vector3 scale = meshGo_.Transform.LocalScale;

        // A zero scale has no inverse: the label keeps its own scale rather than an infinite one.
        Vector3 inverse = new(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z));
        Label(meshGo_, "MeshSize/SizeTextX", $"X:{Millimetres(modelSize_.X)}mm", fontSize, new Vector3(p.X, p.Y + h.Y + (0.09f * fontSize), p.Z - h.Z), Quaternion.Identity, inverse);
        Label(meshGo_, "MeshSize/SizeTextY", $"Z:{Millimetres(modelSize_.Y)}mm", fontSize, new Vector3(p.X - h.X - (0.09f * fontSize), p.Y, p.Z - h.Z), Turn(Vector3.UnitZ), inverse);
        Label(meshGo_, "MeshSize/SizeTextZ", $"Y:{Millimetres(modelSize_.Z)}mm", fontSize, new Vector3(p.X + h.X, p.Y + h.Y + (0.09f * fontSize), p.Z), Turn(Vector3.UnitY), inverse);
    }

    /// <summary>A size rounded to 2 decimals (ties to even), in its shortest text without trailing zeros.</summary>
    internal static string Millimetres(float value) =>
        Math.Round((double)value, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    private static float Inverse(float v) => v == 0 || !float.IsFinite(v) ? 1f : 1f / v;

    private static Quaternion Turn(Vector3 axis) => Quaternion.CreateFromAxisAngle(axis, -MathF.PI / 2);

    private static void DrawBox(SceneObject root, string prefix, (string Floor, string Roof, string LeftDown, string LeftUp, string RightDown, string RightUp) names,
        Vector3 ld, Vector3 rd, Vector3 ru, Vector3 lu, Vector3 up)
    {
        Strip(root, prefix + names.Floor, [ld, rd, ru, lu, ld]);
        Strip(root, prefix + names.Roof, [ld + up, rd + up, ru + up, lu + up, ld + up]);
        Strip(root, prefix + names.LeftDown, [ld, ld + up]);
        Strip(root, prefix + names.LeftUp, [lu, lu + up]);
        Strip(root, prefix + names.RightDown, [rd, rd + up]);
        Strip(root, prefix + names.RightUp, [ru, ru + up]);
    }

    private static void Strip(SceneObject root, string path, ReadOnlySpan<Vector3> points)
    {
        if (Child(root, path)?.GetComponent<LineRenderer>() is not { } line)
        {
            return;
        }

        line.UseWorldSpace = true;
        line.PositionCount = points.Length;
        for (int i = 0; i < points.Length; i++)
        {
            line.SetPosition(i, points[i]);
        }
    }

    private static void Label(SceneObject root, string path, string text, int fontSize, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (Child(root, path) is not { } label)
        {
            return;
        }

        if (label.GetComponentInChildren<Text>(true) is { } t)
        {
            t.FontSize = fontSize;
            t.text = text;
        }

        label.Transform.Position = position;
        label.Transform.Rotation = rotation;
        label.Transform.LocalScale = scale;
    }

    private static void Place(SceneObject root, string labelPath, string markerPath)
    {
        if (Child(root, labelPath) is { } label && Child(root, markerPath) is { } marker)
        {
            label.Transform.Position = marker.Transform.Position;
        }
    }

    private static Vector3 Marker(SceneObject root, string path) => Child(root, path)?.Transform.Position ?? root.Transform.Position;

    private static SceneObject? Child(SceneObject root, string path) => root.Transform.Find(path)?.SceneObject;
}
