/*
 * Fills a dictionary of package paths and bytes with sample data for the desktop host. AddTo is
 * the entry: it asks Open for a scene description per mode, lets Message wrap each call and its
 * argument as one JSON file, then writes the models, pictures and support grid which those
 * arguments can name by path. Picture turns a colour function into PNG bytes, and Stl runs a mesh
 * through the engine's own STL loader. A path inside a message keeps the literal "{package}", so
 * files and messages agree only while their folder and file names are kept in step.
 */
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Content.Preview;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Ky.Engine.Values;
using Platform.Rendering;

namespace Ky.Content.Host;

/// <summary>
/// The desktop host's samples, under "host/" in the package: canned host messages for its panel and for
/// <c>--open</c> ("messages/", one host script line each, "{package}" standing for the package folder),
/// named for their message and its scene; pictures for its photo album ("photos/"), models the messages name ("models/")
/// and a support picture grid for the print preview ("supports/").
/// </summary>
public static class HostSamples
{
    public const string Folder = "host";
    /// <summary>
    /// Repeats the value of Folder, as SupportPictures does, so renaming the folder means changing
    /// all three. The closing slash is needed because file names are appended directly.
    /// </summary>
    private const string Models = "{package}/host/models/";

    /// <summary>The support picture grid the print operations name.</summary>
    public const string SupportPictures = "{package}/host/supports/plate.gif";

    /// <summary>The sample avatar package the doll's open names, under the models.</summary>
    public const string AvatarPackage = "doll/avatar.zip";
    private static readonly JsonSerializerOptions s_readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The launcher's scenes, in its order.</summary>
    public static readonly string[] Modes = ["TestA", "TestB", "TestC", "ModPreview", "Science", "Doll", "Knead", "Pottery", "PrintPreview"];

    /// <summary>
    /// Entries are set by key, so a path already in the dictionary is replaced and does not raise
    /// an error.
    /// </summary>
    public static void AddTo(IDictionary<string, byte[]> files)
    {
        foreach (string mode in Modes)
        {
            // TestC has no arm of its own in Open and takes the default one, so it opens with
            // isFull set, while TestA and TestB carry only the scene name.
            Message(files, $"OpenScene.{mode}", nameof(FacadeLib.OpenScene), JsonText.Write(Open(mode)));
            Message(files, $"CloseScene.{mode}", nameof(FacadeLib.CloseScene), new JsonObject { ["sceneName"] = mode }.ToJsonString());
        }

        // Open builds a new object on each call, so giving this one another model list leaves the
        // PrintPreview open message, already written above with an empty model, as it was.
        OpenSceneVo update = Open("PrintPreview");
        update.model = new OpenSceneModelVo { defModId = "100001", defModIndex = 1, modlist = [Model("PrintPreview", 1, "100001", "cube.stl"), Model("PrintPreview", 2, "100002", "ball.stl")] };
        Message(files, "UpdateScene.PrintPreview", nameof(FacadeLib.UpdateScene), JsonText.Write(update));
        // Walking the enum gives a newly added operation its own message file without a change
        // here; the file name is the member's name in lower case.
        foreach (Constant.ModOperType type in Enum.GetValues<Constant.ModOperType>())
        {
            Message(files, $"OperateModel.{type}", nameof(FacadeLib.OperateModel),
                FacadeArgs.CreatorModelOperateUnitTest("PrintPreview", type.ToString(), 0, "100001", 1, new Vector3(20, 20, 20)));
        }

        foreach (Constant.PrintOperType type in Enum.GetValues<Constant.PrintOperType>())
        {
            Message(files, $"PrintOperate.{type}", nameof(FacadeLib.PrintOperate),
                FacadeArgs.CreatorPrintOperateUnitTest("PrintPreview", type.ToString(), nameof(Constant.SupportType.recomm), SupportPictures, 2));
        }

        files[$"{Folder}/supports/plate.gif"] = Preview.SupportPictures.Sample();
        files[$"{Folder}/models/{AvatarPackage}"] = Doll.DollContent.AvatarPackage();
        files[$"{Folder}/models/cube.stl"] = Stl(PrimitiveMeshes.Cube(10f));
        files[$"{Folder}/models/pot.mdl"] = ModPreviewContent.SampleModel();
        files[$"{Folder}/models/pottery/potteryproj.data"] = Pottery.PotteryContent.SampleProject();
        files[$"{Folder}/models/ball.stl"] = Stl(PrimitiveMeshes.Sphere(6f, 32, 16));
        files[$"{Folder}/photos/sunset.png"] = Picture(320, 240, (x, y) =>
        {
            // t runs from 0 at the top row to just under 1 at the bottom, so the channels stay
            // within a byte: red falls from 250 to about 130, green from 140 to about 50, and blue
            // rises from 90 to about 170. The sun is the disc of radius 40 around (220, 80),
            // tested by squared distance.
            float t = y / 240f;
            bool sun = (x - 220) * (x - 220) + (y - 80) * (y - 80) < 40 * 40;
            return sun ? new Color32(255, 220, 90, 255) : new Color32((byte)(250 - 120 * t), (byte)(140 - 90 * t), (byte)(90 + 80 * t), 255);
        });
        // Integer division gives squares of 30 pixels, eight each way. At (45, 10) the sum is 1 +
        // 0, which is odd, so the pixel takes the pale colour.
        files[$"{Folder}/photos/checker.png"] = Picture(240, 240, (x, y) =>
            ((x / 30) + (y / 30)) % 2 == 0 ? new Color32(40, 150, 90, 255) : new Color32(235, 235, 225, 255));
        // Ten stripes of 24 pixels repeat three colours every 72 pixels; the last has index 9, and
        // 9 % 3 is 0, so the picture ends in the colour it starts with.
        files[$"{Folder}/photos/stripes.png"] = Picture(240, 320, (x, y) =>
            ((x / 24) % 3) switch { 0 => new Color32(220, 60, 70, 255), 1 => new Color32(250, 250, 250, 255), _ => new Color32(50, 90, 200, 255) });
    }

    /// <summary>The OpenScene the launcher sends for <paramref name="mode"/>, with the sample models where it names any.</summary>
    private static OpenSceneVo Open(string mode) => mode switch
    {
        "TestA" or "TestB" => new OpenSceneVo { sceneName = mode },
        "ModPreview" => new OpenSceneVo
        {
            sceneName = mode,
            isFull = true,
            model = new OpenSceneModelVo
            {
                defModId = "123456",
                defModIndex = 1,
                modlist = [Model("Knead", 1, "123456", "pot.mdl", ModPreviewContent.KneadMatPath), Model(mode, 2, "789456", "cube.stl")],
            },
        },
        "Pottery" => new OpenSceneVo
        {
            sceneName = mode,
            isFull = true,
            config = Pottery.PotteryContent.ConfigText(),
            model = new OpenSceneModelVo
            {
                defModId = "123456",
                defModIndex = 123456,
                modlist = [new OpenSceneModelItemVo
                {
                    // The id and index repeat defModId and defModIndex above, so the default model
                    // is the one in the list; change them together.
                    source = mode, modelId = "123456", modelIndex = 123456,
                    meshPath = Models + "pottery/PotteryModel.mdl", projPath = Models + "pottery/potteryproj.data",
                }],
            },
        },
        "PrintPreview" => new OpenSceneVo
        {
            sceneName = mode,
            isFull = true,
            supportType = nameof(Constant.SupportType.custom),
            printer = new OpenScenePrinterVo { size = new Vector3(97.344f, 129.792f, 160f) },
            model = new OpenSceneModelVo(),
        },
        "Science" => new OpenSceneVo { sceneName = mode, isFull = true, config = Science.ScienceContent.ConfigText() },
        "Knead" => new OpenSceneVo { sceneName = mode, isFull = true, config = Knead.KneadContent.ConfigText() },
        "Doll" => new OpenSceneVo
        {
            sceneName = mode,
            isFull = true,
            config = Doll.DollContent.ConfigText(),
            model = new OpenSceneModelVo
            {
                defModId = "doll-0001",
                defModIndex = 0,
                modlist = [new OpenSceneModelItemVo { source = mode, modelId = "doll-0001", modelIndex = 0, meshPath = Models + AvatarPackage, projPath = string.Empty }],
            },
        },
        _ => new OpenSceneVo { sceneName = mode, isFull = true },
    };

    /// <summary>
    /// The material path travels as JSON text inside the extend string, which is then nested in the
    /// scene's JSON and again in the message. Without a path, extend is an empty string and not
    /// null.
    /// </summary>
    private static OpenSceneModelItemVo Model(string source, int index, string id, string file, string? matPath = null) => new()
    {
        source = source,
        modelIndex = index,
        modelId = id,
        modelScale = Vector3.One,
        projPath = string.Empty,
        meshPath = Models + file,
        extend = matPath is null ? string.Empty : JsonText.Write(new OpenSceneModelExtendVo { matPath = matPath }),
    };

    // Package files are named in lower case, as resource paths are.
    private static void Message(IDictionary<string, byte[]> files, string name, string call, string arg) =>
        files[$"{Folder}/messages/{name.ToLowerInvariant()}.json"] = Encoding.UTF8.GetBytes(new JsonObject { ["call"] = call, ["arg"] = arg }.ToJsonString(s_readable) + "\n");

    private static byte[] Picture(int width, int height, Func<int, int, Color32> colour)
    {
        // One flat array, row after row; the index in the loop turns the picture over. With a
        // height of 240, the colour for y = 0 lands in row 239.
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows run bottom up; the functions draw top down.
                pixels[(height - 1 - y) * width + x] = colour(x, y);
            }
        }

        var picture = new Texture2D(width, height);
        picture.SetPixels32(pixels);
        return picture.EncodeToPng();
    }

    /// <summary>The mesh as the engine's STL writer writes it (binary, file axes).</summary>
    /// <summary>The mesh as the engine's STL writer writes it.</summary>
    public static byte[] Stl(Mesh mesh)
    {
        // The loaders are set up before GetLoader is asked for the STL one, since the result is
        // used without a null check.
        Loader.Init();
        var geometry = new KyGeometry();
        geometry.Init(mesh);
        var save = new ModelLoader.Context(new MemoryStream(), new KyModel { geometry = geometry }, true, null, null, null, null, null);
        ((ModelLoader)Loader.GetLoader(Loader.Format.STL)!).SaveImp(save);
        // SaveImp leaves a failure in taskError, so it is checked before the stream is read; a
        // sample that cannot be written stops the build with the mesh's name. ToArray returns the
        // whole content wherever the stream's position stands.
        return save.taskError is { } error
            ? throw new InvalidOperationException($"the sample model {mesh.Name} cannot be written: {error}")
            : ((MemoryStream)save.data!).ToArray();
    }
}
