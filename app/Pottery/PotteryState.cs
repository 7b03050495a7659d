using System.Numerics;
using Ky.App.Shell;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Pottery;

/// <summary>
/// What the pottery tools share for a run: the layout, the pot, the camera, the touch tracking of the frame and
/// the edit history. <see cref="PotteryUntilityBase"/> and <see cref="PotteryRecord"/> reach it through their
/// static members.
/// </summary>
internal sealed class PotteryState
{
    public PotteryData pd;
    public SceneObject? go;
    public int potteryLayer = 29;
    public bool firstFrame;
    public float lastX;
    public float lastY;
    public float firstHitX;
    public float firstHitY;
    public bool firstHitRight = true;
    public bool onCtrl;
    public float deltaFirstY;
    public float deltaFirstX;
    public float deltaY;
    public float deltaX;
    public Camera? cam;
    public RaycastHit hit;
    public Vector2 lastUV;
    public Vector2 firstUV = new(-1f, -1f);
    public Vector2 centerUV;
    public bool isHitPottery;
    public bool centerHitPottery;
    public Vector3 cameraDeltaPosition;
    public Dictionary<Constant.PotteryRecordType, PotteryUntilityBase.DataUnilityDelegate> dataDelegateDic = [];
    public int recordMaxCount = 5;
    public int recordCurrent;
    public List<PotteryRecord> recordList = [];
    public bool needSaveProj;
    public bool rotate = true;
    public string currentVerMin = PotteryRecord.verMin;
}
