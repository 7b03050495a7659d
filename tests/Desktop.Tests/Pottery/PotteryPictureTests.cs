/*
 * Renders a reshaped pot into a hidden window and judges the picture by counting pixels instead of
 * comparing it with a stored image. The test sets up camera and light, builds the mesh from a
 * layout, gives the same layout to the reshape tool, writes radii into the tool and applies them
 * before a frame is captured. A pixel counts as pot when it differs enough from a background
 * corner, and that one rule serves both the symmetry and the width checks. The window and the
 * runner live for one test.
 */
using System.Numerics;
using Ky.App.Pottery;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using PotteryMesh = Ky.App.Pottery.Pottery;

namespace Ky.Desktop.Tests.Pottery;

/// <summary>
/// A reshaped pot drawn lit in a window, seen from the front and a little above, read back from the window.
/// The picture is kept in the temporary folder's "ky-pottery-shots".
/// </summary>
public sealed class PotteryPictureTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly RaylibWindow _window = RaylibWindow.Open(new WindowOptions(Hidden: true));

    public void Dispose()
    {
        // The window goes before the runner, the reverse of the order in which the fields create
        // them.
        _window.Dispose();
        _runner.Dispose();
    }

    [DisplayFact]
    public void A_reshaped_pot_is_drawn_whole_and_even_about_its_axis()
    {
        var eye = new SceneObject("ModelCamera");
        eye.Transform.Position = new Vector3(0f, 30f, -56f);
        eye.Transform.LookAt(new Vector3(0f, 7f, 0f));
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        var sun = new SceneObject("Light");
        sun.Transform.LookAt(new Vector3(0.4f, -0.6f, 1f));
        sun.AddComponent<Light>().Intensity = 0.8f;

        var layout = new PotteryData(true);
        Mesh mesh = new PotteryMesh(layout).Creat();
        var pot = new SceneObject("PotteryModel") { Layer = 29 };
        pot.AddComponent<MeshFilter>().SharedMesh = mesh;
        pot.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit) { Color = new Color(0.85f, 0.6f, 0.45f) };

        // A belly low down and a narrow neck below a flaring rim.
        var tool = new PotteryReshape(layout, pot, null, Vector3.Zero, 0.5f, 2f, 10f, 3f);
        // The 50 entries are radii by height: 0 to 24 make the belly, 25 to 41 the neck, 42 to 49
        // the rim.
        for (int i = 0; i < 50; i++)
        {
            tool.belizeRadiuLine[i] = i < 25 ? 9.5f : i < 42 ? 4f : 9f;
        }

        // Writing the radii alone is not the reshape; this call comes after the loop and before
        // the frames, so the picture shows the new profile.
        tool.ReShapeBelizeRound(Vector2.Zero, 0f, -1);
        _window.RunFrame();
        Texture2D picture = _window.RunFrameAndCapture();
        string folder = Path.Combine(Path.GetTempPath(), "ky-pottery-shots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "reshaped-pot.png"), picture.EncodeToPng());

        // The corner pixel stands for the background, so the pot must not reach it.
        Color32 background = picture.GetPixel32(2, 2);
        bool Drawn(int x, int y)
        {
            Color32 p = picture.GetPixel32(x, y);
            // The summed channel difference ignores which side is lit, so uneven shading does not
            // upset the symmetry count.
            return Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 30;
        }

        int w = picture.Width, h = picture.Height;
        int left = 0, right = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w / 2; x++)
            {
                left += Drawn(x, y) ? 1 : 0;
                // Column x is paired with its mirror w - 1 - x, so both halves have equal width;
                // with an odd width the middle column is left out.
                right += Drawn(w - 1 - x, y) ? 1 : 0;
            }
        }

        Assert.True(left + right > w * h / 10, $"{left + right} pot pixels");
        Assert.InRange(left, right * 0.97, right * 1.03);

        // The belly is wider than the neck above it on the screen: the rows through both show it.
        int Span(Vector3 world)
        {
            // The two points lie towards the camera, at negative z, near the pot's front; the
            // projected height picks the pixel row to count.
            int y = (int)camera.WorldToScreenPoint(world).Y;
            return Enumerable.Range(0, w).Count(x => Drawn(x, y));
        }

        // The radii asked for, 9.5 and 4, differ by about 2.4 times, so a factor of 1.4 leaves
        // room for perspective.
        Assert.True(Span(new Vector3(0f, 4f, -9f)) > Span(new Vector3(0f, 11f, -5f)) * 1.4, "the belly is wider than the neck");
    }
}
