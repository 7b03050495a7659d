using System.Buffers;
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Pottery;

/// <summary>
/// The tool that colours the pot: a base colour (the pot material's <c>_Color</c>) under a paint layer
/// (<c>_PaintTex</c>), a render texture drawn in texture coordinates by brush and eraser strokes and by decals.
/// Every stroke, decal and base colour is a record, and <see cref="RePaint"/> rebuilds the layer and the colour
/// from the records for undo, redo and a loaded project. The stroke and the decals are in the other parts.
/// </summary>
public sealed partial class PotteryRecolor : PotteryUntilityBase
{
    private const string LogName = "Vexa------------------->Pottery----------------->";

    /// <summary>Brush size in paint-layer pixels; the view sets it every frame.</summary>
    public float brushSize = 1f;

    public float originBrushSize = 12f;

    /// <summary>The brush picture strokes stamp (its alpha is the stamp's coverage).</summary>
    public Texture? brush;

    /// <summary>The paint layer; null once the scene has closed.</summary>
    public RenderTexture? texture;

    public RenderTextureManager.RenderInfo? rtInfo;
    public Material? decalMat;

    /// <summary>Draws the brush in the brush colour; the erasing material while the eraser is on.</summary>
    public Material? paintMat;

    /// <summary>The pot's own material (base colour <c>_Color</c>, paint layer <c>_PaintTex</c>).</summary>
    public Material? potteryMat;

    /// <summary>Draws the brush as an eraser; the painting material while the eraser is on.</summary>
    public Material? easerMat;

    /// <summary>The eraser is on: <see cref="paintMat"/> and <see cref="easerMat"/> are swapped.</summary>
    public bool exchangeMat;

    /// <summary>The pot material's colour when the tool was made; the save reads it.</summary>
    public Color color;

    /// <summary>The stroke's texture coordinate of the previous frame; (-1, -1) when there is none.</summary>
    public Vector2 lastFrameUV = NoPoint;

    /// <summary>The chosen decal's picture path under the scene's resource root; the view sets it.</summary>
    public string decalPath = string.Empty;

    /// <summary>The stamp corners of the stroke in progress.</summary>
    public List<Vector2> painPoint = [];

    public Color paintColor = new(1f, 0f, 0f, 1f);

    /// <summary>The stamp size of the stroke in progress, in texture coordinates.</summary>
    public Vector2 paintSize;

    /// <summary>The colour the rebuild starts from: the pot material's colour at <see cref="Init"/>.</summary>
    public Color baseColor;

    public const string PaintTexProperty = "_PaintTex";

    private static readonly Vector2 NoPoint = new(-1f, -1f);

    private readonly List<Vector2> _track = [];

    /// <summary>
    /// A colour tool for the pot <paramref name="go_"/>: a paint layer of <paramref name="initTexture_"/>'s size
    /// (its pixels are not used), cleared to transparent black.
    /// </summary>
    public PotteryRecolor(PotteryData data_, SceneObject? go_, Camera? cam_, Vector3 delta_, Texture initTexture_, Texture brushTexture_,
        Material decalCombineMat_, Material paintMat_, Material easerMat_)
        : base(data_, go_, cam_, delta_)
    {
        ArgumentNullException.ThrowIfNull(initTexture_);
        rtInfo = RenderTextureManager.CreateRT(initTexture_.Width, initTexture_.Height, 24, new Color(0f, 0f, 0f, 0f));
        texture = rtInfo.getTexture;
        brush = brushTexture_ ?? throw new ArgumentNullException(nameof(brushTexture_));
        decalMat = decalCombineMat_ ?? throw new ArgumentNullException(nameof(decalCombineMat_));
        paintMat = paintMat_ ?? throw new ArgumentNullException(nameof(paintMat_));
        easerMat = easerMat_ ?? throw new ArgumentNullException(nameof(easerMat_));
        easerMat.SetColor(Material.ColorProperty, Color.White);
        SetBrush(new Color(1f, 0f, 0f, 1f));
        potteryMat = go_?.GetComponent<MeshRenderer>()?.SharedMaterial;
        brushSize = 1f;
        color = potteryMat?.GetColor(Material.ColorProperty) ?? Color.White;
    }

    /// <summary>Brush size in paint-layer pixels.</summary>
    public float BrushSize
    {
        get => brushSize;
        set => brushSize = value;
    }

    /// <summary>The chosen decal's picture path.</summary>
    public string DecalPath
    {
        get => decalPath;
        set => decalPath = value ?? string.Empty;
    }

    /// <summary>Puts the paint layer on the pot, registers the colour handler for the colour kinds and records the starting colour (the second base record); leaves the tool disabled.</summary>
    public override void Init()
    {
        rType = exchangeMat ? Constant.PotteryRecordType.Eraser : Constant.PotteryRecordType.Paint;
        potteryMat?.SetTexture(PaintTexProperty, texture);
        baseColor = potteryMat?.GetColor(Material.ColorProperty) ?? color;
        enable = false;
        RegFunc(Constant.PotteryRecordType.Paint, RePaint);
        RegFunc(Constant.PotteryRecordType.Decal, RePaint);
        RegFunc(Constant.PotteryRecordType.Eraser, RePaint);
        RegFunc(Constant.PotteryRecordType.Bake, RePaint);
        BakeMesh(baseColor, true);
    }

    /// <summary>The brush colour.</summary>
    public void SetBrush(Color c_)
    {
        paintMat?.SetColor(Material.ColorProperty, c_);
        paintColor = c_;
    }

    public void SetBrushSize(float size_) => brushSize = size_;

    /// <summary>Gives the pot the base colour <paramref name="c_"/>, recorded as a <c>Bake</c> step when <paramref name="record_"/>.</summary>
    public void BakeMesh(Color c_, bool record_)
    {
        potteryMat?.SetColor(Material.ColorProperty, c_);
        if (record_)
        {
            Record(new PotteryRecord(Constant.PotteryRecordType.Bake, c_));
        }
    }

    /// <summary>Turns the eraser on or off: the two brush materials change places.</summary>
    public void ExchangeBrushMat()
    {
        (paintMat, easerMat) = (easerMat, paintMat);
        exchangeMat = !exchangeMat;
        rType = exchangeMat ? Constant.PotteryRecordType.Eraser : Constant.PotteryRecordType.Paint;
    }

    /// <summary>
    /// Draws <paramref name="texture_"/> with <paramref name="mat_"/> into the rectangle at
    /// <paramref name="pointLeftDown_"/> of size <paramref name="sizeScal_"/> (texture coordinates) of
    /// <paramref name="rt_"/>; the active target is the same afterwards.
    /// </summary>
    public static void CombineTexture(RenderTexture rt_, Texture texture_, Vector2 pointLeftDown_, Vector2 sizeScal_, Material? mat_)
    {
        RenderTexture.PushActive(rt_);
        try
        {
            Graphics.DrawTexture(new Rect(pointLeftDown_.X, pointLeftDown_.Y, sizeScal_.X, sizeScal_.Y), texture_, mat_);
        }
        finally
        {
            RenderTexture.PopActive();
        }
    }

    /// <summary>
    /// <see cref="CombineTexture(RenderTexture, Texture, Vector2, Vector2, Material)"/> into each of the stamps at
    /// <paramref name="pointsLeftDown_"/> of size <paramref name="sizeScal_"/>, in order, in one drawing.
    /// </summary>
    public static void CombineTexture(RenderTexture rt_, Texture texture_, ReadOnlySpan<Vector2> pointsLeftDown_, Vector2 sizeScal_, Material? mat_)
    {
        if (pointsLeftDown_.IsEmpty)
        {
            return;
        }

        Rect[] rects = ArrayPool<Rect>.Shared.Rent(pointsLeftDown_.Length);
        try
        {
            for (int i = 0; i < pointsLeftDown_.Length; i++)
            {
                rects[i] = new Rect(pointsLeftDown_[i].X, pointsLeftDown_[i].Y, sizeScal_.X, sizeScal_.Y);
            }

            RenderTexture.PushActive(rt_);
            try
            {
                Graphics.DrawTextures(rects.AsSpan(0, pointsLeftDown_.Length), texture_, mat_);
            }
            finally
            {
                RenderTexture.PopActive();
            }
        }
        finally
        {
            ArrayPool<Rect>.Shared.Return(rects);
        }
    }

    /// <summary>
    /// Rebuilds the paint layer and the base colour as of <paramref name="pr"/>: a cleared layer and the starting
    /// colour, then every colour record of the list up to and including the one of <paramref name="pr"/>'s step.
    /// The eraser is as it was afterwards.
    /// </summary>
    public void RePaint(PotteryRecord pr)
    {
        bool erasing = exchangeMat;
        if (erasing)
        {
            ExchangeBrushMat();
        }

        ClearLayer();
        BakeMesh(baseColor, false);
        Color brushColour = paintMat?.GetColor(Material.ColorProperty) ?? paintColor;
        foreach (PotteryRecord r in recordList)
        {
            switch (r.type)
            {
                case Constant.PotteryRecordType.Paint:
                    paintMat?.SetColor(Material.ColorProperty, r.paintColor);
                    StampAll(r.paintPos, r.paintSize, paintMat);
                    break;
                case Constant.PotteryRecordType.Eraser:
                    StampAll(r.paintPos, r.paintSize, easerMat);
                    break;
                case Constant.PotteryRecordType.Decal:
                    RedrawDecal(r);
                    break;
                case Constant.PotteryRecordType.Bake:
                    BakeMesh(r.bakeColor, false);
                    break;
                default:
                    break;
            }

            if (r.curStep == pr.curStep)
            {
                break;
            }
        }

        paintMat?.SetColor(Material.ColorProperty, brushColour);
        if (erasing)
        {
            ExchangeBrushMat();
        }
    }

    /// <summary>After a reset: the new mesh, a cleared layer and the starting colour; the eraser is as it was.</summary>
    public override void OnReMake()
    {
        mesh = go?.GetComponent<MeshFilter>()?.SharedMesh;
        bool erasing = exchangeMat;
        if (erasing)
        {
            ExchangeBrushMat();
        }

        ClearLayer();
        BakeMesh(baseColor, false);
        if (erasing)
        {
            ExchangeBrushMat();
        }
    }

    /// <summary>At scene close: forgets the pot and releases the paint layer and the materials.</summary>
    public override void OnClear()
    {
        mesh = null;
        potteryMat?.SetTexture(PaintTexProperty, null);
        potteryMat = null;
        RenderTextureManager.Disposes(rtInfo);
        rtInfo = null;
        texture = null;
        paintMat = null;
        easerMat = null;
        decalMat = null;
    }

    /// <summary>Erases the whole layer: a picture of full coverage drawn over it with the erasing material.</summary>
    private void ClearLayer()
    {
        if (texture is null)
        {
            return;
        }

        var full = new Texture2D(1, 1) { Name = "PotteryClear" };
        try
        {
            full.SetPixel(0, 0, new Color(0f, 0f, 0f, 1f));
            full.Apply();
            CombineTexture(texture, full, Vector2.Zero, Vector2.One, easerMat);
        }
        finally
        {
            EngineObject.Destroy(full);
        }
    }

    private void Stamp(Vector2 at, Vector2 size, Material? mat)
    {
        if (texture is not null && brush is not null)
        {
            CombineTexture(texture, brush, at, size, mat);
        }
    }

    private void StampAll(ReadOnlySpan<Vector2> points, Vector2 size, Material? mat)
    {
        if (texture is not null && brush is not null)
        {
            CombineTexture(texture, brush, points, size, mat);
        }
    }

    /// <summary>Loads a recorded decal's picture under the pottery scene's resource root and draws it again; a picture that does not load is skipped.</summary>
    private void RedrawDecal(PotteryRecord r)
    {
        string root = DataModel.data.scene.sceneDict.GetValueOrDefault(Constant.SCENE_POTTERY)?.resRootPath ?? string.Empty;
        string path = root + (r.decalID ?? string.Empty).ToLowerInvariant();
        KyDbg.Log(LogName + "Load Path :" + path);
        Texture2D? picture = null;
        ResObject.Context request = ResObject.Load(path, ResConst.Type.Image, true, false, true, false, null, ctx => picture = ctx.toTexture);
        if (picture is null)
        {
            KyDbg.Warning(LogName + "Fail To Load Icon From Config");
        }
        else
        {
            Decal(r.decalRelative, r.decalScale, r.decalSeal, r.decalRotate, picture);
        }

        request.Dispose();
    }
}
