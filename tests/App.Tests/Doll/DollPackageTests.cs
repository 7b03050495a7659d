/*
 * Tests how DollPackage.Extract unpacks a zip into a folder and how DollPackage.Classify turns
 * file names into a keyed table. xUnit builds a new instance for each test, so each works under
 * its own temporary root, which Dispose deletes. Archives are built in memory by DollContent.Zip,
 * and one test then damages the bytes by hand, using FindLast to locate the field. Refusals are
 * checked by the exception and, for extraction, also by what is on disk.
 */
using Ky.App.Doll;
using Ky.Client.Services;
using Ky.Content.Doll;

namespace Ky.App.Tests.Doll;

/// <summary>The avatar package's unpacking and its table: outside input, so hostile entries refuse the whole archive before anything is written.</summary>
public sealed class DollPackageTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-doll-unzip").FullName;

    /// <summary>
    /// One level below _root, so a file that climbs out by one step still lands inside the
    /// temporary root. It is not created up front, which lets a test check that a refusal leaves it
    /// absent.
    /// </summary>
    private string Folder => Path.Combine(_root, "Doll_UnZip");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Fact]
    public void Files_land_in_the_folder_by_name_subfolders_made_old_files_replaced_and_directories_left_out()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "head.mdl"), "old");
        byte[] zip = DollContent.Zip([("head.mdl", Bytes("new")), ("parts/", []), ("parts/hair.png", Bytes("p"))]);

        List<string> names = DollPackage.Extract(zip, Folder);

        // The list holds bare file names: parts/hair.png is reported as hair.png although it is
        // written under parts.
        Assert.Equal(["head.mdl", "hair.png"], names);
        Assert.Equal("new", File.ReadAllText(Path.Combine(Folder, "head.mdl")));
        Assert.Equal("p", File.ReadAllText(Path.Combine(Folder, "parts", "hair.png")));
        Assert.Empty(Directory.GetFiles(Folder, "*.part", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The backslash cases expect a refusal even on systems where a backslash is an ordinary file
    /// name character.
    /// </summary>
    [Theory]
    [InlineData("../escape.mdl", "\"..\" part")]
    [InlineData("a/../../escape.mdl", "\"..\" part")]
    [InlineData("..\\escape.mdl", "\"..\" part")]
    [InlineData("/tmp/escape.mdl", "absolute path")]
    [InlineData("\\escape.mdl", "absolute path")]
    [InlineData("C:/escape.mdl", "absolute path")]
    public void An_entry_that_would_leave_the_folder_refuses_the_package_and_writes_nothing(string name, string why)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "head.mdl"), "kept");
        // The harmless entry comes first: an extraction that checked each entry only as it wrote
        // it would have replaced head.mdl before meeting the bad one.
        byte[] zip = DollContent.Zip([("head.mdl", Bytes("replaced")), (name, Bytes("x"))]);

        InvalidDataException error = Assert.Throws<InvalidDataException>(() => DollPackage.Extract(zip, Folder));

        Assert.Contains(why, error.Message, StringComparison.Ordinal);
        Assert.Contains(name, error.Message, StringComparison.Ordinal);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Folder, "head.mdl")));
        // Searches from _root rather than Folder, because a/../../escape.mdl would resolve to a
        // file directly in _root.
        Assert.Equal([Path.Combine(Folder, "head.mdl")], Directory.GetFiles(_root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_entry_declaring_an_absurd_size_and_a_damaged_archive_are_refused()
    {
        byte[] zip = DollContent.Zip([("head.mdl", Bytes("0123456789"))]);

        // The central directory's uncompressed size of the one entry, patched to 4 GiB - 1.
        int central = FindLast(zip, [0x50, 0x4B, 0x01, 0x02]);
        byte[] huge = (byte[])zip.Clone();
        // In a central directory header the uncompressed size sits 24 bytes after the start of the
        // signature. The clone keeps the intact archive for the next case.
        BitConverter.GetBytes(uint.MaxValue).CopyTo(huge, central + 24);
        Assert.Contains("at most", Assert.Throws<InvalidDataException>(() => DollPackage.Extract(huge, Folder)).Message, StringComparison.Ordinal);

        // Half the bytes lack the end record that a zip reader needs to find the central
        // directory.
        Assert.Throws<InvalidDataException>(() => DollPackage.Extract(zip[..(zip.Length / 2)], Folder));
        Assert.False(Directory.Exists(Folder));
    }

    [Fact]
    public void The_table_keys_models_and_pictures_by_name_and_only_the_platforms_bundle_as_the_animator()
    {
        string[] names = ["head.mdl", "head.jpg", "hair.mdl", "hair.png", "head_android.ab", "head_linux.ab", "readme.txt", "hair_print.mdl"];

        OrderedDictionary<string, (string Path, ResConst.Type Kind)> table = DollPackage.Classify(names, "/x", "linux");

        // Order follows the input, with head_linux.ab listed under the animator key; the android
        // bundle and readme.txt are left out.
        Assert.Equal(["head.mdl", "head.jpg", "hair.mdl", "hair.png", DollPackage.AnimatorKey, "hair_print.mdl"], table.Keys);
        Assert.Equal(("/x/head_linux.ab", ResConst.Type.Prefab), table[DollPackage.AnimatorKey]);
        Assert.Equal(("/x/head.jpg", ResConst.Type.Image), table["head.jpg"]);
        Assert.Equal(ResConst.Type.Model, table["hair_print.mdl"].Kind);

        // Names come without their folder part: one in a subfolder collides with one at the root.
        List<string> unpacked = DollPackage.Extract(DollContent.Zip([("head.mdl", [1]), ("a/head.mdl", [2])]), Folder);
        Assert.Contains("second \"head.mdl\"", Assert.Throws<InvalidDataException>(() => DollPackage.Classify(unpacked, "/x", "linux")).Message, StringComparison.Ordinal);
        // The file names differ, but both bundles match the platform and would claim the one
        // animator key.
        Assert.Throws<InvalidDataException>(() => DollPackage.Classify(["a_linux.ab", "b_linux.ab"], "/x", "linux"));
    }

    private static int FindLast(byte[] data, byte[] signature)
    {
        // Searches backwards because the central directory follows the entry data, so matching
        // bytes inside an entry are not taken for it.
        for (int i = data.Length - signature.Length; i >= 0; i--)
        {
            if (data.AsSpan(i, signature.Length).SequenceEqual(signature))
            {
                return i;
            }
        }

        throw new InvalidOperationException("no such signature");
    }
}
