using System.Numerics;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Tests.EventSystems;

/// <summary>A rectangle of the screen that the box caster hits; later boxes are drawn on top.</summary>
internal sealed class ScreenBox : Component
{
    public Rect Area { get; set; }
}

/// <summary>Hits the <see cref="ScreenBox"/>es under its object, topmost (latest in the hierarchy) first.</summary>
internal sealed class BoxRaycaster : BaseRaycaster
{
    public int Priority { get; set; }

    public override Platform.Rendering.Camera? EventCamera => null;

    public override int SortOrderPriority => Priority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ScreenBox[] boxes = SceneObject.GetComponentsInChildren<ScreenBox>();
        for (int i = 0; i < boxes.Length; i++)
        {
            if (boxes[i].Area.Contains(eventData.Position))
            {
                results.Add(new RaycastResult { SceneObject = boxes[i].SceneObject, Module = this, Depth = i, ScreenPosition = eventData.Position });
            }
        }
    }
}

/// <summary>Writes every event it gets to the journal as "name:kind".</summary>
internal class PressTarget : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static List<string> Journal { get; } = [];

    public Action<PointerEventData>? OnDown { get; set; }

    public void OnPointerEnter(PointerEventData eventData) => Note("enter");

    public void OnPointerExit(PointerEventData eventData) => Note("exit");

    public void OnPointerDown(PointerEventData eventData)
    {
        Note("down");
        OnDown?.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData) => Note("up");

    public void OnPointerClick(PointerEventData eventData) => Note($"click{(eventData.ClickCount > 1 ? eventData.ClickCount : string.Empty)}");

    protected void Note(string kind) => Journal.Add($"{SceneObject.Name}:{kind}");
}

/// <summary>A press target that also drags, scrolls and takes drops (a list, or a draggable item).</summary>
internal sealed class DragTarget : PressTarget, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDropHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => Note("potential");

    public void OnBeginDrag(PointerEventData eventData) => Note("begin");

    public void OnDrag(PointerEventData eventData) => Note("drag");

    public void OnEndDrag(PointerEventData eventData) => Note("end");

    public void OnScroll(PointerEventData eventData) => Note($"scroll {eventData.ScrollDelta.Y:0.0}");

    public void OnDrop(PointerEventData eventData) => Note($"drop {eventData.PointerDrag?.Name}");
}

/// <summary>Only takes drops.</summary>
internal sealed class DropTarget : Behaviour, IDropHandler
{
    public void OnDrop(PointerEventData eventData) => PressTarget.Journal.Add($"{SceneObject.Name}:drop {eventData.PointerDrag?.Name}");
}

/// <summary>An event system, a box caster and scripted input on a fresh engine.</summary>
public abstract class PointerTest : EngineTest
{
    protected PointerTest()
    {
        PressTarget.Journal.Clear();
        Input.Source = Script;
        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Caster = new SceneObject("Canvas").AddComponent<BoxRaycaster>();
    }

    protected ScriptedInputSource Script { get; } = new();

    private protected EventSystem EventSystem { get; }

    private protected BoxRaycaster Caster { get; }

    /// <summary>A box under <paramref name="parent"/> (the caster's object by default) with a component of type <typeparamref name="T"/>, or none.</summary>
    private protected SceneObject Box<T>(string name, Rect area, SceneObject? parent = null)
        where T : Component
    {
        SceneObject o = Box(name, area, parent);
        o.AddComponent<T>();
        return o;
    }

    private protected SceneObject Box(string name, Rect area, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent((parent ?? Caster.SceneObject).Transform, false);
        o.AddComponent<ScreenBox>().Area = area;
        return o;
    }

    /// <summary>Plays pointer steps, one frame each: "m x y" moves, "d"/"u" press and release the left button, "w n" turns the wheel.</summary>
    protected string[] Play(string steps)
    {
        PressTarget.Journal.Clear();
        foreach (string step in steps.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] p = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (p[0])
            {
                case "m":
                    Script.MoveTo(float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "d":
                    Script.Press();
                    break;
                case "u":
                    Script.Release();
                    break;
                case "w":
                    Script.Wheel(float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    throw new ArgumentException($"unknown step '{step}'");
            }

            Runner.Step();
        }

        return [.. PressTarget.Journal];
    }

    protected static Vector2 V(float x, float y) => new(x, y);
}
