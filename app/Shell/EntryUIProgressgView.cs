using Ky.Client.Framework;
using Platform.Timing;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.App.Shell;

/// <summary>
/// A progress bar that eases towards the percentage of the last <see cref="Notify.ViewLock.View.TipsProgressg"/>
/// ("prog"), shows itself for it and hides when nearly full; "prog" −1 resets and hides it.
/// </summary>
public class EntryUIProgressgView : NativeViewScript
{
    public float maxProg;

    public float curProg;

    public Slider? progCom;

    public Text? progValCom;

    public float progSpeed = 2f;

    public float progTime;

    public string identifier => nameof(EntryUIProgressgView);

    public Notifier[] notification => [new Notifier(Notify.ViewLock.View.TipsProgressg, OnTipsProgressg)];

    public void Start()
    {
        progCom = GetRef<Slider>("prog");
        progValCom = GetRef<Text>("progVal");
    }

    public void OnTipsProgressg(NotifierParam? param_)
    {
        progTime = 0f;
        float prog = param_ is null ? 0f : param_["prog"].As<float>();
        if (prog >= 0f)
        {
            maxProg = prog / 100f;
            if (mono is not BaseView { isShowEnd: true })
            {
                ViewManager.Show(identifier);
            }
        }
        else if (prog == -1f)
        {
            Reset();
            ViewManager.Hide(identifier);
        }
    }

    public void Update()
    {
        if (maxProg <= curProg)
        {
            return;
        }

        progTime += 1f / progSpeed * Time.DeltaTime;
        curProg += (maxProg - curProg) * Math.Clamp(progTime, 0f, 1f);
        Show(curProg);
        if (curProg > 0.99f)
        {
            ViewManager.Hide(identifier);

            // A plain view has finished hiding at once and reports no end of its own.
            if (mono is BaseView { isHideEnd: true })
            {
                Reset();
            }
        }
    }

    public void OnHideEnd() => Reset();

    private void Reset()
    {
        maxProg = 0f;
        curProg = 0f;
        Show(0f);
    }

    private void Show(float value_)
    {
        progCom?.SetValueWithoutNotify(value_);
        if (progValCom is not null)
        {
            progValCom.text = (int)MathF.Floor(value_ * 100f) + "%";
        }
    }
}
