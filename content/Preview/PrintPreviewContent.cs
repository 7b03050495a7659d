using System.Numerics;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.Physics;
using Platform.Rendering;
using Platform.Samples;
using Platform.Scenes;
using Platform.UI;
using static Ky.Content.Scenes.SceneParts;

namespace Ky.Content.Preview;

/// <summary>
/// The "PrintPreview" scene: the view's object (<see cref="PrintPreview3DView"/>) holding, by named reference,
/// the orbit camera "Camera3DCtrl" and its pivot, the plates' parent "BatchObj", the print-space templates
/// "TempBounds", "TempGrid" and "TempMesh" (inactive, under "Templates"), the plate size labels
/// "panelSizeX", "panelSizeY" and "panelSizeZ", the rotation gizmo "TooltipRot" (hidden, under "BatchObj";
/// the camera's event caster sees only its handles), the support pictures' panel "supportObj" (on the canvas,
/// under the labels) with its player "ImageClip" and the "supportCamera"; and the developer panel
/// (<see cref="PrintPreviewTestPanel"/>).
/// </summary>
public static class PrintPreviewContent
{
    public static void Build()
    {
        var view = new SceneObject(nameof(PrintPreview3DView));
        view.SetActive(false);
        MonoObserver script = view.AddComponent<MonoObserver>();
        script.scriptName = nameof(PrintPreview3DView);

        SceneObject pivot = Child(view, "CameraPivot");
        SceneObject cameraObject = Child(view, "Camera3DCtrl");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 5000;
        camera.BackgroundColor = new Color(0.13f, 0.14f, 0.17f);
        CameraCtrl ctrl = cameraObject.AddComponent<CameraCtrl>();
        ctrl.camera = camera;
        ctrl.showObj = pivot.Transform;
        Reference(cameraObject, ctrl);

        SceneObject light = Child(view, "Light");
        light.Transform.EulerAngles = new Vector3(50, 30, 0);
        light.AddComponent<Light>();

        cameraObject.AddComponent<PhysicsRaycaster>().EventMask = new LayerMask(1 << RotationGizmoContent.HandleLayer);
        SceneObject batches = Child(view, "BatchObj");
        Reference(batches, null);
        RotationGizmoContent.Build(batches, script);
        SceneObject templates = Child(view, "Templates");
        templates.SetActive(false);
        foreach (SceneObject template in new[] { PrintSpaceContent.TempBounds(), PrintSpaceContent.TempGrid(), PrintSpaceContent.TempMesh() })
        {
            template.Transform.SetParent(templates.Transform, worldPositionStays: false);
            Reference(template, null);
        }

        SceneObject supportCamera = Child(view, "supportCamera");
        Camera support = supportCamera.AddComponent<Camera>();
        support.Enabled = false;
        Reference(supportCamera, support);

        SceneObject canvas = Child(view, "Canvas");
        canvas.Layer = Layers.UI;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        // The support pictures' panel, under the labels: the player fills the screen's width, keeping the pictures' shape.
        RectTransform panel = PlatformCheckScene.UINode(canvas.Transform, "supportObj", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        Reference(panel.SceneObject, panel);
        RectTransform player = PlatformCheckScene.UINode(panel, "ImageClip", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1080f));
        player.Pivot = new Vector2(0.5f, 0.5f);
        GuiImage clip = player.SceneObject.AddComponent<GuiImage>();
        clip.PreserveAspect = true;
        clip.RaycastTarget = false;
        player.SceneObject.SetActive(false);
        Reference(player.SceneObject, clip);

        string[] labels = ["panelSizeX", "panelSizeY", "panelSizeZ"];
        for (int i = 0; i < labels.Length; i++)
        {
            RectTransform node = PlatformCheckScene.UINode(canvas.Transform, labels[i], new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -160f - (56f * i)), new Vector2(420f, 52f));
            node.Pivot = new Vector2(0f, 1f);
            Text text = node.SceneObject.AddComponent<Text>();
            text.FontSize = 40;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
            Reference(node.SceneObject, text);
        }

        view.SetActive(true);
        PrintPreviewTestPanel.Build();
    }
}
