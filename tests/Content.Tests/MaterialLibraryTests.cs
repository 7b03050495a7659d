/*
 * Builds the content package into a temporary folder and checks the encrypted material library in
 * it: the entry order, the holder template, the parameter defaults, the icons and the choice of
 * key. Tests that read the bundle go through OpenLibrary, which runs the build with this
 * instance's key and opens the result with the same key. xUnit makes a new instance for each test,
 * so folder, key and runner are not shared between them. The last two tests call ContentBuild
 * directly, because they are about which key a build takes and which it refuses.
 */
using Ky.Content.Materials;
using Ky.Engine.Materials;
using Ky.Engine.Values;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Content.Tests;

public sealed class MaterialLibraryTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-materials").FullName;
    private readonly string _key = PackageSettings.NewKey();

    public void Dispose()
    {
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Asserts that the build returned no faults before opening the file, so a broken build shows
    /// its own messages instead of a missing or unreadable bundle.
    /// </summary>
    private AssetBundle OpenLibrary()
    {
        Assert.Empty(ContentBuild.Run(_root, _key));
        return AssetBundle.OpenFile(Path.Combine(_root, MaterialLibrary.BundlePath), _key);
    }

    [Fact]
    public void The_library_is_encrypted_with_the_recorded_key_and_holds_its_configuration_then_its_holder()
    {
        AssetBundle library = OpenLibrary();

        Assert.Equal(_key, PackageSettings.ReadMaterialKey(_root));
        // The same file without a key must throw; otherwise the successful open above would not
        // show that the bundle is encrypted.
        Assert.Throws<BundleException>(() => AssetBundle.OpenFile(Path.Combine(_root, MaterialLibrary.BundlePath)));
        Assert.Equal((MaterialLibrary.ConfigName, AssetKind.Text), (library.Entries[0].Name, library.Entries[0].Kind));
        Assert.Equal((MaterialLibrary.HolderName, AssetKind.Template), (library.Entries[1].Name, library.Entries[1].Kind));

        SceneObject holder = library.LoadAsset<SceneObject>(MaterialLibrary.HolderName);
        // Compares the children in index order, so a holder with the right names in another order
        // fails too.
        Assert.Equal(MaterialLibrary.Uuids, Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i).SceneObject.Name));
        foreach (string uuid in MaterialLibrary.Uuids)
        {
            Transform child = holder.Transform.Find(uuid)!;
            SpriteRenderer sprite = child.GetComponent<SpriteRenderer>()!;
            Assert.Equal((MaterialLibrary.IconSize, MaterialLibrary.IconSize), (sprite.Sprite!.Texture!.Width, sprite.Sprite.Texture.Height));
            // Asks for the same instance, not an equal one: the sprite has to share the material
            // that the bundle hands out under this path.
            Assert.Same(library.LoadAsset<Material>($"material/{uuid}/{uuid}.mat"), sprite.SharedMaterial);
            Assert.Equal(BuiltinShaders.Lit, sprite.SharedMaterial!.ShaderName);
            // Only the silk material has a child below its sprite, the sheen light looked up after
            // the loop.
            Assert.Equal(uuid == "pla_silk" ? 1 : 0, child.ChildCount);
        }

        Assert.NotNull(holder.Transform.Find("pla_silk/pla_silk_sheen")!.GetComponent<Light>());
    }

    [Fact]
    public void Every_parameter_defaults_to_its_materials_own_value_and_the_library_uses_every_control_kind()
    {
        AssetBundle library = OpenLibrary();
        List<KyMaterialAssetInfo> entries = KyMaterialAsset.AssetObject.ToObject(library.LoadAsset<TextAsset>(MaterialLibrary.ConfigName).Text).infoList;

        Assert.Equal(MaterialLibrary.Uuids, entries.Select(e => e.uuid));
        foreach (KyMaterialAssetInfo entry in entries)
        {
            Material material = library.LoadAsset<Material>($"material/{entry.uuid}/{entry.uuid}.mat");
            Assert.Equal($"icon/{entry.uuid}.png", entry.iconPath);
            Assert.False(string.IsNullOrEmpty(entry.desc));
            foreach (KyMaterialParamInfo param in entry.paramList)
            {
                // Reads each default back from the material itself. Tiling is kept in the main
                // texture scale, so its two names are matched first; after them a colour goes by
                // its type, and what is left is read as a float under the parameter's own name.
                object own = param.uuid switch
                {
                    KyMaterialParamInfo.TexTileX => material.MainTextureScale.X,
                    KyMaterialParamInfo.TexTileY => material.MainTextureScale.Y,
                    _ when param.type == TypedParam.Type.Color => material.GetColor(param.uuid!),
                    _ => material.GetFloat(param.uuid!),
                };
                Assert.Equal(own, param.value);
                // Range and List are the kinds that restrict a value, so the default has to lie
                // within the limits or appear in the list. Other kinds fall through unchecked.
                switch (param.ctrl)
                {
                    case KyMaterialParamInfo.Ctrl.Range:
                        Assert.InRange((float)param.value!, (float)param.ctrlMin!, (float)param.ctrlMax!);
                        break;
                    case KyMaterialParamInfo.Ctrl.List:
                        Assert.Contains(param.value, param.ctrlList);
                        break;
                }
            }
        }

        // Fails when a control kind has no parameter in the library, so a new enum value also
        // needs a material that uses it.
        Assert.Equal(Enum.GetValues<KyMaterialParamInfo.Ctrl>(), entries.SelectMany(e => e.paramList).Select(p => p.ctrl).Distinct().Order());
    }

    [Fact]
    public void Each_icon_is_a_shaded_sphere_of_its_materials_colour_on_a_clear_background()
    {
        AssetBundle library = OpenLibrary();
        int middle = MaterialLibrary.IconSize / 2;
        var centres = new List<Color32>();
        foreach (string uuid in MaterialLibrary.Uuids)
        {
            Texture2D icon = library.LoadAsset<Texture2D>($"material/{uuid}/icon.png");
            // Two opposite corners must be fully transparent and the middle fully opaque, which a
            // filled square would not pass.
            Assert.Equal(0, icon.GetPixel32(0, 0).A);
            Assert.Equal(0, icon.GetPixel32(MaterialLibrary.IconSize - 1, MaterialLibrary.IconSize - 1).A);
            Assert.Equal(255, icon.GetPixel32(middle, middle).A);

            // Lit from the upper left: that side is brighter than the lower right.
            Assert.True(icon.GetPixel(middle - 20, middle + 20).Grayscale > icon.GetPixel(middle + 20, middle - 20).Grayscale, uuid);
            // Takes the same spot on each icon, ten pixels off the middle, so that the distinct
            // count below compares the materials' colours under equal shading.
            centres.Add(icon.GetPixel32(middle, middle - 10));
        }

        Assert.Equal(centres.Count, centres.Distinct().Count());
    }

    [Fact]
    public void The_build_takes_the_configured_key_else_the_one_the_package_records_else_a_new_one()
    {
        // The variable belongs to the whole process, so its value is put back in the finally block
        // even when an assertion fails.
        string? saved = Environment.GetEnvironmentVariable(PackageSettings.MaterialKeyVariable);
        try
        {
            Environment.SetEnvironmentVariable(PackageSettings.MaterialKeyVariable, null);
            string fresh = ContentBuild.MaterialKeyFor(_root);
            Assert.True(PackageSettings.IsValidKey(fresh));
            // Asking twice gives two different keys: with nothing recorded, the call makes a key
            // but does not store it.
            Assert.NotEqual(fresh, ContentBuild.MaterialKeyFor(_root));

            Assert.Empty(ContentBuild.Run(_root, _key));
            Assert.Equal(_key, ContentBuild.MaterialKeyFor(_root));

            string configured = PackageSettings.NewKey();
            Environment.SetEnvironmentVariable(PackageSettings.MaterialKeyVariable, configured);
            // The package still records _key here, so this shows that the configured key goes
            // before the recorded one.
            Assert.Equal(configured, ContentBuild.MaterialKeyFor(_root));
        }
        finally
        {
            Environment.SetEnvironmentVariable(PackageSettings.MaterialKeyVariable, saved);
        }
    }

    [Fact]
    public void A_key_that_is_not_16_single_byte_characters_fails_the_build_and_writes_nothing()
    {
        string folder = Path.Combine(_root, "package");

        Assert.Equal(["the material key must be 16 single-byte characters; it has 5 characters in 5 bytes"], ContentBuild.Run(folder, "short"));
        // The last letter takes two bytes in UTF-8, so 15 + 1 characters become 15 + 2 = 17 bytes.
        // A check of the character count alone would let this key through.
        Assert.Equal(["the material key must be 16 single-byte characters; it has 16 characters in 17 bytes"], ContentBuild.Run(folder, "0123456789abcdeé"));
        // The folder did not exist before the two calls, so its absence shows that the key is
        // checked before anything is created.
        Assert.False(Directory.Exists(folder));
    }
}
