using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Ky.App.Relief;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Support;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Doll;

/// <summary>The doll view's editing: the panels, the body choice, the hair and base switches, the expressions, the name and the camera.</summary>
public partial class DollMainView
{
    /// <summary>The most UTF-8 bytes a name may have.</summary>
    public const int NameBytes = 20;

    /// <summary>The UTF-8 bytes a longer name is cut to.</summary>
    public const int NameCutBytes = 18;

    /// <summary>A dialog, a save, a load or the clean-up is under way, or there is no doll.</summary>
    public bool IsBusy => curState is State.Handle or State.Error;

    public void OnClickEdit()
    {
        if (IsBusy)
        {
            return;
        }

        curState = State.Edit;
        infoNode?.SetActive(false);
        editNode?.SetActive(true);
    }

    /// <summary>Sharing is offered by the host; the button does nothing here.</summary>
    public void OnClickShare()
    {
    }

    public void OnClickMore()
    {
        if (!IsBusy && deleteBtn is not null)
        {
            deleteBtn.SceneObject.SetActive(!deleteBtn.SceneObject.ActiveSelf);
        }
    }

    public void OnClickPrint()
    {
        if (!IsBusy)
        {
            OnClearData();
        }
    }

    public void OnClickDelete()
    {
        if (!IsBusy)
        {
            OnClearData();
        }
    }

    public void OnClickRename()
    {
        if (IsBusy)
        {
            return;
        }

        curState = State.Rename;
        optionNode?.SetActive(false);
        renameNode?.SetActive(true);
    }

    /// <summary>Keeps the name within <see cref="NameBytes"/> UTF-8 bytes (a longer one is cut to <see cref="NameCutBytes"/>) and shows its count.</summary>
    public void OnValueChangeName(string? text)
    {
        string name = text ?? string.Empty;
        byte[] bytes = Encoding.UTF8.GetBytes(name);
        if (bytes.Length > NameBytes)
        {
            name = Encoding.UTF8.GetString(bytes, 0, NameCutBytes);
        }

        if (input is not null && input.Text != name)
        {
            input.Text = name;
        }

        if (nameValue is not null)
        {
            nameValue.text = string.Format(CultureInfo.InvariantCulture, "{0}/20", Encoding.UTF8.GetByteCount(name));
        }
    }

    /// <summary>Takes the typed name and asks the name renderer for its picture.</summary>
    public void OnClickConfirmNameEdit()
    {
        string text = input?.Text ?? string.Empty;
        model.name = text;
        GetTextModel(text);
    }

    /// <summary>Posts the name to the name renderer, whose picture comes back at the end of the frame.</summary>
    public void GetTextModel(string? newName)
    {
        Action<Texture2D> callBack = OnNamePicture;
        Post(Notify.UnitTest.View.GetDollNameModel, new NotifierParam("Name", newName ?? string.Empty, "CallBack", callBack));
    }

    /// <summary>The shader of the name plate's relief; the vertex colour one where the scene's is not registered.</summary>
    public const string NamePlateShader = "自定义/绘图馆/色块着色";

    // The name's picture becomes a relief on the plate's current mesh, which the relief then replaces.
    private void OnNamePicture(Texture2D picture)
    {
        if (model.baseGo?.Transform.Find("字")?.SceneObject is { } plate && plate.GetComponent<MeshFilter>() is { SharedMesh: { } mesh } filter)
        {
            var relief = new Image3D();
            if (relief.Init(mesh, picture, picture, 0.15f, false))
            {
                relief.Triangulation();
                relief.PrepareMesh();
                relief.CreateMesh(0f, 0f, 0.001f, false, false);
            }

            if (relief.ctx.mainMesh is { } made)
            {
                filter.SharedMesh = made;
                if (plate.GetComponent<MeshRenderer>() is { } renderer)
                {
                    renderer.SharedMaterial = new Material(Shader.Find(NamePlateShader)?.Name ?? BuiltinShaders.VertexColor);
                }
            }
            else
            {
                KyDbg.Warning(LogName, "OnClickConfirmNameEdit -> the name gave no relief");
            }

            relief.Clear();
        }

        EngineObject.DestroyImmediate(picture);
        OnClickCloseNameEdit();
    }

    public void OnClickCloseNameEdit()
    {
        if (input is not null)
        {
            input.Text = string.Empty;
        }

        if (nameValue is not null)
        {
            nameValue.text = "0/20";
        }

        curState = State.Edit;
        optionNode?.SetActive(true);
        renameNode?.SetActive(false);
    }

    public void OnClickHair()
    {
        if (IsBusy)
        {
            return;
        }

        if (model.hairGo is not null)
        {
            SetHairState(!dollData.isHair);
        }

        Edited();
    }

    public void SetHairState(bool ishair)
    {
        dollData.isHair = ishair;
        ShowSwitch(ishair, hairIcon, noHairIcon, bgHairIcon);
        if (model.hairGo.IsAlive())
        {
            model.hairGo!.SetActive(ishair);
        }
    }

    public void OnClickBase()
    {
        if (IsBusy)
        {
            return;
        }

        SetBaseState(!dollData.isBase);
        Edited();
    }

    public void SetBaseState(bool isBase)
    {
        dollData.isBase = isBase;
        ShowSwitch(isBase, baseIcon, noBaseIcon, bgBaseIcon);
        if (model.baseGo.IsAlive())
        {
            model.baseGo!.SetActive(isBase);
        }

        if (doll is not null)
        {
            doll.LocalPosition = new Vector3(0f, isBase ? -72f : -88f, 0f);
        }
    }

    private void ShowSwitch(bool on, Image? onIcon, Image? offIcon, Transform? frame)
    {
        if (onIcon is not null)
        {
            onIcon.Color = on ? Color.White : UN_COLOR;
        }

        if (offIcon is not null)
        {
            offIcon.Color = on ? UN_COLOR : Color.White;
        }

        if (frame is not null && (on ? onIcon : offIcon) is { } chosen)
        {
            frame.SetParent(chosen.Transform, worldPositionStays: false);
            frame.LocalPosition = new Vector3(6f, -3f, 0f);
        }
    }

    private void Edited()
    {
        isEditor = true;
        if (saveBtn is not null)
        {
            saveBtn.Interactable = true;
        }
    }

    /// <summary>Opens the body panel; the first time its icons are loaded first, under the overlay.</summary>
    public void OnClickBody()
    {
        if (IsBusy)
        {
            return;
        }

        if (!isFinish)
        {
            time = KyTime.realtimeSinceStartup;
            curState = State.Handle;
            PopupsFacede.ShowLoading(true);
            foreach (ButtonInfo info in bodyBtns)
            {
                info.selected?.SetActive(info.index == dollData.bodyIndex);
                modelIconList.Add(ResObject.Load(Replace(info.path), ResConst.Type.Image, true, false, true, false, info, OnIconLoaded, _ => FacadeLib.instance?.OnEngineInitFailed()));
            }

            return;
        }

        optionNode?.SetActive(false);
        bodyNode?.SetActive(true);
        StartRoutine(PlayUIAnim(bodyNode, true, () => curState = State.Body));
    }

    private void OnIconLoaded(ResObject.Context ctx)
    {
        if (ctx.userData is not ButtonInfo info)
        {
            return;
        }

        if (ctx.toTexture is { } texture && info.icon is { } icon)
        {
            if (icon.RectTransform is { } rect)
            {
                ViewUtil.SetImgSize(rect, texture.Width, texture.Height, false);
            }

            icon.Sprite = Sprite.Create(texture);
        }

        if (info.index == bodyBtns.Count - 1)
        {
            isFinish = true;
            curState = State.Edit;
            PopupsFacede.ShowLoading(false);
            KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "人偶下半身图片加载耗时:{0}", KyTime.realtimeSinceStartup - time));
            OnClickBody();
        }
    }

    public void OnClickQuitBody() => StartRoutine(PlayUIAnim(bodyNode, false, () =>
    {
        curState = State.Edit;
        optionNode?.SetActive(true);
        bodyNode?.SetActive(false);
    }));

    /// <summary>Chooses body <paramref name="i"/> when it is another one and no body is loading.</summary>
    public void OnClickBodyItem(int i)
    {
        if (i == dollData.bodyIndex || !isLoadItemFinish || i < 0 || i >= bodyBtns.Count)
        {
            return;
        }

        if (dollData.bodyIndex >= 0 && dollData.bodyIndex < bodyBtns.Count)
        {
            bodyBtns[dollData.bodyIndex].selected?.SetActive(false);
        }

        bodyBtns[i].selected?.SetActive(true);
        LoadItemModel(i);
    }

    /// <summary>Shows body <paramref name="i"/>: its kept instance, or a new one loaded from the configuration.</summary>
    public void LoadItemModel(int i)
    {
        isLoadItemFinish = false;
        if (itemDic.TryGetValue(dollData.bodyIndex, out SceneObject? current) && current.IsAlive())
        {
            current.SetActive(false);
        }

        if (itemDic.TryGetValue(i, out SceneObject? kept) && kept.IsAlive())
        {
            kept.SetActive(true);
            ItemModelCallBack(i, kept);
            return;
        }

        List<ConfDollItemVo> items = DataModel.conf.confDoll.itemList;
        string? shows = i < items.Count ? items[i].resModelShows : null;
        ResObject.Load(Replace(shows + ResConst.BundleExt), ResConst.Type.Prefab, true, true, true, false, i, ctx =>
        {
            if (ctx.toSceneObject is not { } body)
            {
                FacadeLib.instance?.OnEngineInitFailed();
                return;
            }

            itemDic[i] = body;
            ItemModelCallBack(i, body);
        }, _ => FacadeLib.instance?.OnEngineInitFailed());
    }

    /// <summary>The body <paramref name="i"/> has come: head and hair move onto it and it takes the old one's place.</summary>
    public void ItemModelCallBack(int i, SceneObject body)
    {
        ArgumentNullException.ThrowIfNull(body);
        SetHeadInfo(GetFLAG(body));
        body.Transform.SetParent(doll, worldPositionStays: false);
        body.Transform.LocalPosition = Vector3.Zero;
        body.Transform.LocalRotation = ROTATION;
        model.body = body;
        if (doll is not null)
        {
            ViewUtil.SetLayer(doll, doll.SceneObject.Layer, activeOnly: true);
        }

        int old = dollData.bodyIndex;
        if (bodyContent is not null)
        {
            SetHighlight(bodyContent, old, false);
            SetHighlight(bodyContent, i, true);
        }

        dollData.bodyIndex = i;
        if (bodyScroll is not null && bodyBtns.Count > 0)
        {
            bodyScroll.HorizontalNormalizedPosition = Math.Clamp((i + 1) / (float)bodyBtns.Count, 0f, 1f);
        }

        PlayHeadClip("Idle");
        RestoreCameraInfo();
        isLoadItemFinish = true;
        Edited();
    }

    // The "Selected" child of the list entry at index; the template, inactive, is not counted.
    private void SetHighlight(Transform content, int index, bool on)
    {
        if (index >= 0 && index < bodyBtns.Count)
        {
            bodyBtns[index].selected?.SetActive(on);
        }
        else if (index >= 0 && index < content.ChildCount)
        {
            content.GetChild(index).Find("Selected")?.SceneObject.SetActive(on);
        }
    }

    public void OnClickEmoji()
    {
        if (IsBusy)
        {
            return;
        }

        optionNode?.SetActive(false);
        emojiNode?.SetActive(true);
        StartRoutine(PlayUIAnim(emojiNode, true, () => curState = State.Emoji));
    }

    /// <summary>Plays expression <paramref name="i"/>; an expression is not an edit.</summary>
    public void OnClickEmojiItem(int i)
    {
        if (i < 0 || i >= ICONSCLIPS.Length)
        {
            return;
        }

        if (curEmoji >= 0 && curEmoji < emojiBtns.Count)
        {
            emojiBtns[curEmoji].selected?.SetActive(false);
        }

        if (i < emojiBtns.Count)
        {
            emojiBtns[i].selected?.SetActive(true);
        }

        RestoreCameraInfo();
        PlayHeadClip(ICONSCLIPS[i]);
        curEmoji = i;
    }

    public void OnClickQuitEmoji() => StartRoutine(PlayUIAnim(emojiNode, false, () =>
    {
        PlayHeadClip("Idle");
        curState = State.Edit;
        optionNode?.SetActive(true);
        emojiNode?.SetActive(false);
    }));

    // The expression buttons: the children of "emojiContent", one an expression, in order.
    private void BuildEmojiButtons()
    {
        if (emojiContent is null)
        {
            return;
        }

        for (int i = 0; i < emojiContent.ChildCount && i < ICONSCLIPS.Length; i++)
        {
            emojiBtns.Add(new ButtonInfo(i, emojiContent.GetChild(i), null));
        }
    }

    /// <summary>Dragging over the doll turns the camera about it.</summary>
    public void OnMouseDown()
    {
        if (IsBusy || cameraCtrl is not { } ctrl)
        {
            return;
        }

        ctrl.RotaSpeed = 500f;
        ctrl.EnabledRot = true;
        ctrl.EnabledMov = false;
        ctrl.EnabledScl = false;
    }

    public void OnMouseUp()
    {
        if (cameraCtrl is { } ctrl)
        {
            ctrl.RotaSpeed = 150f;
            ctrl.Enabled = false;
        }
    }

    /// <summary>Plays the head's state <paramref name="name"/> from its start, from the rest pose.</summary>
    public void PlayHeadClip(string name)
    {
        if (model.headAnimator is { } animator && animator.IsAlive())
        {
            animator.Rebind();
            animator.Play(name, 0, 0f);
        }
    }

    /// <summary>The doll camera's standard pose: 250 in front of the doll, looking back at it, 5 degrees from above.</summary>
    public void RestoreCameraInfo()
    {
        if (dollCamera is not { } camera)
        {
            return;
        }

        Transform t = camera.Transform;
        t.LocalPosition = new Vector3(0f, 0f, 250f);
        t.LocalRotation = new Quaternion(0f, 1f, 0f, 0f);
        t.RotateAround(doll?.Position ?? Vector3.Zero, t.Right, 5f);
    }

    /// <summary>Slides the panel's "Scroll" in from below its height, or out, then calls <paramref name="func"/>.</summary>
    public IEnumerator PlayUIAnim(SceneObject? node, bool isAdd, Action? func)
    {
        if (node?.Transform.Find("Scroll") is not RectTransform scroll)
        {
            func?.Invoke();
            yield break;
        }

        float h = scroll.Rect.Height;
        Vector3 start = isAdd ? new Vector3(0f, -h, 0f) : Vector3.Zero;
        Vector3 target = isAdd ? Vector3.Zero : new Vector3(0f, -h, 0f);
        float t = 0f;
        while (true)
        {
            scroll.LocalPosition = Vector3.Lerp(start, target, Math.Clamp(t, 0f, 1f)) with { Z = 0f };
            if (Vector3.DistanceSquared(scroll.LocalPosition, target) < 1e-10f)
            {
                func?.Invoke();
                yield break;
            }

            t += KyTime.deltaTime * 3.3f;
            yield return null;
        }
    }
}
