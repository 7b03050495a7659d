using Ky.Engine.Frame;

namespace Ky.Client.Framework;

/// <summary>A list of font names and files that scene data may carry; nothing in the framework reads it.</summary>
public class LanguageFont : MonoObject
{
    public ItemSet itemSet = new();

    public sealed class ItemSet
    {
        public List<Item> list = [];

        public sealed class Item
        {
            public string? name;

            public string? file;
        }
    }
}
