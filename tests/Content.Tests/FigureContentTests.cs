/*
 * Checks the figure parts in the built package and how a hat is fitted to a body. Copy
 * instantiates a part from its bundle, Skin finds its skinned renderer, and Tip bakes that
 * renderer to get the highest vertex in world space. The tests go from the separate parts, through
 * TestFigure.Rebind on one pair, to the finished scene with two posed figures.
 */
using System.Numerics;
using Ky.Content.Figures;
using Platform.Bundles;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Content.Tests;

public sealed class FigureContentTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-figure").FullName;

    public FigureContentTests() => Assert.Empty(ContentBuild.Run(_root, "0123456789abcdef"));

    public void Dispose()
    {
        OpenBundles.Unload();
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_parts_carry_the_same_skeleton_first_and_their_skinned_mesh_second()
    {
        SceneObject body = Copy(FigureContent.BodyPath), hat = Copy(FigureContent.HatPath);

        foreach (SceneObject part in new[] { body, hat })
        {
            Transform skeleton = part.Transform.GetChild(0);
            // The names are compared in order, so the hierarchy, walked from the root down, must
            // match the order of the skeleton table.
            Assert.Equal(TestFigure.Skeleton.Select(b => b.Name), skeleton.SceneObject.GetComponentsInChildren<Transform>().Select(t => t.SceneObject.Name));
            SkinnedMeshRenderer skin = part.Transform.GetChild(1).SceneObject.GetComponent<SkinnedMeshRenderer>()!;
            Assert.All(skin.Bones, b => Assert.True(b!.IsChildOf(skeleton)));
            // Skinning pairs each bone with the bind pose at the same index, so the counts must
            // agree.
            Assert.Equal(TestFigure.Skeleton.Length, skin.SharedMesh!.Bindposes.Length);
        }

        Mesh bodyMesh = Skin(body).SharedMesh!;
        Assert.Equal(["Belly", "Broad"], Enumerable.Range(0, bodyMesh.BlendShapeCount).Select(bodyMesh.GetBlendShapeName));
        Assert.NotEmpty(bodyMesh.Tangents);
    }

    [Fact]
    public void A_hat_rebound_onto_a_body_follows_the_bodys_neck_and_its_own_skeleton_is_gone()
    {
        SceneObject body = Copy(FigureContent.BodyPath), hat = Copy(FigureContent.HatPath);
        SkinnedMeshRenderer hatSkin = Skin(hat);
        // Measured before the rebind and the pose, because the expected position is worked out
        // from the rest shape.
        Vector3 tipAtRest = Tip(hatSkin);

        TestFigure.Rebind(body, hat);
        Transform neck = body.Transform.Find("Root/Spine/Chest/Neck")!;
        neck.LocalEulerAngles = new Vector3(0f, 0f, 40f);

        Assert.True(hat.IsDestroyed);
        Assert.Same(body.Transform, hatSkin.Transform.Parent);
        // The three children are the body's skeleton, its own skin and the hat's skin.
        Assert.Equal(3, body.Transform.ChildCount);
        // Subtracting the neck's rest position turns the tip into an offset from the neck, and
        // TransformPoint applies the new pose to it. A tip 0.3 above the neck would move, at 40
        // degrees, to about 0.23 up and 0.19 sideways.
        Vector3 expected = neck.TransformPoint(tipAtRest - TestFigure.Skeleton[3].At);
        Assert.True(Vector3.Distance(expected, Tip(hatSkin)) < 1e-3f);
    }

    [Fact]
    public void The_figure_scene_shows_two_rebound_figures_in_two_poses()
    {
        // The scene bundles have to be registered before LoadScene can find the scene by name.
        new SceneBundleFolder(Path.Combine(_root, "resdb", "scene")).AddToSceneManager();

        Scene scene = SceneManager.LoadScene(FigureContent.SceneName);

        SceneObject[] figures = [.. scene.GetRootObjects().Where(o => o.Name is "Raised" or "Lowered")];
        Assert.Equal(2, figures.Length);
        foreach (SceneObject figure in figures)
        {
            SkinnedMeshRenderer[] skins = figure.GetComponentsInChildren<SkinnedMeshRenderer>();
            Assert.Equal(["Body", "Hat"], skins.Select(s => s.Name));
            // Both skins must use bones of the figure's first child, the one skeleton they share.
            Assert.All(skins.SelectMany(s => s.Bones), b => Assert.True(b!.IsChildOf(figure.Transform.GetChild(0))));
        }

        // The two poses give the two figures different shapes.
        Bounds raised = Skin(figures[0]).Bounds, lowered = Skin(figures[1]).Bounds;
        Assert.True(raised.Size.Y > 0f && lowered.Size.Y > 0f);
        // The figures come in root order, not by name, but the checks hold whichever comes first.
        Assert.NotEqual(raised.Size, lowered.Size);
    }

    private SceneObject Copy(string path) =>
        EngineObject.Instantiate(AssetBundle.OpenFile(Path.Combine(_root, path + ".ab")).LoadAsset<SceneObject>(path));

    private static SkinnedMeshRenderer Skin(SceneObject part) => part.GetComponentInChildren<SkinnedMeshRenderer>()!;

    private static Vector3 Tip(SkinnedMeshRenderer skin)
    {
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Matrix4x4 toWorld = skin.Transform.LocalToWorldMatrix;
        // The baked vertices are local to the renderer, so they are moved to world space before
        // the highest is chosen. Comparing two tips works only while the same vertex stays on top.
        return baked.Vertices.Select(v => Vector3.Transform(v, toWorld)).MaxBy(v => v.Y);
    }
}
