using System.Numerics;
using Ky.Content.Figures;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Tests.Knead;

/// <summary>Knead parts made from the package's test figure: each carries a copy of the six-bone skeleton as child 0 and its skin as child 1.</summary>
internal static class KneadFigures
{
    /// <summary>The body part, its mesh with six blend shapes (the test figure's two and four more of its own).</summary>
    public static Transform Body()
    {
        Mesh mesh = TestFigure.BodyMesh();
        for (int s = 2; s < 6; s++)
        {
            mesh.AddBlendShapeFrame("Shape" + s, 100f, [.. Enumerable.Repeat(new Vector3(0f, 0.01f * s, 0f), mesh.VertexCount)], null, null);
        }

        return TestFigure.Part("Body", mesh, Lit(Color.White), template: false).Transform;
    }

    /// <summary>A further part (a hat-shaped mesh on the neck) named <paramref name="name"/>.</summary>
    public static Transform Part(string name) => TestFigure.Part(name, TestFigure.HatMesh(), Lit(Color.Gray), template: false).Transform;

    public static Material Lit(Color color) => new(BuiltinShaders.Lit) { Color = color };

    public static SkinnedMeshRenderer Skin(Transform partOrMesh) =>
        partOrMesh.SceneObject.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Plain(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32([.. Enumerable.Repeat(color, width * height)]);
        texture.Apply();
        return texture;
    }
}
