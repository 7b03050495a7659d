using Platform.Runtime;

namespace Platform.Scenes;

/// <summary>The 32 layers and their names. Layers 0, 1, 2, 4 and 5 have the usual built-in names.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int UI = 5;

    private static string[] Names => PlatformRuntime.State.Slot<LayerNames>().Names;

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : string.Empty;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(Names, name);
    }

    /// <summary>The layer with this name; when the run has none, <paramref name="fallback"/> takes the name first.</summary>
    public static int Ensure(string name, int fallback)
    {
        int layer = NameToLayer(name);
        if (layer >= 0)
        {
            return layer;
        }

        SetName(fallback, name);
        return fallback;
    }

    public static void SetName(int layer, string name)
    {
        Check(layer);
        Names[layer] = name ?? string.Empty;
    }

    internal static void Check(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        }
    }

    private sealed class LayerNames
    {
        public LayerNames()
        {
            Array.Fill(Names, string.Empty);
            Names[0] = "Default";
            Names[1] = "TransparentFX";
            Names[2] = "Ignore Raycast";
            Names[4] = "Water";
            Names[5] = "UI";
        }

        public string[] Names { get; } = new string[Count];
    }
}
