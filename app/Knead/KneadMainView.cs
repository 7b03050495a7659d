/*
 * Runs the screen where a figure is put together, shaped, dressed and posed. Awake finds the scene
 * references; Start binds the controls, sorts the configuration and calls OnClickSexBtn once to
 * load the first figure. From then on clicks start LoadCharacter routines, whose callbacks hand
 * the part parameters to kneadCtrl, while Update passes it the slider values each frame. Three
 * flags tie this together: running gates the per-frame work, isChange decides whether leaving asks
 * and saving acts, and buttonCompete blocks a second question or save.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Frame;
using Platform.Devices;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.App.Knead;

/// <summary>
/// The knead scene's view: a figure assembled from the configuration's body, head, hair and clothes parts,
/// shaped by ten sliders on two tabs, dressed from the clothes tab, posed from the pose tab, and saved. The
/// girl is shown first; the sex buttons switch. Leaving with changes asks first.
/// </summary>
public partial class KneadMainView : NativeViewScript
{
    public const string DialogTitle = "捏人";

    /// <summary>
    /// Twenty numbers, two for each of the ten sliders. The boy's set differs only in the first
    /// four, which are 0.8 times the girl's: 0.9 becomes 0.72 and 1.2 becomes 0.96.
    /// </summary>
    public static readonly float[] GirlRanges = [0.9f, 1.2f, 0.9f, 1.2f, -100, 100, -100, 75, -100, 100, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1];
    public static readonly float[] BoyRanges = [0.72f, 0.96f, 0.72f, 0.96f, -100, 100, -100, 75, -100, 100, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1];

    private const string Head = "Vexa-------------------------------->Knead------------------------------->";

    public SceneObject? toolTable;
    public RectTransform? underTable;
    public GuiList? btnList;
    public GuiList? clothBtnList;
    public SceneObject? sexBtnBoy;
    public SceneObject? sexBtnGirl;
    public SceneObject? meshRoot;
    public Camera? rtCam;
    public Camera? snapCam;
    public CameraCtrl? cameraCtrl;

    /// <summary>The first slider tab is open.</summary>
    public bool openArea;

    /// <summary>Where a drag may turn the camera: with no tab or another tab open (1), with the first tab open (2).</summary>
    public Rect ctrlCamArea1;
    public Rect ctrlCamArea2;
    public bool rotEnable;
    public List<Slider> sliderList = [];
    public List<RectTransform> underTableList = [];
    public KneadMeshCtrl? kneadCtrl;
    /// <summary>
    /// Contexts still queued when the view is destroyed are disposed in OnDestroy.
    /// </summary>
    public Queue<ResObject.Context> resQueue = new();

    /// <summary>The figure is complete; the per-frame updates run only then.</summary>
    public bool running = true;
    public KneadConfClassfy? confClassfy;
    /// <summary>
    /// Copies of the static ranges, so a change to one view's array leaves the shared defaults
    /// alone.
    /// </summary>
    public float[] MoferRangeGirl = [.. GirlRanges];
    public float[] MoferRangeBoy = [.. BoyRanges];
    /// <summary>
    /// Starts false because OnClickSexBtn flips it before loading; the call from Start therefore
    /// shows the girl.
    /// </summary>
    public bool currentGirl;

    /// <summary>The uuids of the current body, head, hair and clothes items.</summary>
    public int[] currentMehs = new int[4];
    /// <summary>
    /// One flat list in four runs: girl clothes, girl poses, boy clothes, boy poses. The index
    /// functions passed to FillList depend on this order.
    /// </summary>
    public List<Texture2D?> iconList = [];

    /// <summary>The index in <see cref="iconList"/> of the boy's first icon.</summary>
    public int iconOffset;

    /// <summary>The figure differs from the untouched girl.</summary>
    public bool isChange;
    public Text? saveText;

    /// <summary>A discard question or a save is under way.</summary>
    public bool buttonCompete;
    public Color c1 = new(1f, 1f, 1f, 0.5f);
    public Color c2 = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Kept in a field so that registering and removing the host callback pass the same delegate.
    /// </summary>
    private readonly FacadeLib.Func _backHandler;

    public KneadMainView() => _backHandler = BackHomeAndroid;

    /// <summary>The figure's scene record.</summary>
    public SceneItemVo? SceneRecord => DataModel.data.scene.sceneDict.GetValueOrDefault(Constant.SCENE_KNEAD);

    private void Awake()
    {
        // References that are already set are kept; the others are looked up by field name, so
        // renaming one of these fields also changes the key that is searched for.
        toolTable ??= GetRefGo(nameof(toolTable));
        underTable ??= GetRef<RectTransform>(nameof(underTable));
        btnList ??= GetRef<GuiList>(nameof(btnList));
        clothBtnList ??= GetRef<GuiList>(nameof(clothBtnList));
        sexBtnBoy ??= GetRefGo(nameof(sexBtnBoy));
        sexBtnGirl ??= GetRefGo(nameof(sexBtnGirl));
        meshRoot ??= GetRefGo(nameof(meshRoot));
        rtCam ??= GetRef<Camera>(nameof(rtCam));
        snapCam ??= GetRef<Camera>(nameof(snapCam));
        cameraCtrl ??= GetRef<CameraCtrl>(nameof(cameraCtrl));
    }

    private void Start()
    {
        FacadeLib.instance?.ReturnOperateCallback(_backHandler);
        sliderList.Clear();
        underTableList.Clear();
        kneadCtrl = new KneadMeshCtrl();
        // Holds back the per-frame updates until a figure has been loaded.
        running = false;
        // The save caption is reached by position: fourth child of the first child, then two first
        // children down. If the tree is shorter, saveText stays as it was, and SetSaveColour does
        // nothing when it is null.
        if (transform is { ChildCount: > 0 } self && self.GetChild(0) is { ChildCount: > 3 } top && top.GetChild(3) is { ChildCount: > 0 } save)
        {
            saveText = save.GetChild(0).SceneObject.GetComponent<Text>();
        }

        SetSaveColour(c1);
        BindControls();
        List<ConfKneadItemVo> items = DataModel.conf.confKnead.itemList;
        if (items.Count > 0)
        {
            confClassfy = new KneadConfClassfy(items);
            // Comes before OnClickSexBtn, whose lists read iconList and iconOffset.
            LoadIcon();
            OnClickSexBtn();
        }
        else
        {
            KyDbg.Warning("Vexa------------------->Open Scene Pottery------------------------->lack of config\"Knead.Json.ab\"");
            AskThenClose("配置加载错误");
        }

        int w = Screen.Width, h = Screen.Height;
        // Both areas end at 0.9 of the screen height; the open first tab raises the lower edge
        // from 0.15 to 0.35. On a screen 1000 high that is 350 to 900 instead of 150 to 900.
        ctrlCamArea2 = new Rect(0f, 0.35f * h, w, 0.54999995f * h);
        ctrlCamArea1 = new Rect(0f, 0.15f * h, w, 0.75f * h);
        if (cameraCtrl is { } ctrl)
        {
            ctrl.EnabledRot = false;
            ctrl.EnabledMov = false;
            ctrl.EnabledScl = false;
            // Integer arithmetic, multiplied before dividing to keep precision: 1920 by 1080 gives
            // 1920 * 720 / 1080 = 1280. A height of zero would throw on the division, so it gives
            // speed 0.
            ctrl.RotaSpeed = h > 0 ? w * 720 / h : 0;
        }

        buttonCompete = false;
    }

    private void Update()
    {
        // The half-transparent caption shows that there is no change, which is also when SaveMDL
        // returns without saving.
        SetSaveColour(isChange ? c2 : c1);
        if (kneadCtrl?.skinRoot.IsAlive() == true && running)
        {
            // The values follow the order in which BindControls added the sliders, so that order
            // decides which shape each one drives.
            float[] values = new float[sliderList.Count];
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = sliderList[i].NormalizedValue;
            }

            // With fewer than five sliders bound, the figure receives no values at all.
            if (values.Length >= 5)
            {
                kneadCtrl.UpdateValueToMesh(values);
            }
        }

        Rect area = openArea ? ctrlCamArea2 : ctrlCamArea1;
        float y = Input.MousePosition.Y;
        // Only the height of the pointer counts, and the edges themselves are outside; the
        // horizontal extent of the area is not tested.
        rotEnable = y > area.YMin && y < area.YMax;
        if (cameraCtrl is { } ctrl)
        {
            ctrl.EnabledRot = rotEnable;
        }
    }

    private void LateUpdate()
    {
        if (kneadCtrl?.skinRoot.IsAlive() == true && running)
        {
            kneadCtrl.LaterUpdate();
        }
    }

    // The host may close the scene itself: the back handler and the icon requests go with the view.
    private void OnDestroy()
    {
        FacadeLib.instance?.UnReturnOperateCallback(_backHandler);
        while (resQueue.Count > 0)
        {
            resQueue.Dequeue().Dispose();
        }
    }

    /// <summary>Switches between the girl and the boy: lists, sex button, stage height and a new figure of the sex's first items.</summary>
    public void OnClickSexBtn()
    {
        if (confClassfy is not { } conf)
        {
            return;
        }

        // A toggle, not a choice: each call goes to the other sex, whichever button was pressed.
        currentGirl = !currentGirl;
        RefreshClothBtnList(currentGirl);
        RefreshPoseList(currentGirl);
        // The first call shows the girl and leaves the flag false. Going to the boy sets it, and
        // coming back to the girl does not clear it.
        isChange = isChange || !currentGirl;
        sexBtnGirl?.SetActive(currentGirl);
        sexBtnBoy?.SetActive(!currentGirl);
        // The stage is the second child of the camera's parent; it sits 0.2 lower for the boy.
        // Only the height is replaced, the other two coordinates stay.
        if (rtCam?.Transform.Parent is { ChildCount: > 1 } studio)
        {
            Transform stage = studio.GetChild(1);
            stage.LocalPosition = stage.LocalPosition with { Y = currentGirl ? -0.8f : -1.0f };
        }

        ConfKneadItemVo body = conf.GetRes(currentGirl, Constant.KneadResType.Body, 0);
        ConfKneadItemVo head = conf.GetRes(currentGirl, Constant.KneadResType.Head, 0);
        ConfKneadItemVo hair = conf.GetRes(currentGirl, Constant.KneadResType.Hair, 0);
        ConfKneadItemVo cloth = conf.GetRes(currentGirl, Constant.KneadResType.Cloth, 0);
        // Body, head, hair, clothes: the clothes list compares against index 3, and the save
        // reloads the parts by these positions.
        currentMehs = [body.uuid, head.uuid, hair.uuid, cloth.uuid];
        // Chosen now and captured by the callback, so another switch during loading cannot give
        // this body the other sex's ranges.
        float[] ranges = currentGirl ? MoferRangeGirl : MoferRangeBoy;
        MonoInstance.StartMonoRoutine(LoadCharacter(true, [body, head, hair, cloth], [Constant.KneadResType.Body, Constant.KneadResType.Head, Constant.KneadResType.Hair, Constant.KneadResType.Cloth],
            true, SkinQuality.Bone4, () =>
            {
                // Runs when the parts are loaded. The spreads pass new collections, so the
                // configuration items' own lists are not handed out.
                kneadCtrl?.SetBodyParams([.. body.boneNeck], [.. body.usableAni], ranges, false);
                kneadCtrl?.SetClothParams([.. cloth.hideBody]);
                kneadCtrl?.ReFreshSkinList();
            }, 0f, null));
    }

    /// <summary>Opens tab <paramref name="index_"/> (0 and 1 the sliders, 2 the clothes, 3 the poses) in place of the tool row.</summary>
    public void OnClickToolBtn(int index_)
    {
        // BindControls may have found fewer than four tabs; a button without a tab does nothing.
        if (index_ < 0 || index_ >= underTableList.Count)
        {
            return;
        }

        // Everything is hidden first, so whatever the last tab left active cannot show beside the
        // new one.
        underTableList.ForEach(t => t.SceneObject.SetActive(false));
        btnList?.SceneObject.SetActive(false);
        clothBtnList?.SceneObject.SetActive(false);
        RectTransform tab = underTableList[index_];
        tab.SceneObject.SetActive(true);
        if (underTable is not null)
        {
            // The shared panel takes the size of the tab it is about to show.
            underTable.SizeDelta = tab.SizeDelta;
            underTable.SceneObject.SetActive(true);
        }

        toolTable?.SetActive(false);
        switch (index_)
        {
            case 3:
                btnList?.SceneObject.SetActive(true);
                break;
            case 2:
                clothBtnList?.SceneObject.SetActive(true);
                break;
            case 0:
                // Only the first tab shrinks the camera area. The others need no reset, because
                // OnClickCloseTab clears the flag before the tool row can be used again.
                openArea = true;
                break;
        }
    }

    /// <summary>
    /// Hides the panel as a whole and brings back the tool row. The tabs and lists keep their own
    /// active state until OnClickToolBtn sets it anew. Saving and leaving call this too.
    /// </summary>
    public void OnClickCloseTab()
    {
        openArea = false;
        underTable?.SceneObject.SetActive(false);
        toolTable?.SetActive(true);
    }

    /// <summary>The back button: leaves at once without changes, else asks first.</summary>
    public void OnClickBack()
    {
        // Checked before buttonCompete, since a question or a save starts only after a change; an
        // unchanged figure can leave at once.
        if (!isChange)
        {
            OnClickCloseTab();
            ClearCharacter(-1);
            CloseKnead();
            return;
        }

        if (buttonCompete)
        {
            return;
        }

        buttonCompete = true;
        PopupsFacede.ShowMsgPopups("放弃编辑", "放弃编辑后将不保存所修改内容，确定放弃？", true, true, true,
            (_, _) =>
            {
                // Either answer releases the flag, so declining leaves both the back and save
                // buttons usable.
                buttonCompete = false;
                OnClickCloseTab();
                ClearCharacter(-1);
                CloseKnead();
            },
            (_, _) => buttonCompete = false);
    }

    /// <summary>The host's back request: answered true (leave) at once without changes, else after the question.</summary>
    public void BackHomeAndroid(string? json_, JsonNode? args_)
    {
        if (!isChange)
        {
            // The handler is removed before the answer is sent. When the user chooses to stay it
            // remains registered, so the next back request arrives here again.
            FacadeLib.instance?.UnReturnOperateCallback(_backHandler);
            FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnLeave);
            return;
        }

        PopupsFacede.ShowMsgPopups("放弃编辑", "放弃编辑后将不保存所修改内容，确定放弃？", true, true, true,
            (_, _) =>
            {
                FacadeLib.instance?.UnReturnOperateCallback(_backHandler);
                FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnLeave);
            },
            (_, _) => FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnStay));
    }

    /// <summary>Removes the host back handler and asks the scene manager to close the scene.</summary>
    public void CloseKnead()
    {
        FacadeLib.instance?.UnReturnOperateCallback(_backHandler);
        // Only posts the request; the view's own clean-up happens in OnDestroy, which removes the
        // handler once more for closings that did not come through here.
        Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", SceneRecord));
    }

    /// <summary>Fills the clothes list of the sex: one item per clothes item, the first marked.</summary>
    public void RefreshClothBtnList(bool isGirl_)
    {
        if (confClassfy is not { } conf)
        {
            return;
        }

        int n = isGirl_ ? conf.GirlClothCount : conf.BoyClothCount;
        // Girl clothes begin at icon 0, boy clothes at iconOffset: with an offset of 10, the boy's
        // third item shows icon 12.
        FillList(clothBtnList, n, i => (isGirl_ ? 0 : iconOffset) + i, index =>
        {
            ConfKneadItemVo item = conf.GetRes(isGirl_, Constant.KneadResType.Cloth, index);
            // FillList has already moved the mark and set isChange by now; only the loading is
            // skipped for clothes being worn.
            if (item.uuid == currentMehs[3])
            {
                KyDbg.Log("Don't Load Same");
                return;
            }

            // Loads the clothes alone, so body, head and hair are not requested again.
            MonoInstance.StartMonoRoutine(LoadCharacter(true, [item], [Constant.KneadResType.Cloth], true, SkinQuality.Bone4, () =>
            {
                kneadCtrl?.SetClothParams([.. item.hideBody]);
                kneadCtrl?.ReFreshSkinList();
            }, 0f, null));
            // Recorded when loading starts, not when it ends, so a second click on the same item
            // during loading is ignored.
            currentMehs[3] = item.uuid;
        });
    }

    /// <summary>Fills the pose list of the sex: one item per usable pose, the first marked.</summary>
    public void RefreshPoseList(bool isGirl_)
    {
        if (confClassfy is not { } conf)
        {
            return;
        }

        int n = isGirl_ ? conf.GirlAniCount : conf.BoyAniCount;
        // Poses follow the clothes of the same sex. With 6 girl clothes, girl pose 2 shows icon 8;
        // with an offset of 10 and 5 boy clothes, boy pose 2 shows icon 17.
        FillList(btnList, n, i => isGirl_ ? conf.GirlClothCount + i : iconOffset + conf.BoyClothCount + i, index => kneadCtrl?.SwitchAni(index, 0.1f));
    }

    // A list of n items, item i showing icon iconOf(i); a click marks the change, moves the mark and acts.
    private void FillList(GuiList? list, int n, Func<int, int> iconOf, Action<int> onClick)
    {
        if (list is null)
        {
            return;
        }

        list.count = n;
        for (int i = 0; i < n; i++)
        {
            if (list.GetItem(i)?.go is not { } go)
            {
                continue;
            }

            // The first item is marked because OnClickSexBtn loads item 0 of each kind.
            Mark(go, i == 0);
            int icon = iconOf(i);
            if (go.Transform.ChildCount > 0 && go.Transform.GetChild(0).SceneObject.GetComponent<RawImage>() is { } image)
            {
                // An index outside the icon list clears the texture, so a reused item does not
                // keep an old picture.
                image.Texture = icon >= 0 && icon < iconList.Count ? iconList[icon] : null;
            }

            // A for loop has one variable for all its rounds; without this copy each click handler
            // would see i at its final value n.
            int index = i;
            Button button = go.GetComponent<Button>() ?? go.AddComponent<Button>();
            button.OnClick.AddListener(() =>
            {
                isChange = true;
                // Goes over all items, so one click both sets the new mark and removes the old
                // one.
                for (int k = 0; k < list.count; k++)
                {
                    if (list.GetItem(k)?.go is { } other)
                    {
                        Mark(other, k == index);
                    }
                }

                onClick(index);
            });
        }

        RectTransform content = list.contentComponent;
        float spacing = list.layoutHorizontalComponent?.Spacing ?? 0f;
        // Each item counts with one spacing: 6 items 100 wide with spacing 10 give 660. The height
        // stays.
        content.SizeDelta = new Vector2((list.itemSize.X + spacing) * n, content.SizeDelta.Y);
    }

    private static void Mark(SceneObject item, bool on)
    {
        // Child 0 of an item is the icon and child 1 the mark; an item without a second child is
        // left alone.
        if (item.Transform.ChildCount > 1)
        {
            item.Transform.GetChild(1).SceneObject.SetActive(on);
        }
    }

    private void BindControls()
    {
        if (underTable is not null)
        {
            // The position among the children is the tab number used by OnClickToolBtn, so the
            // scene must keep the order sliders, sliders, clothes, poses.
            for (int i = 0; i < Math.Min(4, underTable.ChildCount); i++)
            {
                if (underTable.GetChild(i) is RectTransform tab)
                {
                    underTableList.Add(tab);
                }
            }
        }

        // Sliders 0 to 4 come from the first tab and 5 to 9 from the second: k = 7 reads child 2
        // of tab 1. Without two tabs no slider is bound.
        for (int k = 0; k < 10 && underTableList.Count > 1; k++)
        {
            Transform tab = underTableList[k < 5 ? 0 : 1];
            int at = k < 5 ? k : k - 5;
            // Inactive objects are searched as well, because a tab may be hidden when the controls
            // are bound.
            if (at < tab.ChildCount && tab.GetChild(at).SceneObject.GetComponentInChildren<Slider>(includeInactive: true) is { } slider)
            {
                sliderList.Add(slider);
                // The listener only notes that something changed; Update reads the value itself
                // from the slider.
                slider.OnValueChanged.AddListener(_ => isChange = true);
            }
        }

        for (int i = 0; i < 4; i++)
        {
            int index = i;
            // The buttons are found by name, toolBtn0 to toolBtn3, and the number in the name is
            // the tab they open.
            GetRef<Button>("toolBtn" + i)?.OnClick.AddListener(() => OnClickToolBtn(index));
        }

        GetRef<Button>("closeTabBtn")?.OnClick.AddListener(OnClickCloseTab);
        GetRef<Button>("backBtn")?.OnClick.AddListener(OnClickBack);
        GetRef<Button>("saveBtn")?.OnClick.AddListener(SaveMDL);
        // Both buttons share the toggle. OnClickSexBtn leaves active only the one for the sex on
        // show, so pressing it moves to the other.
        foreach (SceneObject? sex in new[] { sexBtnBoy, sexBtnGirl })
        {
            sex?.GetComponent<Button>()?.OnClick.AddListener(OnClickSexBtn);
        }
    }

    private void SetSaveColour(Color colour)
    {
        if (saveText is not null)
        {
            saveText.Color = colour;
        }
    }

    // The knead dialog with every button; either answer closes the mode.
    private void AskThenClose(string content_) =>
        PopupsFacede.ShowMsgPopups(DialogTitle, content_, true, true, true, (_, _) => CloseKnead(), (_, _) => CloseKnead());
}
