using Platform.Devices;
using Platform.Runtime;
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

    protected override void Update()
    {
        if (ViewUtil.Pinch(out float change, out bool ended))
        {
            float amount = MathF.Abs(change) / Math.Max(1, Screen.Width) * (limitMax - limitMin);
            if (change > 0)
            {
                SetCameraParam(1, amount);
            }
            else if (change < 0)
            {
                SetCameraParam(2, amount);
            }
        }

        if (ended)
        {
            isTouchBegan = false;
        }

        if (Input.TouchCount > 0)
        {
            return;
        }

        float w = ViewUtil.Wheel();
        scrollVal = w;
        if (w > 0)
        {
            SetCameraParam(1, w);
        }
        else if (w < 0)
        {
            SetCameraParam(2, -w);
        }
    }
}
