/*
 * Tests how a KyMaterial takes its parameters from a library entry found by uuid, and how it
 * builds and frees its own copy of the entry's material and lighting rig. Most tests assign the
 * fixture library to the static KyMaterialAsset.assetObject, create a material by uuid, set
 * values, and then read the material property, which yields the copy with those values written.
 * The order of these steps is what several tests are about: values set before the library is
 * assigned must wait for it. Such tests need assetObject to be null when they start.
 */
using System.Numerics;
using Ky.Engine.Materials;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Tests.Materials;

public sealed class KyMaterialTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// xUnit constructs the class once per test, so each test has an engine of its own from before
    /// its first line until Dispose.
    /// </summary>
    private readonly TestEngine _engine = new();


    public void Dispose()
    {
        _engine.Dispose();
    }

    [Fact]
    public void A_uuid_takes_the_entrys_parameters_in_order_with_their_defaults_and_the_same_uuid_again_changes_nothing()
    {
        KyMaterialAsset.assetObject = MaterialFixture.Library();
        var material = new KyMaterial(MaterialFixture.Uuid);

        // A null value means the entry gives no default; such values stay open until the material
        // copy is built.
        Assert.Equal(
            [
                ("_Color", TypedParam.Type.Color, new Color(1f, 0f, 0f)), ("_Glossiness", TypedParam.Type.Float, null),
                ("_Layers", TypedParam.Type.Int, null), ("_Tint", TypedParam.Type.Vector4, null),
                ("Tex_Tile_X", TypedParam.Type.Float, null), ("Tex_Tile_Y", TypedParam.Type.Float, 2f),
                ("_Flag", TypedParam.Type.Bool, null),
            ],
            MaterialFixture.Describe(material.paramList));
        // The description is shared with the library and not copied, so changing it through one
        // material would change it for others of the same entry.
        Assert.Same(KyMaterialAsset.Get(MaterialFixture.Uuid)!.paramList[0], material.paramList[0].paramInfo);

        // Reading the property builds the copy. An edited value and this instance together show
        // that assigning the same uuid neither refills the list nor rebuilds the material.
        Material built = material.material!;
        material.paramList[0].value = new Color(0f, 1f, 0f);
        material.uuid = MaterialFixture.Uuid;

        Assert.Same(built, material.material);
        Assert.Equal(new Color(0f, 1f, 0f), material.paramList[0].value);
        Assert.False(built.IsDestroyed);
    }

    [Fact]
    public void The_copy_is_the_entrys_material_with_the_values_written_and_only_missing_values_read_back()
    {
        KyMaterialAsset.assetObject = MaterialFixture.Library();
        Material library = KyMaterialAsset.Get(MaterialFixture.Uuid)!.material!;
        var material = new KyMaterial(MaterialFixture.Uuid);
        // Set before the copy exists. The library's material holds 4 for this property, so finding
        // 7 below proves that the set value wins over the one copied.
        material.SetParamValue("_Layers", 7);

        Material copy = material.material!;

        Assert.NotSame(library, copy);
        Assert.Equal(BuiltinShaders.Lit, copy.ShaderName);
        // Values present before the build (_Color, _Layers and Tex_Tile_Y) are written to the
        // copy. The missing ones are filled from it: 0.3 for gloss, the tint vector, and 1.5 for
        // the X tiling. _Flag stays null, as the copy has no such property.
        Assert.Equal(
            [
                ("_Color", TypedParam.Type.Color, new Color(1f, 0f, 0f)), ("_Glossiness", TypedParam.Type.Float, 0.3f),
                ("_Layers", TypedParam.Type.Int, 7), ("_Tint", TypedParam.Type.Vector4, new Vector4(1f, 2f, 3f, 4f)),
                ("Tex_Tile_X", TypedParam.Type.Float, 1.5f), ("Tex_Tile_Y", TypedParam.Type.Float, 2f),
                ("_Flag", TypedParam.Type.Bool, null),
            ],
            MaterialFixture.Describe(material.paramList));
        Assert.Equal((new Color(1f, 0f, 0f), 7), (copy.Color, copy.GetInt("_Layers")));
        Assert.False(copy.HasProperty("_Flag"));

        // The library's own material is never touched.
        Assert.Equal((new Color(0.2f, 0.4f, 0.6f), 4), (library.Color, library.GetInt("_Layers")));
        Assert.Equal(MaterialFixture.MainST, library.GetVector("_MainTex_ST"));
    }

    /// <summary>
    /// Starting from tiling (1.5, 3), the first row changes X to 2 and keeps Y at 3; the second
    /// changes Y to 5 and keeps X at 1.5.
    /// </summary>
    [Theory]
    [InlineData(KyMaterialParamInfo.TexTileX, 2f, 2f, 3f)]
    [InlineData(KyMaterialParamInfo.TexTileY, 5f, 1.5f, 5f)]
    public void A_tiling_parameter_sets_all_eight_maps_keeping_the_main_maps_other_axis_and_offsets(string uuid, float value, float x, float y)
    {
        KyMaterialAsset.assetObject = MaterialFixture.Library();
        var material = new KyMaterial(MaterialFixture.Uuid);
        material.SetParamValue(KyMaterialParamInfo.TexTileX, 1.5f);
        material.SetParamValue(KyMaterialParamInfo.TexTileY, 3f);
        // The copy is built before the value under test is set, so the change has to reach a live
        // material, and the same instance must remain afterwards.
        Material copy = material.material!;

        material.SetParamValue(uuid, value);

        Assert.Same(copy, material.material);
        Assert.Equal(8, KyMaterial.TextureSTProperties.Count);
        // X and Y hold the tiling, Z and W the offsets 0.25 and 0.5, which have to survive a
        // change of either axis.
        Assert.All(KyMaterial.TextureSTProperties, p => Assert.Equal(new Vector4(x, y, 0.25f, 0.5f), copy.GetVector(p)));
    }

    [Fact]
    public void A_value_of_another_type_than_its_description_is_not_written()
    {
        KyMaterialAsset.assetObject = MaterialFixture.Library();
        var material = new KyMaterial(MaterialFixture.Uuid);
        // The literal 0.9 is a double and the 2 below an int, while both descriptions say Float.
        // No conversion takes place, so the copy keeps its own 0.3 and its own X tiling.
        material.SetParamValue("_Glossiness", 0.9);
        material.SetParamValue(KyMaterialParamInfo.TexTileX, 2);

        Material copy = material.material!;

        Assert.Equal(0.3f, copy.GetFloat("_Glossiness"));
        // Y differs from the library's vector because the entry's default of 2 for Tex_Tile_Y is a
        // proper float and is written.
        Assert.Equal(MaterialFixture.MainST with { Y = 2f }, copy.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void An_unknown_uuid_gives_no_parameters_and_no_material_and_a_name_not_in_the_list_is_ignored()
    {
        KyMaterialAsset.assetObject = MaterialFixture.Library();
        var material = new KyMaterial("nowhere");
        material.SetParamValue("_Color", Color.White);

        Assert.Empty(material.paramList);
        Assert.Null(material.material);
        Assert.Null(material.lighting);

        // A material that began with an unknown uuid is still usable: a known one fills its list.
        // The unknown name set next must not add an eighth parameter.
        material.uuid = MaterialFixture.Uuid;
        material.SetParamValue("_Nothing", 1f);
        Assert.Equal(7, material.paramList.Count);
    }

    [Fact]
    public void Values_set_before_the_library_finished_are_kept_and_the_material_appears_once_it_has()
    {
        var material = new KyMaterial(MaterialFixture.Uuid);
        // The list is still empty, so both values are held back by name. Once the library is
        // there, the first finds its parameter and the second, which the entry lacks, is dropped.
        material.SetParamValue("_Glossiness", 0.7f);
        material.SetParamValue("_Nothing", 1f);

        Assert.Null(material.material);
        Assert.Empty(material.paramList);

        KyMaterialAsset.assetObject = MaterialFixture.Library();

        // Nothing is called on the material after the library is assigned; reading the property is
        // enough to fill the list and apply the waiting value.
        Material copy = material.material!;
        Assert.Equal(0.7f, material.paramList[1].value);
        Assert.Equal(0.7f, copy.GetFloat("_Glossiness"));
        Assert.Equal(new Color(1f, 0f, 0f), copy.Color);
        Assert.DoesNotContain(material.paramList, p => p.uuid == "_Nothing");
    }

    [Fact]
    public void A_list_filled_by_hand_before_the_library_finished_stands_as_it_is()
    {
        var material = new KyMaterial(MaterialFixture.Uuid);
        var own = new KyMaterial.Param(new KyMaterialParamInfo { uuid = "_Own", type = TypedParam.Type.Float, value = 1f });
        // A list that already has content is not replaced by the entry's parameters when the
        // library arrives.
        material.paramList.Add(own);
        KyMaterialAsset.assetObject = MaterialFixture.Library();

        Assert.Equal([own], material.paramList);
        // The value is written to the copy although the entry itself lists no _Own parameter.
        Assert.Equal(1f, material.material!.GetFloat("_Own"));
    }

    [Fact]
    public void The_lighting_rig_is_a_private_instance_in_the_scene_freed_with_the_copy()
    {
        KyMaterialAsset.assetObject = MaterialFixture.Library();
        // Held so that the end of the test can show the library's rig outlives the instance made
        // from it.
        SceneObject libraryRig = KyMaterialAsset.Get(MaterialFixture.Rigged)!.lighting!;
        var material = new KyMaterial(MaterialFixture.Rigged);

        SceneObject rig = material.lighting!;
        Material copy = material.material!;

        Assert.NotSame(libraryRig, rig);
        Assert.Same(SceneManager.ActiveScene, rig.Scene);
        // The light is registered, so the instance really lights the scene and is no mere detached
        // copy.
        Assert.Contains(rig.GetComponent<Light>()!, Light.AllLights);

        material.uuid = MaterialFixture.Uuid;
        // The new entry's material is read before the old objects are checked, so both must be
        // gone by the time the new copy exists. This entry has no rig, hence the null lighting
        // below.
        Assert.NotNull(material.material);
        Assert.True(rig.IsDestroyed);
        Assert.True(copy.IsDestroyed);
        Assert.Null(material.lighting);
        Assert.False(libraryRig.IsDestroyed);
    }

    [Fact]
    public void Clear_destroys_the_copies_at_once_and_empties_the_material_and_is_harmless_on_an_empty_one()
    {
        KyMaterialAsset.assetObject = MaterialFixture.Library();
        var material = new KyMaterial(MaterialFixture.Rigged);
        Material copy = material.material!;
        SceneObject rig = material.lighting!;

        material.Clear();

        // No engine step runs between Clear and these checks, so the destruction cannot be left to
        // the end of a frame.
        Assert.True(copy.IsDestroyed);
        Assert.True(rig.IsDestroyed);
        Assert.Null(material.uuid);
        Assert.Empty(material.paramList);
        Assert.Null(material.material);

        // Here no copy was ever built, and the second call meets a material that is already empty.
        var never = new KyMaterial(MaterialFixture.Uuid);
        never.Clear();
        never.Clear();
        Assert.Null(never.uuid);
        Assert.Empty(never.paramList);
    }

    [Fact]
    public void The_text_form_restores_values_into_a_material_of_the_same_entry_and_nothing_into_another_count()
    {
        KyMaterialAsset.assetObject = MaterialFixture.Library();
        var saved = new KyMaterial(MaterialFixture.Uuid);
        saved.SetParamValue("_Color", new Color(0.5f, 0.25f, 0f));
        saved.SetParamValue("_Layers", 9);
        saved.SetParamValue("_Tint", new Vector4(4f, 3f, 2f, 1f));
        string text = saved.ToString();
        // Colours are written as named channels; the alpha of 1.0 comes from the three-argument
        // Color constructor.
        Assert.StartsWith("{\"uuid\":\"fixture\",\"paramList\":[{\"uuid\":\"_Color\",\"value\":{\"r\":0.5,\"g\":0.25,\"b\":0.0,\"a\":1.0}},", text, StringComparison.Ordinal);

        var restored = new KyMaterial.Info();
        // The text is restored into an existing list, so the list is first filled from the same
        // entry to give it the same seven parameters.
        restored.paramList.AddRange(KyMaterialAsset.Get(MaterialFixture.Uuid)!.paramList.Select(p => new KyMaterial.Param(p)));
        restored.FromString(text);
        Assert.Equal(MaterialFixture.Describe(saved.paramList), MaterialFixture.Describe(restored.paramList));

        var other = new KyMaterial.Info();
        // One parameter against seven in the text: the counts differ, so nothing is restored, not
        // even _Color, whose name and type would match.
        other.paramList.Add(new KyMaterial.Param(new KyMaterialParamInfo { uuid = "_Color", type = TypedParam.Type.Color, value = Color.White }));
        other.FromString(text);
        Assert.Equal(Color.White, other.paramList[0].value);
    }

    [Fact]
    public void The_text_forms_leave_out_the_parameter_descriptions_and_the_engine_objects()
    {
        KyMaterialAsset.assetObject = MaterialFixture.Library();
        var material = new KyMaterial(MaterialFixture.Uuid);
        // Cutting the list to its first parameter keeps the text short enough to compare whole, so
        // any additional field would show.
        material.paramList.RemoveRange(1, material.paramList.Count - 1);

        Assert.Equal("{\"uuid\":\"fixture\",\"paramList\":[{\"uuid\":\"_Color\",\"value\":{\"r\":1.0,\"g\":0.0,\"b\":0.0,\"a\":1.0}}]}", material.ToString());
        string library = KyMaterialAsset.assetObject!.ToString(false);
        Assert.StartsWith("{\"infoList\":[{\"uuid\":\"fixture\",\"desc\":null,\"iconPath\":null,\"paramList\":[{", library, StringComparison.Ordinal);
        // The rigged entry has a lighting object and an empty parameter list, so its text can be
        // matched from brace to brace to show that the object is left out.
        Assert.Contains("{\"uuid\":\"rigged\",\"desc\":null,\"iconPath\":null,\"paramList\":[]}", library, StringComparison.Ordinal);
    }

    [Fact]
    public void An_authored_parameter_gives_its_description_with_each_value_from_the_slot_of_its_type()
    {
        KyMaterialParam authored = _engine.Entry.AddComponent<KyMaterialParam>();
        authored.uuid = "_Glossiness";
        authored.text = "Gloss";
        authored.type = TypedParam.Type.Float;
        authored.ctrl = KyMaterialParamInfo.Ctrl.List;
        authored.value.valueFloat = 0.5f;
        // A decoy: the type is Float, so the 9 in the int slot must not appear in the description.
        authored.value.valueInt = 9;
        authored.ctrlMin.valueFloat = 0.1f;
        authored.ctrlMax.valueFloat = 0.9f;
        authored.ctrlList.list.AddRange([new KyMaterialParam.Value { valueFloat = 0.25f }, new KyMaterialParam.Value { valueFloat = 0.75f }]);

        KyMaterialParamInfo info = authored.info;

        Assert.Equal(("_Glossiness", "Gloss", TypedParam.Type.Float, KyMaterialParamInfo.Ctrl.List), (info.uuid, info.text, info.type, info.ctrl));
        Assert.Equal([0.5f, 0.1f, 0.9f], new[] { info.value, info.ctrlMin, info.ctrlMax });
        Assert.Equal([0.25f, 0.75f], info.ctrlList);
        // Each read of info builds a new description, so a caller who needs a stable one has to
        // keep the first.
        Assert.NotSame(info, authored.info);
    }
}
