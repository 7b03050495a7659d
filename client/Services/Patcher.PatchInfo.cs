using Ky.Engine.Values;

namespace Ky.Client.Services;

public sealed partial class Patcher
{
    /// <summary>The progress record of one version transition, kept in the patch folder across runs.</summary>
    public sealed class PatchInfo : JsonClass<PatchInfo>
    {
        /// <summary>The transition: the record in force's version key, "->", the update's version key.</summary>
        public string? verid;

        public List<Item> itemList = [];

        /// <summary>One file to fetch: its relative name, expected MD5, size, fraction fetched and whether it was fetched and verified.</summary>
        public sealed class Item : JsonClass<Item>
        {
            public string? file;
            public string? code;
            public int size;
            public float progress;
            public bool isDone;
        }
    }
}
