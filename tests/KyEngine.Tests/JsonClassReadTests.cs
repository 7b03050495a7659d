/*
 * Checks how JSON text is read into objects through FromString, ToObject and ToJson, and that what
 * ToString writes reads back to the same values. FromString fills an object that already exists,
 * ToObject builds a new one, and ToJson stops at the node tree without binding it to a class. The
 * cases go from skipped keys and rebuilt nested objects to values of the wrong kind and malformed
 * text, and end with round trips, some over random samples. Each test builds its own objects, so
 * their order does not matter.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Ky.Engine.Values;
using Platform.Rendering;

namespace Ky.Engine.Tests;

[Collection(PureCollection.Name)]
public sealed class JsonClassReadTests
{
    [Fact]
    public void Keys_without_a_member_are_skipped_and_members_without_a_key_keep_their_values()
    {
        var shape = new Shape { name = "kept", scale = 4f };

        // Each key probes one rule: "unknown" has no member and its nested value must be passed
        // over whole, "shade" comes by name, "Caption" is a property with a setter, "Fixed" has
        // none and is dropped without an error, and "z" is unknown inside the nested Point.
        shape.FromString("""{"unknown":{"deep":[1,2]},"shade":"Dark","Caption":"set","Fixed":"ignored","origin":{"x":2,"z":9}}""");

        Assert.Equal("kept", shape.name);
        Assert.Equal(4f, shape.scale);
        Assert.Equal(Shade.Dark, shape.shade);
        Assert.Equal("set", shape.Caption);
        Assert.Equal("fixed", shape.Fixed);
        Assert.Equal((2, 0), (shape.origin.x, shape.origin.y));
    }

    [Fact]
    public void Nested_objects_and_lists_are_built_anew()
    {
        var origin = new Point { x = 1, y = 1 };
        // Two old points against one in the text: a reader that filled the old list in place or
        // appended to it would end with two or three entries instead of one.
        var shape = new Shape { origin = origin, points = [new Point(), new Point()] };
        List<Point> oldPoints = shape.points;

        shape.FromString("""{"origin":{"x":5},"points":[{"y":3}]}""");

        Assert.NotSame(origin, shape.origin);
        // The old origin had y = 1, so a 0 here shows that nothing was carried over from it.
        Assert.Equal((5, 0), (shape.origin.x, shape.origin.y));
        Assert.NotSame(oldPoints, shape.points);
        Assert.Equal(3, Assert.Single(shape.points).y);
    }

    [Fact]
    public void Marked_fields_are_not_read()
    {
        var record = new DerivedRecord();

        record.FromString("""{"hidden":1,"first":2}""");

        // The field hidden carries the marker and keeps its initial 9, while first, declared in
        // the base class, takes the 2.
        Assert.Equal((9, 2), (record.hidden, record.first));
    }

    /// <summary>
    /// The text 3 has no decimal point and still fits a float. The reverse is refused: 1.0 for an
    /// int is one of the rejected cases below.
    /// </summary>
    [Fact]
    public void A_whole_number_fills_a_float_member() =>
        Assert.Equal(3f, Box<float>.ToObject("""{"value":3}""").value);

    /// <summary>
    /// Each row pairs a text with the path the error must name, with dots for nesting and a
    /// zero-based index for lists. For an int the notation counts, not just the value: 1.0 and 1e2
    /// are whole numbers and still fail. Range counts too, as 3000000000 is above int.MaxValue
    /// (2147483647) and 256 is above the byte limit of 255.
    /// </summary>
    [Theory]
    [InlineData("""{"i":1.5}""", "i")]
    [InlineData("""{"i":1.0}""", "i")]
    [InlineData("""{"i":1e2}""", "i")]
    [InlineData("""{"i":"1"}""", "i")]
    [InlineData("""{"i":3000000000}""", "i")]
    [InlineData("""{"i":null}""", "i")]
    [InlineData("""{"b":256}""", "b")]
    [InlineData("""{"ui":-1}""", "ui")]
    [InlineData("""{"f":"1.5"}""", "f")]
    [InlineData("""{"text":1}""", "text")]
    [InlineData("""{"flag":1}""", "flag")]
    [InlineData("""{"c":"ab"}""", "c")]
    [InlineData("""{"shade":"Pale"}""", "shade")]
    [InlineData("""{"shade":1}""", "shade")]
    [InlineData("""{"v3":[1,2,3]}""", "v3")]
    [InlineData("""{"v3":{"x":"1"}}""", "v3.x")]
    [InlineData("""{"names":"a"}""", "names")]
    [InlineData("""{"names":["a",2]}""", "names[1]")]
    [InlineData("""{"point":[]}""", "point")]
    [InlineData("""{"child":{"origin":{"x":0.5}}}""", "child.origin.x")]
    [InlineData("""{"table":{"a":"b"}}""", "table.a")]
    public void A_value_of_the_wrong_kind_is_rejected_naming_the_member_and_changes_nothing(string json, string member)
    {
        var value = new AllKinds { l = 7, none = "before" };

        // Cutting the row's opening brace puts two valid members in front, so {"i":1.5} becomes
        // {"l":8,"none":"changed","i":1.5}. A reader that assigned members as it met them would
        // have stored 8 and "changed" before it reached the bad one.
        InvalidCastException error = Assert.Throws<InvalidCastException>(() => value.FromString("""{"l":8,"none":"changed",""" + json[1..]));

        // The colon ends the path, so an error that names v3.x cannot pass for one that names v3.
        Assert.StartsWith(member + ":", error.Message, StringComparison.Ordinal);
        Assert.Equal((7L, "before"), (value.l, value.none));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"i":1""")]
    [InlineData("""{"i":1,"i":2}""")]
    [InlineData("""{"i":NaN}""")]
    public void Text_that_is_no_JSON_fails_with_the_reader_error(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, where Throws would demand that
        // exact type. A repeated key counts as malformed here too, and does not let the last value
        // win.
        Assert.ThrowsAny<JsonException>(() => AllKinds.ToObject(json));
        Assert.ThrowsAny<JsonException>(() => AllKinds.ToJson(json));
    }

    /// <summary>
    /// An array is well-formed JSON, so this fails as a value of the wrong kind and not with the
    /// reader error.
    /// </summary>
    [Fact]
    public void A_text_that_is_no_object_is_rejected() =>
        Assert.Throws<InvalidCastException>(() => AllKinds.ToObject("[1,2]"));

    [Fact]
    public void ToObject_and_nested_members_read_through_the_class_own_FromString()
    {
        // Shouting upper-cases its name in its own FromString, so capitals can appear only if that
        // override ran, both for the outermost object and for one held in a member.
        Assert.Equal("LOUD", Shouting.ToObject("""{"name":"loud"}""").name);
        Assert.Equal("INNER", Holder.ToObject("""{"inner":{"name":"inner"}}""").inner!.name);
    }

    [Fact]
    public void ToJson_gives_the_tree_with_integral_and_real_numbers_apart()
    {
        JsonNode tree = AllKinds.ToJson("""{"a":[1,1.0,"s",true,null]}""")!;

        JsonArray items = tree["a"]!.AsArray();
        // The tree must keep 1 and 1.0 distinct, since reading an int refuses the second form.
        Assert.Equal(1, TypedParam.JsonToValue(TypedParam.Type.Int, items[0]));
        Assert.Equal(1f, TypedParam.JsonToValue(TypedParam.Type.Float, items[1]));
        Assert.Equal("s", (string?)items[2]);
        Assert.True((bool)items[3]!);
        // A JSON null is held in the array as a C# null, not as a node.
        Assert.Null(items[4]);
    }

    [Fact]
    public void Every_value_kind_survives_a_round_trip()
    {
        // Many values sit at the limits of their types. The largest ulong and decimal have more
        // digits than a double can hold, so a detour through double would change them.
        var original = new AllKinds
        {
            flag = true,
            b = 255,
            sb = -128,
            s = -32768,
            us = 65535,
            i = int.MinValue,
            ui = uint.MaxValue,
            l = long.MinValue,
            ul = ulong.MaxValue,
            f = -1234.567f,
            d = Math.PI,
            m = 79228162514264337593543950335m,
            c = 'é',
            text = "quote \" backslash \\ tab \t nul \0 snow ☃ emoji 😀",
            none = null,
            shade = Shade.Deep,
            maybe = 3,
            nothing = null,
            v2 = new Vector2(0.5f, -0.25f),
            v3 = new Vector3(1f, 2f, 3f),
            v4 = new Vector4(1e-5f, 1234567f, -0f, 7f),
            q = new Quaternion(0f, 0.7071068f, 0f, 0.7071068f),
            colour = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            point = new Point { x = -1, y = 2 },
            names = ["a", string.Empty, "c"],
            floats = [float.NaN, float.PositiveInfinity, 0.1f],
            grid = [[1, 2], [], [3]],
            table = new() { ["one"] = 1, ["two"] = 2 },
            child = new Shape { name = "kid", points = [new Point { x = 4 }], counts = [1, 2], shade = Shade.Dark, scale = 0.75f },
        };

        foreach (bool unescape in new[] { false, true })
        {
            string text = original.ToString(unescape);
            var copy = AllKinds.ToObject(text);

            // Equal texts would also result if the writer lost the same value both times, so
            // single members are compared with the original below.
            Assert.Equal(text, copy.ToString(unescape));
            Assert.Equal(original.text, copy.text);
            Assert.Equal(original.m, copy.m);
            Assert.Equal(original.ul, copy.ul);
            Assert.Equal(original.d, copy.d);
            Assert.Equal(original.v4, copy.v4);
            // Equality treats -0 and 0 as the same, so the sign needs a check of its own.
            Assert.True(float.IsNegative(copy.v4.Z));
            Assert.True(float.IsNaN(copy.floats[0]));
            Assert.Equal(original.colour, copy.colour);
            Assert.Equal(original.table, copy.table);
            Assert.Equal(original.grid, copy.grid);
            Assert.Equal(4, copy.child!.points[0].x);
        }
    }

    [Fact]
    public void Any_text_survives_a_round_trip_in_both_forms()
    {
        // Characters are drawn one by one, so a surrogate would nearly always lack its partner.
        // Lengths run from 0 to 40, which takes in the empty string.
        Gen<string> texts = Gen.Char.Where(c => !char.IsSurrogate(c)).Array[0, 40].Select(chars => new string(chars));

        texts.Sample(text =>
        {
            var box = new Box<string> { value = text };
            return Box<string>.ToObject(box.ToString(false)).value == text
                && Box<string>.ToObject(box.ToString(true)).value == text;
        });
    }

    [Fact]
    public void Floats_with_at_most_seven_digits_survive_a_round_trip()
    {
        // Seven digits is the limit because the writer keeps no more: 16777215 is written as
        // 1.677722E+07 and would not come back. The exponents keep the values within the normal
        // float range, from 1E-30 up to 9.999999E36.
        Gen.Int[-9_999_999, 9_999_999].Select(Gen.Int[-30, 30]).Sample((digits, exponent) =>
        {
            float value = float.Parse($"{digits}E{exponent}", System.Globalization.CultureInfo.InvariantCulture);
            return Box<float>.ToObject(new Box<float> { value = value }.ToString(false)).value == value;
        });
    }
}
