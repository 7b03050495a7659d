using System.Globalization;
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Models;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Knead;

/// <summary>
/// The assembled knead figure: the body part's instance (<see cref="skinRoot"/>) carries the skeleton as
/// child 0, the body's own mesh pieces up to <see cref="currentBodySplit"/>, then one mesh object per
/// further part in the order of <see cref="resList"/>. Sliders scale the root and neck bones (applied
/// after each frame's animation, <see cref="LaterUpdate"/>) and weigh three pairs of blend shapes; poses
/// are the animator's states "take" followed by a pose number; <see cref="BakeMesh"/> merges the posed
/// figure into one model fitted to the print box.
/// </summary>
public class KneadMeshCtrl
{
    /// <summary>The print box the bake fits the figure into: width (x), height (y), depth (z).</summary>
    public static readonly Vector3 PrintBox = new(110.792f, 148.0f, 79.344f);

    /// <summary>The active skinned meshes under the figure root; the blend shapes' targets.</summary>
    public List<SkinnedMeshRenderer> skinList = [];

    /// <summary>The animator on the figure root, which plays the poses.</summary>
    public Animator? ani;

    /// <summary>The body's usable animation numbers; pose i is state <see cref="aniNameHead"/> + entry i.</summary>
    public List<int> aniList = [];

    public string aniNameHead = "take";

    /// <summary>The root bone: child 0 of the figure root.</summary>
    public Transform? boneRoot;

    public Transform? boneNeck;

    /// <summary>The figure root: the body part's instance, which carries every part's mesh.</summary>
    public Transform? skinRoot;

    /// <summary>The kind of every attached part, in the order of their mesh objects; the first is the body.</summary>
    public List<Constant.KneadResType> resList = [];

    /// <summary>The body instance's child count before other parts were attached.</summary>
    public int currentBodySplit;

    /// <summary>The neck bone's x scale, applied after each frame's animation.</summary>
    public float laterData;

    /// <summary>The root bone's local scale, applied after each frame's animation.</summary>
    public Vector3 laterV3 = Vector3.One;

    /// <summary>The current pose's index in <see cref="aniList"/>.</summary>
    public int currentAni;

    /// <summary>The last slider values, mapped to their ranges.</summary>
    public float[]? fArray;

    /// <summary>The slider ranges, (minimum, maximum) per slider.</summary>
    public float[] valueArea = [];

    private const string Head = "Vexa-------------------------------->Knead------------------------------->";

    /// <summary>
    /// Attaches freshly loaded parts (<paramref name="parts_"/>, of the kinds <paramref name="resList_"/> in
    /// the same order). With a body among them the old figure goes and the body's instance becomes the new
    /// figure; without one the new parts replace the figure's parts of their kinds. The list is reordered.
    /// </summary>
    public virtual void SetCharacter(List<Transform> parts_, List<Constant.KneadResType> resList_, SkinQuality sq_)
    {
        ArgumentNullException.ThrowIfNull(parts_);
        ArgumentNullException.ThrowIfNull(resList_);
        int body = resList_.LastIndexOf(Constant.KneadResType.Body);
        int swap;
        if (body >= 0)
        {
            if (skinRoot.IsAlive())
            {
                EngineObject.DestroyImmediate(skinRoot.SceneObject);
            }

            GC.Collect();
            Resources.UnloadUnusedAssets();
            resList.Clear();
            swap = body;
        }
        else
        {
            if (!skinRoot.IsAlive())
            {
                // Nothing to attach to: the parts go again.
                KyDbg.Warning(Head + "No figure to attach parts to");
                ReleaseSkin([.. parts_.Select(p => p.SceneObject)]);
                return;
            }

            parts_.Add(skinRoot);
            foreach (Constant.KneadResType kind in resList_)
            {
                RemoveParts(kind, skinRoot, currentBodySplit, resList);
            }

            swap = parts_.Count - 1;
        }

        resList.AddRange(resList_);
        (parts_[0], parts_[swap]) = (parts_[swap], parts_[0]);
        if (body >= 0)
        {
            currentBodySplit = parts_[0].ChildCount;
        }

        skinRoot = KneadUtility.RebindBone(parts_, sq_);
    }

    /// <summary>
    /// Binds the current body: the root bone, the neck bone down <paramref name="neckHeri_"/>'s child indices,
    /// the animator and its poses <paramref name="aniArray_"/> (playing the current pose again, or the first),
    /// and the slider ranges.
    /// </summary>
    public virtual void SetBodyParams(int[] neckHeri_, int[] aniArray_, float[] valueArea_, bool applyCurrentAni)
    {
        ArgumentNullException.ThrowIfNull(neckHeri_);
        ArgumentNullException.ThrowIfNull(aniArray_);
        ArgumentNullException.ThrowIfNull(valueArea_);
        Transform root = skinRoot ?? throw new InvalidOperationException("the figure has no body");
        boneRoot = root.GetChild(0);
        Transform neck = boneRoot;
        foreach (int index in neckHeri_)
        {
            neck = neck.GetChild(index);
        }

        boneNeck = neck;
        aniList.Clear();
        aniList.AddRange(aniArray_);
        ani = root.SceneObject.GetComponent<Animator>();
        SwitchAni(applyCurrentAni ? currentAni : 0, 0f);
        valueArea = valueArea_;
    }

    /// <summary>Deactivates the figure root's children at the ascending indices <paramref name="hide_"/> and activates all others.</summary>
    public virtual void SetClothParams(int[] hide_)
    {
        ArgumentNullException.ThrowIfNull(hide_);
        if (skinRoot is null)
        {
            return;
        }

        int cursor = 0;
        for (int i = 0; i < skinRoot.ChildCount; i++)
        {
            bool hidden = cursor < hide_.Length && hide_[cursor] == i;
            if (hidden)
            {
                cursor++;
            }

            skinRoot.GetChild(i).SceneObject.SetActive(!hidden);
        }
    }

    /// <summary>Refills <see cref="skinList"/> with the skinned meshes on active objects under the figure root.</summary>
    public virtual void ReFreshSkinList()
    {
        if (!skinRoot.IsAlive())
        {
            return;
        }

        skinList.Clear();
        skinList.AddRange(skinRoot.GetComponentsInChildren<SkinnedMeshRenderer>());
    }

    /// <summary>
    /// Destroys the mesh objects of the parts of kind <paramref name="type_"/> (entry k of
    /// <paramref name="typeList_"/> is child <paramref name="bodyOffset_"/> + k − 1 of <paramref name="root_"/>)
    /// and removes their entries, which lie together.
    /// </summary>
    public virtual void RemoveParts(Constant.KneadResType type_, Transform root_, int bodyOffset_, List<Constant.KneadResType> typeList_)
    {
        ArgumentNullException.ThrowIfNull(root_);
        ArgumentNullException.ThrowIfNull(typeList_);
        var found = new List<SceneObject>();
        int first = -1;
        for (int k = 0; k < typeList_.Count; k++)
        {
            if (typeList_[k] != type_)
            {
                continue;
            }

            int child = bodyOffset_ + k - 1;
            if (child >= 0 && child < root_.ChildCount)
            {
                found.Add(root_.GetChild(child).SceneObject);
            }

            first = first < 0 ? k : first;
        }

        if (first >= 0)
        {
            typeList_.RemoveRange(first, Math.Min(typeList_.Count(t => t == type_), typeList_.Count - first));
        }

        ReleaseSkin(found);
    }

    /// <summary>Destroys the objects at once, the last first, empties the list and frees assets nothing uses.</summary>
    public virtual void ReleaseSkin(List<SceneObject> desList_)
    {
        ArgumentNullException.ThrowIfNull(desList_);
        var stack = new Stack<SceneObject>(desList_);
        desList_.Clear();
        while (stack.Count > 0)
        {
            EngineObject.DestroyImmediate(stack.Pop());
        }

        GC.Collect();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Maps the slider positions <paramref name="fArr_"/> (0 to 1) to their ranges in place: value 0 scales the
    /// root bone along z, value 1 along x and y (the neck's x by value 1 / value 0), both applied by
    /// <see cref="LaterUpdate"/>; values 2 to 4 weigh the blend-shape pairs (0, 1), (4, 5) and (2, 3), the sign
    /// choosing the shape.
    /// </summary>
    public virtual void UpdateValueToMesh(float[] fArr_)
    {
        ArgumentNullException.ThrowIfNull(fArr_);
        if (fArr_.Length < 5 || valueArea.Length < 2 * fArr_.Length)
        {
            throw new ArgumentException($"{fArr_.Length} slider positions for {valueArea.Length / 2} ranges; at least 5 of each are needed", nameof(fArr_));
        }

        for (int i = 0; i < fArr_.Length; i++)
        {
            float s = fArr_[i];
            fArr_[i] = ((1 - s) * valueArea[2 * i]) + (s * valueArea[(2 * i) + 1]);
        }

        float v0 = fArr_[0], v1 = fArr_[1], v2 = fArr_[2], v3 = fArr_[3], v4 = fArr_[4];
        laterData = v1 / v0;
        laterV3 = new Vector3(v1, v1, v0);
        foreach (SkinnedMeshRenderer skin in skinList)
        {
            if (!skin.IsAlive() || skin.SharedMesh is not { IsDestroyed: false } mesh || mesh.BlendShapeCount == 0)
            {
                continue;
            }

            Weigh(skin, mesh, v2 < 0 ? 1 : 0, v2);
            Weigh(skin, mesh, v3 < 0 ? 5 : 4, v3);
            Weigh(skin, mesh, v4 < 0 ? 3 : 2, v4);
        }

        fArray = fArr_;
    }

    /// <summary>Applies the stored neck x scale and root-bone scale over what this frame's animation set.</summary>
    public virtual void LaterUpdate()
    {
        if (!boneNeck.IsAlive())
        {
            return;
        }

        Vector3 neck = boneNeck.LocalScale;
        boneNeck.LocalScale = new Vector3(laterData, neck.Y, neck.Z);
        if (boneRoot.IsAlive())
        {
            boneRoot.LocalScale = laterV3;
        }
    }

    /// <summary>Cross-fades to pose <paramref name="index_"/> over <paramref name="switchTime_"/> of the state's length.</summary>
    public virtual void SwitchAni(int index_, float switchTime_)
    {
        if (index_ < 0 || index_ >= aniList.Count)
        {
            KyDbg.Warning(Head + "Pose " + index_ + " is not among the body's " + aniList.Count + " poses");
            return;
        }

        currentAni = index_;
        string state = aniNameHead + aniList[index_].ToString(CultureInfo.InvariantCulture);
        KyDbg.Log("Vexa--------------------------------> Knead-------------------------------> Switch Ani" + state);
        if (ani.IsAlive())
        {
            ani.Update(0f);
            ani.CrossFade(state, switchTime_);
        }
        else
        {
            KyDbg.Warning("Knead animator not setting, Animation switch will be ignore");
        }
    }

    /// <summary>
    /// Freezes the pose and merges the figure into one mesh (with the main, normal and gloss atlases as its
    /// pictures when <paramref name="needTexture"/>), scaled uniformly into <see cref="PrintBox"/>, turned by
    /// <paramref name="rotate"/> (degrees), centred in x and z and standing on y = 0. The material is left empty.
    /// </summary>
    public virtual KyModel BakeMesh(Vector3 rotate, bool needTexture)
    {
        Transform root = skinRoot ?? throw new InvalidOperationException("the figure has no body to bake");
        if (ani.IsAlive())
        {
            ani.Speed = 0f;
        }

        Texture2D? main = null, normal = null, gloss = null;
        if (needTexture)
        {
            main = new Texture2D(KneadUtility.AtlasSize, KneadUtility.AtlasSize) { Name = "Knead Main Atlas" };
            normal = new Texture2D(KneadUtility.AtlasSize, KneadUtility.AtlasSize) { Name = "Knead Normal Atlas" };
            gloss = new Texture2D(KneadUtility.AtlasSize, KneadUtility.AtlasSize) { Name = "Knead Gloss Atlas" };
        }

        KyDbg.Log(Head + "合并网格");
        KneadUtility.KneadMeshBatch([root.SceneObject], false, true, true, out Mesh mesh, main, gloss, normal);
        KyDbg.Log(Head + "合并网格成功");
        KyDbg.Log(Head + "模型空间顶点变换");
        KneadUtility.ResetModelVertices(mesh, rotate, FitScale(mesh.Bounds.Size));
        KyDbg.Log(Head + "模型空间顶点变换成功");

        var geometry = new KyGeometry();
        geometry.Init(mesh);
        var model = new KyModel { geometry = geometry };
        if (needTexture)
        {
            model.imageList = [new KyImage(main), new KyImage(normal), new KyImage(gloss)];
        }

        EngineObject.DestroyImmediate(mesh);
        return model;
    }

    /// <summary>Destroys <paramref name="go"/> at the end of the frame.</summary>
    public virtual void ResleaseSkin(SceneObject go) => EngineObject.Destroy(go);

    /// <summary>
    /// The uniform scale that fits a figure of <paramref name="size"/> into <see cref="PrintBox"/>; a flat
    /// side does not limit it, and a figure flat every way keeps its size.
    /// </summary>
    public static float FitScale(Vector3 size)
    {
        float scale = float.PositiveInfinity;
        scale = size.Z > 0 ? MathF.Min(scale, PrintBox.Z / size.Z) : scale;
        scale = size.X > 0 ? MathF.Min(scale, PrintBox.X / size.X) : scale;
        scale = size.Y > 0 ? MathF.Min(scale, PrintBox.Y / size.Y) : scale;
        return float.IsFinite(scale) ? scale : 1f;
    }

    // Only shapes the mesh has are weighed.
    private static void Weigh(SkinnedMeshRenderer skin, Mesh mesh, int shape, float value)
    {
        if (shape < mesh.BlendShapeCount)
        {
            skin.SetBlendShapeWeight(shape, MathF.Abs(value));
        }
    }
}
