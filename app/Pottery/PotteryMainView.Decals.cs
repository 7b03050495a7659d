using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Platform.Devices;
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Pottery;

// The decals: the icon row from the configuration, the decal frame and its handles, and putting the decal on the pot.
public partial class PotteryMainView
{
    private const string IconFailed = "Vexa------------------->Pottery----------------->Fail To Load Icon From Config";

    /// <summary>The decal icon loads, released at close.</summary>
    public List<ResObject.Context> decalResCxtList = [];

    private readonly List<RawImage> _decalIcons = [];

    /// <summary>
    /// Fills the decal row from the pottery configuration: one icon button per item. Without a configuration the
    /// host shows a dialog, and either answer closes the scene.
    /// </summary>
    public void LoadConfig()
    {
        List<ConfPotteryItemVo> items = DataModel.conf.confPottery.itemList;
        if (items.Count == 0)
        {
            KyDbg.Warning("Vexa------------------->Open Scene Pottery------------------------->lack of config\"Pottery.Json.ab\"");
            PopupsFacede.ShowMsgPopups("陶艺", "陶艺配置资源加载失败", false, true, false, (_, _) => ClosePottery(), (_, _) => ClosePottery());
            return;
        }

        configItem = 0;
        string root = SceneRecord?.resRootPath ?? string.Empty;
        for (int i = 0; i < items.Count; i++)
        {
            RawImage icon = DecalItem(i);
            _decalIcons.Add(icon);
            string iconPath = root + (items[i].resIcon ?? string.Empty).ToLowerInvariant();
            decalResCxtList.Add(ResObject.Load(iconPath, ResConst.Type.Image, true, false, true, false, i, ctx =>
            {
                KyDbg.Log("Load Icon Finish" + iconPath);
                if (configItem < _decalIcons.Count)
                {
                    _decalIcons[configItem].Texture = ctx.toTexture;
                }

                configItem++;
            }, _ => KyDbg.Warning(IconFailed)));
        }
    }

    /// <summary>A click on decal <paramref name="index"/> of the configuration: its picture in the frame, shown at its first place.</summary>
    public void DecalButton(int index)
    {
        List<ConfPotteryItemVo> items = DataModel.conf.confPottery.itemList;
        if (index < 0 || index >= items.Count)
        {
            Log.Warning("Wrong index " + index);
            return;
        }

        string path = items[index].resImageDraw ?? string.Empty;
        string full = (SceneRecord?.resRootPath ?? string.Empty) + path.ToLowerInvariant();
        if (pRecolor is not null)
        {
            pRecolor.decalPath = path;
        }

        // The picture stays loaded while the frame shows it: the request is not released.
        _ = ResObject.Load(full, ResConst.Type.Image, true, false, true, false, path, ctx =>
        {
            KyDbg.Log("Load Decal Finish");
            if (decal is not null)
            {
                decal.Texture = ctx.toTexture;
            }

            if (decalScope is not null)
            {
                decalScope.AnchoredPosition = decalOriginPos;
                decalScope.SizeDelta = decalOriginSize;
                decalScope.LocalRotation = Quaternion.Identity;
                decalScope.SceneObject.SetActive(true);
            }

            onDecal = true;
        }, _ => KyDbg.Warning(IconFailed));
    }

    /// <summary>A frame handle held: 0 moves the frame with the pointer, 1 turns it towards the pointer, 2 sizes it from the handles.</summary>
    public void DecalButtonPressed(int index)
    {
        if (decalScope is null)
        {
            return;
        }

        Vector2 pointer = Input.MousePosition;
        switch (index)
        {
            case 0:
                decalScope.AnchoredPosition -= MouseDeltaInput();
                break;
            case 1:
                Vector2 centre = ScreenOf(decalScope.Position);
                Vector2 u = pointer - centre, v = decalRotate is null ? Vector2.Zero : ScreenOf(decalRotate.Position) - centre;
                if (u.LengthSquared() < 1e-6f || v.LengthSquared() < 1e-6f)
                {
                    return;
                }

                u = Vector2.Normalize(u);
                v = Vector2.Normalize(v);
                float angle = MathF.Acos(Math.Clamp(Vector2.Dot(u, v), -1f, 1f)) * 180f / MathF.PI;
                float turn = (u.X * v.Y) - (u.Y * v.X) > 0f ? -angle : angle;
                decalScope.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
                break;
            case 2:
                float width = decalRemove is null ? decalScope.SizeDelta.X : Vector2.Distance(pointer, ScreenOf(decalRemove.Position));
                float height = decalRotate is null ? decalScope.SizeDelta.Y : Vector2.Distance(pointer, ScreenOf(decalRotate.Position));
                decalScope.SizeDelta = new Vector2(width, height);
                break;
            default:
                Log.Warning("Wrong index" + index);
                break;
        }
    }

    public void DecalButtonUp()
    {
        lastX = 0f;
        lastY = 0f;
        firstFrame = true;
    }

    /// <summary>Puts the framed decal on the pot through the frame's centre and bottom corners, turned as the frame is.</summary>
    public void OnDecalEnsure()
    {
        isChange = true;
        if (decalScope is null || pRecolor is null || decal?.Texture is not { } picture)
        {
            return;
        }

        Vector3 centre = decalScope.Position;
        Vector3 scale = decalScope.LossyScale;
        float h = scale.X * decalScope.Rect.Width * 0.5f;
        float b = centre.Y - (scale.Y * decalScope.Rect.Height * 0.5f);
        float roll = decalScope.EulerAngles.Z;
        roll = ((roll % 360f) + 360f) % 360f;
        _ = pRecolor.Decal(new Vector2(centre.X, centre.Y), new Vector2(centre.X - h, b), new Vector2(centre.X + h, b), picture, roll);
    }

    public void OnDecalRemove()
    {
        decalScope?.SceneObject.SetActive(false);
        onDecal = false;
    }

    /// <summary>Releases the decal icon loads.</summary>
    private void ReleaseDecalIcons()
    {
        foreach (ResObject.Context request in decalResCxtList)
        {
            request.Dispose();
        }

        decalResCxtList.Clear();
        _decalIcons.Clear();
    }

    private static Vector2 ScreenOf(Vector3 position) => new(position.X, position.Y);

    /// <summary>A decal icon button in the row: a raw image that clicks <see cref="DecalButton"/>.</summary>
    private RawImage DecalItem(int index)
    {
        var item = new SceneObject("decal" + index);
        RectTransform rect = item.AddComponent<RectTransform>();
        if (decalListRoot is not null)
        {
            rect.SetParent(decalListRoot.Transform, worldPositionStays: false);
        }

        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(40f + (index * 150f), 20f);
        rect.SizeDelta = new Vector2(130f, 130f);
        RawImage icon = item.AddComponent<RawImage>();
        Platform.UI.Widgets.Button button = item.AddComponent<Platform.UI.Widgets.Button>();
        button.OnClick.AddListener(() => DecalButton(index));
        return icon;
    }
}
