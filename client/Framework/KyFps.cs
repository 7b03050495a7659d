using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// Measures the frame rate: the rate over the last half second, and the lowest and highest of those
/// half-second rates over the last three seconds. It draws nothing; the debug view reads the statics.
/// </summary>
public sealed class KyFps : MonoObject
{
    /// <summary>Seconds of a window of the current rate.</summary>
    public float curFPSInterval = 0.5f;

    /// <summary>Seconds of a window of the lowest rate.</summary>
    public float minFPSInterval = 3f;

    /// <summary>Seconds of a window of the highest rate.</summary>
    public float maxFPSInterval = 3f;

    private readonly List<float> _minFPSFrameList = [];
    private readonly List<float> _maxFPSFrameList = [];
    private float _timer;
    private float _curFPSTimer;
    private float _curFPSFrame;
    private float _minFPSTimer;
    private float _maxFPSTimer;
    private float _curFPS;
    private float _minFPS;
    private float _maxFPS;

    /// <summary>The registered meter (the last one created), or null.</summary>
    public static KyFps? instance
    {
        get => PlatformRuntime.State.Slot<Registered>().Meter;
        private set => PlatformRuntime.State.Slot<Registered>().Meter = value;
    }

    /// <summary>The latest half-second rate; -1 without a live meter.</summary>
    public static float curFPS => Live?._curFPS ?? -1f;

    /// <summary>The lowest rate of the latest closed window; -1 without a live meter.</summary>
    public static float minFPS => Live?._minFPS ?? -1f;

    /// <summary>The highest rate of the latest closed window; -1 without a live meter.</summary>
    public static float maxFPS => Live?._maxFPS ?? -1f;

    private static KyFps? Live => instance is { IsDestroyed: false } meter ? meter : null;

    public static KyFps Init(SceneObject go_)
    {
        ArgumentNullException.ThrowIfNull(go_);
        return go_.AddComponent<KyFps>();
    }

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void LateUpdate()
    {
        float t = (float)(KyTime.timeStartup / 1000.0);
        _timer = t;
        _curFPSFrame += 1;
        if (t - _curFPSTimer >= curFPSInterval)
        {
            _curFPS = _curFPSFrame / (t - _curFPSTimer);
            _curFPSFrame = 0;
            _curFPSTimer = t;
            _minFPSFrameList.Add(_curFPS);
            _maxFPSFrameList.Add(_curFPS);
        }

        if (_timer - _minFPSTimer >= minFPSInterval)
        {
            _minFPS = 2147483648f;
            foreach (float sample in _minFPSFrameList)
            {
                if (sample < _minFPS)
                {
                    _minFPS = sample;
                }
            }

            _minFPSFrameList.Clear();
            _minFPSTimer = _timer;
        }

        if (_timer - _maxFPSTimer >= maxFPSInterval)
        {
            _maxFPS = -2147483648f;
            foreach (float sample in _maxFPSFrameList)
            {
                if (sample > _maxFPS)
                {
                    _maxFPS = sample;
                }
            }

            _maxFPSFrameList.Clear();
            _maxFPSTimer = _timer;
        }

        base.LateUpdate();
    }

    /// <summary>The meter of one run.</summary>
    private sealed class Registered
    {
        public KyFps? Meter { get; set; }
    }
}
