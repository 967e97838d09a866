/*
 * Runs a particle system in fixed 0.02 s steps and checks its live count, its state, its motion
 * and what reaches the render list. A test builds its system through Make, adjusts it in the setup
 * callback, advances time with Run and then reads the result. Make also installs a new current
 * host, which Run and the render list lookups depend on, so it has to come first. Particles live
 * 10 seconds unless a test shortens that, so until something clears them the live count equals the
 * number emitted.
 */
namespace Gravemarch.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private const float Step = 0.02f;

    /// <summary>A system that emits nothing by itself, from a point, with long-lived particles.</summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool play = true)
    {
        // The instance is not kept because constructing a host already makes it GameHost.Current.
        new GameHost(new HostOptions { strict = true });
        var host = GameHost.Current;
        // Settings made before EndConstruct must be in place when the component wakes; the
        // hidden-effect test sets playOnAwake in setup and relies on this.
        host.BeginConstruct();
        ParticleSystem ps;
        try
        {
            ps = new GameObject("fx").AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false;
            ps.main.looping = false;
            ps.main.duration = 1f;
            ps.main.startLifetime = 10f;
            ps.main.startSpeed = 0f;
            ps.emission.rateOverTime = 0f;
            ps.shape.shapeType = ParticleShapeType.Point;
            setup?.Invoke(ps);
        }
        finally
        {
            // In a finally so that a throwing setup does not leave the host in its construct
            // phase.
            host.EndConstruct();
        }
        if (play) ps.Play();
        return ps;
    }

    /// <summary>
    /// Rounds because a float quotient can land just below a whole number, and a bare cast would
    /// then lose a step; 0.48 s gives 24 steps.
    /// </summary>
    private static void Run(float seconds) => GameHost.Current.Run((int)MathF.Round(seconds / Step), Step);

    /// <summary>
    /// Cycles repeat at the interval from the start time: 3 cycles from 0.2 s fall at 0.2, 0.3 and
    /// 0.4, so 0.36 s has seen two (6 particles) and 0.5 s all three (9).
    /// </summary>
    [Theory]
    [InlineData(0f, 12, 1, 0.1f, 0.02f, 12)]
    [InlineData(0.5f, 5, 1, 0.1f, 0.48f, 0)]
    [InlineData(0.5f, 5, 1, 0.1f, 0.52f, 5)]
    [InlineData(0.2f, 3, 3, 0.1f, 0.5f, 9)]
    [InlineData(0.2f, 3, 3, 0.1f, 0.36f, 6)]
    public void Bursts_emit_their_count_at_their_time(float at, int count, int cycles, float interval, float after, int expected)
    {
        var ps = Make(p => p.emission.AddBurst(new ParticleBurst(at, count, count, cycles, interval)));
        Run(after);
        Assert.Equal(expected, ps.particleCount);
    }

    /// <summary>
    /// A rate of 33 is only 0.66 particles per step, so the fraction must carry over between steps
    /// to reach 33. A 0.5 s delay leaves half a second of emission, hence 5.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 10)]
    [InlineData(33f, 0f, 33)]
    [InlineData(100f, 0f, 100)]
    [InlineData(10f, 0.5f, 5)]
    public void Rate_over_time_emits_its_rate_each_second(float rate, float delay, int expected)
    {
        var ps = Make(p =>
        {
            p.main.looping = true;
            p.main.startDelay = delay;
            p.emission.rateOverTime = rate;
        });
        Run(1f);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_looping_system_bursts_again_every_cycle()
    {
        var ps = Make(p =>
        {
            p.main.looping = true;
            p.main.duration = 0.5f;
            p.emission.AddBurst(0f, 4);
        });
        // 1.22 s covers cycle starts at 0, 0.5 and 1.0, so three bursts of 4 give 12.
        Run(1.22f);
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_the_system_stops()
    {
        var ps = Make(p =>
        {
            p.main.duration = 0.1f;
            p.main.startLifetime = ParticleRange.Between(0.2f, 0.4f);
            p.emission.AddBurst(0f, 10);
        });
        // Emission ended at 0.1 s, but the shortest lifetime is 0.2 s, so all ten live on and keep
        // the system playing.
        Run(0.18f);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);
        // Now at 0.44 s, past the longest possible lifetime of 0.4 s.
        Run(0.26f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        Assert.False(ps.IsAlive());
        // Fails on any element, so the enumeration must not yield expired particles either.
        foreach (var p in ps.particles) Assert.Fail("no particle should be left: " + p.age);
    }

    [Fact]
    public void Play_restarts_a_finished_system_from_time_zero_and_ignores_a_playing_one()
    {
        var ps = Make(p =>
        {
            p.main.duration = 0.2f;
            p.main.startLifetime = 0.3f;
            p.emission.AddBurst(0f, 5);
        });
        Run(0.1f);
        // Still playing, so this must do nothing; a restart here would burst a second time.
        ps.Play();
        Run(0.04f);
        Assert.Equal(5, ps.particleCount);
        Run(0.5f);
        Assert.True(ps.isStopped);
        ps.Play();
        Run(0.02f);
        Assert.Equal(5, ps.particleCount);
        Assert.Equal(0.02f, ps.time, 4);
    }

    [Fact]
    public void Restart_clears_and_bursts_again_mid_play()
    {
        var ps = Make(p => p.emission.AddBurst(0f, 5));
        Run(0.3f);
        // The old particles would live 10 s, so only clearing them keeps the later count at 5
        // instead of 10.
        ps.Restart();
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(0f, ps.time);
        Run(0.02f);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Simulate_fast_forwards_and_pauses_until_played()
    {
        var ps = Make(p => p.emission.rateOverTime = 10f, play: false);
        ps.Simulate(0.5f);
        Assert.Equal(5, ps.particleCount);
        Assert.True(ps.isPaused);
        // Simulate left the system paused, so host steps must add nothing.
        Run(0.5f);
        Assert.Equal(5, ps.particleCount);
        // Resumes and keeps the five particles; 0.3 s at 10 per second adds three.
        ps.Play();
        Run(0.3f);
        Assert.Equal(8, ps.particleCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    public void Gravity_pulls_by_its_modifier(float modifier)
    {
        var ps = Make(p =>
        {
            p.main.gravityModifier = modifier;
            p.emission.AddBurst(0f, 1);
        });
        // The first step only emits the particle; the 50 steps after it do the moving.
        Run(0.02f);
        Run(1f);
        // 50 steps of v += g dt, x += v dt.
        float expected = -9.81f * modifier * Step * Step * (50 * 51 / 2f);
        Assert.Equal(expected, ps.particles[0].position.Y, 3);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_follow(ParticleSimulationSpace space, float expectedX)
    {
        var ps = Make(p =>
        {
            p.main.simulationSpace = space;
            p.emission.AddBurst(0f, 1);
        });
        // The particle must be born at the origin before the emitter moves, otherwise both spaces
        // would give 5.
        Run(0.02f);
        ps.transform.position = new Vector3(5f, 0f, 0f);
        Run(0.04f);
        var list = GameHost.Current.GetSystem<RenderSystem>().list;
        Assert.Single(list.billboards);
        Assert.Equal(expectedX, list.billboards[0].position.X, 4);
    }

    [Fact]
    public void Max_particles_caps_bursts_and_rate()
    {
        var ps = Make(p =>
        {
            p.main.maxParticles = 30;
            p.main.looping = true;
            p.emission.rateOverTime = 50f;
            p.emission.AddBurst(0f, 100);
        });
        Run(0.02f);
        Assert.Equal(30, ps.particleCount);
        // Passes the one-second loop point, so a second burst falls due as well as the rate, and
        // neither may exceed the cap.
        Run(1f);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void Cone_particles_leave_within_the_angle_along_the_emitter_forward()
    {
        var ps = Make(p =>
        {
            p.shape.shapeType = ParticleShapeType.Cone;
            p.shape.angle = 20f;
            p.shape.radius = 0f;
            p.main.startSpeed = 5f;
            p.main.simulationSpace = ParticleSimulationSpace.World;
            p.emission.AddBurst(0f, 200);
        });
        // Nothing is emitted until the first step, so the turn still applies; a yaw of 90 degrees
        // points the emitter's forward along world +X.
        ps.transform.rotation = Quat.Euler(0f, 90f, 0f);
        Run(0.02f);
        float widest = 0f;
        foreach (var p in ps.particles)
        {
            Assert.Equal(5f, p.velocity.Length(), 3);
            widest = MathF.Max(widest, Vec.Angle(Vector3.UnitX, p.velocity));
        }
        // The lower bound catches a cone collapsed onto its axis; the extra 0.01 allows for float
        // error.
        Assert.InRange(widest, 10f, 20.01f);
    }

    [Fact]
    public void Each_particle_counts_once_in_the_render_list_with_size_and_colour_over_life()
    {
        var ps = Make(p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            p.main.startColor = new Color(1f, 0f, 0f, 1f);
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0f);
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = ParticleGradient.FadeOut;
            p.renderer.additive = true;
            p.emission.AddBurst(0f, 7);
        });
        // Fetched once and read after each run, so the test relies on the system refilling this
        // same list.
        var list = GameHost.Current.GetSystem<RenderSystem>().list;
        Run(0.02f);
        Assert.Equal(7, list.billboards.Count);
        Run(0.5f); // age 0.5 of 1
        Assert.Equal(7, list.billboards.Count);
        var b = list.billboards[0];
        // Halfway through life the size curve gives 0.5 of the start size 2, and the fade halves
        // alpha but leaves red alone.
        Assert.Equal(1f, b.size.X, 2);
        Assert.Equal(0.5f, b.color.a, 2);
        Assert.Equal(1f, b.color.r, 3);
        Assert.True(b.additive);
        ps.gameObject.SetActive(false);
        // The list changes only when a step rebuilds it, so one more is needed after hiding.
        Run(0.02f);
        Assert.Empty(list.billboards);
    }

    [Fact]
    public void A_hidden_effect_starts_clean_when_shown_again()
    {
        // With play false, only playOnAwake can start the effect.
        var ps = Make(p =>
        {
            p.main.playOnAwake = true;
            p.emission.AddBurst(0f, 3);
        }, play: false);
        Run(0.1f);
        Assert.Equal(3, ps.particleCount);
        ps.gameObject.SetActive(false);
        // Hiding must clear at once, with no step in between.
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        Run(0.02f);
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles()
    {
        var ps = Make(p =>
        {
            p.main.startSpeed = 1f;
            p.emission.AddBurst(0f, 1);
        });
        Run(0.1f);
        var at = ps.particles[0].position;
        Time.timeScale = 0f;
        // At speed 1 this would move the particle a full unit if frames still advanced it.
        Run(1f);
        Assert.Equal(at, ps.particles[0].position);
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Disable)]
    public void The_stop_action_runs_once_the_last_particle_is_gone(ParticleStopAction action)
    {
        var ps = Make(p =>
        {
            p.main.duration = 0.1f;
            p.main.startLifetime = 0.3f;
            p.main.stopAction = action;
            p.emission.AddBurst(0f, 2);
        });
        // Taken up front because the Destroy case removes the component together with its object.
        var go = ps.gameObject;
        // At 0.2 s emission is over but the particles live to 0.3 s, so the action must still
        // wait.
        Run(0.2f);
        Assert.True(go.activeSelf && go.isAlive);
        Run(0.3f);
        if (action == ParticleStopAction.Destroy) Assert.False(go.isAlive);
        else Assert.False(go.activeSelf);
    }
}
