using System.Numerics;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point. Only raycast targets count, and only where they
/// are drawn: inactive subtrees, layers the canvas camera leaves out, canvas groups that do not block
/// raycasts and points outside the rect masks above a graphic are all passed over. Disabling the caster
/// takes its canvas out of hit testing.
/// </summary>
[RequiresTransform(typeof(RectTransform))]
public sealed class GraphicRaycaster : BaseRaycaster
{
    [SceneData]
    private bool _ignoreReversedGraphics = true;

    /// <summary>Graphics seen from behind (turned more than 90 degrees away from the camera) are not hit.</summary>
    public bool IgnoreReversedGraphics
    {
        get => _ignoreReversedGraphics;
        set => _ignoreReversedGraphics = value;
    }

    /// <summary>The canvas on this object, or null.</summary>
    public Canvas? Canvas => OwnerOrNull?.GetComponent<Canvas>();

    /// <summary>The camera that hit tests use: none for an overlay canvas.</summary>
    public override Camera? EventCamera => Canvas?.EventCamera;

    /// <summary>Overlay canvases come before every camera's hits, by their sorting order.</summary>
    public override int SortOrderPriority => Canvas is { } c && c.EventCamera is null ? (c.DrawsSeparately ? c.SortingOrder : c.RootCanvas.SortingOrder) : int.MinValue;

    /// <summary>The hits of this canvas for the event system, topmost first.</summary>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        var hits = new List<GraphicHit>();
        Raycast(eventData.Position, hits);
        Camera? camera = EventCamera;
        for (int i = 0; i < hits.Count; i++)
        {
            GraphicHit hit = hits[i];
            results.Add(new RaycastResult
            {
                SceneObject = hit.SceneObject,
                Module = this,
                Depth = hit.Depth,
                SortingOrder = hit.SortingOrder,
                Index = i,
                ScreenPosition = hit.ScreenPosition,
                WorldPosition = hit.WorldPosition,
                Distance = camera is null ? 0f : Vector3.Distance(camera.Transform.Position, hit.WorldPosition),
            });
        }
    }

    /// <summary>Appends the graphics of this canvas under <paramref name="screenPoint"/>, topmost (last drawn) first.</summary>
    public void Raycast(Vector2 screenPoint, List<GraphicHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsActiveAndEnabled || Canvas is not { IsActiveAndEnabled: true } canvas)
        {
            return;
        }

        Camera? camera = canvas.EventCamera;
        int sorting = canvas.DrawsSeparately ? canvas.SortingOrder : canvas.RootCanvas.SortingOrder;
        var hits = new List<GraphicHit>();
        int depth = 0;
        CanvasWalker.Walk(canvas, visit =>
        {
            int order = depth++;
            Graphic g = visit.Graphic;
            if (!g.RaycastTarget || !visit.BlocksRaycasts)
            {
                return;
            }

            if (visit.Clip is { } clip && !CanvasWalker.ContainsInclusive(clip, screenPoint))
            {
                return;
            }

            if (_ignoreReversedGraphics && camera is not null
                && Vector3.Dot(camera.Transform.Forward, g.Transform.TransformDirection(Vector3.UnitZ)) <= 0f)
            {
                return;
            }

            if (g.Raycast(screenPoint, camera))
            {
                Vector3 world = g.RectTransform!.ScreenPointToLocalPoint(screenPoint, camera, out Vector2 local)
                    ? g.Transform.TransformPoint(new Vector3(local, 0f))
                    : g.Transform.Position;
                hits.Add(new GraphicHit(g, this, sorting, order, screenPoint, world));
            }
        });

        hits.Reverse();
        results.AddRange(hits);
    }

    /// <summary>
    /// The hits of every enabled caster, topmost first: overlay canvases over camera ones, higher sorting
    /// orders over lower, later drawn over earlier.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<GraphicHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var all = new List<GraphicHit>();
        foreach (GraphicRaycaster caster in Live())
        {
            caster.Raycast(screenPoint, all);
        }

        all.Sort((a, b) =>
        {
            int byMode = IsOverlay(b).CompareTo(IsOverlay(a));
            if (byMode != 0)
            {
                return byMode;
            }

            int bySorting = b.SortingOrder.CompareTo(a.SortingOrder);
            return bySorting != 0 ? bySorting : b.Depth.CompareTo(a.Depth);
        });
        results.AddRange(all);
    }

    /// <summary>The enabled casters, in the order they were enabled.</summary>
    public static IReadOnlyList<GraphicRaycaster> All => Live();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UIState.Current.Raycasters.Add(this);
    }

    protected internal override void OnDisable()
    {
        UIState.Current.Raycasters.Remove(this);
        base.OnDisable();
    }

    private static bool IsOverlay(GraphicHit r) => r.Raycaster.EventCamera is null;

    private static List<GraphicRaycaster> Live()
    {
        List<GraphicRaycaster> casters = UIState.Current.Raycasters;
        casters.RemoveAll(c => c.IsDestroyed || !c.IsActiveAndEnabled);
        return [.. casters];
    }
}
