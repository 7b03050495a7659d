using System.Globalization;
using Ky.App.Preview;
using Ky.Engine.Packing;

namespace Ky.App.Shell;

public static partial class FacadeArgs
{
    /// <summary>
    /// The batch report of a packing: one entry per plate in plate order, each model with its index and id,
    /// its printed size (the baked bounds times the packing scale, the height raised by
    /// <paramref name="atlasRaise_"/> unless the model stands on a belt), the packing's scales and its place.
    /// </summary>
    public static UpdateBatchVo CreatorBatchInfo(KyMeshAtlas.Atlas atlas_, List<PrintPreview3DView.ModelParam> modelParamList_, string? defModelScale_, string? supportType_, float atlasRaise_)
    {
        ArgumentNullException.ThrowIfNull(atlas_);
        ArgumentNullException.ThrowIfNull(modelParamList_);
        var report = new UpdateBatchVo { supportType = supportType_ };
        foreach (KyMeshAtlas.Atlas.LayerInfo layer in atlas_.layerInfoList)
        {
            var batch = new UpdateBatchItemVo { batchIndex = layer.index };
            foreach (KyMeshAtlas.Atlas.MeshInfo placed in layer.meshInfoList)
            {
                PrintPreview3DView.ModelParam r = modelParamList_[placed.index];
                System.Numerics.Vector3 s = placed.scale;
                System.Numerics.Vector3 d = r.bounds.Size;
                batch.modelList.Add(new UpdateBatchModVo
                {
                    modelIndex = r.index,
                    modelId = r.modelId,
                    modelSize = new UpdateBatchSizeVo
                    {
                        x = Cut(d.X * s.X, 2),
                        y = Cut((d.Y * s.X) + (r.beltSupport ? 0f : atlasRaise_), 2),
                        z = Cut(d.Z * s.X, 2),
                    },
                    curSize = Cut(atlas_.scaleValue, 5),
                    defSize = defModelScale_,
                    minSize = Cut(atlas_.scaleRange.X, 5),
                    maxSize = Cut(atlas_.scaleRange.Y, 5),
                    transform = new UpdateBatchTransVo
                    {
                        tx = MathUtil.ToText(placed.position.X),
                        ty = MathUtil.ToText(placed.position.Y),
                        tz = MathUtil.ToText(placed.position.Z),
                        rx = "0",
                        ry = "0",
                        rz = "0",
                        sx = MathUtil.ToText(s.X),
                        sy = MathUtil.ToText(s.Y),
                        sz = MathUtil.ToText(s.Z),
                    },
                });
            }

            report.batchList.Add(batch);
        }

        return report;
    }

    private static string Cut(float value, int decimals) => MathUtil.ToText(MathUtil.DecimalsRetain(value, decimals));

    /// <summary>A report text read back as a number; text that is none gives 0.</summary>
    public static float ParseText(string? text_) =>
        float.TryParse(text_, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0f;
}
