using System.Collections;
using System.Globalization;
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Support;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;

namespace Ky.App.Knead;

public partial class KneadMainView
{
    /// <summary>A resource path of the mode: the scene record's root and the path in lower case.</summary>
    public string ResPath(string? path_) => (SceneRecord?.resRootPath ?? string.Empty) + (path_ ?? string.Empty).ToLowerInvariant();

    /// <summary>Loads the icons of the girl's body item and then the boy's, in order; a failure asks the host and closes.</summary>
    public void LoadIcon()
    {
        if (confClassfy is not { } conf)
        {
            return;
        }

        List<string> girl = conf.GetRes(true, Constant.KneadResType.Body, 0).icon;
        List<string> boy = conf.GetRes(false, Constant.KneadResType.Body, 0).icon;
        iconOffset = girl.Count;
        bool failed = false;
        foreach (string name in girl.Concat(boy))
        {
            ResObject.Context request = ResObject.Load(ResPath(name), ResConst.Type.Image, true, false, true, false, null,
                ctx => iconList.Add(ctx.toTexture),
                _ => failed = true);
            resQueue.Enqueue(request);
            if (failed)
            {
                KyDbg.Warning("Vexa------------------->Knead----------------->Fail To Load Icon From Config");
                AskThenClose("配置图标加载错误");
                return;
            }
        }
    }

    /// <summary>
    /// The part loading routine: loads the display (<paramref name="loadLow_"/>) or print parts of the items
    /// <paramref name="resLoad_"/> (of the kinds <paramref name="type_"/>), attaches them to the figure, then runs
    /// <paramref name="onFinish"/>, waits <paramref name="waitAniApply"/> seconds and runs <paramref name="onFinish2"/>.
    /// While it runs the figure is not updated; with <paramref name="ctrlPopups"/> the host shows its overlay meanwhile.
    /// </summary>
    public IEnumerator LoadCharacter(bool ctrlPopups, List<ConfKneadItemVo> resLoad_, List<Constant.KneadResType> type_, bool loadLow_, SkinQuality quality_,
        Action? onFinish, float waitAniApply, Action? onFinish2)
    {
        float start = KyTime.realtimeSinceStartup;
        KyDbg.Log(Head + "新打包成功 ： ");
        KyDbg.Log(Head + "开始加载角色 ： " + start.ToString("0.00000", CultureInfo.InvariantCulture));
        if (ctrlPopups)
        {
            PopupsFacede.ShowLoading(true);
        }

        running = false;
        var paths = new List<string>();
        var kinds = new List<Constant.KneadResType>();
        for (int i = 0; i < resLoad_.Count && i < type_.Count; i++)
        {
            ConfKneadItemVo item = resLoad_[i];
            switch (type_[i])
            {
                case Constant.KneadResType.Body:
                    Add(loadLow_ ? item.bodyRes : First(item.printResID), Constant.KneadResType.Body);
                    break;
                case Constant.KneadResType.Head:
                    Add(loadLow_ ? item.headRes : First(item.printResID), Constant.KneadResType.Head);
                    break;
                case Constant.KneadResType.Hair:
                    Add(loadLow_ ? item.hairRes : First(item.printResID), Constant.KneadResType.Hair);
                    break;
                case Constant.KneadResType.Cloth:
                    for (int j = 0; j < item.clothRes.Count; j++)
                    {
                        Add(loadLow_ ? item.clothRes[j] : j < item.printResID.Count ? item.printResID[j] : string.Empty, Constant.KneadResType.Cloth);
                    }

                    break;
            }
        }

        var parts = new List<Transform>();
        int finished = 0;
        float spent = 0f;
        for (int i = 0; i < paths.Count; i++)
        {
            SignAndLoadOssRes(paths[i], kinds[i], ctx =>
            {
                float at = KyTime.realtimeSinceStartup;
                KyDbg.Log(Head + "部件加载完成" + at.ToString("0.0000", CultureInfo.InvariantCulture) + "  Path:" + ctx.resObject?.path);
                if (ctx.toSceneObject is { } part)
                {
                    part.Transform.SetParent(meshRoot?.Transform, worldPositionStays: false);
                    part.Transform.LocalPosition = Vector3.Zero;
                    parts.Add(part.Transform);
                    finished++;
                }

                spent += KyTime.realtimeSinceStartup - at;
            });
        }

        // A part that failed keeps this waiting until the view is gone (its dialog closes the mode).
        while (finished < paths.Count)
        {
            if (!mono.IsAlive())
            {
                yield break;
            }

            yield return null;
        }

        kneadCtrl?.SetCharacter(parts, kinds, quality_);
        float total = KyTime.realtimeSinceStartup - start;
        float download = total - spent;
        KyDbg.Log(Head + "下载角色用时 ： " + download.ToString("0.00000", CultureInfo.InvariantCulture));
        KyDbg.Log(Head + "IO平均速度 ： " + (76800 / spent).ToString("0.00000", CultureInfo.InvariantCulture) + "KB/S");
        KyDbg.Log(Head + "加载角色用时 ： " + (KyTime.realtimeSinceStartup - total).ToString("0.00000", CultureInfo.InvariantCulture));
        onFinish?.Invoke();
        if (waitAniApply != 0f)
        {
            float waitStart = KyTime.realtimeSinceStartup;
            KyDbg.Log(Head + " Start Wait" + waitStart.ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(waitAniApply);
            KyDbg.Log(Head + " Start Wait" + (KyTime.realtimeSinceStartup - waitStart).ToString(CultureInfo.InvariantCulture));
        }

        onFinish2?.Invoke();
        if (ctrlPopups)
        {
            PopupsFacede.ShowLodingPopups(false, -1, 1, true);
        }

        running = true;

        void Add(string path, Constant.KneadResType kind)
        {
            paths.Add(path);
            kinds.Add(kind);
        }
    }

    /// <summary>Loads one part template at once and hands its instance to <paramref name="delegate_"/>; a failure asks the host and closes.</summary>
    public void SignAndLoadOssRes(string path_, Constant.KneadResType type_, Action<ResObject.Context> delegate_)
    {
        string path = ResPath(path_);
        ResObject.Load(path, ResConst.Type.Prefab, true, true, true, false, type_, delegate_, _ =>
        {
            KyDbg.Warning("Vexa------------------->Fail To Load Res From Config" + path);
            AskThenClose("资源模型加载失败");
        });
    }

    /// <summary>Destroys the figure, lets go of the icons and of <paramref name="count_"/> icon requests (all for -1), and frees what nothing uses.</summary>
    public void ClearCharacter(int count_)
    {
        if (meshRoot is { Transform.ChildCount: > 0 } root)
        {
            EngineObject.DestroyImmediate(root.Transform.GetChild(0).SceneObject);
        }

        for (int i = 0; i < iconList.Count; i++)
        {
            iconList[i] = null;
        }

        int release = count_ == -1 ? resQueue.Count : Math.Min(count_, resQueue.Count);
        for (int i = 0; i < release; i++)
        {
            ResObject.Context request = resQueue.Dequeue();
            KyDbg.Log(" Vexa----------------------->Knead------------------>Queue Dispose : " + request.resObject?.path);
            request.Dispose();
        }

        ResObject.Clean();
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    private static string First(List<string> list) => list.Count > 0 ? list[0] : string.Empty;
}
