/*
 * Tests the small settings file of a package, from which a material key is read back. Every test
 * instance gets its own temporary folder as the package root and deletes it afterwards. The cases
 * cover writing and reading a key, files that are damaged or lack a text key, and the validity of
 * generated keys.
 */
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PackageSettingsTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-settings").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string SettingsFile => Path.Combine(_root, PackageSettings.FileName);

    [Fact]
    public void The_key_the_settings_file_records_reads_back_and_a_package_without_one_has_none()
    {
        Assert.Null(PackageSettings.ReadMaterialKey(_root));

        string key = PackageSettings.NewKey();
        File.WriteAllBytes(SettingsFile, PackageSettings.Write(key));

        Assert.Equal(key, PackageSettings.ReadMaterialKey(_root));
        // Pins the property name and the spacing of the written JSON, which the round trip alone
        // would not notice.
        Assert.Contains($"\"materialKey\": \"{key}\"", File.ReadAllText(SettingsFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the first text is broken JSON and must be warned about. The others parse but hold no
    /// text under the expected name, so they give null without a warning.
    /// </summary>
    [Theory]
    [InlineData("{ \"materialKey\": ", true)]
    [InlineData("[1, 2]", false)]
    [InlineData("{ \"materialKey\": 12 }", false)]
    [InlineData("{ \"other\": \"0123456789abcdef\" }", false)]
    public void A_damaged_file_or_one_without_a_text_key_gives_none_and_damage_is_reported(string text, bool damaged)
    {
        File.WriteAllText(SettingsFile, text);
        var logged = new List<LogMessage>();
        Log.MessageReceived += logged.Add;
        try
        {
            Assert.Null(PackageSettings.ReadMaterialKey(_root));
        }
        finally
        {
            // Removal works although this is a new delegate: delegates are equal when target and
            // method match.
            Log.MessageReceived -= logged.Add;
        }

        // The temporary path is unique to this test instance, so warnings about other files do not
        // count.
        Assert.Equal(damaged, logged.Any(m => m.Kind == LogKind.Warning && m.Text.Contains(SettingsFile, StringComparison.Ordinal)));
    }

    [Fact]
    public void New_keys_are_random_valid_keys()
    {
        string[] keys = [.. Enumerable.Range(0, 20).Select(_ => PackageSettings.NewKey())];

        Assert.All(keys, k => Assert.True(PackageSettings.IsValidKey(k)));
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.False(PackageSettings.IsValidKey("short"));
        // Sixteen characters but seventeen bytes in UTF-8, because the last one lies outside
        // ASCII.
        Assert.False(PackageSettings.IsValidKey("0123456789abcdeé"));
        Assert.False(PackageSettings.IsValidKey(null));
    }
}
