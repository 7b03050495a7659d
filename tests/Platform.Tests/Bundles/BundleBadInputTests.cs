/*
 * Checks that broken, altered or wrongly keyed bundles are refused with a message naming the
 * bundle and the fault. Faults in the archive's structure, manifest, names or key must show up in
 * AssetBundle.Open; faults in an entry's content show up only in LoadAsset, since Open does not
 * decode the assets. RawZip writes archives that BundleBuilder would refuse to make, while the
 * builder supplies valid ones to damage. The last tests hold the builder to the same naming rules
 * as the reader.
 */
using System.Text;
using Platform.Bundles;
using Platform.Runtime;

namespace Platform.Tests.Bundles;

public sealed class BundleBadInputTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose()
    {
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
    }

    /// <summary>
    /// An archive with a manifest and a single entry holding "hi", 2 bytes, unless told otherwise.
    /// The manifest is written as given, so it may disagree with the entry.
    /// </summary>
    private static byte[] One(string manifest, string entry = "assets/a.txt", string text = "hi") =>
        RawZip.Make(("manifest.json", manifest), (entry, text));

    /// <summary>
    /// Each row is a label, the archive and a part of the expected message. Names are checked both
    /// in the manifest and on the archive's own entries, so a rooted entry is refused even when the
    /// manifest lists no assets. The oversized case declares one byte over the limit, 268435456 +
    /// 1, without holding that much data.
    /// </summary>
    public static TheoryData<string, byte[], string> Archives => new()
    {
        { "random bytes", Encoding.ASCII.GetBytes("this is no archive at all, just text"), "is not a valid ZIP archive" },
        { "cut short", BundleTestAssets.EveryKindBuilder().ToBytes()[..200], "is not a valid ZIP archive" },
        { "empty", [], "is not a valid ZIP archive" },
        { "no manifest", RawZip.Make(("assets/a.txt", "hi")), "has no manifest.json" },
        { "manifest not JSON", One("{ \"format\": 1, \"assets\": [ "), "manifest.json is not valid JSON" },
        { "manifest not an object", One("[1, 2]"), "manifest.json is not a JSON object" },
        { "manifest of a later format", One("{ \"format\": 2, \"assets\": [] }"), "has format 2; this program reads format 1" },
        { "manifest without assets", One("{ \"format\": 1 }"), "has no \"assets\" array" },
        { "manifest with an unknown key", One("{ \"format\": 1, \"assets\": [], \"extra\": 1 }"), "has an unknown key 'extra'" },
        { "unknown kind", One(RawZip.Manifest("a.txt", kind: "video")), "has the unknown kind 'video'" },
        { "negative size", One(RawZip.Manifest("a.txt", size: -1)), "has no whole-number \"size\" of at least 0" },
        { "rooted name", One(RawZip.Manifest("/etc/passwd", entry: "assets/a.txt")), "the name is rooted" },
        { "climbing name", One(RawZip.Manifest("a/../../b.txt", entry: "assets/a.txt")), "the name climbs out with '..'" },
        { "backslash name", One(RawZip.Manifest("a\\\\b.txt", entry: "assets/a.txt")), "the name contains a backslash" },
        { "upper-case name", One(RawZip.Manifest("A.txt", entry: "assets/a.txt")), "the name is not lower case" },
        { "drive name", One(RawZip.Manifest("c:/a.txt", entry: "assets/a.txt")), "the name contains ':'" },
        { "climbing entry", One(RawZip.Manifest("a.txt", entry: "../a.txt"), entry: "../a.txt"), "the entry name '../a.txt' climbs out with '..'" },
        { "rooted archive entry", RawZip.Make(("manifest.json", "{ \"format\": 1, \"assets\": [] }"), ("/abs/x", "x")), "the entry name '/abs/x' is rooted" },
        { "archive entry outside the manifest", RawZip.Make(("manifest.json", "{ \"format\": 1, \"assets\": [] }"), ("extra.bin", "x")), "entry 'extra.bin' is not in the manifest" },
        { "entry missing", RawZip.Make(("manifest.json", RawZip.Manifest("a.txt"))), "asset 'a.txt' is in entry 'assets/a.txt', which the archive lacks" },
        { "size disagrees", One(RawZip.Manifest("a.txt", size: 10)), "entry 'assets/a.txt' holds 2 bytes, its manifest declares 10" },
        { "size over the limit", One(RawZip.Manifest("a.txt", size: BundleLimits.MaxAssetBytes + 1)), "declares 268435457 bytes; at most 268435456 are allowed" },
        {
            "duplicate name",
            RawZip.Make(("manifest.json", """{ "format": 1, "assets": [ { "name": "a.txt", "kind": "text", "entry": "e1", "size": 1 }, { "name": "a.txt", "kind": "text", "entry": "e2", "size": 1 } ] }"""), ("e1", "1"), ("e2", "2")),
            "lists the asset name 'a.txt' twice"
        },
        {
            "shared entry",
            RawZip.Make(("manifest.json", """{ "format": 1, "assets": [ { "name": "a.txt", "kind": "text", "entry": "e1", "size": 1 }, { "name": "b.txt", "kind": "text", "entry": "e1", "size": 1 } ] }"""), ("e1", "1")),
            "uses the entry 'e1' for two assets"
        },
        { "duplicate archive entry", RawZip.Make(("manifest.json", RawZip.Manifest("a.txt")), ("assets/a.txt", "hi"), ("assets/a.txt", "hi")), "has the entry 'assets/a.txt' twice" },
        { "duplicate key in an asset", One("""{ "format": 1, "assets": [ { "name": "a.txt", "name": "b.txt", "kind": "text", "entry": "assets/a.txt", "size": 2 } ] }"""), "has the key 'name' twice" },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void A_bad_archive_fails_to_open_with_a_message_naming_the_fault(string _, byte[] bytes, string message)
    {
        BundleException ex = Assert.Throws<BundleException>(() => AssetBundle.Open(bytes, name: "bad.ab"));

        Assert.Contains("'bad.ab'", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
        // A failed open must leave nothing in the list of open bundles.
        Assert.Empty(AssetBundle.OpenBundles);
    }

    [Fact]
    public void An_entry_that_inflates_past_its_declared_size_is_refused_without_reading_it_all()
    {
        // A mebibyte of zeros deflates to a few bytes; the archive and its manifest claim 10 bytes.
        byte[] zip = RawZip.Make(("manifest.json", Encoding.UTF8.GetBytes(RawZip.Manifest("bomb.bin", kind: "bytes", entry: "bomb", size: 10))), ("bomb", new byte[1 << 20]));
        // Makes the archive agree with the manifest on 10 bytes. Without this step Open would
        // already notice that the sizes differ, and the check during inflation would not be
        // reached.
        byte[] hostile = RawZip.LieAboutSize(zip, "bomb", 10);
        // Opens without complaint because both declared sizes match; only reading the entry shows
        // that it holds 1048576 bytes.
        var bundle = AssetBundle.Open(hostile, name: "bomb.ab");

        BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset("bomb.bin"));

        Assert.Contains("entry 'bomb' of bundle 'bomb.ab'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_entry_fails_when_it_is_read()
    {
        // The scrambled numbers keep the text from compressing to almost nothing, so there is data
        // to damage 40 bytes in.
        byte[] text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 400).Select(i => $"line {i * 7919 % 1000}\n")));
        byte[] zip = new BundleBuilder().Add("big.txt", AssetKind.Text, text).ToBytes();
        // Skips the entry's name and 40 more bytes to land in its compressed data, leaving the
        // names and the directory intact so that the bundle still opens.
        int at = IndexOf(zip, "assets/big.txt"u8.ToArray()) + "assets/big.txt".Length + 40;
        // XOR with a non-zero value changes the byte whatever it was.
        zip[at] ^= 0x5A;
        var bundle = AssetBundle.Open(zip, name: "damaged.ab");

        BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset("big.txt"));

        Assert.Contains("entry 'assets/big.txt' of bundle 'damaged.ab'", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The third key has 15 characters. The last also has 15 but takes 16 bytes in UTF-8, since 'é'
    /// needs two, so counting bytes alone would let it through. The third column is not used by the
    /// test.
    /// </summary>
    public static TheoryData<string?, string, string> Keys => new()
    {
        // the key given to an encrypted bundle, and a part of the message
        { null, "'k.ab' is encrypted and needs its 16-character key", "" },
        { "fedcba9876543210", "'k.ab' cannot be decrypted: the key is wrong or the file was changed", "" },
        { "0123456789abcde", "a bundle key must be 16 characters", "" },
        { "0123456789abcdé", "a bundle key must be 16 characters of single-byte UTF-8", "" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_wrong_or_missing_key_fails_with_a_clear_message(string? key, string message, string _)
    {
        byte[] bytes = BundleTestAssets.EveryKindBuilder().ToBytes(BundleTestAssets.Key);

        BundleException ex = Assert.Throws<BundleException>(() => AssetBundle.Open(bytes, key, "k.ab"));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(20)]
    [InlineData(40)]
    [InlineData(-1)]
    public void Any_changed_byte_of_an_encrypted_bundle_fails_the_open(int offset)
    {
        byte[] bytes = BundleTestAssets.EveryKindBuilder().ToBytes(BundleTestAssets.Key);
        // A negative offset stands for the last byte, whose position depends on the bundle's
        // length.
        int at = offset < 0 ? bytes.Length - 1 : offset;
        bytes[at] ^= 0x01;

        BundleException ex = Assert.Throws<BundleException>(() => AssetBundle.Open(bytes, BundleTestAssets.Key, "t.ab"));

        // Byte 4 holds the format number, and flipping its lowest bit turns 1 into 0. The format
        // is judged before the key, so it gets its own message; changes at the other offsets
        // cannot be told from a wrong key.
        Assert.Contains(offset == 4 ? "encrypted in format 0" : "the key is wrong or the file was changed", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A key that is not needed counts as an error and is not silently ignored.
    /// </summary>
    [Fact]
    public void A_key_for_a_plain_bundle_is_refused()
    {
        BundleException ex = Assert.Throws<BundleException>(() => AssetBundle.Open(BundleTestAssets.EveryKindBuilder().ToBytes(), BundleTestAssets.Key, "p.ab"));

        Assert.Contains("'p.ab' is not encrypted, but a key was given", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "type": "Nowhere" }""", "unknown component type 'Nowhere'")]
    [InlineData("""{ "type": "Holder", "fields": { "colour": 1 } }""", "Marker [Holder] .colour: is not a scene data field of Holder")]
    public void A_template_with_an_unknown_type_or_field_fails_to_load_naming_it(string component, string message)
    {
        // The component's JSON is pasted in as it stands, so a row controls both the type and its
        // fields. The bundle opens normally, and the template is decoded only on load.
        string json = $$"""{ "name": "Marker", "objects": [ { "id": 1, "name": "Marker", "components": [ {{component}} ] } ] }""";
        var bundle = AssetBundle.Open(new BundleBuilder().AddText("marker.prefab", json, AssetKind.Template).ToBytes(), name: "t.ab");

        BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset("marker.prefab"));

        Assert.Contains("asset 'marker.prefab' of bundle 't.ab' cannot be decoded as template", ex.Message, StringComparison.Ordinal);
        // The message gives the place before the fault. The field row already contains its place;
        // the type row does not, so it is added here, giving "marker.prefab in t.ab: Marker
        // [Nowhere]: unknown component type 'Nowhere'".
        Assert.Contains("marker.prefab in t.ab: " + (message.StartsWith("unknown", StringComparison.Ordinal) ? "Marker [Nowhere]: " : string.Empty) + message, ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(AssetKind.Controller)]
    [InlineData(AssetKind.Clip)]
    public void A_controller_or_clip_that_is_not_JSON_fails_to_load(AssetKind kind)
    {
        // The text has an unquoted key and no closing brace. It fails before any part of it has a
        // path, so the place is given as "(document)".
        var bundle = AssetBundle.Open(new BundleBuilder().AddText("x.json", "{ states: ", kind).ToBytes(), name: "a.ab");

        BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset("x.json"));

        Assert.Contains("x.json in a.ab: (document): is not valid JSON", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The builder reports a bad name as an ArgumentException, at the call that adds it, where the
    /// reader throws a BundleException.
    /// </summary>
    [Theory]
    [InlineData("/abs.txt", "is rooted")]
    [InlineData("a/../b.txt", "climbs out with '..'")]
    [InlineData("A.txt", "is not lower case")]
    [InlineData("a\\b.txt", "contains a backslash")]
    [InlineData("a//b.txt", "has an empty segment")]
    public void The_builder_refuses_names_a_reader_would_refuse(string name, string message)
    {
        ArgumentException ex = Assert.Throws<ArgumentException>(() => new BundleBuilder().AddText(name, "x"));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_builder_refuses_a_name_twice()
    {
        BundleBuilder builder = new BundleBuilder().AddText("a.txt", "1");

        // The second AddText itself must throw, not a later ToBytes.
        Assert.Throws<ArgumentException>(() => builder.AddText("a.txt", "2"));
    }

    /// <summary>
    /// Gives the first match, or -1 for none. A ZIP repeats entry names in the directory at its
    /// end, so the first match is the one ahead of the data.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
