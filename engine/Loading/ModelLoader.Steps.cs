using Ky.Engine.Formats;
using Ky.Engine.Models;

namespace Ky.Engine.Loading;

public partial class ModelLoader
{
    /// <summary>
    /// The read step of a geometry format: the caller's geometry is checked and cleared, then
    /// <paramref name="read"/> fills it; a <see cref="ModelFormatException"/> becomes the failure text.
    /// </summary>
    internal static void ReadGeometryStep(Context context, Action<Stream, KyGeometry> read)
    {
        try
        {
            KyGeometry geometry = GeometryCheck.ForRead(context);
            read(context.data ?? throw new ModelFormatException("data == null"), geometry);
        }
        catch (ModelFormatException ex)
        {
            context.ReportFailed(ex.Message);
            return;
        }

        context.ReportFinish();
    }

    /// <summary>The write step of a format: <paramref name="write"/> encodes the model into the context's stream.</summary>
    internal static void WriteModelStep(Context context, Action<KyModel?, Stream> write)
    {
        try
        {
            write(context.model, context.data ??= new MemoryStream());
        }
        catch (ModelFormatException ex)
        {
            context.ReportFailed(ex.Message);
            return;
        }

        context.ReportFinish();
    }
}
