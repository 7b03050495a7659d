/*
 * Checks the JSON form of a material, in which textures are stored as asset addresses.
 * MaterialFormat.Write asks a delegate for each texture's address, and Read looks the addresses up
 * in an AssetTable. Assets and Address serve both directions from the same two static textures, so
 * a texture read back can be compared by identity. The tests cover a full round trip, a table of
 * faulty documents with the message each must give, and a texture that has no address.
 */
using System.Numerics;
using Platform.Documents;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Tests.Rendering;

public sealed class MaterialFormatTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Shared by every table that Assets builds. Assert.Same in the round trip relies on this,
    /// since writing and reading use different tables.
    /// </summary>
    private static readonly Texture2D s_picture = new(1, 1) { Name = "Picture" };
    private static readonly Texture2D s_mask = new(1, 1) { Name = "Mask" };

    /// <summary>
    /// Builds a new table on each call. The text asset is there for the faulty document that names
    /// an existing asset of the wrong type.
    /// </summary>
    private static AssetTable Assets() => new AssetTable().Add("@ui/picture.png", s_picture).Add("other.ab@mask.png", s_mask).Add("@notes.txt", new Platform.Bundles.TextAsset("x"));

    private static string? Address(Texture t) => Assets().AddressOf(t);

    [Fact]
    public void Every_property_survives_the_round_trip_and_the_text_does_not_depend_on_the_order_they_were_set()
    {
        var material = new Material(BuiltinShaders.Transparent) { RenderQueue = 3100, Color = new Color(1, 0.5f, 0.25f, 0.75f), MainTexture = s_picture };
        material.SetTexture("_Mask", s_mask);
        // A property set to null is still a property: its name has to come back although its value
        // is null.
        material.SetTexture("_Detail", null);
        material.SetFloat("_Cutoff", 0.3f);
        material.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        material.MainTextureOffset = new Vector2(0.5f, 0);
        material.EnableKeyword("FADE");
        material.EnableKeyword("BLINK");

        string json = MaterialFormat.Write(material, Address);
        Material back = MaterialFormat.Read(json, Assets());

        Assert.Equal((BuiltinShaders.Transparent, 3100, material.Color), (back.ShaderName, back.RenderQueue, back.Color));
        Assert.Same(s_picture, back.MainTexture);
        Assert.Same(s_mask, back.GetTexture("_Mask"));
        Assert.Contains("_Detail", back.TexturePropertyNames);
        Assert.Null(back.GetTexture("_Detail"));
        Assert.Equal(0.3f, back.GetFloat("_Cutoff"));
        Assert.Equal(new Vector4(1, 2, 3, 4), back.GetVector("_Wind"));
        Assert.Equal(new Vector2(0.5f, 0), back.MainTextureOffset);
        Assert.Equal(["BLINK", "FADE"], back.ShaderKeywords.Order(StringComparer.Ordinal));
        // Compares the text character for character. FADE was enabled before BLINK, and reading
        // need not repeat that order, so the writer needs an order of its own.
        Assert.Equal(json, MaterialFormat.Write(back, Address));

        // A material left at its shader's queue keeps following the shader.
        Assert.DoesNotContain("renderQueue", MaterialFormat.Write(new Material(BuiltinShaders.Lit), Address), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a document with a fragment of the message it must cause, so rewording a
    /// message in the reader means changing its row here. The repeated "shader" key must fail as
    /// invalid JSON and not let the last value win, just like the document without its closing
    /// brace. Faults inside a group are named by their path, such as "colors._Color".
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        { """{ "shader": "Made/Up" }""", "the material names the shader 'Made/Up', which is not known (known: Platform/Unlit, Platform/Lit," },
        { """{ "shader": "Platform/Lit", "textures": { "_MainTex": { "asset": "@gone.png" } } }""", "\"textures._MainTex\" refers to the texture '@gone.png', which does not exist" },
        { """{ "shader": "Platform/Lit", "textures": { "_MainTex": { "asset": "@notes.txt" } } }""", "refers to '@notes.txt', a TextAsset, where a texture is needed" },
        { """{ "shader": "Platform/Lit", "textures": { "_MainTex": "@ui/picture.png" } }""", "is neither null nor an asset reference" },
        { """{ "shader": "Platform/Lit", "colour": {} }""", "the unknown key 'colour'" },
        { """{ "shader": "Platform/Lit", "colors": { "_Color": [1, 0, 0] } }""", "\"colors._Color\" is not an array of four numbers" },
        { """{ "shader": "Platform/Lit", "floats": { "_Cutoff": "half" } }""", "\"floats._Cutoff\" holds something other than a finite number" },
        { """{ "shader": "Platform/Lit", "renderQueue": -5 }""", "\"renderQueue\" is not a whole number of at least 0" },
        { """{ "shader": "Platform/Lit", "shader": "Platform/Unlit" }""", "not valid JSON" },
        { """{ "renderQueue": 2000 }""", "has no text \"shader\"" },
        { """{ "shader": "Platform/Lit" """, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_material_fails_with_the_fault_named(string json, string message)
    {
        // Syntax errors, wrong values and missing assets must all surface as the same exception
        // type, so a caller has one to catch.
        InvalidDataException ex = Assert.Throws<InvalidDataException>(() => MaterialFormat.Read(json, Assets()));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_a_material_whose_texture_has_no_address_is_refused()
    {
        // Stray was never added to the table, so Address has nothing to return for it. Write must
        // then refuse, naming both the material and the texture, and not drop the reference
        // silently.
        var material = new Material(BuiltinShaders.Unlit) { Name = "Loose", MainTexture = new Texture2D(1, 1) { Name = "Stray" } };

        ArgumentException ex = Assert.Throws<ArgumentException>(() => MaterialFormat.Write(material, Address));

        Assert.Contains("material 'Loose' uses the texture 'Stray' (Texture2D), which has no asset address", ex.Message, StringComparison.Ordinal);
    }
}
