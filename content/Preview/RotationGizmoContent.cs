using System.Numerics;
using Ky.App.Preview;
using Ky.Client.Framework;
using Ky.Content.Shaders;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Content.Preview;

/// <summary>
/// The print preview's rotation gizmo "TooltipRot" (hidden): three rings of radius 1, handles "X", "Y" and
/// "Z" each turning about its axis. A handle carries a ring renderer (reference "TooltipRotX", ...) in the
/// gizmo shader at "_AlphaScale" 0.2, a wider ring as its collider on the layer "Ignore Raycast" (seen by
/// the camera's event caster, left out of the view's model pick), and a pointer-event widget whose down, up
/// and drag triggers call the view's handlers by name.
/// </summary>
public static class RotationGizmoContent
{
    public const string Name = "TooltipRot";

    /// <summary>The layer of the handles' colliders: the event caster sees it, the model pick does not.</summary>
    public const int HandleLayer = 2;

    private const float RingRadius = 1f;
    private const float RingTube = 0.025f;
    private const float HitTube = 0.09f;

    private static readonly (string Axis, Vector3 Normal, Color Colour)[] s_handles =
    [
        ("X", Vector3.UnitX, new Color(0.95f, 0.3f, 0.3f)),
        ("Y", Vector3.UnitY, new Color(0.35f, 0.9f, 0.35f)),
        ("Z", Vector3.UnitZ, new Color(0.3f, 0.55f, 1f)),
    ];

    /// <summary>The gizmo under <paramref name="parent"/>, its triggers calling the script of <paramref name="view"/>.</summary>
    public static SceneObject Build(SceneObject parent, MonoScript view)
    {
        var gizmo = new SceneObject(Name);
        gizmo.Transform.SetParent(parent.Transform, worldPositionStays: false);
        gizmo.AddComponent<ScriptComponentReference>().component = gizmo.Transform;
        foreach ((string axis, Vector3 normal, Color colour) in s_handles)
        {
            var handle = new SceneObject(axis) { Layer = HandleLayer };
            handle.Transform.SetParent(gizmo.Transform, worldPositionStays: false);
            Mesh ring = Ring(normal, RingRadius, RingTube, false);
            ring.Name = "Gizmo Ring " + axis;
            handle.AddComponent<MeshFilter>().SharedMesh = ring;
            MeshRenderer renderer = handle.AddComponent<MeshRenderer>();
            var material = new Material(ContentShaders.Gizmo) { Name = "Gizmo " + axis, Color = colour };
            material.SetFloat("_AlphaScale", 0.2f);
            renderer.SharedMaterial = material;
            Mesh hit = Ring(normal, RingRadius, HitTube, true);
            hit.Name = "Gizmo Hit " + axis;
            handle.AddComponent<MeshCollider>().SharedMesh = hit;

            GuiEvent events = handle.AddComponent<GuiEvent>();
            events.dragType = GuiEvent.DragType.All;
            Call(events.onDown, view, nameof(PrintPreview3DView.OnTooltipEventDown));
            Call(events.onUp, view, nameof(PrintPreview3DView.OnTooltipEventUp));
            Call(events.onDrag, view, nameof(PrintPreview3DView.OnTooltipEventDrag));

            ScriptComponentReference reference = handle.AddComponent<ScriptComponentReference>();
            reference.referenceName = Name + axis;
            reference.component = renderer;
        }

        gizmo.SetActive(false);
        return gizmo;
    }

    /// <summary>
    /// A torus about <paramref name="normal"/> (a unit axis) of the given ring and tube radii, its triangles
    /// clockwise seen from outside; <paramref name="twoSided"/> adds every triangle turned the other way too,
    /// so that a ray hits it from either side.
    /// </summary>
    public static Mesh Ring(Vector3 normal, float radius, float tube, bool twoSided, int segments = 64, int sides = 8)
    {
        // Two axes in the ring's plane, (u, v, normal) of the same handedness as (x, y, z).
        Vector3 u = MathF.Abs(normal.X) > 0.5f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(u - (Vector3.Dot(u, normal) * normal));
        var v = Vector3.Cross(normal, u);
        var vertices = new Vector3[segments * sides];
        for (int i = 0; i < segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            Vector3 radial = (MathF.Cos(a) * u) + (MathF.Sin(a) * v);
            for (int j = 0; j < sides; j++)
            {
                float b = 2 * MathF.PI * j / sides;
                vertices[(i * sides) + j] = (radial * (radius + (tube * MathF.Cos(b)))) + (normal * (tube * MathF.Sin(b)));
            }
        }

        var triangles = new List<int>(segments * sides * (twoSided ? 12 : 6));
        for (int i = 0; i < segments; i++)
        {
            int next = (i + 1) % segments;
            for (int j = 0; j < sides; j++)
            {
                int k = (j + 1) % sides;
                int a = (i * sides) + j, b = (next * sides) + j, c = (next * sides) + k, d = (i * sides) + k;
                triangles.AddRange([a, b, c, a, c, d]);
                if (twoSided)
                {
                    triangles.AddRange([a, c, b, a, d, c]);
                }
            }
        }

        var mesh = new Mesh { Vertices = vertices, Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Call(GuiAction<GuiEvent> action, MonoScript view, string method) =>
        action.trigger!.entryList.Add(new GuiTrigger.Entry { script = view, uuid = NativeObject.MethodUuid(method, [typeof(GuiEvent)]) });
}
