namespace Platform.Rendering;

/// <summary>
/// Up to four bones that move one vertex, each with its share. Unused slots have weight 0; the shares of
/// a skinned vertex add up to 1 (see <see cref="Normalized"/>).
/// </summary>
public readonly record struct BoneWeight(
    int BoneIndex0,
    float Weight0,
    int BoneIndex1 = 0,
    float Weight1 = 0f,
    int BoneIndex2 = 0,
    float Weight2 = 0f,
    int BoneIndex3 = 0,
    float Weight3 = 0f)
{
    public const int MaxInfluences = 4;

    public int GetBoneIndex(int slot) => slot switch
    {
        0 => BoneIndex0,
        1 => BoneIndex1,
        2 => BoneIndex2,
        3 => BoneIndex3,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "a bone weight has slots 0 to 3"),
    };

    public float GetWeight(int slot) => slot switch
    {
        0 => Weight0,
        1 => Weight1,
        2 => Weight2,
        3 => Weight3,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "a bone weight has slots 0 to 3"),
    };

    /// <summary>
    /// The <paramref name="influences"/> (1, 2 or 4) largest shares, strongest first, scaled to add up to
    /// 1; the other slots emptied. Negative or non-finite shares count as 0; a vertex without any share
    /// goes wholly to its first bone.
    /// </summary>
    public BoneWeight Normalized(int influences)
    {
        if (influences is not (1 or 2 or 4))
        {
            throw new ArgumentOutOfRangeException(nameof(influences), influences, "a vertex takes 1, 2 or 4 bones");
        }

        Span<int> bones = [BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3];
        Span<float> weights = [Clean(Weight0), Clean(Weight1), Clean(Weight2), Clean(Weight3)];

        // Four entries: a stable insertion sort, strongest first.
        for (int i = 1; i < MaxInfluences; i++)
        {
            for (int j = i; j > 0 && weights[j] > weights[j - 1]; j--)
            {
                (weights[j], weights[j - 1]) = (weights[j - 1], weights[j]);
                (bones[j], bones[j - 1]) = (bones[j - 1], bones[j]);
            }
        }

        float sum = 0f;
        for (int i = 0; i < influences; i++)
        {
            sum += weights[i];
        }

        if (sum <= 0f)
        {
            return new BoneWeight(BoneIndex0, 1f);
        }

        for (int i = 0; i < MaxInfluences; i++)
        {
            weights[i] = i < influences ? weights[i] / sum : 0f;
            bones[i] = i < influences ? bones[i] : 0;
        }

        return new BoneWeight(bones[0], weights[0], bones[1], weights[1], bones[2], weights[2], bones[3], weights[3]);
    }

    private static float Clean(float w) => float.IsFinite(w) && w > 0f ? w : 0f;
}
