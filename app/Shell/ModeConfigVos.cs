/*
 * Holds plain data for four modes: ConfVo has one section per mode, and each section wraps a list
 * of item records. The sections and lists are created with their owner, so code walking a new
 * ConfVo meets empty lists, not nulls, until something assigns null.
 */
namespace Ky.App.Shell;

// The mode configurations a scene opens with, read from its configuration text.

/// <summary>The configurations of every mode.</summary>
public class ConfVo : BaseVo
{
    public ConfScienceVo confScience = new();
    public ConfPotteryVo confPottery = new();
    public ConfKneadVo confKnead = new();
    public ConfDollVo confDoll = new();
}

public class ConfScienceVo : BaseVo
{
    public List<ConfScienceItemVo> itemList = [];
}

/// <summary>
/// Text fields start null and the numbers 0, so an unassigned number looks the same as an assigned
/// 0.
/// </summary>
public class ConfScienceItemVo : BaseVo
{
    public string? uuid;
    public string? name;
    public int type;
    public int printSuggest;
    public string? icon;
    public string? printIcon;
    public string? resModelShows;
    public string? resModelParts;
    public string? resModelPrint;
    public string? editChils;
    public string? animClips;
    public string? electParts;
    public int isPart;
    public string? shopUrl;
    public string? desc;
}

public class ConfPotteryVo : BaseVo
{
    public List<ConfPotteryItemVo> itemList = [];
}

public class ConfPotteryItemVo : BaseVo
{
    public string? uuid;
    public string? name;
    public string? sort;
    public string? resImageDraw;
    public string? resImageFill;
    public string? resIcon;
}

public class ConfKneadVo : BaseVo
{
    public List<ConfKneadItemVo> itemList = [];
}

public class ConfKneadItemVo : BaseVo
{
    /// <summary>
    /// An int here, while the other modes' items use nullable text; -1 until assigned, which keeps
    /// it apart from an assigned 0.
    /// </summary>
    public int uuid = -1;
    public bool isGirl = true;
    public bool hideRes;
    /// <summary>
    /// Text and lists in this record start empty, not null, unlike the other item records.
    /// </summary>
    public string bodyRes = string.Empty;
    public int aniCount = -1;
    public List<int> usableAni = [];
    public string headRes = string.Empty;
    public string hairRes = string.Empty;
    public List<string> clothRes = [];
    public List<int> hideBody = [];
    public List<string> printResID = [];
    public List<int> boneNeck = [];
    public List<string> icon = [];
}

public class ConfDollVo : BaseVo
{
    public List<ConfDollItemVo> itemList = [];
}

public class ConfDollItemVo : BaseVo
{
    public string? uuid;
    public string? name;
    public string? icon;
    /// <summary>
    /// False until assigned, whereas isGirl in ConfKneadItemVo starts true.
    /// </summary>
    public bool sex;
    public string? resModelShows;
    public string? resModelPrint;
    public string? desc;
}
