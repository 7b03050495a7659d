using System.Numerics;
using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform.Particles;

/// <summary>
/// A small particle emitter, simulated in its update on the frame's scaled time. A play runs emission
/// cycles of <see cref="ParticleMainModule.Duration"/> seconds (once, or until stopped when looping)
/// after the start delay; particles emitted inside a frame are aged from the moment they were due, so
/// counts and lifetimes do not depend on the frame rate. The system counts as playing until emission is
/// over and its last particle has died; then its stop action runs. Draw it with a
/// <see cref="ParticleSystemRenderer"/> on the same object.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>The world's gravity, which <see cref="ParticleMainModule.GravityModifier"/> scales.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private const float PrewarmStep = 1f / 30f;
    private const float MinimumDuration = 0.001f;

    // Frame times add up in floats: a rate of 10 over sixty frames of 1/60 s is ten particles, not nine.
    private const float CarryTolerance = 1e-4f;

    // Loops wrapped in one frame at most: a tiny duration under a long frame must not spin.
    private const int MaxCyclesPerStep = 1000;

    [SceneData]
    private ParticleSettings? _settings;

    [SceneData]
    private int _randomSeed;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _delay;
    private float _emitCarry;
    private float _cycleRate;
    private int[] _burstCycles = [];
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private Random _random = new();

    /// <summary>Raised when the system has finished and its stop action is <see cref="ParticleStopAction.Callback"/>.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>The settings, shared with every system that refers to the same asset; made on first read when none was given.</summary>
    public ParticleSettings Settings
    {
        get => _settings ??= new ParticleSettings { Name = Name };
        set => _settings = value;
    }

    public ParticleMainModule Main => Settings.Main;

    public ParticleEmissionModule Emission => Settings.Emission;

    public ParticleShapeModule Shape => Settings.Shape;

    /// <summary>The seed each play starts its random sequence from; 0 gives a different sequence each time.</summary>
    public int RandomSeed
    {
        get => _randomSeed;
        set => _randomSeed = value;
    }

    /// <summary>Seconds into the current cycle. Setting it (0 rewinds) counts bursts before that time as done.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0f, CycleLength);
            SkipBurstsBefore(_time);
        }
    }

    public int ParticleCount => _count;

    /// <summary>The live particles, in the simulation space (local positions for a local system).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Between a play and the end of its last particle, unless paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    public bool IsStopped => !_playing && !_paused;

    /// <summary>Still making particles (the start delay included).</summary>
    public bool IsEmitting => _playing && _emitting;

    private float CycleLength => Math.Max(MinimumDuration, Main.Duration);

    /// <summary>Still emitting or still with particles out.</summary>
    public bool IsAlive() => _count > 0 || (_playing && _emitting);

    /// <summary>
    /// Starts a play from the beginning of a cycle; resumes a paused one; does nothing while emitting. A
    /// system that was stopped while its particles still live starts emitting again and keeps them.
    /// </summary>
    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            if (_playing)
            {
                return;
            }
        }

        if (_playing && _emitting)
        {
            return;
        }

        if (_randomSeed != 0)
        {
            _random = new Random(_randomSeed);
        }

        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        StartCycle();
        _delay = Math.Max(0f, Main.StartDelay.Pick(_random));
        if (Main.Loop && Main.Prewarm)
        {
            _delay = 0f;
            Prewarm();
        }
    }

    /// <summary>Freezes the system where it is; <see cref="Play"/> resumes it.</summary>
    public void Pause()
    {
        if (_playing || _count > 0)
        {
            _paused = true;
        }
    }

    /// <summary>Ends emission; the particles out live on or, with <see cref="ParticleStopBehavior.StopEmittingAndClear"/>, go at once.</summary>
    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _paused = false;
        _emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
        }

        FinishWhenDone();
    }

    /// <summary>Removes every particle out; emission goes on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (int i = 0; i < count; i++)
        {
            Spawn(0f);
        }
    }

    /// <summary>Where a particle is in world space.</summary>
    public Vector3 WorldPosition(in Particle particle) =>
        Main.SimulationSpace == ParticleSimulationSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    /// <summary>A particle's size now: its start size times the size over its life.</summary>
    public float SizeOf(in Particle particle) => particle.StartSize * Settings.SizeOverLifetime.Evaluate(particle.Life);

    /// <summary>A particle's colour now: its start colour times the colour over its life.</summary>
    public Rendering.Color ColorOf(in Particle particle) => particle.StartColor * Settings.ColorOverLifetime.Evaluate(particle.Life);

    protected internal override void OnEnable()
    {
        if (Main.PlayOnAwake)
        {
            Play();
        }
    }

    // Hidden, a system has nothing out: it stops without its stop action.
    protected internal override void OnDisable()
    {
        _playing = false;
        _paused = false;
        _emitting = false;
        _count = 0;
    }

    protected internal override void Update()
    {
        if (_paused || (!_playing && _count == 0))
        {
            return;
        }

        Simulate(Timing.Time.DeltaTime);
        FinishWhenDone();
    }

    private void Simulate(float seconds)
    {
        AgeParticles(seconds);
        if (_playing && _emitting)
        {
            EmitOver(seconds);
        }
    }

    private void Prewarm()
    {
        float length = CycleLength;
        int steps = Math.Max(1, (int)MathF.Ceiling(length / PrewarmStep));
        for (int i = 0; i < steps; i++)
        {
            Simulate(length / steps);
        }

        _time = 0f;
        StartCycle();
    }

    private void AgeParticles(float seconds)
    {
        Vector3 gravity = GravityInSimulationSpace();
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            Move(ref p, seconds, gravity);
            _particles[kept++] = p;
        }

        _count = kept;
    }

    private void EmitOver(float seconds)
    {
        float left = seconds;
        if (_delay > 0f)
        {
            float wait = Math.Min(left, _delay);
            _delay -= wait;
            left -= wait;
        }

        int cycles = 0;
        while (left > 0f && _emitting)
        {
            float length = CycleLength;
            float toEnd = Math.Max(0f, length - _time);
            bool reachesEnd = left >= toEnd;
            float step = reachesEnd ? toEnd : left;
            left -= step;
            EmitBetween(_time, _time + step, left);
            _time = reachesEnd ? length : _time + step;
            if (!reachesEnd)
            {
                break;
            }

            if (!Main.Loop)
            {
                _emitting = false;
            }
            else if (++cycles > MaxCyclesPerStep)
            {
                Log.Warning($"ParticleSystem on '{Name}': a cycle of {Main.Duration} s is too short for a frame of {seconds} s; emission skips ahead");
                _time = 0f;
                StartCycle();
                break;
            }
            else
            {
                _time = 0f;
                StartCycle();
            }
        }
    }

    // Particles due between t0 and t1 of the cycle; laterAge is the time the frame runs on after t1.
    private void EmitBetween(float t0, float t1, float laterAge)
    {
        ParticleEmissionModule emission = Emission;
        if (!emission.Enabled)
        {
            return;
        }

        float rate = _cycleRate;
        if (rate > 0f && t1 > t0)
        {
            float carry = _emitCarry;
            _emitCarry += rate * (t1 - t0);
            int due = (int)(_emitCarry + CarryTolerance);
            _emitCarry -= due;
            for (int j = 0; j < due; j++)
            {
                float born = Math.Min(t1, t0 + (j + 1 - carry) / rate);
                Spawn(t1 - born + laterAge);
            }
        }

        ParticleBurst[] bursts = emission.Bursts;
        if (_burstCycles.Length != bursts.Length)
        {
            Array.Resize(ref _burstCycles, bursts.Length);
        }

        for (int i = 0; i < bursts.Length; i++)
        {
            ParticleBurst burst = bursts[i];
            int repeats = Math.Max(1, burst.Cycles);
            while (_burstCycles[i] < repeats)
            {
                float at = burst.Time + _burstCycles[i] * Math.Max(0f, burst.Interval);
                if (at >= t1)
                {
                    break;
                }

                _burstCycles[i]++;
                int low = Math.Max(0, Math.Min(burst.MinCount, burst.MaxCount));
                int high = Math.Max(low, Math.Max(burst.MinCount, burst.MaxCount));
                int count = low == high ? low : _random.Next(low, high + 1);
                for (int k = 0; k < count; k++)
                {
                    Spawn(Math.Max(0f, t1 - at) + laterAge);
                }
            }
        }
    }

    private void Spawn(float age)
    {
        ParticleMainModule main = Main;
        if (_count >= Math.Max(0, main.MaxParticles))
        {
            return;
        }

        float lifetime = main.StartLifetime.Pick(_random);
        (Vector3 position, Vector3 direction) = PickStart();
        var p = new Particle
        {
            Position = position,
            Velocity = direction * main.StartSpeed.Pick(_random),
            StartSize = Math.Max(0f, main.StartSize.Pick(_random)),
            Rotation = main.StartRotation.Pick(_random),
            StartColor = main.StartColor.Pick(_random),
            Lifetime = lifetime,
        };
        if (main.SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(p.Position);
            p.Velocity = Transform.TransformDirection(p.Velocity);
        }

        if (age >= lifetime)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(Math.Max(8, _particles.Length * 2), Math.Max(1, main.MaxParticles)));
        }

        p.Age = age;
        Move(ref p, age, GravityInSimulationSpace());
        _particles[_count++] = p;
    }

    private (Vector3 Position, Vector3 Direction) PickStart()
    {
        ParticleShapeModule shape = Shape;
        if (!shape.Enabled)
        {
            return (Vector3.Zero, Vector3.UnitY);
        }

        switch (shape.ShapeType)
        {
            case ParticleShapeType.Sphere:
            {
                Vector3 d = RandomDirection();
                float r = Math.Max(0f, shape.Radius) * MathF.Cbrt(_random.NextSingle());
                return (d * r, d);
            }

            case ParticleShapeType.Box:
            {
                var u = new Vector3(_random.NextSingle(), _random.NextSingle(), _random.NextSingle());
                return ((u - new Vector3(0.5f)) * shape.BoxSize, Vector3.UnitY);
            }

            default:
            {
                float radius = Math.Max(0f, shape.Radius);
                float spread = MathF.Sqrt(_random.NextSingle());
                float around = _random.NextSingle() * MathF.Tau;
                var radial = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
                float tilt = Math.Clamp(shape.Angle, 0f, 90f) * spread * (MathF.PI / 180f);
                Vector3 direction = Vector3.UnitY * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
                return (radial * radius * spread, direction);
            }
        }
    }

    private Vector3 RandomDirection()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(_random.NextSingle() * 2f - 1f, _random.NextSingle() * 2f - 1f, _random.NextSingle() * 2f - 1f);
            float lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-6f and <= 1f)
            {
                return v / MathF.Sqrt(lengthSquared);
            }
        }

        return Vector3.UnitY;
    }

    private Vector3 GravityInSimulationSpace()
    {
        float modifier = Main.GravityModifier;
        if (modifier == 0f)
        {
            return Vector3.Zero;
        }

        return Main.SimulationSpace == ParticleSimulationSpace.World
            ? Gravity * modifier
            : Transform.InverseTransformDirection(Gravity) * modifier;
    }

    private static void Move(ref Particle p, float seconds, Vector3 gravity)
    {
        p.Position += p.Velocity * seconds + gravity * (0.5f * seconds * seconds);
        p.Velocity += gravity * seconds;
    }

    private void StartCycle()
    {
        _cycleRate = Math.Max(0f, Emission.RateOverTime.Pick(_random));
        _burstCycles = new int[Emission.Bursts.Length];
    }

    private void SkipBurstsBefore(float time)
    {
        ParticleBurst[] bursts = Emission.Bursts;
        _burstCycles = new int[bursts.Length];
        for (int i = 0; i < bursts.Length; i++)
        {
            int repeats = Math.Max(1, bursts[i].Cycles);
            while (_burstCycles[i] < repeats && bursts[i].Time + _burstCycles[i] * Math.Max(0f, bursts[i].Interval) < time)
            {
                _burstCycles[i]++;
            }
        }
    }

    private void FinishWhenDone()
    {
        if (!_playing || _emitting || _count > 0)
        {
            return;
        }

        _playing = false;
        switch (Main.StopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(SceneObject);
                break;
            case ParticleStopAction.Callback:
                Stopped?.Invoke(this);
                break;
        }
    }
}
