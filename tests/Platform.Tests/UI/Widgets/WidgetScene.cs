using System.Numerics;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Geometry;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Widgets;

/// <summary>
/// A 1080 x 1920 window with a canvas at scale 1 (canvas units are pixels, its centre at (540, 960)), an
/// event system and scripted input: widgets are driven through the real event system and caster.
/// </summary>
internal sealed class WidgetScene
{
    public static readonly Vector2 Centre = new(540f, 960f);

    public WidgetScene(HeadlessRunner runner)
    {
        Runner = runner;
        Screen.SetSize(1080, 1920);
        Input.Source = Script;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas = UITestScenes.ScaledCanvas();
    }

    public HeadlessRunner Runner { get; }

    public ScriptedInputSource Script { get; } = new();

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    /// <summary>A node centred at <paramref name="position"/> (from the canvas centre) of <paramref name="size"/>, with a graphic so it can be hit.</summary>
    public RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size)
    {
        RectTransform rect = UITestScenes.Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        rect.SceneObject.AddComponent<Image>();
        return rect;
    }

    /// <summary>A screen point from a point relative to the canvas centre.</summary>
    public static Vector2 At(float x, float y) => Centre + new Vector2(x, y);

    public void Move(Vector2 screen)
    {
        Script.MoveTo(screen);
        Runner.Step();
    }

    public void Press(Vector2 screen)
    {
        Script.MoveTo(screen).Press();
        Runner.Step();
    }

    public void Release()
    {
        Script.Release();
        Runner.Step();
    }

    public void Click(Vector2 screen)
    {
        Move(screen);
        Press(screen);
        Release();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in <paramref name="steps"/> frames, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        Move(from);
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps));
        }

        if (release)
        {
            Release();
        }
    }

    /// <summary>Types <paramref name="text"/> in one frame.</summary>
    public void Type(string text)
    {
        Script.Type(text);
        Runner.Step();
    }

    /// <summary>Presses <paramref name="key"/> for one frame (with <paramref name="held"/> held), then releases it.</summary>
    public void Key(KeyCode key, params KeyCode[] held)
    {
        foreach (KeyCode h in held)
        {
            Script.KeyDown(h);
        }

        Script.KeyDown(key);
        Runner.Step();
        Script.KeyUp(key);
        foreach (KeyCode h in held)
        {
            Script.KeyUp(h);
        }

        Runner.Step();
    }

    /// <summary>A child's rectangle in its parent's: left and top from the parent's left and top edges, width and height.</summary>
    public static Rect Placed(RectTransform child)
    {
        RectTransform parent = child.ParentRectTransform!;
        Rect r = child.Rect;
        Vector3 p = child.LocalPosition;
        Rect pr = parent.Rect;
        return new Rect(r.XMin + p.X - pr.XMin, pr.YMax - (r.YMax + p.Y), r.Width, r.Height);
    }
}
