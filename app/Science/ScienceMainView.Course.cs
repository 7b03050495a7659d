/*
 * Switches the exhibition between its assembled view and its step view and plays the assembly
 * steps. Entering or leaving the step view runs a chain of callbacks: CameraRestAnim brings the
 * camera back, ModelInfoPanelAnim swaps the panels, then curState changes and PlayModelAnim starts
 * the animation. The handlers share curState, modelAniIndex and isPlayAnim, which is set before
 * the chain starts and cleared by StepRoutine at its end; the step buttons do nothing in between.
 * Waiting happens in per-frame routines, so a handler returns before its animation ends.
 * ButtonInfo styles the step buttons for SetAniPanelInfo.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ky.Engine.Support;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.App.Science;

// The assembly course: the assembled and step views, step playback with its field of view, the panel
// switch, the camera reset and the step buttons' styling.
public partial class ScienceMainView
{
    // A squared distance below which the camera counts as back at its start pose.
    private const float ResetEpsilon = 9.9999994e-11f;

    /// <summary>The exhibition camera's local position becomes (0, 0, −250) and its local rotation none.</summary>
    public void RestoreCameraPosition()
    {
        // This pose is fixed and taken at once, whereas CameraRestAnim moves over frames to the
        // recorded cameraDefPos and cameraDefRot.
        if (exhibitionCamera is { } camera)
        {
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -250f);
            camera.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>
    /// Plays <paramref name="stateName"/> on <paramref name="animator"/> and follows it to its end, moving the
    /// field of view toward <paramref name="fieldOfView_New"/> as it plays; <see cref="isPlayAnim"/> clears and
    /// <paramref name="animFins"/> runs one frame after the state has ended.
    /// </summary>
    public void PlayModelAnim(Animator? animator, string stateName, int aniSpeed, Action? animFins, float? fieldOfView_New)
    {
        if (animator is not null)
        {
            // The third argument is the normalized start time: a speed of 1 or more starts at the
            // beginning (0), a speed of 0 or less at the end (1), which matches the end that
            // StepRoutine tests for.
            animator.Play(stateName, -1, aniSpeed >= 1 ? 0f : aniSpeed <= 0 ? 1f : 0f);
            animator.SetFloat("Speed", aniSpeed);
        }

        // Read once, before playback, so that the routine blends from a fixed start value; reading
        // it again in each pass would compound the change.
        float fieldOfView_Old = exhibitionCamera?.FieldOfView ?? FIELDOFVIEW_DEFAULT;
        StartRoutine(StepRoutine(animator, stateName, aniSpeed, animFins, fieldOfView_New, fieldOfView_Old));
    }

    /// <summary>
    /// Waits without a time limit, so stateName must name a state that layer 0 really reaches;
    /// until it is seen at its end, isPlayAnim stays set and the step buttons stay blocked.
    /// </summary>
    private IEnumerator StepRoutine(Animator? animator, string stateName, int aniSpeed, Action? animFins, float? fieldOfView_New, float fieldOfView_Old)
    {
        bool finish = false;
        while (true)
        {
            // Tested at the top of the pass, so the last field of view set below is in place for a
            // frame before the callback runs. The flag is cleared first, which lets animFins start
            // another step.
            if (finish)
            {
                isPlayAnim = false;
                animFins?.Invoke();
                yield break;
            }

            if (animator is not null)
            {
                AnimatorStateInfo state = animator.GetCurrentAnimatorStateInfo(0);
                // While the layer still reports another state, the pass changes nothing, so the
                // time of an earlier animation cannot end this step.
                if (state.IsName(stateName))
                {
                    float t = state.NormalizedTime;
                    finish = aniSpeed > 0 ? t >= 1f : t <= 0f;
                    if (fieldOfView_New is { } target && exhibitionCamera is { } camera)
                    {
                        // The time may run past 1, hence the clamp. Going from 60 to 30, a time of
                        // 0.5 gives 60 + (-30 * 0.5) = 45.
                        camera.FieldOfView = fieldOfView_Old + ((target - fieldOfView_Old) * Math.Clamp(t, 0f, 1f));
                    }
                }
            }
            else
            {
                // With no animator there is nothing to follow: the field of view jumps to its
                // target, and the next pass still clears isPlayAnim and runs the callback.
                if (fieldOfView_New is { } target && exhibitionCamera is { } camera)
                {
                    camera.FieldOfView = target;
                }

                finish = true;
            }

            yield return null;
        }
    }

    /// <summary>Shows (<paramref name="actv"/>) or hides a panel, at once or with a one-second fade (<paramref name="anim"/>), then calls <paramref name="func"/>.</summary>
    public void ModelInfoPanelAnim(SceneObject? animObj, bool actv, bool anim, Action? func)
    {
        // A missing panel still runs the callback, because the view switches change curState and
        // start playback from there.
        if (animObj is null)
        {
            func?.Invoke();
            return;
        }

        CanvasGroup? canvasGroup = animObj.GetComponent<CanvasGroup>();
        float sour = actv ? 0f : 1f, targ = actv ? 1f : 0f;
        // Showing activates the object before the fade, hiding deactivates it only after the fade;
        // otherwise neither fade would be visible.
        if (actv)
        {
            animObj.SetActive(true);
        }

        if (!anim)
        {
            if (canvasGroup is not null)
            {
                canvasGroup.Alpha = targ;
            }

            if (!actv)
            {
                animObj.SetActive(false);
            }

            func?.Invoke();
            return;
        }

        StartRoutine(PanelRoutine(animObj, actv, func, canvasGroup, sour, targ));
    }

    /// <summary>
    /// Without a canvas group the routine still takes its second, and only the object's active flag
    /// changes.
    /// </summary>
    private static IEnumerator PanelRoutine(SceneObject animObj, bool actv, Action? func, CanvasGroup? canvasGroup, float sour, float targ)
    {
        float elapsed = 0f;
        while (true)
        {
            float alpha = sour + ((targ - sour) * Math.Clamp(elapsed, 0f, 1f));
            if (canvasGroup is not null)
            {
                canvasGroup.Alpha = alpha;
            }

            // Exact equality is reliable here: once elapsed reaches 1 the clamp yields exactly 1,
            // and the sum gives exactly 0 or 1. When hiding, 0.25 s gives 1 - 0.25 = 0.75.
            if (alpha == targ)
            {
                if (!actv)
                {
                    animObj.SetActive(false);
                }

                func?.Invoke();
                yield break;
            }

            elapsed += KyTime.deltaTime;
            yield return null;
        }
    }

    /// <summary>Returns <paramref name="camera"/> to its recorded start pose over frames (at the latest after one second), then calls <paramref name="func"/>.</summary>
    public void CameraRestAnim(Camera? camera, Action? func)
    {
        if (camera is null)
        {
            func?.Invoke();
            return;
        }

        StartRoutine(CameraRoutine(camera, func));
    }

    private IEnumerator CameraRoutine(Camera camera, Action? func)
    {
        float elapsed = 0f;
        while (true)
        {
            float t = Math.Clamp(elapsed, 0f, 1f);
            Transform place = camera.Transform;
            // Blends from the current pose, not from the starting one, so the growing t takes an
            // ever larger share of what is left: nothing at 0, half the remaining distance at 0.5,
            // all of it at 1.
            place.Rotation = Quaternion.Normalize(Quaternion.Lerp(place.Rotation, cameraDefRot, t));
            place.LocalPosition += (cameraDefPos - place.LocalPosition) * t;
            // Ending needs both tests: the rotation's x, y and z parts near zero, and the position
            // near cameraDefPos.
            Quaternion r = place.Rotation;
            if (new Vector3(MathF.Abs(r.X), MathF.Abs(r.Y), MathF.Abs(r.Z)).LengthSquared() < ResetEpsilon
                && Vector3.DistanceSquared(place.LocalPosition, cameraDefPos) < ResetEpsilon)
            {
                func?.Invoke();
                yield break;
            }

            elapsed += KyTime.deltaTime;
            yield return null;
        }
    }

    /// <summary>"course": opens the step view on step 0.</summary>
    public void OnModelSpread()
    {
        // Needs at least one step, since modelAniNameList[0] is played below, and the assembled
        // view as the starting point.
        if (modelAniNameList.Count == 0 || curState != ViewState.VIEW_MODEL_COMB)
        {
            return;
        }

        // Set before the camera moves, so the step buttons stay blocked through the whole switch
        // until StepRoutine clears it.
        isPlayAnim = true;
        CameraRestAnim(exhibitionCamera, () =>
        {
            SetInteractable(combBtn, false);
            modelAniIndex = 0;
            SetAniPanelInfo();
            ModelInfoPanelAnim(modelInfo, false, false, null);
            // With anim false the callback runs inside this call, so the panels, curState and the
            // touch area change together in one pass.
            ModelInfoPanelAnim(detailsInfo, true, false, () =>
            {
                curState = ViewState.VIEW_MODEL_DISPE;
                SetInteractable(combBtn, true);
                PlaceTouchArea(MODELIMAGEPOS_DISPE);
                PlayModelAnim(modelAni, modelAniNameList[0], ANISPEED, null, FIELDOFVIEW_ONE);
            });
        });
    }

    /// <summary>"combBtn" and the host's back request in the step view: back to the assembled view.</summary>
    public void OnModelComb()
    {
        if (curState != ViewState.VIEW_MODEL_DISPE)
        {
            return;
        }

        isPlayAnim = true;
        CameraRestAnim(exhibitionCamera, () =>
        {
            SetInteractable(combBtn, true);
            ModelInfoPanelAnim(detailsInfo, false, false, null);
            ModelInfoPanelAnim(modelInfo, true, false, () =>
            {
                curState = ViewState.VIEW_MODEL_COMB;
                // Back to step 0, which also makes OnModelInstRetry refuse in the assembled view,
                // as it tests the index and not curState.
                modelAniIndex = 0;
                SetInteractable(combBtn, false);
                PlaceTouchArea(MODELIMAGEPOS_COMB);
                PlayModelAnim(modelAni, ANINAME_DEFAULT, ANISPEED, null, FIELDOFVIEW_DEFAULT);
            });
        });
    }

    public void OnModelNextInstall()
    {
        // The last step has no successor: with 5 steps, index 4 gives 4 + 1 >= 5 and the call
        // returns.
        if (curState != ViewState.VIEW_MODEL_DISPE || isPlayAnim || modelAniIndex + 1 >= modelAniNameList.Count)
        {
            return;
        }

        isPlayAnim = true;
        // The index moves before the panel and the animation are updated, because both read it.
        modelAniIndex++;
        SetAniPanelInfo();
        // Only the move from step 0 to step 1 changes the field of view; later steps pass null and
        // keep it.
        PlayModelAnim(modelAni, modelAniNameList[modelAniIndex], ANISPEED, null, modelAniIndex == 1 ? FIELDOFVIEW_OTHER : null);
    }

    public void OnModelUpInstall()
    {
        if (curState != ViewState.VIEW_MODEL_DISPE || modelAniIndex <= 0 || isPlayAnim)
        {
            return;
        }

        isPlayAnim = true;
        modelAniIndex--;
        SetAniPanelInfo();
        // Mirrors OnModelNextInstall: only arriving at step 0 brings back the field of view that
        // OnModelSpread gave it.
        PlayModelAnim(modelAni, modelAniNameList[modelAniIndex], ANISPEED, null, modelAniIndex == 0 ? FIELDOFVIEW_ONE : null);
    }

    /// <summary>
    /// Replays the current step with index and field of view unchanged. Step 0 is refused, in line
    /// with SetAniPanelInfo, which disables the button there.
    /// </summary>
    public void OnModelInstRetry()
    {
        if (modelAniIndex <= 0 || isPlayAnim || modelAniIndex >= modelAniNameList.Count)
        {
            return;
        }

        isPlayAnim = true;
        PlayModelAnim(modelAni, modelAniNameList[modelAniIndex], ANISPEED, null, null);
    }

    /// <summary>The step panel: the step numbers, the buttons' states and sprites, the progress slider.</summary>
    public void SetAniPanelInfo()
    {
        int i = modelAniIndex, n = modelAniNameList.Count;
        if (animCurNum is not null)
        {
            // Pads to two characters, the current number on the right and the total below on the
            // left: step 0 of 5 gives "1 " and " 5".
            animCurNum.text = string.Format(CultureInfo.InvariantCulture, "{0,-2}", i + 1);
        }

        if (animTotleNum is not null)
        {
            animTotleNum.text = string.Format(CultureInfo.InvariantCulture, "{0,2}", n);
        }

        // SetInteractable must come before SetSprite: it colours the label black or faded, and
        // SetSprite then recolours it only on an enabled button. With 5 steps, index 2 gives "up"
        // Bg1 with a black label and "next" Bg2 with a white one; at index 4 "next" is off and
        // keeps its faded label on Bg1.
        upBtn?.SetInteractable(i != 0);
        nextBtn?.SetInteractable(i + 1 != n);
        retryBtn?.SetInteractable(i != 0);
        upBtn?.SetSprite(i + 1 != n);
        nextBtn?.SetSprite(i + 1 == n);
        if (slider is not null && n > 0)
        {
            // The cast avoids integer division: step index 1 of 4 gives 2 / 4 = 0.5, and the last
            // step gives 1.
            slider.Value = (i + 1) / (float)n;
        }

        // Every refresh also resets the camera at once, so a new step starts from the fixed pose
        // whatever the user had turned.
        RestoreCameraPosition();
    }

    private static void SetInteractable(Selectable? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }

    private void PlaceTouchArea(Vector3 at)
    {
        if (modeleventTrigger is not null)
        {
            modeleventTrigger.SceneObject.Transform.LocalPosition = at;
        }
    }

    /// <summary>One step button: its image takes one of two shared backgrounds and its label's colour follows its state.</summary>
    public sealed class ButtonInfo
    {
        private static readonly Color s_black = new(0f, 0f, 0f, 1f);
        private static readonly Color s_white = new(1f, 1f, 1f, 1f);
        private static readonly Color s_faded = new(0f, 0f, 0f, 0.3f);

        /// <summary>
        /// Image and label are looked up once; the label must be a child named "Label". Parts not
        /// found stay null, and the setters skip them.
        /// </summary>
        public ButtonInfo(Button? button_)
        {
            button = button_;
            image = button_?.SceneObject.GetComponent<Image>();
            label = button_?.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        }

        /// <summary>
        /// One value for all buttons of the run. Setting it does not repaint a button; the new
        /// sprite appears at that button's next SetSprite.
        /// </summary>
        public static Sprite? Bg1
        {
            get => Shared.bg1;
            set => Shared.bg1 = value;
        }

        public static Sprite? Bg2
        {
            get => Shared.bg2;
            set => Shared.bg2 = value;
        }

        public Button? button { get; }

        public Image? image { get; }

        public Text? label { get; }

        /// <summary>Whether the image has a sprite; setting puts <see cref="Bg1"/> (true) or <see cref="Bg2"/> on it and, while interactable, colours the label black (true) or white.</summary>
        public bool sprite
        {
            get => image?.Sprite is not null;
            set => SetSprite(value);
        }

        /// <summary>The button's flag; setting also colours the label black, or faded black when off.</summary>
        public bool interactable
        {
            get => button?.Interactable ?? false;
            set => SetInteractable(value);
        }

        public Color? labelColor
        {
            get => label?.Color;
            // Null is ignored and leaves the colour as it is.
            set
            {
                if (label is not null && value is { } colour)
                {
                    label.Color = colour;
                }
            }
        }

        /// <summary>
        /// Kept in the run's state and not in static fields, so the backgrounds belong to the
        /// current run.
        /// </summary>
        private static Backgrounds Shared => Platform.Runtime.PlatformRuntime.State.Slot<Backgrounds>();

        public void SetSprite(bool value)
        {
            if (image is not null)
            {
                image.Sprite = value ? Bg1 : Bg2;
            }

            if (button is { Interactable: true })
            {
                labelColor = value ? s_black : s_white;
            }
        }

        public void SetInteractable(bool value)
        {
            if (button is not null)
            {
                button.Interactable = value;
            }

            labelColor = value ? s_black : s_faded;
        }

        public void AddListener(Action func) => button?.OnClick.AddListener(func);

        private sealed class Backgrounds
        {
            public Sprite? bg1;
            public Sprite? bg2;
        }
    }
}
