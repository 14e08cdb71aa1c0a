/*
 * Tests particle systems from emission to death: seeds, rates, bursts, stopping, simulation space,
 * start shapes, and reading or replacing the live particles. Make builds a system with a fixed
 * seed, so a run repeats exactly, and Live copies out the particles alive at that moment. Time
 * passes only when the fixture's host runs frames, 60 to the second, so frame counts stand for
 * seconds. Tests that need full control turn playOnAwake off and then emit or set particles by
 * hand.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static ParticleSystem Make(EngineFixture f, Action<ParticleSystem> setup, string name = "ps")
    {
        var go = new SceneObject(name);
        return go.AddComponent<ParticleSystem>(ps =>
        {
            // The seed is fixed before setup runs, so a test can still replace it, as system c
            // does with 8.
            ps.useAutoRandomSeed = false;
            ps.randomSeed = 7;
            setup(ps);
        });
    }

    static Particle[] Live(ParticleSystem ps)
    {
        // Sized to the maximum so that every live particle fits; the slice then drops the unused
        // tail, which would otherwise look like particles at the origin.
        var buf = new Particle[ps.main.maxParticles];
        int n = ps.GetParticles(buf);
        return buf[..n];
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        using var f = new EngineFixture();
        Action<ParticleSystem> setup = ps => { ps.shape.shapeType = ParticleSystemShapeType.Sphere; ps.main.startSpeed = new FloatRange(1, 3); ps.main.startColor = new ColorRange(Color.red, Color.blue); };
        var a = Make(f, setup, "a");
        var b = Make(f, setup, "b");
        var c = Make(f, ps => { setup(ps); ps.randomSeed = 8; }, "c");
        f.Host.RunFrames(60);
        var pa = Live(a); var pb = Live(b); var pc = Live(c);
        // Guards the comparisons below, since two empty lists would count as equal.
        Assert.True(pa.Length > 5);
        Assert.Equal(pa.Select(p => p.position), pb.Select(p => p.position));
        Assert.Equal(pa.Select(p => p.startColor), pb.Select(p => p.startColor));
        Assert.NotEqual(pa.Select(p => p.position), pc.Select(p => p.position));
    }

    [Fact]
    public void A_steady_rate_emits_that_many_per_second_and_old_particles_die()
    {
        using var f = new EngineFixture();
        var ps = Make(f, ps => { ps.emission.rateOverTime = 20; ps.main.startLifetime = 0.5f; });
        f.Host.RunFrames(15);    // a quarter second
        // 20 a second for 0.25 s is 5, and later 20 · 0.5 s of lifetime keeps 10 alive. One either
        // way allows for where the frame boundaries fall.
        Assert.InRange(ps.particleCount, 4, 6);
        f.Host.RunFrames(105);   // two seconds in all: only the last half second is alive
        Assert.InRange(ps.particleCount, 9, 11);
        Assert.All(Live(ps), p => Assert.InRange(p.remainingLifetime, 0f, 0.5f));
    }

    [Fact]
    public void Bursts_fire_at_their_time_each_loop_and_the_buffer_caps_the_count()
    {
        using var f = new EngineFixture();
        var ps = Make(f, ps =>
        {
            // With no steady rate and a lifetime longer than the whole test, the count comes from
            // bursts alone and never drops.
            ps.emission.rateOverTime = 0;
            ps.emission.bursts.Add(new ParticleBurst(0.5f, 30));
            ps.main.duration = 1f;
            ps.main.startLifetime = 10f;
            ps.main.maxParticles = 50;
        });
        // 25 frames are about 0.42 s, before the burst at 0.5 s; 35 are about 0.58 s, just after
        // it. After 95, about 1.58 s, the second loop's burst has fired too, and 30 + 30 is cut to
        // the maximum of 50.
        f.Host.RunFrames(25);
        Assert.Equal(0, ps.particleCount);
        f.Host.RunFrames(10);
        Assert.Equal(30, ps.particleCount);
        f.Host.RunFrames(60);    // the next loop's burst only partly fits
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void A_one_shot_system_stops_after_its_duration_and_Stop_lets_particles_live_out()
    {
        using var f = new EngineFixture();
        var once = Make(f, ps => { ps.main.loop = false; ps.main.duration = 0.5f; ps.main.startLifetime = 0.2f; }, "once");
        var stopped = Make(f, ps => { ps.main.startLifetime = 1f; }, "stopped");
        // Within this second the one-shot system emits for 0.5 s, and its last particle is gone by
        // about 0.7 s, so it has both stopped and emptied.
        f.Host.RunFrames(60);
        Assert.False(once.isPlaying);
        Assert.Equal(0, once.particleCount);
        Assert.True(once.isStopped);

        int before = stopped.particleCount;
        stopped.Stop();
        Assert.False(stopped.isPlaying);
        // After 0.1 s some of the particles, which live 1 s, must be left but none may have been
        // added. The 60 frames that follow take even the youngest past its lifetime.
        f.Host.RunFrames(6);
        Assert.InRange(stopped.particleCount, 1, before);
        f.Host.RunFrames(60);
        Assert.Equal(0, stopped.particleCount);

        stopped.Play();
        stopped.Emit(3);
        // Unlike the plain Stop above, this empties the system at once, with no frame run.
        stopped.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, stopped.particleCount);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void Local_particles_follow_the_emitter_and_world_particles_stay(ParticleSystemSimulationSpace space, float expectedShift)
    {
        using var f = new EngineFixture();
        var ps = Make(f, ps =>
        {
            // Everything else that could move or add a particle is switched off below, so any
            // shift comes from the simulation space alone.
            ps.main.simulationSpace = space;
            ps.main.startSpeed = 0;
            ps.shape.enabled = false;
            ps.emission.rateOverTime = 0;
            ps.main.playOnAwake = false;
        });
        ps.Play();
        ps.Emit(1);
        // ToWorld makes the two cases comparable: a local particle's stored position stays the
        // same while its world position moves with the emitter.
        var before = ps.ToWorld(Live(ps)[0].position);
        ps.transform.position = new Vector3(10, 0, 0);
        f.Host.RunFrame();
        var after = ps.ToWorld(Live(ps)[0].position);
        Assert.Equal(expectedShift, after.X - before.X, 3);
    }

    [Fact]
    public void Set_particles_replaces_the_live_ones_and_colour_over_lifetime_shades_them()
    {
        using var f = new EngineFixture();
        var ps = Make(f, ps =>
        {
            ps.main.playOnAwake = false;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new ColorRamp(Color.white, Color.white.WithAlpha(0));
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = new FloatRamp(1, 0);
        });
        var mine = new[]
        {
            new Particle { position = Vector3.One, startLifetime = 2, remainingLifetime = 1, startColor = Color.red, startSize = 4 },
            new Particle { position = Vector3.Zero, startLifetime = 2, remainingLifetime = 2, startColor = Color.blue, startSize = 1 },
            new Particle { position = Vector3.UnitZ, startLifetime = 2, remainingLifetime = 2, startColor = Color.green, startSize = 1 },
        };
        // The count limits how much of the array is taken, so the third, green particle is left
        // out.
        ps.SetParticles(mine, 2);
        Assert.Equal(2, ps.particleCount);
        var got = Live(ps);
        Assert.Equal(Vector3.One, got[0].position);
        // With 1 of 2 seconds left the particle is half-way through its life. Alpha has fallen
        // from 1 to 0.5 and size is 4 · 0.5 = 2, as both ramps multiply the start values; red
        // stays at 1.
        Assert.Equal(0.5f, got[0].GetCurrentColor(ps).a, 4);
        Assert.Equal(1f, got[0].GetCurrentColor(ps).r, 4);
        Assert.Equal(2f, got[0].GetCurrentSize(ps), 4);
        // A particle handed back with no life left goes at the next step.
        got[1].remainingLifetime = 0;
        ps.SetParticles(got, got.Length);
        ps.Play();
        f.Host.RunFrame();
        Assert.Equal(1, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere, 1f)]
    [InlineData(ParticleSystemShapeType.Sphere, 0f)]
    [InlineData(ParticleSystemShapeType.Circle, 1f)]
    [InlineData(ParticleSystemShapeType.Hemisphere, 1f)]
    public void Shapes_start_particles_inside_their_radius(ParticleSystemShapeType type, float thickness)
    {
        using var f = new EngineFixture();
        var ps = Make(f, ps =>
        {
            ps.main.playOnAwake = false;
            ps.main.startSpeed = 0;
            ps.shape.shapeType = type;
            ps.shape.radius = 2f;
            ps.shape.radiusThickness = thickness;
        });
        ps.Emit(200);
        var live = Live(ps);
        Assert.Equal(200, live.Length);
        foreach (var p in live)
        {
            float r = p.position.Length();
            // Thickness 0 puts particles on the surface only, here at radius 2, while 1 fills the
            // whole shape. The small margin absorbs rounding.
            Assert.InRange(r, thickness == 0 ? 1.999f : 0f, 2.001f);
            // The circle lies in the emitter's xy plane and the hemisphere opens towards +z. The
            // emitter sits unturned at the origin, so local and world positions agree.
            if (type == ParticleSystemShapeType.Circle) Assert.Equal(0f, p.position.Z, 5);
            if (type == ParticleSystemShapeType.Hemisphere) Assert.True(p.position.Z >= 0);
        }
        // Spread in every direction, not bunched on one side.
        Assert.InRange(live.Average(p => p.position.X), -0.3, 0.3);
    }
}
