/*
 * Checks the plain data behind the knead sliders. KneadData turns pairs of minimum and maximum
 * into sliders that hold positions from 0 to 1 and gives back the values they stand for, while
 * KneadRecord splits a map of parts into two parallel lists.
 */
using Ky.App.Knead;
using Ky.App.Shell;
using Platform.Runtime;

namespace Ky.App.Tests.Knead;

public sealed class KneadDataTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Ten pairs of minimum and maximum, one after the other, so 20 numbers make ten sliders.
    /// </summary>
    private static readonly float[] s_girlRanges =
        [0.9f, 1.2f, 0.9f, 1.2f, -100, 100, -100, 75, -100, 100, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1];

    [Fact]
    public void Sliders_start_in_the_middle_of_their_ranges_and_follow_new_positions()
    {
        var data = new KneadData(7, s_girlRanges, 3);

        Assert.Equal((7, 3, 1, 20, 10), (data.character, data.aniCount, data.animation, data.valueArea.Count, data.sliderValue.Count));
        // Each value is the middle of its pair, for example (-100 + 75) / 2 = -12.5.
        Assert.Equal([1.05f, 1.05f, 0, -12.5f, 0, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f], data.GetValue(), new FloatNear(1e-5f));

        // A shorter list moves only the first sliders and the third keeps its middle, whereas
        // eleven positions for ten sliders throw.
        data.SetValue([0, 1]);
        float[] moved = data.GetValue();
        Assert.Equal([0.9f, 1.2f, 0f], moved[..3], new FloatNear(1e-5f));
        Assert.Throws<ArgumentException>(() => data.SetValue(new float[11]));
    }

    [Fact]
    public void An_odd_range_entry_is_left_out()
    {
        // The pair 0 and 2 gives one slider with the middle 1, and the 5 has no partner.
        var data = new KneadData(1, [0, 2, 5], 0);
        Assert.Equal([1f], data.GetValue());
    }

    [Fact]
    public void A_record_lists_its_parts_in_map_order_and_the_long_form_sets_the_shared_fields()
    {
        var parts = new Dictionary<Constant.KneadResType, int> { [Constant.KneadResType.Hair] = 12, [Constant.KneadResType.Body] = 3 };

        var record = new KneadRecord(2, [0, 1], [0.25f], 5, parts);
        // Built after the long form on purpose: version and sliderArea are static, and the short
        // form must leave them as they were.
        var empty = new KneadRecord([], 6, []);

        Assert.Equal([Constant.KneadResType.Hair, Constant.KneadResType.Body], record.currentType);
        Assert.Equal([12, 3], record.resID);
        Assert.Equal((2, 5), (KneadRecord.version, record.character));
        Assert.Equal([0f, 1f], KneadRecord.sliderArea!);
        Assert.Empty(empty.currentType);
        Assert.Empty(empty.resID);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal must have equal hashes, which a tolerance allows only with a
        /// constant.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
