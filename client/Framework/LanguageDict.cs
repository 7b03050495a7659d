using Ky.Engine.Frame;
using Ky.Engine.Values;

namespace Ky.Client.Framework;

/// <summary>A language's dictionary carried by a template: the entries, key to translation.</summary>
public class LanguageDict : MonoObject
{
    public ItemSet itemSet = new();

    /// <summary>The entries as they travel in JSON: {"list":[{"name":"…","text":"…"}, …]}.</summary>
    public sealed class ItemSet : JsonClass<ItemSet>
    {
        public List<Item> list = [];

        /// <summary>One entry: a key and its translation.</summary>
        public sealed class Item
        {
            public string? name;

            public string? text;
        }
    }
}
