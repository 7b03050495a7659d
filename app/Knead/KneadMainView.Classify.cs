using Ky.App.Shell;
using Ky.Client.Framework;

namespace Ky.App.Knead;

public partial class KneadMainView
{
    /// <summary>
    /// The knead configuration sorted by sex and kind: each sex's body item (the last one with a body part)
    /// and its number of poses, and the item indices of the heads, hairs and clothes of each sex. Hidden
    /// items are left out.
    /// </summary>
    public class KneadConfClassfy
    {
        public List<ConfKneadItemVo> confList;

        /// <summary>The indices of the hidden items.</summary>
        public List<int> unUseRes = [];

        public int girlBody = -1;
        public int girlAniCount;
        public int boyBody = -1;
        public int boyAniCount;

        /// <summary>Item indices: girl heads, girl hairs, girl clothes, boy heads, boy hairs, boy clothes.</summary>
        public int[][] res;

        /// <summary>Where the boy's arrays begin in <see cref="res"/>.</summary>
        public int sexOffset = 3;

        public KneadConfClassfy(List<ConfKneadItemVo> confList_)
        {
            ArgumentNullException.ThrowIfNull(confList_);
            confList = confList_;
            var lists = new List<int>[6];
            for (int i = 0; i < lists.Length; i++)
            {
                lists[i] = [];
            }

            for (int i = 0; i < confList.Count; i++)
            {
                ConfKneadItemVo item = confList[i];
                if (item.hideRes)
                {
                    unUseRes.Add(i);
                }
                else if (!string.IsNullOrEmpty(item.bodyRes))
                {
                    if (item.isGirl)
                    {
                        girlBody = i;
                        girlAniCount = item.usableAni.Count;
                    }
                    else
                    {
                        boyBody = i;
                        boyAniCount = item.usableAni.Count;
                    }
                }
                else
                {
                    int kind = !string.IsNullOrEmpty(item.hairRes) ? 1 : !string.IsNullOrEmpty(item.headRes) ? 0 : 2;
                    lists[(item.isGirl ? 0 : sexOffset) + kind].Add(i);
                }
            }

            res = [.. lists.Select(l => l.ToArray())];
        }

        public int GirlHeadCount => res[0].Length;

        public int GirlHairCount => res[1].Length;

        public int GirlClothCount => res[2].Length;

        public int BoyHeadCount => res[3].Length;

        public int BoyHairCount => res[4].Length;

        public int BoyClothCount => res[5].Length;

        public int GirlAniCount => girlAniCount;

        public int BoyAniCount => boyAniCount;

        /// <summary>
        /// The body item of the sex, or entry <paramref name="index"/> of its heads, hairs or clothes; an index
        /// past them (or a sex without a body) is warned about and gives a new item of the defaults.
        /// </summary>
        public ConfKneadItemVo GetRes(bool isGirl, Constant.KneadResType resType, int index)
        {
            int at;
            if (resType == Constant.KneadResType.Body)
            {
                at = isGirl ? girlBody : boyBody;
            }
            else
            {
                int[] list = res[(isGirl ? 0 : sexOffset) + ((int)resType - 1)];
                at = index >= 0 && index < list.Length ? list[index] : -1;
            }

            if (at < 0)
            {
                KyDbg.Warning("Index Out Of Range In Knead GetRes");
                return new ConfKneadItemVo();
            }

            return confList[at];
        }

        /// <summary>The first item with the uuid, or null.</summary>
        public ConfKneadItemVo? GetResByID(int uuid_) => confList.Find(i => i.uuid == uuid_);
    }
}
