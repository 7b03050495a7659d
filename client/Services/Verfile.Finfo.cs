using Ky.Engine.Values;

namespace Ky.Client.Services;

public partial class Verfile
{
    /// <summary>One content file of the minor layer: its path, MD5 code, size and the files it depends on.</summary>
    public sealed class Finfo : JsonClass<Finfo>
    {
        public string? file;
        public string? code;
        public int size;
        public List<string> dependList = [];

        public Finfo()
        {
        }

        public Finfo(string? file_, string? code_, int size_, List<string>? dependList_)
        {
            file = file_;
            code = code_;
            size = size_;
            dependList = dependList_ is null ? [] : [.. dependList_];
        }
    }
}
