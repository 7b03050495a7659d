/*
 * Pins the exact JSON text written for the fixture objects, down to number format, escapes and
 * member order. Golden holds most cases as rows of label, object and expected text, which one
 * theory passes to JsonWriter.Write. The other tests go through ToString, whose argument chooses
 * between escaped and raw non-ASCII characters, and cover that raw form, regional settings and an
 * object that refers to itself. A deliberate change to the written form must be made in these
 * expected texts as well.
 */
using System.Globalization;
using System.Numerics;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Tests;

public sealed class JsonClassWriteTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Some rows guard a narrow edge. 9007199254740993 is 2^53 + 1, the first whole number a double
    /// cannot hold, so a detour through double would end in 2. Whole floats get ".0", which keeps
    /// them apart from integers, and 16777215f is rounded to seven digits. NaN and the infinities
    /// are quoted because JSON has no literal for them, and (Shade)3 has no name, so its number is
    /// written as a string.
    /// </summary>
    public static TheoryData<string, object, string> Golden => new()
    {
        { "int", new Box<int> { value = -42 }, """{"value":-42}""" },
        { "int min", new Box<int> { value = int.MinValue }, """{"value":-2147483648}""" },
        { "long beyond doubles", new Box<long> { value = 9007199254740993 }, """{"value":9007199254740993}""" },
        { "whole float", new Box<float> { value = 1f }, """{"value":1.0}""" },
        { "float 0.1", new Box<float> { value = 0.1f }, """{"value":0.1}""" },
        { "float seven digits", new Box<float> { value = 1f / 3f }, """{"value":0.3333333}""" },
        { "float 123456.7", new Box<float> { value = 123456.7f }, """{"value":123456.7}""" },
        { "float large", new Box<float> { value = 16777215f }, """{"value":1.677722E+07}""" },
        { "float small", new Box<float> { value = 1e-5f }, """{"value":1E-05}""" },
        { "negative zero", new Box<float> { value = -0f }, """{"value":-0.0}""" },
        { "NaN", new Box<float> { value = float.NaN }, """{"value":"NaN"}""" },
        { "infinity", new Box<float> { value = float.NegativeInfinity }, """{"value":"-Infinity"}""" },
        { "whole double", new Box<double> { value = 2.0 }, """{"value":2.0}""" },
        { "double", new Box<double> { value = 0.1 }, """{"value":0.1}""" },
        { "bool", new Box<bool> { value = true }, """{"value":true}""" },
        { "quotes and backslash", new Box<string> { value = "say \"hi\" \\ / ok" }, """{"value":"say \"hi\" \\ / ok"}""" },
        { "short escapes", new Box<string> { value = "\b\t\n\f\r" }, """{"value":"\b\t\n\f\r"}""" },
        { "other control characters", new Box<string> { value = "\0\u0001\u001f\u007f" }, """{"value":"\u0000\u0001\u001F\u007F"}""" },
        { "non-ASCII", new Box<string> { value = "é中😀" }, """{"value":"\u00E9\u4E2D\uD83D\uDE00"}""" },
        { "null string", new Box<string>(), """{"value":null}""" },
        { "enumeration by name", new Box<Shade> { value = Shade.Deep }, """{"value":"Deep"}""" },
        { "undefined enumeration value", new Box<Shade> { value = (Shade)3 }, """{"value":"3"}""" },
        { "list", new Box<List<int>> { value = [1, 2, 3] }, """{"value":[1,2,3]}""" },
        { "empty array", new Box<string[]> { value = [] }, """{"value":[]}""" },
        { "vector", new Box<Vector3> { value = new Vector3(1f, 2.5f, -3f) }, """{"value":{"x":1.0,"y":2.5,"z":-3.0}}""" },
        { "colour", new Box<Color> { value = new Color(1f, 0.5f, 0f, 1f) }, """{"value":{"r":1.0,"g":0.5,"b":0.0,"a":1.0}}""" },
        { "dictionary in order", new Box<Dictionary<string, int>> { value = new() { ["b"] = 2, ["a"] = 1 } }, """{"value":{"b":2,"a":1}}""" },
        {
            "nested objects and lists",
            new Shape { name = "tri", origin = new Point { x = 1, y = -1 }, points = [new Point(), new Point { x = 5, y = 6 }], counts = [3], shade = Shade.Dark, scale = 2f, Caption = "not written" },
            """{"name":"tri","origin":{"x":1,"y":-1},"points":[{"x":0,"y":0},{"x":5,"y":6}],"counts":[3],"shade":"Dark","scale":2.0}"""
        },
        {
            "base fields first; statics, properties and marked fields left out; engine objects as null",
            new DerivedRecord { sceneObject = new SceneObject("s") },
            """{"first":1,"second":"two","third":3.0,"sceneObject":null}"""
        },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void Writes_the_exact_text(string @case, object value, string expected)
    {
        // The label only tells the rows apart in the test output. The discard gives the parameter
        // a use, which xUnit's analyzer asks for.
        _ = @case;
        Assert.Equal(expected, JsonWriter.Write(value, rawNonAscii: false));
    }

    [Fact]
    public void ToString_writes_through_the_same_rules() =>
        Assert.Equal("""{"value":"\u00E9"}""", new Box<string> { value = "é" }.ToString(false));

    /// <summary>
    /// The third row holds a backslash followed by u0041 as plain characters. The backslash must be
    /// doubled, and the sequence must not turn into the letter A, as it would if escapes were
    /// undone blindly in the finished text. Control characters stay escaped because JSON forbids
    /// them raw inside strings.
    /// </summary>
    [Theory]
    [InlineData("é中😀", "\"é中😀\"")]
    [InlineData("\u0001\n", "\"\\u0001\\n\"")]
    [InlineData("a \\u0041 b", "\"a \\\\u0041 b\"")]
    [InlineData("\"q\"", "\"\\\"q\\\"\"")]
    public void Unescaped_text_keeps_other_characters_as_written_and_stays_valid_JSON(string text, string expectedValue)
    {
        string json = new Box<string> { value = text }.ToString(true);

        Assert.Equal("{\"value\":" + expectedValue + "}", json);
        // Parsing the text again proves that leaving characters raw did not break the JSON.
        Assert.NotNull(Box<string>.ToJson(json));
    }

    [Fact]
    public void A_lone_surrogate_stays_escaped_in_the_unescaped_form()
    {
        // Built in code: attribute arguments cannot carry a lone surrogate.
        string text = "lone " + (char)0xD800 + " half";

        // Half a surrogate pair has no UTF-8 form, so written raw it would be replaced as soon as
        // the text was encoded. The escape keeps its value.
        Assert.Equal("""{"value":"lone \uD800 half"}""", new Box<string> { value = text }.ToString(true));
    }

    [Fact]
    public void Numbers_do_not_follow_the_regional_settings()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German settings write a decimal comma, so a writer that followed them would give
            // [0,5,1,5], which is still valid JSON but has four numbers instead of two.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("""{"value":[0.5,1.5]}""", new Box<float[]> { value = [0.5f, 1.5f] }.ToString(false));
        }
        finally
        {
            // The culture outlives the test body, so it is put back even when the assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_reference_cycle_fails_instead_of_running_away()
    {
        var node = new Node();
        node.next = node;

        // Without a check the writer would recurse until the stack overflowed, which .NET cannot
        // catch and which would end the whole test process. An exception keeps the failure to this
        // one call.
        Assert.Throws<InvalidOperationException>(() => node.ToString(false));
    }
}
