using System.Collections.ObjectModel;
using Ky.Engine.Support;

namespace Ky.App.Shell;

// The scene names and the scene table: scene name to scene asset path. The paths are resource keys; the
// resource layer resolves them, lower-cased, to the scene bundles of the package.
public static partial class Constant
{
    public const string SCENE_TESTA = "TestA";
    public const string SCENE_TESTB = "TestB";
    public const string SCENE_TESTC = "TestC";
    public const string SCENE_ENTRY = "Entry";
    public const string SCENE_DOLL = "Doll";
    public const string SCENE_KNEAD = "Knead";
    public const string SCENE_SCIENCE = "Science";
    public const string SCENE_POTTERY = "Pottery";
    public const string SCENE_MODPREVIEW = "ModPreview";
    public const string SCENE_PRINTPREVIEW = "PrintPreview";
    public const string SCENE_LOCALMODEL = "LocalModel";

    /// <summary>
    /// The scene table, in its order. The entry scene has no row (the framework's start-up loads it), and no
    /// scene is opened under <see cref="SCENE_LOCALMODEL"/>.
    /// </summary>
    public static readonly ReadOnlyDictionary<string, string> scenePathDict = new(new OrderedDictionary<string, string>(StringComparer.Ordinal)
    {
        [SCENE_TESTA] = "ResDB/Scene/TestScene/TestA.vexa",
        [SCENE_TESTB] = "ResDB/Scene/TestScene/TestB.vexa",
        [SCENE_TESTC] = "ResDB/Scene/TestScene/TestC.vexa",
        [SCENE_DOLL] = "ResDB/Scene/Doll/Doll.vexa",
        [SCENE_KNEAD] = "ResDB/Scene/Knead/Knead.vexa",
        [SCENE_SCIENCE] = "ResDB/Scene/Science/Science.vexa",
        [SCENE_POTTERY] = "ResDB/Scene/Pottery/Pottery.vexa",
        [SCENE_MODPREVIEW] = "ResDB/Scene/ModPreview/ModPreview.vexa",
        [SCENE_PRINTPREVIEW] = "ResDB/Scene/PrintPreview/PrintPreview.vexa",
    });

    /// <summary>The folder the app saves its works under: the storage folder followed by "/vexa/".</summary>
    public static string RES_SAVE_PATH => KyIO.storagePath + "/vexa/";
}
