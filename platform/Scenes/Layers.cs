namespace Platform.Scenes;

/// <summary>The 32 layers and their names. Layers 0, 1, 2, 4 and 5 have the usual built-in names.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string[] s_names = new string[Count];

    static Layers() => ResetNames();

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : string.Empty;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(s_names, name);
    }

    public static void SetName(int layer, string name)
    {
        Check(layer);
        s_names[layer] = name ?? string.Empty;
    }

    internal static void Check(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        }
    }

    internal static void ResetNames()
    {
        Array.Fill(s_names, string.Empty);
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }
}
