/*
 * Checks three components that change over time: an animator's named parameters and triggers, a
 * pooled particle system and a trail of recorded points. Game objects are created without being
 * handed a runtime, yet the test's Runtime drives them, so that field has to exist before the
 * first object does. Tests then advance time by hand with Step and compare counts, ages and
 * positions against sums worked out from the step lengths. The settings that matter are passed as
 * a callback to AddComponent.
 */
using System.Numerics;

namespace Pitlane.Engine.Tests.Animation;

public class AnimatorTests
{
    private readonly Runtime _rt = new();

    [Fact]
    public void A_trigger_is_consumed_once_and_can_be_reset_before_anyone_reads_it()
    {
        var animator = new GameObject("figure").AddComponent<Animator>();
        animator.SetTrigger("StartCarrying");
        Assert.True(animator.IsTriggerSet("StartCarrying"));
        Assert.True(animator.ConsumeTrigger("StartCarrying"));
        Assert.False(animator.ConsumeTrigger("StartCarrying"));

        // A reset withdraws a trigger nobody has consumed yet, so the later consume must report
        // false. A name that was never set also gives false instead of throwing.
        animator.SetTrigger("StopCarrying");
        animator.ResetTrigger("StopCarrying");
        Assert.False(animator.ConsumeTrigger("StopCarrying"));
        Assert.False(animator.ConsumeTrigger("Unknown"));
    }

    [Fact]
    public void Parameters_read_back_and_report_real_changes_only()
    {
        var animator = new GameObject("figure").AddComponent<Animator>();
        var changes = new List<string>();
        // Subscribed before the first write, so the list holds the full sequence. The repeated
        // SetFloat and SetBool calls below store the value already there and must add no entry,
        // which leaves three names from five writes.
        animator.ParameterChanged += changes.Add;
        Assert.Equal(0f, animator.GetFloat("Speed"));

        animator.SetFloat("Speed", 1f);
        animator.SetFloat("Speed", 1f);
        animator.SetBool("Carrying", true);
        animator.SetBool("Carrying", true);
        animator.SetTrigger("Jump");
        Assert.Equal((1f, true), (animator.GetFloat("Speed"), animator.GetBool("Carrying")));
        Assert.Equal(["Speed", "Carrying", "Jump"], changes);
    }
}

public class ParticleSystemTests
{
    private readonly Runtime _rt = new();

    /// <summary>
    /// The callback runs before the component wakes, which is what lets a test turn PlayOnAwake off
    /// in time.
    /// </summary>
    private ParticleSystem NewSystem(Action<ParticleSystem> configure) =>
        new GameObject("fx").AddComponent(configure);

    [Fact]
    public void The_pool_never_grows_past_its_capacity()
    {
        var ps = NewSystem(p =>
        {
            p.MaxParticles = 10;
            p.EmissionRate = 1000f;
            p.Lifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0.5f, 50));
        });
        // 120 frames make 2 s, in which the rate alone asks for about 2000 particles and the burst
        // at 0.5 s for 50 more. With a 10 s lifetime none expires, so only the capacity can hold
        // the count at 10.
        for (var i = 0; i < 120; i++)
        {
            _rt.Step(1f / 60f);
            Assert.InRange(ps.ParticleCount, 0, 10);
        }
        ps.Burst(100);
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(10, ps.MaxParticles);
    }

    [Fact]
    public void Play_on_awake_emits_and_stop_lets_emitted_particles_finish_their_life()
    {
        var ps = NewSystem(p =>
        {
            p.EmissionRate = 10f;
            p.Lifetime = 0.5f;
            p.StartSpeed = 2f;
            p.ConeAngle = 0f;
            p.EmitDirection = Vector3.UnitY;
        });
        for (var i = 0; i < 30; i++) _rt.Step(1f / 60f);
        Assert.True(ps.IsEmitting);
        Assert.InRange(ps.ParticleCount, 4, 6); // about 10/s over the last 0.5 s
        // A cone angle of 0 leaves no spread, so the velocity is the direction times the start
        // speed, (0, 2, 0). The 1.99 bound leaves room for rounding.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Velocity.Y > 1.99f && p.Position.Y >= 0f));

        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);       // particles still alive
        // 35 frames are about 0.58 s, longer than the 0.5 s lifetime, so even a particle emitted
        // just before Stop has expired.
        for (var i = 0; i < 35; i++) _rt.Step(1f / 60f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_system_created_with_play_on_awake_off_stays_quiet_until_played()
    {
        var ps = NewSystem(p => p.PlayOnAwake = false);
        _rt.Step(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        _rt.Step(0.3f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void A_one_shot_system_stops_emitting_after_its_duration_and_bursts_fire_each_cycle()
    {
        var once = NewSystem(p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.EmissionRate = 0f;
            p.Lifetime = 100f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
            p.Bursts.Add(new ParticleBurst(0.5f, 2));
        });
        var looping = NewSystem(p =>
        {
            p.Duration = 1f;
            p.EmissionRate = 0f;
            p.Lifetime = 100f;
            p.Bursts.Add(new ParticleBurst(0.5f, 1));
        });
        // 33 steps reach 3.3 s, well away from a burst time, so rounding in the summed steps
        // cannot add or lose a burst. The 100 s lifetime keeps every particle alive, which makes
        // the count equal the total fired: 3 + 2 for the single cycle.
        for (var i = 0; i < 33; i++) _rt.Step(0.1f);
        Assert.False(once.IsEmitting);
        Assert.Equal(5, once.ParticleCount);
        Assert.Equal(3, looping.ParticleCount); // at 0.5, 1.5 and 2.5 s
        Assert.True(looping.IsEmitting);
    }

    [Fact]
    public void Gravity_size_and_fade_follow_the_settings_and_stop_reaches_children()
    {
        var ps = NewSystem(p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.Lifetime = 2f;
            p.EndSizeMultiplier = 0f;
            p.EndAlphaMultiplier = 0f;
        });
        var child = new GameObject("child", ps.Transform).AddComponent<ParticleSystem>();
        ps.Burst(1);
        // One second is half of the 2 s lifetime, so size and alpha, both heading for 0, stand at
        // 0.5, and gravity has added 9.81 downwards to a zero start speed.
        ps.Simulate(1f);
        var p = ps.Particles[0];
        Assert.Equal(-9.81f, p.Velocity.Y, 3);
        Assert.Equal(0.5f, p.Size, 4);
        Assert.Equal(0.5f, p.Color.A, 4);

        _rt.Step(0.1f);
        Assert.True(child.IsEmitting);
        // The particle from Burst has used only about 1.1 s of its 2 s, so the zero count below
        // comes from the clear flag and not from expiry.
        ps.Stop(withChildren: true, clear: true);
        Assert.False(child.IsEmitting);
        Assert.Equal(0, ps.ParticleCount);
    }
}

public class TrailEmitterTests
{
    private readonly Runtime _rt = new();

    [Fact]
    public void Points_are_recorded_as_the_emitter_moves_and_expire_after_the_trail_time()
    {
        var trail = new GameObject("tyre").AddComponent<TrailEmitter>(t =>
        {
            t.Time = 1f;
            t.MinVertexDistance = 0.5f;
        });
        // Positions advance by 0.25, so a point is due at i = 0, 2, 4, 6 and 8, where the distance
        // to the last point is exactly 0.5. The final position, 2.25, is too close to 2 to be
        // recorded.
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            _rt.Step(0.1f);
        }
        Assert.Equal(5, trail.Count); // every other frame moved far enough
        Assert.Equal(new Vector3(0, 0, 0), trail[0].Position);
        Assert.Equal(new Vector3(2, 0, 0), trail[^1].Position);
        Assert.Equal(0.9f, trail[0].Age, 3); // recorded in the first frame (t = 0.1 s), now t = 1 s

        trail.Emitting = false;
        // The newest point is 0.1 s old here, so 1.1 s more takes it past the 1 s trail time.
        for (var i = 0; i < 11; i++) _rt.Step(0.1f);
        Assert.Equal(0, trail.Count);
    }

    [Fact]
    public void The_ring_keeps_the_newest_points_and_clear_empties_it()
    {
        var trail = new GameObject("tyre").AddComponent<TrailEmitter>(t =>
        {
            t.Capacity = 4;
            t.Time = 100f;
            t.MinVertexDistance = 0f;
        });
        // Seven points go into four slots, so x = 0, 1 and 2 are overwritten and index 0 is the
        // oldest survivor. The 100 s trail time rules out expiry as the cause.
        for (var i = 0; i < 7; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            _rt.Step(0.1f);
        }
        Assert.Equal(4, trail.Count);
        Assert.Equal([3f, 4f, 5f, 6f], Enumerable.Range(0, 4).Select(i => trail[i].Position.X));
        trail.Clear();
        Assert.Equal(0, trail.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail[0]);
    }
}
