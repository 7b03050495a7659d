/*
 * Checks a particle system's emission, lifetimes, play states, start shapes and curves by running
 * frames by hand and reading the result. Make builds an emitter with plain, predictable settings
 * and starts it; the runner then moves time on, and the assertions read the system's count, state
 * or particles. StepFrames runs a number of frames from wherever the run stands, while StepTo runs
 * up to an absolute frame number. Expected counts rest on frames of 1/60 s unless a test sets
 * FrameSeconds or gives Step a length.
 */
using System.Numerics;
using Platform.Particles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so a case starts with its own
    /// runner and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Only whole particles count: at 10 a second, 59 frames of 1/60 s are 0.983 s, which makes
    /// 9.83 and so 9. The first particle comes after a full interval, not at time 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f / 60f, 60, 10)]
    [InlineData(10f, 1f / 60f, 59, 9)]
    [InlineData(10f, 0.1f, 10, 10)]
    [InlineData(25f, 1f / 30f, 12, 10)]
    [InlineData(7f, 0.25f, 4, 7)]
    public void Emission_over_time_gives_the_rate_times_the_time_whatever_the_frame_length(float rate, float frame, int frames, int expected)
    {
        ParticleSystem system = Make(s => s.Emission.RateOverTime = FloatRange.Constant(rate));
        _runner.FrameSeconds = frame;

        _runner.StepFrames(frames);

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Bursts_come_at_their_times_with_their_repeats_and_again_in_each_loop()
    {
        // The loop lasts 1 s: 30 at 0 s, then 20 at 0.5 s and 20 at 0.75 s make 70, and the next
        // loop adds 30 at 1 s for 100. The 100 s lifetime from Make keeps any from dying
        // meanwhile.
        ParticleSystem system = Make(s =>
        {
            s.Main.Duration = 1f;
            s.Emission.RateOverTime = FloatRange.Constant(0f);
            s.Emission.Bursts = [ParticleBurst.Of(0f, 30), new ParticleBurst(0.5f, 20, 20, Cycles: 2, Interval: 0.25f)];
        });
        _runner.FrameSeconds = 0.01f;

        // The frame numbers are absolute and must rise, because one run passes through them in
        // turn. They keep a frame or two away from 50, 75 and 100, where rounding in the summed
        // time could put a burst on either side.
        int[] counts = [.. new[] { 1, 49, 52, 74, 77, 99, 102 }.Select(frames => StepTo(frames, system))];

        Assert.Equal([30, 30, 50, 50, 70, 70, 100], counts);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_play_ends_with_emission_and_the_last_particle()
    {
        ParticleSystem system = Make(s =>
        {
            s.Main.Duration = 1f;
            s.Main.Loop = false;
            s.Main.StartLifetime = FloatRange.Constant(0.5f);
            s.Emission.RateOverTime = FloatRange.Constant(0f);
            s.Emission.Bursts = [ParticleBurst.Of(0f, 10)];
        });
        _runner.FrameSeconds = 0.01f;

        Assert.Equal(10, StepTo(49, system));
        Assert.Equal(0, StepTo(51, system));
        // At 0.51 s the particles are dead but the 1 s duration has not passed, so the play goes
        // on. It ends only when both are over.
        Assert.True(system.IsPlaying);
        Assert.True(system.IsAlive());
        StepTo(101, system);
        Assert.True(system.IsStopped);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void A_particle_emitted_inside_a_frame_is_aged_from_the_moment_it_was_due()
    {
        ParticleSystem system = Make(s =>
        {
            s.Emission.RateOverTime = FloatRange.Constant(10f);
            s.Main.StartSpeed = FloatRange.Constant(1f);
        });

        // One long frame holds the particles due at 0.1 s and 0.2 s, which leaves them 0.15 s and
        // 0.05 s old. At speed 1 and without a shape, they have risen along Y by as much as their
        // age.
        _runner.Step(0.25f);

        Assert.Equal([0.15f, 0.05f], system.Particles.ToArray().Select(p => MathF.Round(p.Age, 4)));
        Assert.Equal([0.15f, 0.05f], system.Particles.ToArray().Select(p => MathF.Round(p.Position.Y, 4)));
    }

    [Fact]
    public void Stop_keeps_the_particles_out_until_they_die_and_stop_with_clearing_removes_them_at_once()
    {
        ParticleSystem kept = Make(s => s.Main.StartLifetime = FloatRange.Constant(1f), name: "Kept");
        ParticleSystem cleared = Make(s => s.Main.StartLifetime = FloatRange.Constant(1f), name: "Cleared");
        _runner.StepFrames(60);

        // Ten particles are out, born from 0.1 s to 1.0 s; the first would die at 1.1 s, so none
        // is missing yet.
        kept.Stop();
        cleared.Stop(ParticleStopBehavior.StopEmittingAndClear);

        Assert.Equal((10, false, true, true), (kept.ParticleCount, kept.IsEmitting, kept.IsPlaying, kept.IsAlive()));
        Assert.Equal((0, false, true, false), (cleared.ParticleCount, cleared.IsPlaying, cleared.IsStopped, cleared.IsAlive()));
        _runner.StepFrames(30);
        // At 1.5 s those born up to 0.5 s have died, leaving about five. One is due to die right
        // at that moment, hence the range.
        Assert.InRange(kept.ParticleCount, 4, 6);
        // This passes 2 s, when the particle born last dies, and the play then stops without a
        // further call.
        _runner.StepFrames(31);
        Assert.Equal((0, true), (kept.ParticleCount, kept.IsStopped));
    }

    [Fact]
    public void Clear_removes_the_particles_but_emission_goes_on()
    {
        ParticleSystem system = Make(_ => { });
        _runner.StepFrames(30);

        system.Clear();

        Assert.Equal((0, true), (system.ParticleCount, system.IsEmitting));
        _runner.StepFrames(30);
        // Half a second at 10 a second gives 5, so only particles emitted since Clear are counted.
        Assert.Equal(5, system.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleStopAction.None, true, false, 0)]
    [InlineData(ParticleStopAction.Disable, false, false, 0)]
    [InlineData(ParticleStopAction.Destroy, false, true, 0)]
    [InlineData(ParticleStopAction.Callback, true, false, 1)]
    public void The_stop_action_runs_once_when_the_play_has_ended(ParticleStopAction action, bool active, bool destroyed, int callbacks)
    {
        ParticleSystem system = Make(s =>
        {
            s.Main.Duration = 0.1f;
            s.Main.Loop = false;
            s.Main.StartLifetime = FloatRange.Constant(0.2f);
            s.Main.StopAction = action;
            s.Emission.RateOverTime = FloatRange.Constant(0f);
            s.Emission.Bursts = [ParticleBurst.Of(0f, 3)];
        });
        int raised = 0;
        system.Stopped += _ => raised++;
        SceneObject owner = system.SceneObject;

        // Eleven frames are 0.183 s: the 0.1 s duration is over, but the particles live 0.2 s, so
        // the play must still be going.
        _runner.StepFrames(11);
        Assert.True(system.IsPlaying);
        _runner.StepFrames(30);

        // A destroyed object counts as not active here, whatever its own flag says. Stopped is
        // raised for Callback alone, so the other actions leave the count at 0.
        Assert.Equal((active, destroyed, callbacks), (owner.ActiveSelf && !owner.IsDestroyed, owner.IsDestroyed, raised));
    }

    [Fact]
    public void A_stop_with_clearing_ends_the_play_inside_the_call_and_runs_the_stop_action_there()
    {
        ParticleSystem system = Make(s => s.Main.StopAction = ParticleStopAction.Callback);
        int raised = 0;
        system.Stopped += _ => raised++;
        _runner.StepFrames(20);

        // No frame is run after this, so the event has to come from inside the call. The second
        // call finds the play already ended and must not raise it again.
        system.Stop(ParticleStopBehavior.StopEmittingAndClear);
        system.Stop(ParticleStopBehavior.StopEmittingAndClear);

        Assert.Equal(1, raised);
    }

    [Fact]
    public void Emission_beyond_the_maximum_is_dropped()
    {
        ParticleSystem system = Make(s =>
        {
            s.Main.MaxParticles = 50;
            s.Emission.RateOverTime = FloatRange.Constant(1000f);
            s.Emission.Bursts = [ParticleBurst.Of(0f, 80)];
        });

        _runner.StepFrames(60);
        // The limit holds for particles asked for by hand as well as for the burst of 80 and the
        // 1000 a second. With a 100 s lifetime none dies to make room.
        system.Emit(5);

        Assert.Equal(50, system.ParticleCount);
    }

    [Fact]
    public void A_prewarmed_loop_starts_as_if_it_had_run_a_whole_cycle()
    {
        static void Settings(ParticleSettings s, bool prewarm)
        {
            s.Main.Duration = 2f;
            s.Main.Prewarm = prewarm;
            s.Main.StartLifetime = FloatRange.Constant(1.45f);
        }

        ParticleSystem warm = Make(s => Settings(s, prewarm: true), name: "Warm");
        ParticleSystem cold = Make(s => Settings(s, prewarm: false), name: "Cold");

        // A cycle of 2 s emits at 0.1 s, 0.2 s and so on up to 2.0 s. Those born from 0.6 s on are
        // younger than 1.45 s at its end, which makes 15. No frame has run, so prewarming happens
        // on enabling, and Time still reads 0.
        Assert.Equal((15, 0f, true), (warm.ParticleCount, warm.Time, warm.IsEmitting));
        Assert.Equal(0, cold.ParticleCount);
        Assert.All(warm.Particles.ToArray(), p => Assert.InRange(p.Age, 0f, 1.45f));
    }

    [Fact]
    public void The_start_delay_holds_emission_back()
    {
        ParticleSystem system = Make(s => s.Main.StartDelay = FloatRange.Constant(0.5f));

        // Frame 29 is 0.483 s, just inside the delay, and IsEmitting is already true there. By
        // frame 60 emission has run for 0.5 s, which gives 5.
        Assert.Equal(0, StepTo(29, system));
        Assert.True(system.IsEmitting);
        Assert.Equal(5, StepTo(60, system));
    }

    [Fact]
    public void Pause_freezes_the_particles_and_play_resumes_them()
    {
        ParticleSystem system = Make(_ => { });
        _runner.StepFrames(30);
        // The ages are copied out before the pause, so that the frozen particles can be compared
        // with them.
        float[] ages = [.. system.Particles.ToArray().Select(p => p.Age)];

        system.Pause();
        _runner.StepFrames(30);

        Assert.Equal((false, true), (system.IsPlaying, system.IsPaused));
        Assert.Equal(ages, system.Particles.ToArray().Select(p => p.Age));
        system.Play();
        _runner.StepFrames(30);
        // Only the 60 frames outside the pause count: 1 s at 10 a second.
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Rewinding_a_play_to_time_0_lets_its_bursts_fire_again()
    {
        ParticleSystem system = Make(s =>
        {
            s.Emission.RateOverTime = FloatRange.Constant(0f);
            s.Emission.Bursts = [ParticleBurst.Of(0f, 4), ParticleBurst.Of(0.3f, 2)];
        });
        _runner.StepFrames(30);

        // The first 0.5 s fired both bursts, 6 particles, and setting the time keeps them. The
        // step from 0 fires the first burst again, for 10.
        system.Time = 0f;
        _runner.Step();
        // From 0.2 s, ten frames reach 0.367 s and pass only the burst at 0.3 s, which brings the
        // total to 12.
        system.Time = 0.2f;
        _runner.StepFrames(10);

        Assert.Equal(12, system.ParticleCount);
    }

    [Fact]
    public void World_particles_stay_where_they_were_emitted_and_local_ones_move_with_the_emitter_under_gravity()
    {
        ParticleSystem world = Make(s => Still(s, ParticleSimulationSpace.World), name: "World");
        ParticleSystem local = Make(s => Still(s, ParticleSimulationSpace.Local), name: "Local");
        _runner.Step(0.2f);

        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        _runner.Step(0.3f);

        // The fall is the exact half g t squared for 0.5 s, about -1.23, though the time came in
        // steps of 0.2 s and 0.3 s. Adding speed first and then position in each step would give
        // about -1.86.
        float fallen = -0.5f * 9.81f * 0.5f * 0.5f;
        Assert.Equal(new Vector3(0f, fallen, 0f), world.WorldPosition(world.Particles[0]), new NearVector3());
        Assert.Equal(new Vector3(5f, fallen, 0f), local.WorldPosition(local.Particles[0]), new NearVector3());

        static void Still(ParticleSettings s, ParticleSimulationSpace space)
        {
            s.Main.SimulationSpace = space;
            s.Main.GravityModifier = 1f;
            s.Emission.RateOverTime = FloatRange.Constant(0f);
            s.Emission.Bursts = [ParticleBurst.Of(0f, 1)];
        }
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Box)]
    public void Shapes_start_particles_inside_their_volume(ParticleShapeType shape)
    {
        ParticleSystem system = Make(s =>
        {
            s.Shape.Enabled = true;
            s.Shape.ShapeType = shape;
            s.Shape.Radius = 0.5f;
            s.Shape.Angle = 30f;
            s.Shape.BoxSize = new Vector3(1f, 2f, 3f);
            s.Main.StartSpeed = FloatRange.Constant(1f);
        });
        // No frame is run, so the positions are still the starting ones. The start speed of 1
        // gives the velocities a length, without which they could not be normalised.
        system.Emit(200);

        Assert.All(system.Particles.ToArray(), p =>
        {
            var direction = Vector3.Normalize(p.Velocity);
            switch (shape)
            {
                case ParticleShapeType.Cone:
                    Assert.InRange(new Vector2(p.Position.X, p.Position.Z).Length(), 0f, 0.5001f);
                    Assert.Equal(0f, p.Position.Y);
                    // A direction within 30 degrees of the Y axis has a Y part of at least cos 30,
                    // about 0.866.
                    Assert.InRange(direction.Y, MathF.Cos(30f * MathF.PI / 180f) - 1e-4f, 1f);
                    break;
                case ParticleShapeType.Sphere:
                    Assert.InRange(p.Position.Length(), 0f, 0.5001f);
                    Assert.InRange(Vector3.Dot(direction, Vector3.Normalize(p.Position)), 0.999f, 1.001f);
                    break;
                default:
                    // The limits are half of the box size on each axis, as the box is centred on
                    // the emitter.
                    Assert.True(Math.Abs(p.Position.X) <= 0.5f && Math.Abs(p.Position.Y) <= 1f && Math.Abs(p.Position.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitY, direction);
                    break;
            }
        });
    }

    [Fact]
    public void Colour_and_size_follow_their_keys_over_a_particles_life()
    {
        ParticleSystem system = Make(s =>
        {
            s.Main.StartLifetime = FloatRange.Constant(1f);
            s.Main.StartSize = FloatRange.Constant(0.5f);
            s.Main.StartColor = ColorRange.Constant(new Color(1f, 0.5f, 1f));
            s.ColorOverLifetime.Enabled = true;
            s.ColorOverLifetime.Keys = [new(0f, Color.White), new(1f, new Color(0f, 1f, 1f, 0f))];
            s.SizeOverLifetime.Enabled = true;
            s.SizeOverLifetime.Keys = [new(0f, 1f), new(0.5f, 3f), new(1f, 0f)];
            s.Emission.RateOverTime = FloatRange.Constant(0f);
            s.Emission.Bursts = [ParticleBurst.Of(0f, 1)];
        });

        _runner.Step(0.25f);
        Particle p = system.Particles[0];

        Assert.Equal(0.25f, p.Life);
        // A quarter of the way through life lies midway between the size keys 1 at 0 and 3 at 0.5,
        // giving 2, which multiplies the start size.
        Assert.Equal(0.5f * 2f, system.SizeOf(p), 4);
        // The keys give (0.75, 1, 1, 0.75) at this age; multiplied by the start colour, green
        // becomes 0.5.
        Assert.Equal(new Color(0.75f, 0.5f, 1f, 0.75f), system.ColorOf(p));
    }

    [Fact]
    public void Disabling_the_object_clears_the_system_and_enabling_it_plays_again_on_awake()
    {
        ParticleSystem system = Make(s => s.Main.StopAction = ParticleStopAction.Callback);
        int raised = 0;
        system.Stopped += _ => raised++;
        _runner.StepFrames(30);

        system.SceneObject.SetActive(false);
        Assert.Equal((0, true), (system.ParticleCount, system.IsStopped));
        // Enabling starts a new play at once, without a frame. The callback count stays 0 because
        // an end brought about by disabling does not run the stop action.
        system.SceneObject.SetActive(true);

        Assert.True(system.IsPlaying);
        Assert.Equal(0, raised);
    }

    private int StepTo(int frame, ParticleSystem system)
    {
        // A frame number already reached runs nothing and just returns the present count.
        while (Timing.Time.FrameCount < frame)
        {
            _runner.Step();
        }

        return system.ParticleCount;
    }

    // A still emitter: particles at the emitter, not moving, living long, ten a second; configure changes it.
    private static ParticleSystem Make(Action<ParticleSettings> configure, string name = "Emitter")
    {
        var o = new SceneObject(name);
        // The object is off while the component is added and set up, so the play starts at
        // SetActive(true) with the finished settings. Prewarming depends on this, as it fills the
        // system at the start.
        o.SetActive(false);
        ParticleSystem system = o.AddComponent<ParticleSystem>();
        ParticleSettings s = system.Settings;
        s.Shape.Enabled = false;
        s.Main.StartSpeed = FloatRange.Constant(0f);
        s.Main.StartLifetime = FloatRange.Constant(100f);
        s.Emission.RateOverTime = FloatRange.Constant(10f);
        // This runs after the defaults above, so a test's own values win.
        configure(s);
        // A fixed seed makes the random choices the same in each run.
        system.RandomSeed = 5;
        o.SetActive(true);
        return system;
    }
}
