/*
 * Checks how TypedParam stores values in slots chosen by a type tag, and how it turns JSON nodes
 * into such values. The first tests write with SetValue and read with GetValue, covering matching
 * values, misfits, null, unknown tags and destroyed objects. FromType links system types to tags,
 * which the GetValue overload for system types is tested against. The JsonToValue tests pin down a
 * strict reading in which the way a number is written decides whether it is an integer or a float.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Type = Ky.Engine.Values.TypedParam.Type;

namespace Ky.Engine.Tests;

public sealed class TypedParamTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Together with Wide it covers enums not based on int. A boxed enum unboxes only to its own
    /// underlying type, so neither fits the int that the enum slot holds.
    /// </summary>
    private enum Small : byte
    {
        A,
    }

    private enum Wide : long
    {
        A,
    }

    /// <summary>
    /// Rows hold tag, value stored and value expected. They differ only for Shade.Deep, which comes
    /// back as the plain int 7. Null is a proper value for the string and object slots.
    /// </summary>
    public static TheoryData<Type, object?, object?> Stored => new()
    {
        { Type.Int, -5, -5 },
        { Type.Bool, true, true },
        { Type.Float, 2.5f, 2.5f },
        { Type.String, "text", "text" },
        { Type.String, null, null },
        { Type.Vector4, new Vector4(1, 2, 3, 4), new Vector4(1, 2, 3, 4) },
        { Type.Color, new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f, 0.4f) },
        { Type.Object, null, null },
        { Type.Enum, 3, 3 },
        { Type.Enum, Shade.Deep, 7 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_value_goes_to_the_slot_of_its_tag_and_comes_back(Type type, object? value, object? expected)
    {
        var param = new TypedParam();

        param.SetValue(type, value);

        Assert.Equal(expected, param.GetValue(type));
    }

    /// <summary>
    /// Even conversions C# would make implicitly, such as int to long in reverse or char to string
    /// by formatting, are not attempted: the boxed type has to match exactly.
    /// </summary>
    public static TheoryData<Type, object?> Misfits => new()
    {
        { Type.Int, 5L },
        { Type.Int, 5f },
        { Type.Float, 2.5 },
        { Type.Bool, 1 },
        { Type.String, 'c' },
        { Type.Vector4, new Vector3(1, 2, 3) },
        { Type.Color, new Vector4(1, 2, 3, 4) },
        { Type.Object, "not an object" },
        { Type.Enum, Small.A },
        { Type.Enum, Wide.A },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_value_of_another_type_is_refused_and_the_slot_keeps_its_content(Type type, object? value)
    {
        // The slots are filled with values other than their defaults, so that a refused write
        // which cleared its slot would be noticed. The vector, colour and object slots stay at
        // their defaults.
        var param = new TypedParam { valueInt = 1, valueFloat = 1f, valueBool = true, valueString = "kept", valueEnum = 1 };
        object? before = param.GetValue(type);

        Assert.Throws<InvalidCastException>(() => param.SetValue(type, value));
        Assert.Equal(before, param.GetValue(type));
    }

    /// <summary>
    /// A missing value and a wrong one fail differently: null gives NullReferenceException here, a
    /// misfit InvalidCastException. String and object are left out because they accept null.
    /// </summary>
    [Theory]
    [InlineData(Type.Int)]
    [InlineData(Type.Bool)]
    [InlineData(Type.Float)]
    [InlineData(Type.Vector4)]
    [InlineData(Type.Color)]
    [InlineData(Type.Enum)]
    public void Null_is_refused_by_a_value_slot(Type type) =>
        Assert.Throws<NullReferenceException>(() => new TypedParam().SetValue(type, null));

    [Fact]
    public void A_tag_outside_the_enumeration_stores_and_gives_nothing()
    {
        var param = new TypedParam();

        // The 5 would fit the int slot, so the zero checked below shows that an unknown tag does
        // not fall back to it.
        param.SetValue((Type)8, 5);

        Assert.Equal(0, param.valueInt);
        Assert.Null(param.GetValue((Type)8));
        Assert.Null(param.GetValue(TypedParam.Unsupported));
    }

    [Fact]
    public void An_object_slot_gives_none_once_its_object_is_destroyed()
    {
        using var runner = new HeadlessRunner();
        var target = new SceneObject("target");
        var param = new TypedParam();
        param.SetValue(Type.Object, target);
        Assert.Same(target, param.GetValue(Type.Object));

        // The slot keeps its reference to the destroyed object; GetValue is what hides it. Code
        // that reads valueObject directly therefore has to expect a destroyed object.
        EngineObject.DestroyImmediate(target);

        Assert.Null(param.GetValue(Type.Object));
        Assert.Same(target, param.valueObject);
    }

    /// <summary>
    /// Classes derived from EngineObject share its tag, and an enum type maps to the enum tag.
    /// Nullable int does not count as int. The alias at the top takes the name Type, so the system
    /// type is written in full.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), Type.Int)]
    [InlineData(typeof(bool), Type.Bool)]
    [InlineData(typeof(float), Type.Float)]
    [InlineData(typeof(string), Type.String)]
    [InlineData(typeof(Vector4), Type.Vector4)]
    [InlineData(typeof(Color), Type.Color)]
    [InlineData(typeof(EngineObject), Type.Object)]
    [InlineData(typeof(SceneObject), Type.Object)]
    [InlineData(typeof(Shade), Type.Enum)]
    [InlineData(typeof(long), TypedParam.Unsupported)]
    [InlineData(typeof(double), TypedParam.Unsupported)]
    [InlineData(typeof(Vector3), TypedParam.Unsupported)]
    [InlineData(typeof(int?), TypedParam.Unsupported)]
    public void FromType_maps_system_types_to_tags(System.Type systemType, Type expected) =>
        Assert.Equal(expected, TypedParam.FromType(systemType));

    [Fact]
    public void GetValue_by_system_type_reads_the_slot_of_its_tag()
    {
        var param = new TypedParam { valueInt = 4, valueEnum = 7 };

        Assert.Equal(4, param.GetValue(typeof(int)));
        // Asking by the enum's type still gives the stored int, not a Shade.
        Assert.Equal(7, param.GetValue(typeof(Shade)));
        Assert.Null(param.GetValue(typeof(long)));
    }

    /// <summary>
    /// A number with a fraction or an exponent reads as a float, one without either as an int, so
    /// -2e3 is a float although its value is whole.
    /// </summary>
    [Theory]
    [InlineData(Type.Int, "5", 5)]
    [InlineData(Type.Int, "-2147483648", int.MinValue)]
    [InlineData(Type.Float, "1.0", 1f)]
    [InlineData(Type.Float, "0.1", 0.1f)]
    [InlineData(Type.Float, "-2e3", -2000f)]
    public void JsonToValue_reads_numbers_of_the_right_kind(Type type, string json, object expected) =>
        Assert.Equal(expected, TypedParam.JsonToValue(type, JsonNode.Parse(json)));

    /// <summary>
    /// The value does not matter, only the spelling: 1e2 is refused as an int though it equals 100.
    /// 2147483648 is one above the largest int. A single component of the wrong kind, such as the 4
    /// without a fraction, refuses the whole vector.
    /// </summary>
    [Theory]
    [InlineData(Type.Float, "1")]
    [InlineData(Type.Int, "1.0")]
    [InlineData(Type.Int, "1e2")]
    [InlineData(Type.Int, "2147483648")]
    [InlineData(Type.Int, "\"5\"")]
    [InlineData(Type.Float, "true")]
    [InlineData(Type.Vector4, """{"x":1.0,"y":2.0,"z":3.0,"w":4}""")]
    [InlineData(Type.Vector4, "[1.0,2.0,3.0,4.0]")]
    [InlineData(Type.Color, """{"r":1.0,"g":1.0,"b":"1.0","a":1.0}""")]
    public void JsonToValue_refuses_a_value_of_the_wrong_kind(Type type, string json) =>
        Assert.Throws<InvalidCastException>(() => TypedParam.JsonToValue(type, JsonNode.Parse(json)));

    [Fact]
    public void JsonToValue_reads_vectors_and_colours_and_names_what_is_missing()
    {
        // Components are found by name, so extra members are ignored and, as in the colour below,
        // order is free.
        Assert.Equal(new Vector4(1, 2, 3, 4), TypedParam.JsonToValue(Type.Vector4, JsonNode.Parse("""{"x":1.0,"y":2.0,"z":3.0,"w":4.0,"extra":1}""")));
        Assert.Equal(new Color(0.5f, 0f, 1f, 1f), TypedParam.JsonToValue(Type.Color, JsonNode.Parse("""{"a":1.0,"b":1.0,"g":0.0,"r":0.5}""")));
        Assert.Throws<KeyNotFoundException>(() => TypedParam.JsonToValue(Type.Vector4, JsonNode.Parse("""{"x":1.0,"y":2.0,"z":3.0}""")));
        // A component that is present but null fails differently from a missing one, which gives
        // KeyNotFoundException.
        Assert.Throws<NullReferenceException>(() => TypedParam.JsonToValue(Type.Color, JsonNode.Parse("""{"r":null,"g":0.0,"b":0.0,"a":0.0}""")));
    }

    [Fact]
    public void JsonToValue_fails_on_a_null_node_and_gives_none_for_the_other_tags()
    {
        Assert.Throws<NullReferenceException>(() => TypedParam.JsonToValue(Type.Int, null));
        // JsonNode.Parse returns a null reference for the JSON text null, so this is the same case
        // as the line before.
        Assert.Throws<NullReferenceException>(() => TypedParam.JsonToValue(Type.Float, JsonNode.Parse("null")));
        foreach (Type other in new[] { Type.Bool, Type.String, Type.Object, Type.Enum, (Type)9 })
        {
            // Even the bool tag gives null for a JSON true: these tags are not read from JSON, and
            // asking for them is no error.
            Assert.Null(TypedParam.JsonToValue(other, JsonNode.Parse("true")));
        }
    }

    [Fact]
    public void JsonToValue_tells_numbers_built_in_code_apart_by_their_type()
    {
        // A node built from a double has no source text to judge by, and written out it would be
        // 2, which parsed text could not pass as a float. Its .NET type decides instead, and the
        // result is a float, not a double.
        Assert.Equal(2f, TypedParam.JsonToValue(Type.Float, JsonValue.Create(2.0)));
        Assert.Equal(2, TypedParam.JsonToValue(Type.Int, JsonValue.Create(2)));
        Assert.Throws<InvalidCastException>(() => TypedParam.JsonToValue(Type.Int, JsonValue.Create(2.0)));
    }
}
