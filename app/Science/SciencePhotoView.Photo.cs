using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Loading;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.App.Science;

public partial class SciencePhotoView
{
    /// <summary>
    /// One photo slot of the frame: its UI (the photo, the pick and remove buttons), its photo camera, the
    /// picked photo with its bordered copy, and the reliefs made on the printable and display models' faces.
    /// </summary>
    public sealed class Photo
    {
        /// <summary>The side of the preview PNG.</summary>
        public const int PreviewSize = 512;

        private const string SaveLog = "ScienceMainView------------->SaveMDL------------->";

        private readonly SciencePhotoView _view;
        private int _shots;

        public Photo(SciencePhotoView view_, FaceType type_, string nodeName_, string cameraNodeName_, Vector3 camPos_, Vector3 camRot_)
        {
            ArgumentNullException.ThrowIfNull(view_);
            _view = view_;
            type = type_;
            name = type_.ToString().ToLowerInvariant();
            camPos = camPos_;
            camRot = camRot_;
            node = view_.GetRefGo(nodeName_);
            showRawImage = node?.Transform.Find("Photo")?.SceneObject.GetComponent<RawImage>();
            addBtn = node?.Transform.Find("Back")?.SceneObject.GetComponent<Button>();
            removeBtn = node?.Transform.Find("RemoveBtn")?.SceneObject.GetComponent<Button>();
            camera = view_.GetRefTs(cameraNodeName_)?.Find(name)?.SceneObject.GetComponent<Camera>();
            pathSave = Path.Combine(SAVE_PATH, name + "_Science_Photo");
            addBtn?.OnClick.AddListener(OnSelPhoto);
            removeBtn?.OnClick.AddListener(OnRemovePhoto);
        }

        public FaceType type { get; }

        /// <summary>The face's name in lower case: the printable model's face is "Obj/" + this.</summary>
        public string name { get; }

        public Vector3 camPos { get; }

        public Vector3 camRot { get; }

        public SceneObject? node { get; }

        public RawImage? showRawImage { get; }

        public Button? addBtn { get; }

        public Button? removeBtn { get; }

        public Camera? camera { get; }

        /// <summary>The saved files are this with ".mdl", ".stl" and ".png".</summary>
        public string pathSave { get; }

        /// <summary>The picked photo's file; none while the slot is empty.</summary>
        public string? path { get; set; }

        public ResObject.Context? ctx { get; set; }

        /// <summary>The bordered photo, the reliefs' source.</summary>
        public Texture2D? showImg { get; set; }

        public SceneObject? origPrintObj { get; private set; }

        public SceneObject? photoPrintObj { get; private set; }

        public SceneObject? origShowObj { get; private set; }

        public SceneObject? photoShowObj { get; private set; }

        /// <summary>Shows or hides the photo and the remove button.</summary>
        public void SetActive(bool isActive)
        {
            showRawImage?.SceneObject.SetActive(isActive);
            removeBtn?.SceneObject.SetActive(isActive);
        }

        /// <summary>The slot's "Back" button: asks the album for a photo while the slot has none.</summary>
        public void OnSelPhoto()
        {
            if (showImg is not null)
            {
                return;
            }

            _view.SetCameraPosRot(type);
            _view.OpenAlbum(type);
        }

        public void OnRemovePhoto()
        {
            if (path is not null)
            {
                Remove();
            }

            _view.RefreshBtns();
        }

        /// <summary>The photo as picked, without its border, in the slot's picture.</summary>
        public void ShowPhoto(Texture2D photo_)
        {
            if (showRawImage is not null)
            {
                showRawImage.Texture = photo_;
            }
        }

        /// <summary>Builds the print relief on the printable model's face "Obj/" + <see cref="name"/>; then the preview PNG is taken.</summary>
        public void CreatePrintMesh(SceneObject? pintModelObj_, Material? material_)
        {
            origPrintObj = pintModelObj_?.Transform.Find("Obj/" + name)?.SceneObject;
            if (origPrintObj is null || showImg is null)
            {
                return;
            }

            ModuleLibScience.CreateMesh(name, showImg, null, origPrintObj, PrintPrecision, (face, relief) =>
            {
                photoPrintObj = relief;
                if (relief?.GetComponent<MeshRenderer>() is { } renderer)
                {
                    renderer.SharedMaterial = material_;
                }

                DisableRenderer(origPrintObj);
                KyDbg.Log(face + "相框打印模型生成完成----------------------->");
                GetPhotoPNG();
            });
        }

        /// <summary>Builds the display relief on the display model's photo surface "Obj/Anim/总/相片/front".</summary>
        public void CreateShowMesh(SceneObject? showModelObj_, Material? material_)
        {
            origShowObj = showModelObj_?.Transform.Find("Obj/Anim")?.Find("总/相片/front")?.SceneObject;
            if (origShowObj is null || showImg is null)
            {
                return;
            }

            ModuleLibScience.CreateMesh(name, showImg, origShowObj, null, ShowPrecision, (face, relief) =>
            {
                KyDbg.Log(face + "相框模型生成完成----------------------->");
                photoShowObj = relief;
                if (relief is null)
                {
                    return;
                }

                ViewUtil.SetLayer(relief.Transform, Layers.Ensure(type.ToString(), FrontLayerNumber));
                if (relief.GetComponent<MeshRenderer>() is { } renderer)
                {
                    renderer.SharedMaterial = material_;
                }

                DisableRenderer(origShowObj);
                relief.Transform.LocalPosition = Vector3.Zero;
                relief.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
            });
        }

        /// <summary>
        /// The slot's camera draws once, into a <see cref="PreviewSize"/> square texture, in this frame's render phase; at the
        /// end of the frame the picture is written as the preview PNG and the buttons are refreshed. Nothing is refreshed
        /// when it cannot be written.
        /// </summary>
        public void GetPhotoPNG()
        {
            if (camera is not { IsDestroyed: false } cam)
            {
                KyDbg.Error(LogName, "GetPhotoPNG -> the slot ", name, " has no photo camera");
                return;
            }

            bool wasEnabled = cam.Enabled;
            cam.Enabled = true;
            int shot = ++_shots;
            TextureUtil.TakePhoto(cam, pathSave + ".png", new Vector2Int(PreviewSize, PreviewSize),
                () =>
                {
                    Restore(cam, wasEnabled);
                    if (shot == _shots && showImg is not null)
                    {
                        KyDbg.Log(name + "相框预览图生成完成----------------------->");
                        _view.RefreshBtns();
                    }
                },
                why =>
                {
                    Restore(cam, wasEnabled);
                    KyDbg.Error(LogName, "GetPhotoPNG -> the preview of ", name, " is not written: ", why);
                });
        }

        /// <summary>
        /// Saves the print relief (the first child of the printable face) as MDL and then STL at <see cref="pathSave"/>,
        /// synchronously, with the library's first material; <paramref name="action_"/> runs after the second save.
        /// Without a relief, or without the two model loaders, nothing is saved.
        /// </summary>
        public void SaveMDL(Action? action_)
        {
            if (origPrintObj is not { } face || face.Transform.ChildCount == 0
                || face.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>() is not { } renderer
                || renderer.SceneObject.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh)
            {
                KyDbg.Warning(LogName, "SaveMDL -> the slot ", name, " has no relief to save");
                return;
            }

            string mdlPath = pathSave + ".mdl", stlPath = pathSave + ".stl";
            if (Loader.GetLoader(mdlPath) is not ModelLoader mdl || Loader.GetLoader(stlPath) is not ModelLoader stl)
            {
                KyDbg.Error(LogName, "SaveMDL -> no model loader for ", mdlPath, " and ", stlPath);
                return;
            }

            var geometry = new KyGeometry();
            geometry.Init(mesh);
            string? uuid = KyMaterialAsset.assetObject?.infoList is [{ } entry, ..] ? entry.uuid : null;
            if (uuid is null)
            {
                KyDbg.Warning(LogName, "SaveMDL -> the material library is not loaded; the relief is saved without a material");
            }

            KyMaterial? material = uuid is null ? null : new KyMaterial(uuid);
            _ = material?.material;
            var model = new KyModel { geometry = geometry, material = material };
            int finished = 0;
            try
            {
                foreach ((ModelLoader loader, string file) in new[] { (mdl, mdlPath), (stl, stlPath) })
                {
                    loader.Save(file, model, true,
                        _ =>
                        {
                            if (++finished == 2)
                            {
                                action_?.Invoke();
                            }
                        },
                        c => KyDbg.Error(LogName, "SaveMDL -> ", file, " is not saved: ", c.error),
                        c => KyDbg.Log(SaveLog, c.progress));
                }
            }
            finally
            {
                material?.Clear();
                geometry.Clear();
            }
        }

        /// <summary>Empties the slot: reliefs, photo, request and path; the engine's unused assets are released.</summary>
        public void Remove()
        {
            bool held = path is not null;
            ClearPrintMesh();
            ClearShowMesh();
            ClearImage();
            ctx?.Dispose();
            ctx = null;
            path = null;
            if (held)
            {
                _view.curPhotoNum--;
            }

            Resources.UnloadUnusedAssets();
            GC.Collect();
        }

        public void ClearPrintMesh()
        {
            // A preview still being taken refreshes nothing once it is written.
            _shots++;
            DestroyRelief(photoPrintObj);
            photoPrintObj = null;
            EnableRenderer(origPrintObj);
        }

        public void ClearShowMesh()
        {
            DestroyRelief(photoShowObj);
            photoShowObj = null;
            EnableRenderer(origShowObj);
        }

        public void ClearImage()
        {
            SetActive(false);
            if (_view.curPhotoNum > 1)
            {
                foreach (Photo other in _view.photos.Values)
                {
                    if (other.node is { ActiveSelf: true } shown && other.path is null)
                    {
                        shown.SetActive(false);
                        node?.Transform.SetAsLastSibling();
                        break;
                    }
                }
            }

            if (showRawImage is not null)
            {
                if (showRawImage.Texture is { IsDestroyed: false } shown)
                {
                    EngineObject.DestroyImmediate(shown);
                }

                showRawImage.Texture = null;
            }

            if (showImg is { IsDestroyed: false } bordered)
            {
                EngineObject.DestroyImmediate(bordered);
            }

            showImg = null;
            ctx?.Dispose();
            ctx = null;
        }

        private static void DestroyRelief(SceneObject? relief)
        {
            if (!relief.IsAlive())
            {
                return;
            }

            Mesh? mesh = relief.GetComponent<MeshFilter>()?.SharedMesh;
            EngineObject.DestroyImmediate(relief);
            if (mesh is { IsDestroyed: false })
            {
                EngineObject.DestroyImmediate(mesh);
            }
        }

        private static void Restore(Camera camera, bool enabled)
        {
            if (!camera.IsDestroyed)
            {
                camera.Enabled = enabled;
            }
        }

        private static void DisableRenderer(SceneObject? face)
        {
            if (face.IsAlive() && face.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Enabled = false;
            }
        }

        private static void EnableRenderer(SceneObject? face)
        {
            if (face.IsAlive() && face.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Enabled = true;
            }
        }

        private bool Try(Action action, string what)
        {
            try
            {
                action();
                return true;
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException or ArgumentException)
            {
                KyDbg.Error(LogName, what, " (", name, "): ", ex.Message);
                return false;
            }
        }
    }
}
