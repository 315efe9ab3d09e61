/*
 * Runs particle systems in a headless world with fixed time steps and checks how many particles
 * live, how they move and look, and what memory they cost. Make builds a system on a plain object;
 * ShortEffect builds a template for the pool tests, which take their clones through ObjectPool.
 * Expected counts follow from the number of steps times Frame, so changing Frame shifts them. The
 * allocation tests first run the world until its buffers have settled, then compare the current
 * thread's allocated bytes before and after.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Fifty steps make one second, so 20 steps are 0.4 s.
    /// </summary>
    private const float Frame = 1f / 50f;

    private static ParticleSystem Make(World world, Action<ParticleSystem> setup)
    {
        var obj = world.CreateObject("Effect");
        var p = obj.AddComponent<ParticleSystem>();
        setup(p);
        return p;
    }

    [Fact]
    public void The_emission_rate_makes_that_many_particles_per_second()
    {
        using var world = new World();
        // Lifetimes of 10 s outlast the run, so the count equals the particles emitted: 30 per
        // second for 1 s. The lower bound of 29 leaves room for rounding in the summed time.
        var p = Make(world, p => { p.EmissionRate = 30f; p.StartLifetimeMin = p.StartLifetimeMax = 10f; });
        world.StepFrames(50, Frame);
        Assert.InRange(p.ParticleCount, 29, 30);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        using var world = new World();
        var p = Make(world, p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 1f;
            p.StartLifetimeMin = p.StartLifetimeMax = 10f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        });
        // The checks fall between the bursts: 0.4 s is past the first (5), 0.8 s past the one at
        // 0.5 s (5 + 3 = 8), and 1.02 s just into the second cycle (8 + 5 = 13). Nothing dies
        // meanwhile, as particles live 10 s.
        world.StepFrames(20, Frame);
        Assert.Equal(5, p.ParticleCount);
        world.StepFrames(20, Frame);
        Assert.Equal(8, p.ParticleCount);
        // The second cycle starts after 1 s, with its burst at 0.
        world.StepFrames(11, Frame);
        Assert.Equal(13, p.ParticleCount);
    }

    [Theory]
    [InlineData(1f, 1f, 20)]
    [InlineData(0.5f, 1f, 10)]
    [InlineData(0f, 1f, 0)]
    [InlineData(-1f, 1f, 0)]
    public void The_lifetime_multiplier_scales_new_particles_and_at_zero_or_below_none_live(float multiplier, float lifetime, int alive)
    {
        using var world = new World();
        var p = Make(world, p =>
        {
            p.EmissionRate = 20f;
            p.StartLifetimeMin = p.StartLifetimeMax = lifetime;
            p.StartLifetimeMultiplier = multiplier;
        });
        // Three seconds is longer than the longest lifetime here, so births and deaths balance at
        // rate × lifetime × multiplier, for example 20 × 1 × 0.5 = 10. One particle either way is
        // allowed for the step in which births and deaths fall.
        world.StepFrames(150, Frame);
        Assert.InRange(p.ParticleCount, Math.Max(0, alive - 1), alive + 1);
    }

    [Fact]
    public void The_speed_multiplier_scales_the_start_speed_and_gravity_pulls_down()
    {
        using var world = new World();
        var p = Make(world, p =>
        {
            // With no playback of its own, the system holds just the particle that Emit makes, so
            // index 0 is known. Zero angle and radius take the randomness out of its direction and
            // place.
            p.PlayOnAwake = false;
            p.StartSpeedMin = p.StartSpeedMax = 4f;
            p.StartSpeedMultiplier = 2.5f;
            p.ShapeAngle = 0f;
            p.ShapeRadius = 0f;
            p.GravityModifier = 1f;
        });
        world.Step(Frame);
        p.Emit(1);
        // 4 × 2.5 = 10, all of it along the unrotated emitter's forward, +Z.
        Assert.Equal(10f, p.Particles[0].Velocity.Z, 4);
        // The particle starts with no vertical speed, so after half a second its Y velocity is
        // gravity × 0.5 downwards.
        p.Simulate(0.5f);
        Assert.Equal(-ParticleSystem.Gravity * 0.5f, p.Particles[0].Velocity.Y, 3);
    }

    [Fact]
    public void A_finished_system_with_the_remove_action_removes_its_object()
    {
        using var world = new World();
        var p = Make(world, p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 20f;
            p.StartLifetimeMin = p.StartLifetimeMax = 0.4f;
            p.StopAction = ParticleStopAction.Remove;
        });
        var obj = p.SceneObject;
        // At 0.5 s emission has ended, but the last particles live 0.4 s longer, so the object
        // must stay. By 1 s they are gone too, and only then may the stop action remove it.
        world.StepFrames(25, Frame);
        Assert.False(p.IsPlaying);
        Assert.False(obj.IsRemoved);
        world.StepFrames(25, Frame);
        Assert.True(obj.IsRemoved);
    }

    [Fact]
    public void Size_and_colour_follow_the_particle_through_its_life()
    {
        using var world = new World();
        var p = Make(world, p =>
        {
            p.PlayOnAwake = false;
            p.StartSizeMin = p.StartSizeMax = 2f;
            p.StartLifetimeMin = p.StartLifetimeMax = 1f;
            p.SizeAtStart = 1f;
            p.SizeAtEnd = 3f;
            p.ColourAtEnd = new Colour(1f, 1f, 1f, 0f);
        });
        world.Step(Frame);
        p.Emit(1);
        // Halfway through a 1 s life the size factor is midway between 1 and 3, so the start size
        // of 2 becomes 4, and alpha is midway between 1 and 0.
        p.Simulate(0.5f);
        var particle = p.Particles[0];
        Assert.Equal(4f, p.SizeOf(particle), 4);
        Assert.Equal(0.5f, p.ColourOf(particle).A, 4);
    }

    [Fact]
    public void A_steady_system_allocates_nothing_per_frame()
    {
        using var world = new World();
        Make(world, p => { p.EmissionRate = 200f; p.StartLifetimeMin = p.StartLifetimeMax = 1f; });
        // 2.4 s is over twice the lifetime, so the count has levelled off at about 200 and the
        // buffer has done its growing before the measurement starts.
        world.StepFrames(120, Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(100, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_small_capped_smoke_whose_lifetime_is_raised_mid_run_does_not_grow_its_buffer()
    {
        // A car's exhaust: a slow wisp, its puffs living three times as long once the car stands.
        using var world = new World();
        var smoke = Make(world, p => { p.EmissionRate = 10f; p.MaxParticles = 60; p.StartLifetimeMin = 0.5f; p.StartLifetimeMax = 0.9f; });
        world.StepFrames(120, Frame);
        // Lifetimes go from 0.5–0.9 s to 1.5–2.7 s, so at 10 per second the count rises from
        // between 5 and 9 to between 15 and 27. The buffer must already have room for that, since
        // the next 300 steps may not allocate.
        smoke.StartLifetimeMultiplier = 3f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(300, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(smoke.ParticleCount, 20, 60);
    }

    [Fact]
    public void Particles_start_from_the_emitter_and_fly_along_its_forward()
    {
        using var world = new World();
        var p = Make(world, p => { p.PlayOnAwake = false; p.ShapeAngle = 0f; p.ShapeRadius = 0f; });
        // A turn of 90° about Y takes the forward direction from +Z to +X, so a velocity that
        // ignored the rotation would fail.
        p.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotation.Euler(0f, 90f, 0f));
        world.Step(Frame);
        p.Emit(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), p.Particles[0].Position);
        Assert.True(Vector3.Distance(Vector3.Normalize(p.Particles[0].Velocity), Vector3.UnitX) < 1e-5f);
    }

    /// <summary>
    /// Each set-up must bring more than 16 particles to life at once, because the tests using it
    /// check that peak. Steady emission makes about 200 × 0.5 = 100 in its half second; the mixed
    /// one makes 50 in bursts and about 20 by emission.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>> Effects => new()
    {
        { "one burst", p => { p.EmissionRate = 0f; p.Bursts.Add(new ParticleBurst(0f, 60)); } },
        { "steady emission", p => p.EmissionRate = 200f },
        { "bursts and emission", p => { p.EmissionRate = 40f; p.Bursts.Add(new ParticleBurst(0f, 25)); p.Bursts.Add(new ParticleBurst(0.3f, 25)); } },
    };

    // Half a second of emission, particles living up to a second.
    private static SceneObject ShortEffect(World world, string name, Action<ParticleSystem> setup)
    {
        // Made as a template, to be cloned by a pool. The longest run is 0.5 s of emission plus 1
        // s for the last particle, 1.5 s in all.
        var template = world.CreateTemplate(name);
        var ps = template.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.StartLifetimeMin = 0.4f;
        ps.StartLifetimeMax = 1f;
        setup(ps);
        return template;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_pooled_effect_plays_again_and_again_without_allocating(string effect, Action<ParticleSystem> setup)
    {
        using var world = new World();
        var template = ShortEffect(world, effect, setup);
        // Removal at the end is what hands the clone back to the pool, so that the next Take can
        // return the same object.
        template.GetComponent<ParticleSystem>()!.StopAction = ParticleStopAction.Remove;
        var pool = ObjectPool.Of(template);
        var first = pool.Take(Vector3.Zero, Quaternion.Identity);
        int peak = 0;
        // The limit of 200 steps is 4 s, well past the longest run of 1.5 s, so an effect that
        // never ends fails the check below and does not hang the test.
        for (int i = 0; i < 200 && !first.IsRemoved; i++)
        {
            world.Step(Frame);
            if (!first.IsRemoved) peak = Math.Max(peak, first.GetComponent<ParticleSystem>()!.ParticleCount);
        }
        Assert.True(first.IsRemoved, "the effect never ended");
        Assert.True(peak > 16, $"only {peak} particles at most");

        // The first reuse still sizes the world's own lists (removals, parked clones) once. After that a life allocates
        // nothing; the runtime itself now and then allocates on this thread (optimised code swapped in while other tests
        // run), so a stray life or two is forgiven, a buffer made anew every life is not.
        var spentPerLife = new List<long>();
        for (int life = 2; life <= 24; life++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = pool.Take(Vector3.One * life, Quaternion.Identity);
            for (int i = 0; i < 200 && !again.IsRemoved; i++) world.Step(Frame);
            spentPerLife.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Same(first, again);
            Assert.True(again.IsRemoved, "the reused effect never ended");
        }
        // The list starts with life 2, so skipping 7 entries leaves lives 9 to 24, sixteen of
        // them, of which two may have allocated.
        var later = spentPerLife.Skip(7).ToList();
        Assert.True(later.Count(b => b != 0) <= 2, "bytes per life: " + string.Join(", ", spentPerLife));
    }

    // A pool's clone is made while the scene loads: the buffer its settings can fill comes with it, so the first time an
    // effect is shown mid-run its particles cost nothing.
    [Theory]
    [MemberData(nameof(Effects))]
    public void A_prewarmed_effect_shown_the_first_time_allocates_no_particle_buffer(string effect, Action<ParticleSystem> setup)
    {
        using var world = new World();
        var pool = ObjectPool.Of(ShortEffect(world, effect, setup));
        pool.Prewarm(1);
        // The world's own lists take their size on a first clone of anything; that is not the effect's cost.
        var warm = world.CreateTemplate("Warm-up");
        ObjectPool.Of(warm).Take();
        world.Step(Frame);

        var shown = pool.Take(Vector3.Zero, Quaternion.Identity);
        var particles = shown.GetComponent<ParticleSystem>()!;
        // Taking the clone and its first step stay outside the measurement, which covers the 40
        // steps after them. Those 0.8 s take in the rest of the emission and the burst at 0.3 s.
        world.Step(Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int peak = 0;
        for (int i = 0; i < 40; i++)
        {
            world.Step(Frame);
            peak = Math.Max(peak, particles.ParticleCount);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(peak > 16, $"{effect}: only {peak} particles at most");
    }

    [Theory]
    [InlineData(14)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_cap_below_the_smallest_buffer_keeps_to_the_cap_without_an_error(int cap)
    {
        using var world = new World();
        // Uncapped, 100 particles would be alive after 1 s, since none dies within 5 s. The count
        // therefore has to sit exactly at the cap, also for a cap of 0.
        var p = Make(world, p => { p.MaxParticles = cap; p.EmissionRate = 100f; p.StartLifetimeMin = p.StartLifetimeMax = 5f; });
        world.StepFrames(50, Frame);
        Assert.Equal(cap, p.ParticleCount);
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
        // The clone must carry the cap along with the other settings and run under it without
        // logging an error.
        var clone = world.Clone(p.SceneObject).GetComponent<ParticleSystem>()!;
        world.StepFrames(50, Frame);
        Assert.Equal(cap, clone.ParticleCount);
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }
}
