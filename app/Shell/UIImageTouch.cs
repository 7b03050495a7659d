using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>Lets a pinch, or the wheel, scale its own object uniformly between two limits.</summary>
public class UIImageTouch : Behaviour
{
    public float limitMin = 0.5f;
    public float limitMax = 2f;
    public bool isTouchBegan;
    public float scrollVal;

    /// <summary>Grows (<paramref name="type_"/> 1) or shrinks (2) the object by <paramref name="zoom_"/>, reaching a limit included.</summary>
    public void SetCameraParam(int type_, float zoom_) =>
        Transform.LocalScale = ModelTouchCtrl.ScaleStep(Transform.LocalScale, type_, zoom_, limitMin, limitMax, inclusive: true);

    protected override void Update() => ViewUtil.ZoomStep(limitMax - limitMin, SetCameraParam, ref isTouchBegan, ref scrollVal);
}
