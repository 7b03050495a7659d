/*
 * Stores layer n as bit n of an immutable value; With and Without return changed copies and throw
 * for layers outside 0 to 31.
 */
namespace Platform.Scenes;

/// <summary>A set of layers as a 32-bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// The range test comes first because C# takes an int shift count modulo 32, so layer 32 would
    /// test layer 0. Comparing with != 0 also covers layer 31, the sign bit.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer)
    {
        Layers.Check(layer);
        return new LayerMask(Value | (1 << layer));
    }

    public LayerMask Without(int layer)
    {
        Layers.Check(layer);
        return new LayerMask(Value & ~(1 << layer));
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int value = 0;
        foreach (string name in names)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                // With the built-in names, "Default" and "UI" give 1 | 32 = 33.
                value |= 1 << layer;
            }
        }

        return new LayerMask(value);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public int ToInt32() => Value;

    public static LayerMask FromInt32(int value) => new(value);
}
