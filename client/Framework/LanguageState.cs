using Ky.Client.Services;
using Platform.Rendering;

namespace Ky.Client.Framework;

/// <summary>The language tables of one run: the root folder, the held font packages and both dictionaries.</summary>
internal sealed class LanguageState
{
    public string? path;

    public ResObject.Context? ctxEditFont;

    public ResObject.Context? ctxLangFont;

    public readonly Dictionary<string, Font> fontDict = new(StringComparer.Ordinal);

    public readonly Dictionary<string, string> itemDict = new(StringComparer.Ordinal);

    public string? language;

    public Action? onChanged;
}
